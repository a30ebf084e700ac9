using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Where a picture has any pixel that is not fully transparent. A sprite is drawn over just that
/// box: a software renderer blends every pixel a quad covers, and many pictures have wide empty
/// margins. The box keeps one blank pixel around what shows, so filtering at its edge reads
/// exactly what it read over the whole picture.
/// </summary>
public static unsafe class OpaqueBounds
{
    /// <summary>The box in pixels (y down) of an RGBA or BGRA bitmap; empty when every pixel is transparent.</summary>
    public static Rect Of(SKBitmap bitmap)
    {
        var p = (uint*)bitmap.GetPixels();
        int w = bitmap.Width, h = bitmap.Height, stride = bitmap.RowBytes / 4;
        // Alpha is the fourth byte of each pixel in both orders.
        bool Shows(int x, int y) => (p[(long)y * stride + x] & 0xFF000000u) != 0;
        bool RowShows(int y)
        {
            for (int x = 0; x < w; x++)
                if (Shows(x, y)) return true;
            return false;
        }
        int top = 0;
        while (top < h && !RowShows(top)) top++;
        if (top == h) return new Rect(0, 0, 0, 0);
        int bottom = h - 1;
        while (!RowShows(bottom)) bottom--;
        int left = w - 1, right = 0;
        for (int y = top; y <= bottom; y++)
        {
            int x = 0;
            while (x < left && !Shows(x, y)) x++;
            left = x;
            x = w - 1;
            while (x > right && !Shows(x, y)) x--;
            right = x;
        }
        int x0 = Math.Max(0, left - 1), y0 = Math.Max(0, top - 1), x1 = Math.Min(w, right + 2), y1 = Math.Min(h, bottom + 2);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
