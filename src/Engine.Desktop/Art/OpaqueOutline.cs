using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// An octagon around a picture's pixels that show: its box, with the corners cut along the two
/// diagonals (bounds of x + y and x - y over those pixels, in pixels, y down). Round and pointed
/// pictures leave much of their box blank in the corners, and a software renderer pays for every
/// pixel a sprite covers, shown or not. Like the box, it reaches far enough past every pixel that
/// shows that filtering at its edge reads only blank pixels.
/// </summary>
public readonly record struct OpaqueOutline(Rect Box, float SumMin, float SumMax, float DiffMin, float DiffMax)
{
    public const int MaxPoints = 8;

    public bool IsEmpty => Box.Width <= 0 || Box.Height <= 0;

    /// <summary>
    /// The one opaque colour (RGBA) every pixel of the picture has, if it has: filtered anywhere
    /// inside, it reads just that, so a look can lay it over a whole picture as an even tint.
    /// </summary>
    public Raylib_cs.Color? Flat { get; init; }

    /// <summary>An outline that cuts nothing off the box.</summary>
    public static OpaqueOutline Whole(Rect box) =>
        new(box, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// The corners (clockwise on screen, y down) of the outline cut to <paramref name="clip"/>, in
    /// pixels; fewer than 3 when nothing is left. A corner cut that would take off less than
    /// <paramref name="minCut"/> square pixels is left out.
    /// </summary>
    public int Points(Rect clip, Span<Vector2> into, float minCut = 0)
    {
        float x0 = MathF.Max(Box.X, clip.X), y0 = MathF.Max(Box.Y, clip.Y);
        float x1 = MathF.Min(Box.X + Box.Width, clip.X + clip.Width), y1 = MathF.Min(Box.Y + Box.Height, clip.Y + clip.Height);
        if (x1 <= x0 || y1 <= y0) return 0;
        Span<Vector2> a = stackalloc Vector2[MaxPoints], b = stackalloc Vector2[MaxPoints];
        a[0] = new(x0, y0); a[1] = new(x1, y0); a[2] = new(x1, y1); a[3] = new(x0, y1);
        int n = 4;
        // Each cut is a half-plane k.p <= c; the box is convex, so cutting it four times leaves at most eight corners.
        n = CutWorth(a, n, b, new Vector2(-1, -1), -SumMin, minCut);
        n = CutWorth(a, n, b, new Vector2(1, 1), SumMax, minCut);
        n = CutWorth(a, n, b, new Vector2(-1, 1), -DiffMin, minCut);
        n = CutWorth(a, n, b, new Vector2(1, -1), DiffMax, minCut);
        a[..n].CopyTo(into);
        return n;
    }

    /// <summary>Cuts <paramref name="poly"/> in place (through <paramref name="scratch"/>), unless the cut takes off too little.</summary>
    static int CutWorth(Span<Vector2> poly, int n, Span<Vector2> scratch, Vector2 k, float c, float minCut)
    {
        int m = Cut(poly, n, scratch, k, c);
        if (m >= 3 && minCut > 0 && Area(poly[..n]) - Area(scratch[..m]) < minCut) return n;
        scratch[..m].CopyTo(poly);
        return m;
    }

    static float Area(ReadOnlySpan<Vector2> p)
    {
        float twice = 0;
        for (int i = 0; i < p.Length; i++) twice += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(twice) / 2;
    }

    static int Cut(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, Vector2 k, float c)
    {
        if (!float.IsFinite(c) || n == 0)
        {
            from[..n].CopyTo(to);
            return n;
        }
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float dp = Vector2.Dot(k, p) - c, dq = Vector2.Dot(k, q) - c;
            if (dp <= 0) to[m++] = p;
            if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0)) to[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }
}
