namespace SweetTrouble.Engine;

/// <summary>
/// A 3D collider. The game only uses 3D boxes as trigger zones in a flat world, so they live on the
/// 2D machinery (their x/y outline) and meet only other 3D colliders. Receivers get
/// "OnTriggerEnter"/"OnTriggerExit" and "OnCollisionEnter"/"OnCollisionExit", each with the other
/// <see cref="Collider"/>.
/// </summary>
public abstract class Collider : PhysicsCollider
{
    [SceneField] bool isTrigger;

    private protected Collider() { }

    internal override bool Is3D => true;
    internal override bool TriggerFlag => isTrigger;

    /// <summary>A trigger reports OnTriggerEnter/OnTriggerExit with the other <see cref="Collider"/>.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>The 3D rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindRigidbody() as Rigidbody;
}
