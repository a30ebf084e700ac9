using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A convex polygon collider, points in the object's local units around <see cref="Collider2D.Offset"/>.
/// A concave or over-long list is replaced by its convex hull, cut down to eight corners.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SceneField] List<Vector2> points = new();
    Vector2[]? outline;
    int outlineStamp = -1;

    /// <summary>The outline; assign a new list (or call <see cref="SetPoints"/>) to change it.</summary>
    public List<Vector2> Points { get => points; set { points = value ?? new(); outline = null; Changed(); } }

    public void SetPoints(IEnumerable<Vector2> pts) => Points = pts.ToList();

    internal override int LocalOutline(Span<Vector2> c)
    {
        // A list edited in place is noticed through its length and contents hash.
        int stamp = Stamp(points);
        if (outline == null || stamp != outlineStamp)
        {
            outline = Reduce(ConvexGeometry.Hull(points), MaxCorners);
            outlineStamp = stamp;
        }
        var o = Offset;
        for (int i = 0; i < outline.Length; i++) c[i] = outline[i] + o;
        return outline.Length;
    }

    static int Stamp(List<Vector2> pts)
    {
        var h = new HashCode();
        h.Add(pts.Count);
        foreach (var p in pts) h.Add(p);
        return h.ToHashCode();
    }

    /// <summary>Drops the corners that cost the least area until at most <paramref name="max"/> remain.</summary>
    internal static Vector2[] Reduce(Vector2[] hull, int max)
    {
        var list = hull.ToList();
        while (list.Count > max)
        {
            int best = 0; float least = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[(i + list.Count - 1) % list.Count]; var b = list[i]; var d = list[(i + 1) % list.Count];
                float area = MathF.Abs(ConvexGeometry.Cross(b - a, d - a));
                if (area < least) { least = area; best = i; }
            }
            list.RemoveAt(best);
        }
        return list.ToArray();
    }
}
