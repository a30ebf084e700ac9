using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// What "OnCollisionEnter2D"/"OnCollisionExit2D" receivers get: the other collider, the receiver's own
/// collider, where they touch and how fast they met.
/// </summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 RelativeVelocity, IReadOnlyList<Vector2> Contacts)
{
    /// <summary>The other collider's object.</summary>
    public SceneObject Owner => Collider.Owner;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
