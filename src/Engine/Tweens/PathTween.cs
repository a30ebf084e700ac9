/*
 * Maps eased progress to a point on a line of straight segments. ReadStart takes the object's
 * current place as the first point and builds running distances; Apply then searches them, so it
 * needs ReadStart to have run, as points is empty until then.
 */
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>Moves along straight segments through way-points at constant speed; the ease applies to the whole path.</summary>
internal sealed class PathTween : Tween
{
    readonly Transform tr;
    readonly bool local;
    readonly Vector3[] waypoints;
    Vector3[] points = Array.Empty<Vector3>();
    float[] lengths = Array.Empty<float>();
    float total;

    public PathTween(Transform tr, bool local, IReadOnlyList<Vector3> waypoints, float duration)
    {
        this.tr = tr;
        this.local = local;
        // Copied, so later edits to the caller's list don't change this path.
        this.waypoints = waypoints.ToArray();
        this.duration = Math.Max(0, duration);
    }

    /// <summary>The length of the path from <paramref name="from"/> through <paramref name="waypoints"/>.</summary>
    internal static float Length(Vector3 from, IReadOnlyList<Vector3> waypoints)
    {
        // PathMover divides this by its speed to get seconds; an empty list gives 0.
        float sum = 0;
        var p = from;
        foreach (var w in waypoints) { sum += Vector3.Distance(p, w); p = w; }
        return sum;
    }

    protected override void ReadStart()
    {
        // The path starts where the object is now.
        points = new Vector3[waypoints.Length + 1];
        points[0] = local ? tr.LocalPosition : tr.Position;
        waypoints.CopyTo(points, 1);
        lengths = new float[points.Length];
        // Distance from the start to each point: (0,0,0), (3,0,0), (3,4,0) give 0, 3, 7.
        for (int i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        total = lengths[^1];
    }

    protected override void Apply(float eased, int increment)
    {
        Vector3 p;
        // Without way-points this is the start point itself.
        if (points.Length == 1 || total <= 0) p = points[^1];
        else if (eased >= 1) p = points[^1];
        else if (eased <= 0) p = points[0];
        else
        {
            // With lengths 0, 3, 7 and eased 0.5, d is 3.5, i stops at 2 and the lerp factor is
            // 0.5 / 4 = 0.125.
            float d = eased * total;
            int i = 1;
            while (i < points.Length - 1 && lengths[i] < d) i++;
            float seg = lengths[i] - lengths[i - 1];
            p = seg > 0 ? Vector3.Lerp(points[i - 1], points[i], (d - lengths[i - 1]) / seg) : points[i];
        }
        if (local) tr.LocalPosition = p;
        else tr.Position = p;
    }
}
