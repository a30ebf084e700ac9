using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>The geometry of a filled image: the part of its rectangle that shows, as a triangle fan.</summary>
internal static class ImageFill
{
    // Every shown image asks for its fan each frame: the unit-square points are worked out in a list kept per thread.
    [ThreadStatic] static List<Vector2>? scratch;

    public static void Fan(Rect r, FillMethod? method, int origin, float amount, bool clockwise, List<(Vector2 Position, Vector2 Uv)> fan)
    {
        fan.Clear();
        var normalized = scratch ??= new List<Vector2>();
        normalized.Clear();
        if (method == null || amount >= 1f && method is FillMethod.Horizontal or FillMethod.Vertical)
            Quad(normalized, 0, 0, 1, 1);
        else if (amount <= 0f)
            return;
        else if (method == FillMethod.Horizontal)
        {
            if ((origin & 1) == 0) Quad(normalized, 0, 0, amount, 1);
            else Quad(normalized, 1 - amount, 0, 1, 1);
        }
        else if (method == FillMethod.Vertical)
        {
            if ((origin & 1) == 0) Quad(normalized, 0, 0, 1, amount);
            else Quad(normalized, 0, 1 - amount, 1, 1);
        }
        else Radial(normalized, method.Value, origin & 3, amount, clockwise);

        foreach (var n in normalized) fan.Add((r.PointAt(n), n));
    }

    static void Quad(List<Vector2> pts, float x0, float y0, float x1, float y1)
    {
        pts.Add(new(x0, y0)); pts.Add(new(x1, y0)); pts.Add(new(x1, y1)); pts.Add(new(x0, y1));
    }

    // Centre of the sweep and the angle range (degrees, counter-clockwise from +x) it covers.
    static (Vector2 centre, float from, float total) Layout(FillMethod m, int origin) => m switch
    {
        FillMethod.Radial90 => origin switch
        {
            0 => (new(0, 0), 0, 90),
            1 => (new(0, 1), 270, 90),
            2 => (new(1, 1), 180, 90),
            _ => (new(1, 0), 90, 90),
        },
        FillMethod.Radial180 => origin switch
        {
            0 => (new(0.5f, 0), 0, 180),
            1 => (new(0, 0.5f), 270, 180),
            2 => (new(0.5f, 1), 180, 180),
            _ => (new(1, 0.5f), 90, 180),
        },
        _ => origin switch
        {
            0 => (new(0.5f, 0.5f), 270, 360),
            1 => (new(0.5f, 0.5f), 180, 360),
            2 => (new(0.5f, 0.5f), 90, 360),
            _ => (new(0.5f, 0.5f), 0, 360),
        },
    };

    static void Radial(List<Vector2> pts, FillMethod m, int origin, float amount, bool clockwise)
    {
        var (c, from, total) = Layout(m, origin);
        // A full circle starts at the origin edge and comes back to it; a part circle starts at
        // the end of its range when clockwise.
        float start = total >= 360 ? from : clockwise ? from + total : from;
        float sweep = total * amount;
        float dir = clockwise ? -1 : 1;

        pts.Add(c);
        pts.Add(Boundary(c, start));
        var corners = new List<(float progress, Vector2 p)>();
        foreach (var corner in new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) })
        {
            var d = corner - c;
            if (d.LengthSquared() < 1e-12f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float progress = Mod((angle - start) * dir, 360);
            if (progress > 1e-4f && progress < sweep - 1e-4f) corners.Add((progress, corner));
        }
        foreach (var (_, p) in corners.OrderBy(x => x.progress)) pts.Add(p);
        pts.Add(Boundary(c, start + dir * sweep));
    }

    static float Mod(float a, float m) { a %= m; return a < 0 ? a + m : a; }

    // Where a ray from c at the given angle leaves the unit square.
    static Vector2 Boundary(Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        const float eps = 1e-6f;
        if (d.X > eps) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -eps) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > eps) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -eps) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * (t == float.MaxValue ? 0 : t);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
