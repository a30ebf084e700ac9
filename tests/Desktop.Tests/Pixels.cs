using SkiaSharp;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

/// <summary>Small helpers for looking at captured frames.</summary>
public static class Pixels
{
    public static bool Near(SKColor c, Color expected, int tolerance = 24) =>
        Math.Abs(c.Red - expected.R * 255) <= tolerance && Math.Abs(c.Green - expected.G * 255) <= tolerance && Math.Abs(c.Blue - expected.B * 255) <= tolerance;

    public static string Describe(SKColor c) => $"({c.Red}, {c.Green}, {c.Blue})";

    /// <summary>Pixels in a rectangle that satisfy a test.</summary>
    public static int Count(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(b.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(b.Width, x1); x++)
                if (test(b.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Share of pixels (0..1) that differ by more than a little between two frames of the same size.</summary>
    public static double Difference(SKBitmap a, SKBitmap b, int threshold = 12)
    {
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        long differ = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > threshold) differ++;
            }
        return differ / (double)((a.Width + 1) / 2 * ((a.Height + 1) / 2));
    }

    /// <summary>Pixels of two frames of the same size whose largest channel difference is over <paramref name="tolerance"/>, and the largest difference seen.</summary>
    public static (int Count, int Max) Differ(SKBitmap a, SKBitmap b, int tolerance)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0, max = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                max = Math.Max(max, d);
                if (d > tolerance) count++;
            }
        return (count, max);
    }

    public static void Save(SKBitmap b, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "frames");
        Directory.CreateDirectory(dir);
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }
}
