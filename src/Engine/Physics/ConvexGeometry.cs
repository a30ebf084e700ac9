/*
 * Holds stateless polygon maths in which corners are joined in order and the last connects back to
 * the first. Most of it rests on Cross, whose sign tells which side of an edge a point lies on, so
 * the containment and segment tests need counter-clockwise input. Hull produces that order, while
 * overlap, centroid and bounds work with either winding.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>Small convex-polygon tests used by queries, triggers and fracturing (counter-clockwise polygons).</summary>
internal static class ConvexGeometry
{
    public static bool ContainsPoint(ReadOnlySpan<Vector2> poly, Vector2 p, float slack = 1e-5f)
    {
        if (poly.Length < 3) return false;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            // Cross is edge length times distance from the edge, so scaling by length makes slack
            // a distance for edges longer than 1.
            if (Cross(b - a, p - a) < -slack * MathF.Max(1f, (b - a).Length())) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two convex polygons; touching edges count as overlapping.</summary>
    public static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        // Each call tries only the edge normals of its first polygon, so both orders are needed.
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        int n = a.Length;
        for (int i = 0; i < n; i++)
        {
            var e = a[(i + 1) % n] - a[i];
            // Repeated corners give no usable direction.
            if (e.LengthSquared() < 1e-12f) continue;
            // The axis can stay unnormalised because both projections are stretched equally.
            var axis = new Vector2(-e.Y, e.X);
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        foreach (var p in poly)
        {
            float d = Vector2.Dot(p, axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    /// <summary>Where a segment first enters a convex polygon, as a fraction 0..1 of the segment, with the surface normal.</summary>
    public static bool SegmentEntry(ReadOnlySpan<Vector2> poly, Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        fraction = 0; normal = Vector2.Zero;
        // Each edge narrows the part of the segment that is inside. From (-1, 0.5) to (3, 0.5)
        // through the unit square, the left edge raises lower to 0.25 and the right edge cuts
        // upper to 0.5.
        float lower = 0, upper = 1;
        var d = to - from;
        int n = poly.Length;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var outward = Vector2.Normalize(new Vector2(e.Y, -e.X));
            float num = Vector2.Dot(outward, a - from);
            float den = Vector2.Dot(outward, d);
            if (MathF.Abs(den) < 1e-12f)
            {
                // Parallel to this edge, or a zero-length segment: a start outside it can never
                // enter.
                if (num < 0) return false;
            }
            else if (den < 0 && num < lower * den)
            {
                // Only a later entry replaces the normal, so a segment starting inside keeps
                // fraction 0 and a zero normal.
                lower = num / den;
                normal = outward;
            }
            else if (den > 0 && num < upper * den)
            {
                upper = num / den;
            }
            if (upper < lower) return false;
        }
        fraction = lower;
        return true;
    }

    /// <summary>Convex hull (counter-clockwise, monotone chain) of a point set.</summary>
    public static Vector2[] Hull(IEnumerable<Vector2> points) => HullInPlace(points.ToArray());

    /// <summary>The hull of two outlines together (a shape's sweep from one step to the next), made every step for every moving collider.</summary>
    public static Vector2[] Hull(Vector2[] a, Vector2[] b)
    {
        var pts = new Vector2[a.Length + b.Length];
        a.CopyTo(pts, 0);
        b.CopyTo(pts, a.Length);
        return HullInPlace(pts);
    }

    static Vector2[] HullInPlace(Vector2[] all)
    {
        // Sorts and compacts the caller's array, so both Hull overloads pass a fresh one. Sorting
        // also brings duplicates together for removal.
        Array.Sort(all, static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        int n = 0;
        for (int i = 0; i < all.Length; i++)
            if (n == 0 || all[i] != all[n - 1]) all[n++] = all[i];
        var pts = n == all.Length ? all : all[..n];
        if (pts.Length < 3) return pts;
        var h = new Vector2[pts.Length * 2];
        int k = 0;
        // Lower chain, left to right. Popping at zero as well as on right turns drops points in
        // the middle of a straight edge.
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 1] - h[k - 2], pts[i] - h[k - 2]) <= 0) k--;
            h[k++] = pts[i];
        }
        // Upper chain, back to the left; t stops it from popping the finished lower chain.
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 1] - h[k - 2], pts[i] - h[k - 2]) <= 0) k--;
            h[k++] = pts[i];
        }
        // The walk ends on its starting point, so that repeat is cut off.
        return h[..(k - 1)];
    }

    /// <summary>
    /// Positive for counter-clockwise corners, negative for clockwise, zero below three.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++) a += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return a / 2;
    }

    public static Vector2 Centroid(ReadOnlySpan<Vector2> poly)
    {
        float area = 0; var c = Vector2.Zero;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Length];
            float cr = Cross(p, q);
            area += cr;
            c += (p + q) * cr;
        }
        // A flat outline has no area to divide by, so its corners are averaged instead; an empty
        // one gives zero.
        if (MathF.Abs(area) < 1e-12f)
        {
            var s = Vector2.Zero;
            foreach (var p in poly) s += p;
            return poly.Length == 0 ? s : s / poly.Length;
        }
        // The sum is twice the area, hence 3 rather than 6. The unit square gives (3, 3) / 6 =
        // (0.5, 0.5).
        return c / (3 * area);
    }

    /// <summary>Keeps the part of a convex polygon on the side of the line where dot(n, p) ≤ d.</summary>
    public static List<Vector2> ClipHalfPlane(List<Vector2> poly, Vector2 n, float d)
    {
        var result = new List<Vector2>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            float da = Vector2.Dot(n, a) - d, db = Vector2.Dot(n, b) - d;
            if (da <= 0) result.Add(a);
            // Strict signs keep a corner lying on the line from being added twice. With da = -1
            // and db = 3 the cut falls a quarter of the way from a to b.
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
                result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    /// <summary>
    /// An empty outline leaves min above max.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bounds(ReadOnlySpan<Vector2> poly, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
