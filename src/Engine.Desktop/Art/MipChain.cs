using System.Runtime.InteropServices;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A picture, and (for one shown shrunk) all its halvings down to one pixel, in one block of
/// memory made on a worker thread: the software renderer builds mip levels slowly on the drawing
/// thread, where they would hold up a scene change.
/// </summary>
public sealed unsafe class MipChain : IDisposable
{
    MipChain(byte* data, int width, int height, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public byte* Data { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    public static int LevelCount(int width, int height) => (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height)))) + 1;

    /// <summary>Bytes of the first <paramref name="levels"/> levels (all by default) of an RGBA picture.</summary>
    public static long Bytes(int width, int height, int levels = int.MaxValue)
    {
        long total = 0;
        for (int i = 0, w = width, h = height; i < Math.Min(levels, LevelCount(width, height)); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>Builds the chain from a premultiplied RGBA bitmap (which stays the caller's); without <paramref name="levels"/>, the picture alone.</summary>
    public static MipChain From(SKBitmap bitmap, bool levels = true)
    {
        int w = bitmap.Width, h = bitmap.Height, count = levels ? LevelCount(w, h) : 1;
        var data = (byte*)NativeMemory.Alloc((nuint)Bytes(w, h, count));
        long offset = (long)w * h * 4;
        Buffer.MemoryCopy((void*)bitmap.GetPixels(), data, offset, offset);
        var previous = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)data);
        // Each level comes from the one above it, so every step is a plain 2:1 average.
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        for (int i = 1; i < count; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            var next = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)(data + offset));
            previous.ScalePixels(next, sampling);
            previous.Dispose();
            previous = next;
            offset += (long)w * h * 4;
        }
        previous.Dispose();
        return new MipChain(data, bitmap.Width, bitmap.Height, count);
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
