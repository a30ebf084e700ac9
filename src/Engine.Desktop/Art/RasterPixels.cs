using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A rasterised picture's premultiplied RGBA pixels, made on a worker thread and handed to the
/// drawing thread, which only uploads them (alone or onto a page). It takes the bitmap the pixels
/// were drawn or read into instead of copying it: a scene's pictures wait together for their
/// upload, and a copy beside each would hold them twice.
/// </summary>
public sealed unsafe class RasterPixels : IDisposable
{
    SKBitmap? bitmap;

    RasterPixels(SKBitmap bitmap)
    {
        this.bitmap = bitmap;
        Data = (byte*)bitmap.GetPixels();
        Width = bitmap.Width;
        Height = bitmap.Height;
    }

    /// <summary>The pixels, row after row with no gap; null once disposed.</summary>
    public byte* Data { get; private set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Takes <paramref name="bitmap"/> (it is disposed with this); one in another layout is converted, and disposed at once.</summary>
    public static RasterPixels Take(SKBitmap bitmap)
    {
        if (bitmap is { ColorType: SKColorType.Rgba8888, AlphaType: SKAlphaType.Premul } && bitmap.RowBytes == bitmap.Width * 4)
            return new RasterPixels(bitmap);
        using (bitmap)
        {
            var tight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (!bitmap.CopyTo(tight, SKColorType.Rgba8888)) tight.Erase(SKColors.Transparent);
            return new RasterPixels(tight);
        }
    }

    public void Dispose()
    {
        Data = null;
        bitmap?.Dispose();
        bitmap = null;
    }
}
