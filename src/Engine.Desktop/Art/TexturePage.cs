using System.Runtime.InteropServices;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A texture shared by several pictures of a scene, so sprites drawn one after another from it go
/// out in one draw instead of one each. It is freed with the last picture on it.
/// </summary>
public sealed unsafe class TexturePage
{
    TexturePage(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    /// <summary>Pictures still held on the page.</summary>
    internal int Users { get; set; }

    /// <summary>
    /// Puts premultiplied RGBA pictures at their spots on a new texture, each with its edge pixels
    /// repeated into its padding, and frees each picture's pixels once they are up. Each goes up on
    /// its own, so no page-sized copy is ever held, and a scene's pictures are never held whole
    /// both as pixels and as pages; the blank between pictures is never sampled.
    /// </summary>
    public static TexturePage Build(int width, int height, IEnumerable<(RasterPixels Picture, int X, int Y)> pictures)
    {
        const int pad = PagePacker.Padding;
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        // One buffer for the whole page, grown to the largest picture: fresh memory for each picture
        // cost more in page faults than the copy itself.
        uint* padded = null;
        long held = 0;
        try
        {
            foreach (var (p, x, y) in pictures)
            {
                int w = p.Width + 2 * pad, h = p.Height + 2 * pad;
                long bytes = (long)w * h * 4;
                if (bytes > held)
                {
                    NativeMemory.Free(padded);
                    padded = null;
                    padded = (uint*)NativeMemory.Alloc((nuint)bytes);
                    held = bytes;
                }
                Place(padded, w, p, pad, pad);
                Rlgl.UpdateTexture(texture.Id, x - pad, y - pad, w, h, PixelFormat.UncompressedR8G8B8A8, padded);
                p.Dispose();
            }
        }
        finally { NativeMemory.Free(padded); }
        TextureGenerations.Changed(texture.Id);
        return new TexturePage(texture);
    }

    static void Place(uint* page, int pageWidth, RasterPixels p, int x, int y)
    {
        const int pad = PagePacker.Padding;
        var src = (uint*)p.Data;
        int w = p.Width, h = p.Height;
        for (int row = -pad; row < h + pad; row++)
        {
            var from = src + (long)Math.Clamp(row, 0, h - 1) * w;
            var to = page + (long)(y + row) * pageWidth + x;
            Buffer.MemoryCopy(from, to, (long)w * 4, (long)w * 4);
            for (int i = 1; i <= pad; i++)
            {
                to[-i] = from[0];
                to[w - 1 + i] = from[w - 1];
            }
        }
    }
}
