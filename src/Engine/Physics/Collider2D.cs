using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>A 2D collider: solid, or a trigger that reports what enters and leaves it.</summary>
public abstract class Collider2D : PhysicsCollider
{
    [SceneField] bool isTrigger;
    [SceneField] Vector2 offset;

    private protected Collider2D() { }

    internal override bool Is3D => false;
    internal override bool TriggerFlag => isTrigger;

    /// <summary>A trigger has no physical response; it reports OnTriggerEnter2D/OnTriggerExit2D instead.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get => offset; set { offset = value; Changed(); } }

    /// <summary>The rigid body this collider moves with (on this object or a parent); null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => FindRigidbody() as Rigidbody2D;

    /// <summary>Whether the world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 world) => ConvexGeometry.ContainsPoint(WorldPolygon(), world);

    /// <summary>Axis-aligned world bounds of the shape.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            ConvexGeometry.Bounds(WorldPolygon(), out var min, out var max);
            return (min, max);
        }
    }

    /// <summary>The centre of the world bounds.</summary>
    public Vector2 Center { get { var (min, max) = Bounds; return (min + max) / 2; } }
}
