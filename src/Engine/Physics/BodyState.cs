using nkast.Aether.Physics2D.Dynamics;

namespace SweetTrouble.Engine;

/// <summary>One simulated body: a rigid body's, or a static one for colliders without a rigid body.</summary>
internal sealed class BodyState
{
    public BodyState(SceneObject frame, PhysicsRigidbody? rb, Body body, bool is3D)
    {
        Frame = frame; Rb = rb; Body = body; Is3D = is3D;
    }

    /// <summary>The object whose transform is the body's frame.</summary>
    public SceneObject Frame { get; }
    public PhysicsRigidbody? Rb { get; }
    public Body Body { get; }
    public bool Is3D { get; }
    public readonly List<PhysicsCollider> Colliders = new();

    /// <summary>The frame's transform version when body and object last agreed.</summary>
    public int Version = int.MinValue;

    public bool Removed;

    /// <summary>Moved by code (not by the simulation) before this step, and before the step before; how far.</summary>
    public bool HandMoved, HandMovedBefore;
    public float HandDistance;

    // A step asks for the frame's pose several times; it changes only with the transform's version.
    int poseVersion = int.MinValue;
    (System.Numerics.Vector2 Pos, float Angle) pose;

    /// <summary>World x/y and z rotation (radians) of the frame now.</summary>
    public (System.Numerics.Vector2 Pos, float Angle) Pose()
    {
        var t = Frame.Transform;
        if (t.Version != poseVersion)
        {
            pose = Physics2DSystem.Pose(t);
            poseVersion = t.Version;
        }
        return pose;
    }
}
