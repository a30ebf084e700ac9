using System.Runtime.InteropServices;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A rasterised picture's premultiplied RGBA pixels in native memory, copied on a worker thread so
/// the bitmap can go at once and the drawing thread only uploads them (alone or onto a page).
/// </summary>
public sealed unsafe class RasterPixels : IDisposable
{
    RasterPixels(byte* data, int width, int height)
    {
        Data = data;
        Width = width;
        Height = height;
    }

    public byte* Data { get; private set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Copies a premultiplied RGBA bitmap (which stays the caller's).</summary>
    public static RasterPixels From(SKBitmap bitmap)
    {
        long bytes = (long)bitmap.Width * bitmap.Height * 4;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        Buffer.MemoryCopy((void*)bitmap.GetPixels(), data, bytes, bytes);
        return new RasterPixels(data, bitmap.Width, bitmap.Height);
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
