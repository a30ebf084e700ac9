/*
 * Paints a bitmap in layers, each over the last: translucent fill, frame and diagonals, then the
 * wrapped name on a dark band; the caller must dispose the result.
 */
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>What a missing or broken picture looks like: a magenta box with its name, impossible to miss.</summary>
public static class Placeholder
{
    public static SKBitmap Draw(string name, int width, int height, TextRenderer? text)
    {
        // Zero or negative sizes become 8, which keeps the text width below (width - 4) at 4 or
        // more.
        width = Math.Max(8, width);
        height = Math.Max(8, height);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(255, 0, 255, 200));
        using var border = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, width / 64f) };
        canvas.DrawRect(1, 1, width - 2, height - 2, border);
        canvas.DrawLine(0, 0, width, height, border);
        canvas.DrawLine(width, 0, 0, height, border);
        if (text != null && name.Length > 0)
        {
            // A sixth of the height, held to 8 to 28: 96 gives 16, 30 gives 8.
            float size = Math.Clamp(height / 6f, 8, 28);
            var request = new TextRequest(name, size, width - 4, 0, 0.5f, 0, Wrap: true);
            var layout = text.Layout(request);
            // Negative when the wrapped name is taller than the picture, which then cuts it off
            // equally above and below.
            float y = (height - layout.ContentHeight) / 2f;
            using var back = new SKPaint { Color = new SKColor(0, 0, 0, 160) };
            canvas.DrawRect(0, y, width, layout.ContentHeight, back);
            text.Draw(canvas, layout, request, new SKPoint(2, y), SKColors.White);
        }
        canvas.Flush();
        return bitmap;
    }
}
