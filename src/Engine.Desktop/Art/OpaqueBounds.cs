using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Where a picture has any pixel that is not fully transparent. A sprite is drawn over just that
/// outline: a software renderer blends every pixel a quad covers, and many pictures have wide empty
/// margins. The outline keeps one blank pixel around what shows, so filtering at its edge reads
/// exactly what it read over the whole picture.
/// </summary>
public static unsafe class OpaqueBounds
{
    /// <summary>The box in pixels (y down) of an RGBA or BGRA bitmap; empty when every pixel is transparent.</summary>
    public static Rect Of(SKBitmap bitmap) => Outline(bitmap).Box;

    /// <summary>The box with its corners cut along the diagonals (see <see cref="OpaqueOutline"/>).</summary>
    public static OpaqueOutline Outline(SKBitmap bitmap)
    {
        var p = (uint*)bitmap.GetPixels();
        int w = bitmap.Width, h = bitmap.Height, stride = bitmap.RowBytes / 4;
        int top = -1, bottom = -1, left = w, right = -1;
        int sumMin = int.MaxValue, sumMax = int.MinValue, diffMin = int.MaxValue, diffMax = int.MinValue;
        for (int y = 0; y < h; y++)
        {
            // Alpha is the fourth byte of each pixel in both orders.
            var row = p + (long)y * stride;
            int l = 0;
            while (l < w && (row[l] & 0xFF000000u) == 0) l++;
            if (l == w) continue;
            int r = w - 1;
            while ((row[r] & 0xFF000000u) == 0) r--;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, l);
            right = Math.Max(right, r);
            // Along a row, x + y and x - y are lowest at its first pixel that shows and highest at its last.
            sumMin = Math.Min(sumMin, l + y);
            sumMax = Math.Max(sumMax, r + y);
            diffMin = Math.Min(diffMin, l - y);
            diffMax = Math.Max(diffMax, r - y);
        }
        if (top < 0) return OpaqueOutline.Whole(new Rect(0, 0, 0, 0));
        int x0 = Math.Max(0, left - 1), y0 = Math.Max(0, top - 1), x1 = Math.Min(w, right + 2), y1 = Math.Min(h, bottom + 2);
        // A filtered read at a point takes in every pixel less than one pixel from it: pixel (x, y) reaches
        // the square (x - 0.5, y - 0.5) to (x + 1.5, y + 1.5), whose corners lie 1 below and 3 above on x + y,
        // 2 either side on x - y. Half a pixel more, like the box.
        return new OpaqueOutline(new Rect(x0, y0, x1 - x0, y1 - y0), sumMin - 1.5f, sumMax + 3.5f, diffMin - 2.5f, diffMax + 2.5f)
        {
            Flat = FlatColor(bitmap),
        };
    }

    // Nearly every picture differs from its first pixel within a few pixels (a blank margin stops
    // at once), so asking costs a full scan only of pictures that are one colour.
    static Raylib_cs.Color? FlatColor(SKBitmap bitmap)
    {
        var p = (uint*)bitmap.GetPixels();
        int w = bitmap.Width, h = bitmap.Height, stride = bitmap.RowBytes / 4;
        if (w == 0 || h == 0) return null;
        uint first = p[0];
        if ((first & 0xFF000000u) != 0xFF000000u) return null;
        for (int y = 0; y < h; y++)
        {
            var row = p + (long)y * stride;
            for (int x = 0; x < w; x++)
                if (row[x] != first) return null;
        }
        byte b0 = (byte)first, b1 = (byte)(first >> 8), b2 = (byte)(first >> 16);
        return bitmap.ColorType == SKColorType.Bgra8888 ? new Raylib_cs.Color(b2, b1, b0, (byte)255) : new Raylib_cs.Color(b0, b1, b2, (byte)255);
    }
}
