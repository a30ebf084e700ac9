/*
 * Draws a heart with Skia into an in-memory bitmap and hands its pixels to Raylib as the icon, so
 * the window must already be open.
 */
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

using Image = Raylib_cs.Image;

/// <summary>A small heart drawn at start-up, so the window is not anonymous in the task bar.</summary>
static class WindowIcon
{
    public static unsafe void Apply()
    {
        const int size = 64;
        // Channel order and straight alpha match the pixel format named in the Raylib image below;
        // change them together.
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKPathBuilder();
            // From the bottom tip up the left side to the notch at (32, 17), then down the right.
            builder.MoveTo(32, 56);
            builder.CubicTo(4, 36, 2, 14, 18, 9);
            builder.CubicTo(26, 6, 31, 12, 32, 17);
            builder.CubicTo(33, 12, 38, 6, 46, 9);
            builder.CubicTo(62, 14, 60, 36, 32, 56);
            builder.Close();
            using var path = builder.Detach();
            using var fill = new SKPaint { Color = new SKColor(0xF0, 0x5A, 0x8C), IsAntialias = true };
            using var edge = new SKPaint { Color = new SKColor(0x8A, 0x1E, 0x48), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            canvas.DrawPath(path, fill);
            // Stroked after the fill, as the inner half of its width overlaps it.
            canvas.DrawPath(path, edge);
        }
        // Borrows the bitmap's memory, so the bitmap must outlive the call below.
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetWindowIcon(image);
    }
}
