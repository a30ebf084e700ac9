using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Questions about the 2D colliders of a runtime. Answers use where objects are right now, so they
/// hold before the first physics step and right after something moved. Disabled colliders,
/// colliders of inactive objects and of unsimulated bodies are never found; triggers are.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Every 2D collider under a world point, in the order the colliders first woke (stable from
    /// frame to frame). Pointer input sorts these by what is drawn on top.
    /// </summary>
    public static List<Collider2D> OverlapPointAll(Runtime runtime, Vector2 world)
    {
        var found = new List<Collider2D>();
        foreach (var c in Live(runtime))
            if (ConvexGeometry.ContainsPoint(c.WorldPolygon(), world)) found.Add(c);
        return found;
    }

    public static List<Collider2D> OverlapPointAll(Vector2 world) => OverlapPointAll(Current(), world);

    /// <summary>The first collider <see cref="OverlapPointAll(Runtime, Vector2)"/> would list, or null.</summary>
    public static Collider2D? OverlapPoint(Runtime runtime, Vector2 world)
    {
        foreach (var c in Live(runtime))
            if (ConvexGeometry.ContainsPoint(c.WorldPolygon(), world)) return c;
        return null;
    }

    public static Collider2D? OverlapPoint(Vector2 world) => OverlapPoint(Current(), world);

    /// <summary>
    /// Every collider a ray meets within <paramref name="distance"/>, nearest first. A ray that starts
    /// inside a collider meets it at distance 0, so a zero-length ray finds what lies under a point.
    /// </summary>
    public static List<RaycastHit2D> Raycast(Runtime runtime, Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit2D>();
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector2.Zero;
        // An endless ray is cut to a length far beyond any scene.
        float reach = float.IsFinite(distance) ? MathF.Max(distance, 0) : 1e6f;
        var end = origin + dir * reach;
        foreach (var c in Live(runtime))
        {
            var poly = c.WorldPolygon();
            if (!ConvexGeometry.SegmentEntry(poly, origin, end, out var f, out var n)) continue;
            if (reach == 0 && !ConvexGeometry.ContainsPoint(poly, origin)) continue;
            hits.Add(new RaycastHit2D(c, origin + (end - origin) * f, n, f * reach, f));
        }
        // Stable sort keeps the wake order among equal distances.
        return hits.Select((h, i) => (h, i)).OrderBy(x => x.h.Distance).ThenBy(x => x.i).Select(x => x.h).ToList();
    }

    public static List<RaycastHit2D> Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        Raycast(Current(), origin, direction, distance);

    /// <summary>Every collider overlapping a box of <paramref name="size"/> at <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static List<Collider2D> OverlapBox(Runtime runtime, Vector2 center, Vector2 size, float angle = 0)
    {
        var box = Box(center, size, angle);
        var found = new List<Collider2D>();
        foreach (var c in Live(runtime))
            if (ConvexGeometry.Overlap(box, c.WorldPolygon())) found.Add(c);
        return found;
    }

    public static List<Collider2D> OverlapBox(Vector2 center, Vector2 size, float angle = 0) => OverlapBox(Current(), center, size, angle);

    static Vector2[] Box(Vector2 center, Vector2 size, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var h = Vector2.Abs(size) / 2;
        Vector2 R(float x, float y) => center + new Vector2(cs * x - sn * y, sn * x + cs * y);
        return new[] { R(-h.X, -h.Y), R(h.X, -h.Y), R(h.X, h.Y), R(-h.X, h.Y) };
    }

    static IEnumerable<Collider2D> Live(Runtime runtime)
    {
        var sys = runtime.FindSystem<Physics2DSystem>();
        if (sys == null) yield break;
        var list = sys.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c && c.IsActiveAndEnabled && !c.Owner.IsDestroyed
                && (c.FindRigidbody()?.SimulatedValue ?? true))
                yield return c;
    }

    static Runtime Current() => Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread");
}
