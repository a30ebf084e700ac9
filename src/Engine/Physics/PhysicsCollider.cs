using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace SweetTrouble.Engine;

/// <summary>
/// What 2D colliders and the flat 3D trigger boxes share: an outline in the object's space that the
/// physics system places in the world, a trigger flag, and the rigid body it belongs to.
/// </summary>
public abstract class PhysicsCollider : Component
{
    private protected PhysicsCollider() { }

    internal abstract bool Is3D { get; }
    internal abstract bool TriggerFlag { get; }

    /// <summary>Most corners an outline may have (what the simulation takes for one convex shape).</summary>
    internal const int MaxCorners = 8;

    /// <summary>Writes the convex outline in the object's local space into <paramref name="corners"/>; returns how many.</summary>
    internal abstract int LocalOutline(Span<Vector2> corners);

    // Runtime state kept by the physics system.
    internal int serial;
    internal BodyState? state;
    internal Fixture? fixture;
    internal Vector2[]? fixtureShape;
    // What the fixture was made from: the world outline and the body's frame version.
    internal Vector2[]? fixtureWorld;
    internal int fixtureFrameVersion = -1;
    // What the fixture's shape was last built from when the collider is on the body's own object:
    // the outline, the turn and scale of the world matrix, and the body's angle. A move alone leaves
    // the shape in the body's frame as it was, so a carried body skips rebuilding it.
    internal Vector2[]? fixtureOutline;
    internal Vector4 fixtureLinear;
    internal float fixtureAngle;
    internal Vector2[]? lastWorld;
    internal bool registered;

    // This step's sweep for trigger overlaps: the outlines it covers, their joint bounds, and the
    // hull of both, made only for a pair whose bounds meet.
    internal Vector2[]? sweepFrom;
    internal Vector2[] sweepTo = Array.Empty<Vector2>();
    internal Vector2 sweptMin, sweptMax;
    Vector2[]? sweptHull;
    internal bool movedThisStep;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetSweep(Vector2[]? from, Vector2[] to)
    {
        sweepFrom = from;
        sweepTo = to;
        sweptHull = from == null ? to : null;
        ConvexGeometry.Bounds(to, out sweptMin, out sweptMax);
        if (from == null) return;
        ConvexGeometry.Bounds(from, out var min, out var max);
        sweptMin = Vector2.Min(sweptMin, min);
        sweptMax = Vector2.Max(sweptMax, max);
    }

    /// <summary>The outline swept this step (the hull of where it was and where it is).</summary>
    internal Vector2[] SweptWorld => sweptHull ??= ConvexGeometry.Hull(sweepFrom!, sweepTo);

    /// <summary>Set on fragments: they meet other bodies but fall through plain colliders (touch targets).</summary>
    internal bool passThroughPlain;

    // The world outline is asked for several times a physics step, and it changes only with the
    // transform (its version covers the parents too) or the outline itself.
    Vector2[]? worldCache, outlineCache;
    int worldVersion = -1;

    /// <summary>The outline in world space (x, y), counter-clockwise even under a mirroring scale. Shared: do not change it.</summary>
    // Optimised from the first call, as the rest of the per-step physics math (see Physics2DSystem).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector2[] WorldPolygon()
    {
        Span<Vector2> local = stackalloc Vector2[MaxCorners];
        int n = LocalOutline(local);
        if (worldCache != null && worldVersion == Transform.Version && local[..n].SequenceEqual(outlineCache)) return worldCache;
        return MakeWorldPolygon(local[..n]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector2[] MakeWorldPolygon(ReadOnlySpan<Vector2> local)
    {
        int n = local.Length;
        var m = Transform.WorldMatrix;
        var world = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i], 0), m);
            world[i] = new Vector2(p.X, p.Y);
        }
        if (ConvexGeometry.SignedArea(world) < 0) Array.Reverse(world);
        if (outlineCache?.Length == n) local.CopyTo(outlineCache);
        else outlineCache = local.ToArray();
        worldVersion = Transform.Version;
        return worldCache = world;
    }

    /// <summary>The local outline of the last <see cref="WorldPolygon"/>. Owned here: copy it to keep it.</summary>
    internal ReadOnlySpan<Vector2> LastOutline => outlineCache;

    /// <summary>Whether the collider takes part in contacts, triggers and queries now.</summary>
    internal bool Participates => registered && IsActiveAndEnabled && (state?.Rb?.SimulatedValue ?? true);

    /// <summary>The nearest active rigid body of the same kind on this object or above it.</summary>
    internal PhysicsRigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Asked for every collider each step: an index loop, as a foreach here allocates.
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is PhysicsRigidbody rb && rb.Is3D == Is3D && rb.IsActiveAndEnabled && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    protected internal override void OnEnable() => Runtime.GetSystem<Physics2DSystem>().Register(this);

    protected internal override void OnDisable() => Runtime.FindSystem<Physics2DSystem>()?.Unregister(this);

    /// <summary>Called after a scene-settable value changed so the body follows at once.</summary>
    private protected void Changed() { if (registered) Runtime.FindSystem<Physics2DSystem>()?.Refresh(this); }
}
