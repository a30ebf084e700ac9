using SkiaSharp;
using Svg.Skia;

namespace SweetTrouble.Engine.Desktop;

/// <summary>A parsed SVG picture and its natural size in SVG pixels.</summary>
public sealed class SvgArt : IDisposable
{
    SvgArt(SKPicture picture)
    {
        Picture = picture;
        var r = picture.CullRect;
        Bounds = r;
        Width = Math.Max(1, r.Width);
        Height = Math.Max(1, r.Height);
    }

    public SKPicture Picture { get; }
    public SKRect Bounds { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Parses SVG text; null with a reason when it is not a drawable SVG.</summary>
    public static SvgArt? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            if (SvgReferences.FindExternal(text) is { } external)
            {
                error = $"refers outside the picture: {external}";
                return null;
            }
            using var svg = new SKSvg();
            var picture = svg.FromSvg(text);
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                error = "not a drawable SVG (no size or no picture)";
                return null;
            }
            // Only the drawing commands are kept; the parsed document behind them is large and goes now.
            using var recorder = new SKPictureRecorder();
            var canvas = recorder.BeginRecording(picture.CullRect);
            canvas.DrawPicture(picture);
            return new SvgArt(recorder.EndRecording());
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Draws the picture scaled to exactly <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public SKBitmap Rasterize(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(bitmap.Width / Width, bitmap.Height / Height);
        canvas.Translate(-Bounds.Left, -Bounds.Top);
        canvas.DrawPicture(Picture);
        canvas.Flush();
        return bitmap;
    }

    public void Dispose() => Picture.Dispose();
}
