using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A 3D rigid body in the flat world: simulated in x/y on the same machinery as the 2D bodies, its z
/// left as it is. It meets 3D colliders only.
/// </summary>
public sealed class Rigidbody : PhysicsRigidbody
{
    [SceneField] bool isKinematic;
    [SceneField] bool useGravity = true;
    [SceneField] float mass = 1f;
    [SceneField] float drag;
    [SceneField] float angularDrag = 0.05f;
    [SceneField] bool freezeRotation;

    internal override bool Is3D => true;
    internal override RigidbodyType2D TypeValue => isKinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    internal override float GravityScaleValue => useGravity ? 1f : 0f;
    internal override float MassValue => mass;
    internal override float DragValue => drag;
    internal override float AngularDragValue => angularDrag;
    internal override bool FreezeRotationValue => freezeRotation;

    /// <summary>A kinematic body is moved only by code and ignores forces.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; Changed(); } }

    public bool UseGravity { get => useGravity; set { useGravity = value; Changed(); } }
    public float Mass { get => mass; set { mass = MathF.Max(value, 1e-4f); Changed(); } }
    public float Drag { get => drag; set { drag = MathF.Max(0, value); Changed(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); Changed(); } }
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; Changed(); } }

    /// <summary>Units per second; z is always 0 here.</summary>
    public Vector3 Velocity
    {
        get { var v = LinearVelocityValue; return new Vector3(v, 0); }
        set => LinearVelocityValue = new Vector2(value.X, value.Y);
    }

    public void AddForce(Vector3 force, ForceMode2D mode = ForceMode2D.Force) => ApplyForce(new Vector2(force.X, force.Y), null, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode2D mode = ForceMode2D.Force) =>
        ApplyForce(new Vector2(force.X, force.Y), new Vector2(position.X, position.Y), mode);
}
