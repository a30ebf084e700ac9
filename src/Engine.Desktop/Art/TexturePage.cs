using System.Buffers;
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

    /// <summary>A new blank page; <see cref="Put"/> puts pictures on it, <see cref="Finish"/> ends that.</summary>
    public static TexturePage Create(int width, int height)
    {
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
        return new TexturePage(texture);
    }

    /// <summary>
    /// Puts a premultiplied RGBA picture at its spot, with its edge pixels repeated into its
    /// padding. The picture goes up straight from its own pixels and only the thin padding is
    /// copied, so no second copy of a picture, let alone of a page, is ever held; the blank
    /// between pictures is never sampled.
    /// </summary>
    public void Put(RasterPixels p, int x, int y)
    {
        const int pad = PagePacker.Padding;
        const PixelFormat rgba = PixelFormat.UncompressedR8G8B8A8;
        var src = (uint*)p.Data;
        int w = p.Width, h = p.Height, across = w + 2 * pad;
        Rlgl.UpdateTexture(Texture.Id, x, y, w, h, rgba, src);
        var band = ArrayPool<uint>.Shared.Rent(Math.Max(across, h) * pad);
        try
        {
            fixed (uint* b = band)
            {
                // Above and below: the first and last rows, corners included.
                foreach (var (row, at) in new[] { (0, y - pad), (h - 1, y + h) })
                {
                    var from = src + (long)row * w;
                    for (int r = 0; r < pad; r++)
                    {
                        var to = b + r * across;
                        for (int i = 0; i < pad; i++) (to[i], to[pad + w + i]) = (from[0], from[w - 1]);
                        Buffer.MemoryCopy(from, to + pad, (long)w * 4, (long)w * 4);
                    }
                    Rlgl.UpdateTexture(Texture.Id, x - pad, at, across, pad, rgba, b);
                }
                // Beside: the first and last columns.
                foreach (var (column, at) in new[] { (0, x - pad), (w - 1, x + w) })
                {
                    for (int r = 0; r < h; r++)
                        for (int i = 0; i < pad; i++) b[r * pad + i] = src[(long)r * w + column];
                    Rlgl.UpdateTexture(Texture.Id, at, y, pad, h, rgba, b);
                }
            }
        }
        finally { ArrayPool<uint>.Shared.Return(band); }
    }

    /// <summary>Marks the page's pixels as changed once its pictures are on it.</summary>
    public void Finish() => TextureGenerations.Changed(Texture.Id);
}
