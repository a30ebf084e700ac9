using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>Where a ray met a collider: the point, the surface normal and the distance from the origin.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject Owner => Collider.Owner;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
