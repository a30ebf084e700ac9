using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Textures that many texts share. The software renderer sets up every change of texture on the
/// frame thread while its raster threads wait, and a screen's labels each in a texture of their
/// own cost a change each: on a shared page they go out in one draw. A page is filled in rows and
/// no place on it is ever given to another text, so a remembered draw from it still shows what it
/// showed; the page goes with its last text. Texts too large for a page keep a texture of their own.
/// </summary>
internal sealed class TextPages
{
    public const int PageWidth = 512, PageHeight = 128;
    const int Pad = PagePacker.Padding;

    internal sealed class Page
    {
        public required TexturePage Texture;
        public int X, Y, RowHeight, Texts;
    }

    readonly List<Page> pages = new();

    /// <summary>Pages held now (tests look at it).</summary>
    public int Count => pages.Count;

    /// <summary>Puts the pixels on a page; null when they are too large for one.</summary>
    public unsafe Page? Put(RasterPixels p, out Vector2 uvMin, out Vector2 uvMax)
    {
        uvMin = uvMax = default;
        int w = p.Width + 2 * Pad, h = p.Height + 2 * Pad;
        if (p.Width <= 0 || p.Height <= 0 || w > PageWidth || h > PageHeight / 2) return null;
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page == null || !Place(page, w, h, out int x, out int y))
        {
            page = new Page { Texture = TexturePage.Create(PageWidth, PageHeight) };
            page.Texture.Finish();
            pages.Add(page);
            Place(page, w, h, out x, out y);
        }
        page.Texture.Put(p, x + Pad, y + Pad);
        page.Texts++;
        uvMin = new Vector2((float)(x + Pad) / PageWidth, (float)(y + Pad) / PageHeight);
        uvMax = new Vector2((float)(x + Pad + p.Width) / PageWidth, (float)(y + Pad + p.Height) / PageHeight);
        return page;
    }

    /// <summary>Takes a place in the current row, or in a new one below it.</summary>
    static bool Place(Page page, int w, int h, out int x, out int y)
    {
        int rowY = page.Y, rowHeight = page.RowHeight, rowX = page.X;
        if (rowX + w > PageWidth)
        {
            rowY += rowHeight;
            rowX = 0;
            rowHeight = 0;
        }
        x = rowX;
        y = rowY;
        if (rowY + h > PageHeight) return false;
        page.X = rowX + w;
        page.Y = rowY;
        page.RowHeight = Math.Max(rowHeight, h);
        return true;
    }

    /// <summary>A text on the page is freed; the page goes with its last one.</summary>
    public void Release(Page page)
    {
        if (--page.Texts > 0) return;
        pages.Remove(page);
        Raylib.UnloadTexture(page.Texture.Texture);
    }
}
