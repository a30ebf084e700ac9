/*
 * Turns either a Skia bitmap or a RasterPixels into a single-level RGBA texture, then sets its
 * filter and wrap and reports its id to TextureGenerations before returning it. Both paths call
 * OpenGL, so they must run on the thread that owns the graphics context. Neither takes ownership
 * of its input.
 */
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

using Image = Raylib_cs.Image;

/// <summary>Moves Skia pixels to the GPU without an encode/decode round trip.</summary>
public static class Textures
{
    /// <summary>A texture with the bitmap's premultiplied RGBA pixels, filtered smoothly.</summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888)
        {
            using var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.CopyTo(converted, SKColorType.Rgba8888);
            // Recurses only once, as the copy is already Rgba8888; the upload is complete on
            // return, so the copy can then be disposed.
            return Upload(converted);
        }
        // Borrows the bitmap's memory, so the image must not be unloaded: Skia frees those pixels.
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamping keeps bilinear samples at an edge from blending in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        TextureGenerations.Changed(texture.Id);
        return texture;
    }

    /// <summary>A texture with the pixels, filtered smoothly.</summary>
    public static unsafe Texture2D Upload(RasterPixels pixels)
    {
        // Needs pixels not yet disposed: their Data is null afterwards, which would allocate a
        // texture without filling it.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(pixels.Data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = pixels.Width,
            Height = pixels.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        TextureGenerations.Changed(texture.Id);
        return texture;
    }
}
