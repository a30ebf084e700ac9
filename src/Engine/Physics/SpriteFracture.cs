using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Breaks its object's sprite into pieces. Each piece is a new object beside the original, drawing
/// only its polygon of the picture, with its own polygon collider and a rigid body that takes the
/// original's settings (its type, gravity, drag, velocity; the mass shared by area). The original's
/// picture is hidden and its colliders and body stop taking part. Pieces collide with one another
/// and with anything that has a rigid body, but fall through plain colliders (the touch targets of
/// a scene), so they never hang in the air on an invisible box.
/// </summary>
/// <remarks>
/// The pieces are Voronoi cells of seeds on a grid over the picture, clipped to the picture's
/// rectangle (or to the renderer's own clip polygon, so a piece can break again): they tile the
/// picture exactly. Irregularity 0 leaves the seeds on the grid; 1 lets each wander to the edge
/// of its grid cell.
/// </remarks>
public sealed class SpriteFracture : Component
{
    [SceneField] int pieces = 10;
    [SceneField] float irregularity = 0.5f;

    /// <summary>Wired calls made with the list of pieces once a split is done.</summary>
    public EventList onEndSplit = new();

    /// <summary>Raised with the pieces once a split is done, before <see cref="Split(int, float)"/> returns.</summary>
    public event Action<IReadOnlyList<SceneObject>>? EndSplit;

    public int Pieces { get => pieces; set => pieces = value; }
    public float Irregularity { get => irregularity; set => irregularity = value; }

    /// <summary>Splits with the component's own <see cref="Pieces"/> and <see cref="Irregularity"/>.</summary>
    public List<SceneObject> Split() => Split(pieces, irregularity);

    /// <summary>
    /// Splits the sprite into <paramref name="count"/> pieces (at least 1, at most 256) with an
    /// irregularity 0..1, reports them through <see cref="EndSplit"/> and <see cref="onEndSplit"/>
    /// and returns them. Nothing happens (an empty list) without a sprite to break.
    /// </summary>
    public List<SceneObject> Split(int count, float irregularity)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer?.Sprite == null || IsDestroyed || Owner.IsDestroyed)
        {
            Runtime.Log.Warning($"SpriteFracture on '{Name}': no sprite to break");
            return new List<SceneObject>();
        }
        count = Math.Clamp(count, 1, 256);
        irregularity = Math.Clamp(float.IsFinite(irregularity) ? irregularity : 0, 0, 1);

        var region = renderer.ClipPolygon is { Count: >= 3 } clip
            ? ConvexGeometry.Hull(clip).ToList()
            : RectPolygon(renderer.Sprite.Bounds);
        var cells = Cells(region, count, irregularity, Runtime.Random);

        // The body may sit on a child (a picture object holding its physical part).
        var rb = GetComponent<Rigidbody2D>() ?? Owner.GetComponentInChildren<Rigidbody2D>();
        var collider = GetComponent<Collider2D>() ?? rb?.GetComponent<Collider2D>();
        float totalArea = cells.Sum(c => MathF.Abs(ConvexGeometry.SignedArea(c.ToArray())));
        var made = new List<SceneObject>(cells.Count);
        var rt = Runtime;
        var roots = rt.Build(() =>
        {
            for (int i = 0; i < cells.Count; i++)
                made.Add(MakePiece(i, cells[i], renderer, rb, collider, totalArea));
            return made;
        });
        foreach (var p in roots) rt.WakeTree(p);

        // The whole picture gives way to its pieces.
        renderer.Enabled = false;
        foreach (var c in Owner.GetComponentsInChildren<Collider2D>()) c.Enabled = false;
        if (rb != null) rb.Simulated = false;

        var pieceVelocity = rb?.Velocity ?? Vector2.Zero;
        float spin = rb?.AngularVelocity ?? 0;
        foreach (var p in made)
            if (p.GetComponent<Rigidbody2D>() is { } prb && prb.BodyType != RigidbodyType2D.Static)
            {
                prb.Velocity = pieceVelocity;
                prb.AngularVelocity = spin;
            }

        try { EndSplit?.Invoke(made); }
        catch (Exception e) { rt.Log.Error($"SpriteFracture on '{Name}': an end-of-split handler threw: {e}"); }
        onEndSplit.Invoke(made);
        return made;
    }

    SceneObject MakePiece(int index, List<Vector2> cell, SpriteRenderer source, Rigidbody2D? rb, Collider2D? collider, float totalArea)
    {
        var o = new SceneObject($"{Name}_piece{index}", Runtime) { Tag = Owner.Tag, Layer = Owner.Layer };
        if (Transform.Parent != null) o.Transform.SetParent(Transform.Parent, false);
        o.Transform.LocalPosition = Transform.LocalPosition;
        o.Transform.LocalRotation = Transform.LocalRotation;
        o.Transform.LocalScale = Transform.LocalScale;
        o.Transform.SiblingIndex = Transform.SiblingIndex + 1 + index;

        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = source.Sprite;
        r.Color = source.Color;
        r.SortingOrder = source.SortingOrder;
        r.FlipX = source.FlipX;
        r.FlipY = source.FlipY;
        r.ClipPolygon = new List<Vector2>(cell);

        // The clip polygon follows the picture through flips; the collider lives in object space.
        var shape = cell.Select(p => new Vector2(source.FlipX ? -p.X : p.X, source.FlipY ? -p.Y : p.Y)).ToList();
        var pc = o.AddComponent<PolygonCollider2D>();
        pc.Points = shape;
        if (collider != null) pc.IsTrigger = collider.IsTrigger;
        // The scene's touch targets are plain colliders; fragments falling past them must not land on them.
        pc.passThroughPlain = true;

        var piece = o.AddComponent<FracturePiece>();
        piece.polygon = shape;
        piece.source = Owner;

        var prb = o.AddComponent<Rigidbody2D>();
        float share = totalArea > 0 ? MathF.Abs(ConvexGeometry.SignedArea(cell.ToArray())) / totalArea : 1f / Math.Max(1, pieces);
        if (rb != null)
        {
            prb.BodyType = rb.BodyType;
            prb.GravityScale = rb.GravityScale;
            prb.Drag = rb.Drag;
            prb.AngularDrag = rb.AngularDrag;
            prb.FreezeRotation = rb.FreezeRotation;
            prb.Mass = MathF.Max(rb.Mass * share, 1e-3f);
        }
        else prb.Mass = MathF.Max(share, 1e-3f);
        return o;
    }

    static List<Vector2> RectPolygon(Rect b) => new()
    {
        new(b.XMin, b.YMin), new(b.XMax, b.YMin), new(b.XMax, b.YMax), new(b.XMin, b.YMax),
    };

    /// <summary>Voronoi cells of jittered grid seeds, each clipped to the convex <paramref name="region"/>.</summary>
    internal static List<List<Vector2>> Cells(List<Vector2> region, int count, float irregularity, Rng rng)
    {
        ConvexGeometry.Bounds(region.ToArray(), out var min, out var max);
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        int cols = Math.Max(1, (int)MathF.Round(MathF.Sqrt(count * size.X / size.Y)));
        int rows = (int)MathF.Ceiling(count / (float)cols);
        var cellSize = new Vector2(size.X / cols, size.Y / rows);

        // Spread the seeds over the grid's slots evenly when there are more slots than seeds; a seed
        // whose slot falls outside a non-rectangular region moves to the region's nearest inner point.
        int slots = cols * rows;
        var seeds = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            int slot = (int)((long)i * slots / count);
            int cx = slot % cols, cy = slot / cols;
            var centre = min + new Vector2((cx + 0.5f) * cellSize.X, (cy + 0.5f) * cellSize.Y);
            var jitter = new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * (irregularity * 0.45f) * cellSize;
            seeds.Add(centre + jitter);
        }
        for (int i = 0; i < seeds.Count; i++)
            if (!ConvexGeometry.ContainsPoint(region.ToArray(), seeds[i]))
                seeds[i] = Vector2.Lerp(seeds[i], ConvexGeometry.Centroid(region.ToArray()), 0.5f + 0.5f * i / Math.Max(1, count));

        var cells = new List<List<Vector2>>(count);
        for (int i = 0; i < seeds.Count; i++)
        {
            var cell = new List<Vector2>(region);
            for (int j = 0; j < seeds.Count && cell.Count >= 3; j++)
            {
                if (i == j) continue;
                var n = seeds[j] - seeds[i];
                if (n.LengthSquared() < 1e-12f) { if (j < i) { cell.Clear(); } continue; }
                cell = ConvexGeometry.ClipHalfPlane(cell, n, Vector2.Dot(n, (seeds[i] + seeds[j]) / 2));
            }
            if (cell.Count >= 3 && MathF.Abs(ConvexGeometry.SignedArea(cell.ToArray())) > 1e-9f) cells.Add(cell);
        }
        return cells;
    }
}
