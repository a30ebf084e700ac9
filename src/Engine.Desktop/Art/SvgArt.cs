using SkiaSharp;
using Svg.Skia;

namespace SweetTrouble.Engine.Desktop;

/// <summary>A parsed SVG picture and its natural size in SVG pixels.</summary>
public sealed class SvgArt : IDisposable
{
    SvgArt(SKPicture picture, SKColor? flat)
    {
        Picture = picture;
        FlatColor = flat;
        var r = picture.CullRect;
        Bounds = r;
        Width = Math.Max(1, r.Width);
        Height = Math.Max(1, r.Height);
    }

    public SKPicture Picture { get; }
    public SKRect Bounds { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>
    /// The colour of a picture that is nothing but one opaque colour over its whole size (a fade
    /// mask, a cover): its texture can be a few pixels, however large it is shown.
    /// </summary>
    public SKColor? FlatColor { get; }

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
            return new SvgArt(recorder.EndRecording(), Flat(svg.Model));
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    // Only the plainest case counts: one filled rectangle, covering the picture, of an opaque
    // colour with no shader, filter or blending; anything else is drawn as it is.
    static SKColor? Flat(ShimSkiaSharp.SKPicture? model)
    {
        if (model?.Commands is not [ShimSkiaSharp.DrawPathCanvasCommand { Path.Commands: [ShimSkiaSharp.AddRectPathCommand rect], Paint: { } paint }]) return null;
        if (paint is not { Style: ShimSkiaSharp.SKPaintStyle.Fill, Shader: null, ColorFilter: null, ImageFilter: null, PathEffect: null, BlendMode: ShimSkiaSharp.SKBlendMode.SrcOver }
            || paint.Color is not { Alpha: 255 } c) return null;
        var cull = model.CullRect;
        var r = rect.Rect;
        if (r.Left > cull.Left || r.Top > cull.Top || r.Right < cull.Right || r.Bottom < cull.Bottom) return null;
        return new SKColor(c.Red, c.Green, c.Blue, 255);
    }

    /// <summary>Draws the picture scaled to exactly <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public SKBitmap Rasterize(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        if (FlatColor is { } flat)
        {
            // Edge to edge: the texture is stretched over the sprite, so no edge pixel may fade.
            canvas.Clear(flat);
            return bitmap;
        }
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(bitmap.Width / Width, bitmap.Height / Height);
        canvas.Translate(-Bounds.Left, -Bounds.Top);
        canvas.DrawPicture(Picture);
        canvas.Flush();
        return bitmap;
    }

    public void Dispose() => Picture.Dispose();
}
