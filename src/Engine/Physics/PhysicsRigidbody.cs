/*
 * Gives an object's rigid body its velocity, force and sleep controls over the Aether body held in
 * its state. Subclasses supply the settings, and enabling or disabling registers or unregisters
 * the component with Physics2DSystem. Reads go straight to the body, while writes pass through
 * Defer, so a value read just after a write may still be the old one.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SweetTrouble.Engine;

/// <summary>What the 2D rigid body and the flat 3D rigid body share: one simulated body per object.</summary>
public abstract class PhysicsRigidbody : Component
{
    private protected PhysicsRigidbody() { }

    /// <summary>
    /// Must match the collider's own flag, or PhysicsCollider.FindRigidbody passes this body over
    /// and looks further up the parents.
    /// </summary>
    internal abstract bool Is3D { get; }
    internal abstract RigidbodyType2D TypeValue { get; }
    internal abstract float GravityScaleValue { get; }
    internal abstract float MassValue { get; }
    internal abstract float DragValue { get; }
    internal abstract float AngularDragValue { get; }
    internal abstract bool FreezeRotationValue { get; }
    /// <summary>
    /// When false, colliders whose state points here drop out through PhysicsCollider.Participates.
    /// </summary>
    internal virtual bool SimulatedValue => true;

    internal BodyState? state;
    internal Body? Body => state?.Body;

    // Velocity set before the body exists (an object built but not yet woken) is applied when it appears.
    internal Vector2 pendingVelocity;
    internal float pendingAngularVelocity;

    protected internal override void OnEnable() => Runtime.GetSystem<Physics2DSystem>().Register(this);

    protected internal override void OnDisable() => Runtime.FindSystem<Physics2DSystem>()?.Unregister(this);

    /// <summary>Pushes changed settings to the body (now, or after the step when the world is busy).</summary>
    private protected void Changed() { if (state != null) Runtime.FindSystem<Physics2DSystem>()?.ApplySettings(this); }

    internal Vector2 LinearVelocityValue
    {
        get => Body is { } b ? ToNum(b.LinearVelocity) : pendingVelocity;
        set
        {
            // The body is captured now but its type is tested when the action runs, as it may
            // change in between. A zero velocity leaves a sleeping body asleep.
            if (Body is { } b) Defer(() => { if (b.BodyType != BodyType.Static) { b.LinearVelocity = ToAether(value); if (value != Vector2.Zero) b.Awake = true; } });
            else pendingVelocity = value;
        }
    }

    internal float AngularVelocityRadians
    {
        get => Body?.AngularVelocity ?? pendingAngularVelocity;
        set
        {
            if (Body is { } b) Defer(() => { if (b.BodyType != BodyType.Static) { b.AngularVelocity = value; if (value != 0) b.Awake = true; } });
            else pendingAngularVelocity = value;
        }
    }

    internal void ApplyForce(Vector2 force, Vector2? worldPoint, ForceMode2D mode)
    {
        // Unlike a velocity, a force given before the body exists is not kept.
        if (Body is not { } b) return;
        Defer(() =>
        {
            if (b.BodyType != BodyType.Dynamic) return;
            var f = ToAether(force);
            if (mode == ForceMode2D.Impulse)
            {
                // An impulse changes velocity at once: 6 on a mass of 2 adds 3. A force of 6 acts
                // over the step instead, adding 0.06 in 0.02 seconds.
                if (worldPoint is { } p) b.ApplyLinearImpulse(f, ToAether(p)); else b.ApplyLinearImpulse(f);
            }
            else
            {
                if (worldPoint is { } p) b.ApplyForce(f, ToAether(p)); else b.ApplyForce(f);
            }
            b.Awake = true;
        });
    }

    internal void ApplyTorque(float torque, ForceMode2D mode)
    {
        if (Body is not { } b) return;
        Defer(() =>
        {
            if (b.BodyType != BodyType.Dynamic) return;
            if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque); else b.ApplyTorque(torque);
            b.Awake = true;
        });
    }

    void Defer(Action a)
    {
        var sys = Runtime.FindSystem<Physics2DSystem>();
        // With no physics system there is no step to wait for, so the action runs immediately.
        if (sys != null) sys.Defer(a); else a();
    }

    /// <summary>Stops the body from being simulated until something wakes it.</summary>
    public void Sleep() { if (Body is { } b) Defer(() => b.Awake = false); }

    public void WakeUp() { if (Body is { } b) Defer(() => b.Awake = true); }

    /// <summary>
    /// Without a body this is false, so IsSleeping is true.
    /// </summary>
    public bool IsAwake => Body?.Awake ?? false;
    public bool IsSleeping => !IsAwake;

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNum(AVec v) => new(v.X, v.Y);
}
