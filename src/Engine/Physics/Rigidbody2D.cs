using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and its children move with it. A
/// dynamic body moves its object; moving the object (by code or a tween) moves the body.
/// </summary>
public sealed class Rigidbody2D : PhysicsRigidbody
{
    [SceneField] RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SceneField] float gravityScale = 1f;
    [SceneField] float mass = 1f;
    [SceneField] float drag;
    [SceneField] float angularDrag = 0.05f;
    [SceneField] bool freezeRotation;
    [SceneField] bool simulated = true;

    internal override bool Is3D => false;
    internal override RigidbodyType2D TypeValue => bodyType;
    internal override float GravityScaleValue => gravityScale;
    internal override float MassValue => mass;
    internal override float DragValue => drag;
    internal override float AngularDragValue => angularDrag;
    internal override bool FreezeRotationValue => freezeRotation;
    internal override bool SimulatedValue => simulated;

    /// <summary>Dynamic, kinematic or static; can be switched while running.</summary>
    public RigidbodyType2D BodyType { get => bodyType; set { if (bodyType == value) return; bodyType = value; Changed(); } }

    /// <summary>Shorthand for switching between kinematic and dynamic.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 2 falls twice as hard.</summary>
    public float GravityScale { get => gravityScale; set { gravityScale = value; Changed(); } }

    /// <summary>Mass in kilograms, spread evenly over the body's solid colliders.</summary>
    public float Mass { get => mass; set { mass = MathF.Max(value, 1e-4f); Changed(); } }

    /// <summary>Linear damping: velocity lost per second, as a fraction.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0, value); Changed(); } }

    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); Changed(); } }

    /// <summary>Keeps the body (and its object) from turning.</summary>
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; Changed(); } }

    /// <summary>An unsimulated body and its colliders take no part in physics, triggers or queries.</summary>
    public bool Simulated { get => simulated; set { if (simulated == value) return; simulated = value; Changed(); } }

    /// <summary>Units per second.</summary>
    public Vector2 Velocity { get => LinearVelocityValue; set => LinearVelocityValue = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => AngularVelocityRadians * (180f / MathF.PI);
        set => AngularVelocityRadians = value * (MathF.PI / 180f);
    }

    /// <summary>The body's position in world units (the object's world x/y).</summary>
    public Vector2 Position => Body is { } b ? ToNum(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => Body is { } b ? ToNum(b.WorldCenter) : Position;

    /// <summary>Pushes the body at its centre of mass (e.g. <c>AddForce(new(120, 0))</c> for one step).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) => ApplyForce(force, null, mode);

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPosition, ForceMode2D mode = ForceMode2D.Force) =>
        ApplyForce(force, worldPosition, mode);

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector2 localForce, ForceMode2D mode = ForceMode2D.Force)
    {
        var a = (Body?.Rotation) ?? 0f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        ApplyForce(new Vector2(c * localForce.X - s * localForce.Y, s * localForce.X + c * localForce.Y), null, mode);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) => ApplyTorque(torque, mode);
}
