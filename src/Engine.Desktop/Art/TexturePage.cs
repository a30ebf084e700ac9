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
    /// Copies premultiplied RGBA pictures into one block at their spots, each with its edge pixels
    /// repeated into its padding, and uploads it.
    /// </summary>
    public static TexturePage Build(int width, int height, IEnumerable<(MipChain Picture, int X, int Y)> pictures)
    {
        var data = (uint*)NativeMemory.AllocZeroed((nuint)((long)width * height * 4));
        try
        {
            foreach (var (p, x, y) in pictures) Place(data, width, p, x, y);
            var texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new TexturePage(texture);
        }
        finally { NativeMemory.Free(data); }
    }

    static void Place(uint* page, int pageWidth, MipChain p, int x, int y)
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
