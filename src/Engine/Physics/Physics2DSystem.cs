using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace SweetTrouble.Engine;

/// <summary>
/// The 2D physics of one runtime: steps the simulation each fixed step, keeps bodies and objects in
/// step, and reports trigger and collision entries as messages. Made when the first collider or
/// rigid body wakes (<c>runtime.GetSystem&lt;Physics2DSystem&gt;()</c>).
/// </summary>
/// <remarks>
/// Trigger overlaps are worked out here rather than by the simulation: the simulation only reports
/// sensors against awake dynamic bodies, while the game drags plain objects through zones by hand.
/// Each collider's outline is swept from where it was at the last step to where it is now, so a fast
/// drag that jumps over a zone in one frame still enters (and then leaves) it. Moves by code are
/// swept only while they go on from step to step and stay under 2.5 units a step: an object put
/// somewhere in one go (an item sent back to the bar, a stone put back at the top) only counts
/// where it lands.
/// A pair counts when either side has a rigid body or moved this step; two static colliders that
/// never move do not trigger each other. Disabling, deactivating or destroying a collider that is
/// inside a trigger reports the exit at the next step to whichever side can still receive it.
/// </remarks>
public sealed class Physics2DSystem : EngineSystem
{
    // Plain colliders (no rigid body) are kept apart so fragments can fall through touch targets.
    const Category Flat2D = Category.Cat1, Flat3D = Category.Cat2, Plain2D = Category.Cat3;

    readonly World world = new(new AVec(0, -9.81f));
    readonly List<PhysicsCollider> colliders = new();
    readonly List<BodyState> bodies = new();
    readonly Dictionary<SceneObject, BodyState> staticBodies2D = new(), staticBodies3D = new();
    readonly Queue<Action> deferred = new();
    HashSet<(PhysicsCollider, PhysicsCollider)> triggerPairs = new(), contactPairs = new();
    // Each step's working sets, kept from step to step: a step allocates nothing while nothing changes.
    HashSet<(PhysicsCollider, PhysicsCollider)> spareTriggerPairs = new(), spareContactPairs = new();
    readonly List<BodyState> bodyScratch = new();
    readonly List<PhysicsCollider> colliderScratch = new(), live = new();
    readonly List<(PhysicsCollider, PhysicsCollider)> entered = new();
    List<PhysicsEvent>? spareEvents = new();
    readonly List<(PhysicsCollider A, PhysicsCollider B, bool Trigger)> pendingExits = new();
    int nextSerial;
    bool stepping;

    /// <summary>Longest move by code in one step that still counts as a drag (and is swept).</summary>
    const float MaxHandSweep = 2.5f;

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Number of bodies in the simulation (rigid bodies plus static collider holders).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Every registered collider, in the order they first woke.</summary>
    internal IReadOnlyList<PhysicsCollider> Colliders => colliders;

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep) Step(Runtime.Time.FixedDelta);
    }

    /// <summary>Runs an action now, or after the simulation step when the world is busy.</summary>
    internal void Defer(Action a)
    {
        if (stepping || world.IsLocked) deferred.Enqueue(a);
        else a();
    }

    // ---- Registration -------------------------------------------------------------------------

    internal void Register(PhysicsCollider c)
    {
        if (c.registered) return;
        if (c.serial == 0) c.serial = ++nextSerial;
        c.registered = true;
        int i = colliders.Count;
        while (i > 0 && colliders[i - 1].serial > c.serial) i--;
        colliders.Insert(i, c);
        c.lastWorld = null;
        Defer(() => Attach(c));
    }

    internal void Unregister(PhysicsCollider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        ReportPairsGone(c);
        c.lastWorld = null;
        Defer(() => Detach(c));
    }

    /// <summary>A collider's settings changed: rebuild its shape now.</summary>
    internal void Refresh(PhysicsCollider c) => Defer(() => { if (c.registered) Attach(c); });

    internal void Register(PhysicsRigidbody rb)
    {
        if (rb.state != null) return;
        Defer(() => CreateBody(rb));
    }

    internal void Unregister(PhysicsRigidbody rb) => Defer(() => DestroyBody(rb));

    internal void ApplySettings(PhysicsRigidbody rb) => Defer(() => { if (rb.state != null) ApplySettingsNow(rb.state); });

    void CreateBody(PhysicsRigidbody rb)
    {
        if (rb.state != null || rb.IsDestroyed || !rb.IsActiveAndEnabled) return;
        var (pos, angle) = Pose(rb.Transform);
        var body = world.CreateBody(ToA(pos), angle, BodyType.Dynamic);
        var st = new BodyState(rb.Owner, rb, body, rb.Is3D) { Version = rb.Transform.Version };
        body.Tag = st;
        bodies.Add(st);
        rb.state = st;
        ApplySettingsNow(st);
        if (rb.pendingVelocity != Vector2.Zero && body.BodyType != BodyType.Static) body.LinearVelocity = ToA(rb.pendingVelocity);
        if (rb.pendingAngularVelocity != 0 && body.BodyType != BodyType.Static) body.AngularVelocity = rb.pendingAngularVelocity;
        rb.pendingVelocity = Vector2.Zero;
        rb.pendingAngularVelocity = 0;
        // Colliders that woke before their rigid body were held by a static body until now.
        foreach (var c in colliders.ToArray())
            if (c.Is3D == rb.Is3D && c.state != st && c.FindRigidbody() == rb) Attach(c);
        UpdateMass(st);
    }

    void DestroyBody(PhysicsRigidbody rb)
    {
        var st = rb.state;
        if (st == null) return;
        rb.state = null;
        foreach (var c in st.Colliders.ToArray()) Detach(c);
        RemoveBody(st);
        foreach (var c in colliders.ToArray())
            if (c.state == null && c.registered) Attach(c);
    }

    void RemoveBody(BodyState st)
    {
        if (st.Removed) return;
        st.Removed = true;
        bodies.Remove(st);
        if (st.Rb == null) (st.Is3D ? staticBodies3D : staticBodies2D).Remove(st.Frame);
        world.Remove(st.Body);
    }

    /// <summary>Puts a collider on the body it belongs to now and brings its shape up to date.</summary>
    void Attach(PhysicsCollider c)
    {
        if (!c.registered || c.IsDestroyed) return;
        var rb = c.FindRigidbody();
        var target = rb?.state ?? (rb == null ? StaticFor(c) : null);
        if (target == null) { Detach(c); return; }
        if (c.state != target)
        {
            Detach(c);
            c.state = target;
            target.Colliders.Add(c);
        }
        UpdateFixture(c);
    }

    void Detach(PhysicsCollider c)
    {
        var st = c.state;
        if (st == null) return;
        if (c.fixture != null && !st.Removed) st.Body.Remove(c.fixture);
        c.fixture = null;
        c.fixtureShape = null;
        st.Colliders.Remove(c);
        c.state = null;
        if (st.Rb == null && st.Colliders.Count == 0) RemoveBody(st);
        else if (!st.Removed) UpdateMass(st);
    }

    BodyState StaticFor(PhysicsCollider c)
    {
        var map = c.Is3D ? staticBodies3D : staticBodies2D;
        if (map.TryGetValue(c.Owner, out var st) && !st.Removed) return st;
        var (pos, angle) = Pose(c.Transform);
        var body = world.CreateBody(ToA(pos), angle, BodyType.Static);
        st = new BodyState(c.Owner, null, body, c.Is3D) { Version = c.Transform.Version };
        body.Tag = st;
        bodies.Add(st);
        map[c.Owner] = st;
        return st;
    }

    // The math that runs for every collider each step is compiled optimised at once: a collapse or a
    // drag starts it mid-scene, and its quick first compile measured three to ten times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void UpdateFixture(PhysicsCollider c)
    {
        var st = c.state!;
        Vector2[]? shape = null;
        if (!c.TriggerFlag)
        {
            // The outline in the body's frame, so child colliders and scaled objects come out right.
            var world = c.WorldPolygon();
            // Nothing moved since the fixture was made: it still fits (checked every step for every collider).
            if (c.fixture != null && ReferenceEquals(world, c.fixtureWorld) && st.Frame.Transform.Version == c.fixtureFrameVersion) return;
            c.fixtureWorld = world;
            c.fixtureFrameVersion = st.Frame.Transform.Version;
            var (pos, angle) = st.Pose();
            // On the body's own object, only a turn, a scale or a new outline changes the shape in
            // the body's frame; a body carried along by its parent keeps its fixture.
            bool own = c.Owner == st.Frame;
            var m = st.Frame.Transform.WorldMatrix;
            var linear = new System.Numerics.Vector4(m.M11, m.M12, m.M21, m.M22);
            if (own && c.fixture != null && c.fixtureOutline != null && linear == c.fixtureLinear && angle == c.fixtureAngle
                && c.LastOutline.SequenceEqual(c.fixtureOutline)) return;
            float cs = MathF.Cos(-angle), sn = MathF.Sin(-angle);
            shape = new Vector2[world.Length];
            for (int i = 0; i < world.Length; i++)
            {
                var d = world[i] - pos;
                shape[i] = new Vector2(cs * d.X - sn * d.Y, sn * d.X + cs * d.Y);
            }
            if (MathF.Abs(ConvexGeometry.SignedArea(shape)) < 1e-8f) shape = null;
        }
        if (SameShape(shape, c.fixtureShape) && (shape == null) == (c.fixture == null)) return;
        if (c.fixture != null) st.Body.Remove(c.fixture);
        c.fixture = null;
        c.fixtureShape = shape;
        c.fixtureOutline = null;
        if (shape != null && c.Owner == st.Frame)
        {
            var m = st.Frame.Transform.WorldMatrix;
            c.fixtureLinear = new System.Numerics.Vector4(m.M11, m.M12, m.M21, m.M22);
            c.fixtureAngle = st.Pose().Angle;
            c.fixtureOutline = c.LastOutline.ToArray();
        }
        if (shape != null)
        {
            var verts = new Vertices(shape.Length);
            foreach (var p in shape) verts.Add(ToA(p));
            var f = st.Body.CreateFixture(new PolygonShape(verts, 1f));
            f.Tag = c;
            f.Friction = 0.4f;
            f.Restitution = 0f;
            if (c.Is3D) { f.CollisionCategories = Flat3D; f.CollidesWith = Flat3D; }
            else
            {
                f.CollisionCategories = st.Rb == null ? Plain2D : Flat2D;
                f.CollidesWith = c.passThroughPlain ? Flat2D : Flat2D | Plain2D;
            }
            c.fixture = f;
        }
        UpdateMass(st);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool SameShape(Vector2[]? a, Vector2[]? b)
    {
        if (a == null || b == null) return a == b;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (Vector2.DistanceSquared(a[i], b[i]) > 1e-9f) return false;
        return true;
    }

    static void UpdateMass(BodyState st)
    {
        if (st.Rb == null || st.Removed) return;
        var body = st.Body;
        if (body.BodyType != BodyType.Dynamic) return;
        float mass = MathF.Max(st.Rb.MassValue, 1e-4f);
        float area = 0;
        foreach (var c in st.Colliders)
            if (c.fixtureShape != null) area += MathF.Abs(ConvexGeometry.SignedArea(c.fixtureShape));
        if (area > 1e-8f)
        {
            // The mass is spread evenly over the solid outlines, which also gives a fitting inertia.
            foreach (var c in st.Colliders)
                if (c.fixture != null) c.fixture.Shape.Density = mass / area;
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = mass;
        }
    }

    static void ApplySettingsNow(BodyState st)
    {
        var rb = st.Rb!;
        var body = st.Body;
        var type = rb.TypeValue switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (body.BodyType != type)
        {
            body.BodyType = type;
            if (type == BodyType.Kinematic) { body.LinearVelocity = AVec.Zero; body.AngularVelocity = 0; }
            if (type != BodyType.Static) body.Awake = true;
        }
        body.FixedRotation = rb.FreezeRotationValue;
        body.LinearDamping = rb.DragValue;
        body.AngularDamping = rb.AngularDragValue;
        body.IgnoreGravity = rb.GravityScaleValue == 0;
        bool enabled = rb.SimulatedValue;
        if (body.Enabled != enabled) body.Enabled = enabled;
        UpdateMass(st);
    }

    // ---- Stepping -----------------------------------------------------------------------------

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and delivers what happened.</summary>
    public void Step(float dt)
    {
        RunDeferred();
        Reconcile();
        SyncBodiesFromObjects();
        ApplyGravityScale();

        world.Gravity = ToA(Gravity);
        stepping = true;
        try { world.Step(dt); }
        finally { stepping = false; }

        SyncObjectsFromBodies();
        // A receiver that steps the world again gets a list of its own.
        var events = spareEvents ?? new List<PhysicsEvent>();
        spareEvents = null;
        CollectContacts(events);
        CollectTriggers(events);
        try { Deliver(events); }
        finally
        {
            events.Clear();
            spareEvents = events;
        }
        RunDeferred();
    }

    void RunDeferred()
    {
        while (deferred.Count > 0)
        {
            var a = deferred.Dequeue();
            try { a(); }
            catch (Exception e) { Runtime.Log.Error($"Physics change failed: {e}"); }
        }
    }

    void Reconcile()
    {
        bodyScratch.Clear();
        bodyScratch.AddRange(bodies);
        foreach (var st in bodyScratch)
            if (st.Frame.IsDestroyed || (st.Rb != null && (st.Rb.IsDestroyed || !st.Rb.IsActiveAndEnabled)))
            {
                if (st.Rb != null) DestroyBody(st.Rb);
                else { foreach (var c in st.Colliders.ToArray()) Detach(c); RemoveBody(st); }
            }
        colliderScratch.Clear();
        colliderScratch.AddRange(colliders);
        foreach (var c in colliderScratch)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) { Unregister(c); continue; }
            Attach(c);
        }
        bodyScratch.Clear();
        colliderScratch.Clear();
    }

    void SyncBodiesFromObjects()
    {
        foreach (var st in bodies)
        {
            st.HandMovedBefore = st.HandMoved;
            st.HandMoved = false;
            var t = st.Frame.Transform;
            if (t.Version == st.Version) continue;
            var (pos, angle) = st.Pose();
            var b = st.Body;
            var cur = ToN(b.Position);
            if (Vector2.DistanceSquared(cur, pos) > 1e-12f || MathF.Abs(b.Rotation - angle) > 1e-6f)
            {
                st.HandMoved = true;
                st.HandDistance = Vector2.Distance(cur, pos);
                // Whatever rested on it must notice it left.
                for (var edge = b.ContactList; edge != null; edge = edge.Next)
                    if (edge.Other is { } other && other.BodyType == BodyType.Dynamic) other.Awake = true;
                b.SetTransform(ToA(pos), angle);
                // A body moved by hand must stay awake or the simulation would not notice it.
                if (b.BodyType != BodyType.Static) b.Awake = true;
            }
            st.Version = t.Version;
        }
    }

    void ApplyGravityScale()
    {
        var g = Gravity;
        foreach (var st in bodies)
        {
            if (st.Rb == null) continue;
            var b = st.Body;
            float s = st.Rb.GravityScaleValue;
            if (b.BodyType != BodyType.Dynamic || !b.Awake || !b.Enabled || s == 0 || s == 1) continue;
            b.ApplyForce(ToA(g * (b.Mass * (s - 1))));
        }
    }

    void SyncObjectsFromBodies()
    {
        foreach (var st in bodies)
        {
            if (st.Rb == null || st.Body.BodyType == BodyType.Static || !st.Body.Enabled) continue;
            var t = st.Frame.Transform;
            var b = st.Body;
            var (pos, angle) = st.Pose();
            var np = ToN(b.Position);
            if (Vector2.DistanceSquared(np, pos) > 1e-12f)
            {
                var p = t.Position;
                t.Position = new Vector3(np.X, np.Y, p.Z);
            }
            float turned = AngleDiff(b.Rotation, angle);
            if (!st.Rb.FreezeRotationValue && MathF.Abs(turned) > 1e-6f)
            {
                // Only the turn the simulation made is added, so x/y angles of the object stay as they were.
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, e.Y, e.Z + turned * (180f / MathF.PI));
            }
            st.Version = t.Version;
        }
    }

    static float AngleDiff(float a, float b)
    {
        float d = (a - b) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        if (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    // ---- Events -------------------------------------------------------------------------------

    readonly record struct PhysicsEvent(PhysicsCollider A, PhysicsCollider B, bool Trigger, bool Enter, Collision2D? ForA, Collision2D? ForB);

    static (PhysicsCollider, PhysicsCollider) Key(PhysicsCollider a, PhysicsCollider b) => a.serial < b.serial ? (a, b) : (b, a);

    void ReportPairsGone(PhysicsCollider c)
    {
        foreach (var p in triggerPairs.Where(p => p.Item1 == c || p.Item2 == c).ToList())
        {
            triggerPairs.Remove(p);
            pendingExits.Add((p.Item1, p.Item2, true));
        }
        foreach (var p in contactPairs.Where(p => p.Item1 == c || p.Item2 == c).ToList())
        {
            contactPairs.Remove(p);
            pendingExits.Add((p.Item1, p.Item2, false));
        }
    }

    void CollectContacts(List<PhysicsEvent> events)
    {
        var now = spareContactPairs;
        now.Clear();
        foreach (var contact in world.ContactList)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA?.Tag is not PhysicsCollider a || contact.FixtureB?.Tag is not PhysicsCollider b) continue;
            if (!a.Participates || !b.Participates) continue;
            var key = Key(a, b);
            if (!now.Add(key) || contactPairs.Contains(key)) continue;
            if (a is Collider2D a2 && b is Collider2D b2)
            {
                contact.GetWorldManifold(out _, out var points);
                int n = contact.Manifold.PointCount;
                var list = new List<Vector2>(n);
                for (int i = 0; i < n; i++) list.Add(ToN(points[i]));
                var va = ToN(contact.FixtureA.Body.LinearVelocity);
                var vb = ToN(contact.FixtureB.Body.LinearVelocity);
                events.Add(new PhysicsEvent(a, b, false, true,
                    new Collision2D(b2, a2, vb - va, list), new Collision2D(a2, b2, va - vb, list)));
            }
            else events.Add(new PhysicsEvent(a, b, false, true, null, null));
        }
        foreach (var gone in contactPairs)
            if (!now.Contains(gone)) events.Add(ExitEvent(gone.Item1, gone.Item2, false));
        spareContactPairs = contactPairs;
        contactPairs = now;
    }

    static PhysicsEvent ExitEvent(PhysicsCollider a, PhysicsCollider b, bool trigger)
    {
        Collision2D? fa = null, fb = null;
        if (!trigger && a is Collider2D a2 && b is Collider2D b2)
        {
            fa = new Collision2D(b2, a2, Vector2.Zero, Array.Empty<Vector2>());
            fb = new Collision2D(a2, b2, Vector2.Zero, Array.Empty<Vector2>());
        }
        return new PhysicsEvent(a, b, trigger, false, fa, fb);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CollectTriggers(List<PhysicsEvent> events)
    {
        live.Clear();
        // Without a trigger there is no overlap to find, and no sweep of each move to make for it.
        bool anyTrigger = false;
        foreach (var c in colliders) anyTrigger |= c.TriggerFlag && c.Participates;
        foreach (var c in colliders)
        {
            if (!c.Participates || c.state == null) { c.lastWorld = null; continue; }
            var cur = c.WorldPolygon();
            var last = c.lastWorld;
            c.movedThisStep = false;
            if (anyTrigger && last != null && !ReferenceEquals(last, cur) && !SameShape(last, cur))
            {
                c.movedThisStep = true;
                var st = c.state;
                bool sweep = !st.HandMoved || (st.HandMovedBefore && st.HandDistance <= MaxHandSweep);
                c.SetSweep(sweep ? last : null, cur);
            }
            else c.SetSweep(null, cur);
            c.lastWorld = cur;
            live.Add(c);
        }

        var now = spareTriggerPairs;
        now.Clear();
        foreach (var t in live)
        {
            if (!t.TriggerFlag) continue;
            var tMin = t.sweptMin;
            var tMax = t.sweptMax;
            foreach (var c in live)
            {
                if (c == t || c.Is3D != t.Is3D || c.state == t.state) continue;
                var key = Key(t, c);
                bool eligible = t.state!.Rb != null || c.state!.Rb != null || t.movedThisStep || c.movedThisStep;
                // Two still static colliders start no new overlap, but one that is inside may leave.
                if (!eligible && !triggerPairs.Contains(key)) continue;
                // The bounds of both outlines are the bounds of their hull, which is only made for a pair that may meet.
                var cMin = c.sweptMin;
                var cMax = c.sweptMax;
                if (cMin.X > tMax.X || cMax.X < tMin.X || cMin.Y > tMax.Y || cMax.Y < tMin.Y) continue;
                if (ConvexGeometry.Overlap(t.SweptWorld, c.SweptWorld)) now.Add(key);
            }
        }
        live.Clear();

        foreach (var (a, b, trigger) in pendingExits) events.Add(ExitEvent(a, b, trigger));
        pendingExits.Clear();
        foreach (var p in triggerPairs)
            if (!now.Contains(p)) events.Add(ExitEvent(p.Item1, p.Item2, true));
        entered.Clear();
        foreach (var p in now)
            if (!triggerPairs.Contains(p)) entered.Add(p);
        entered.Sort(static (p, q) => p.Item1.serial != q.Item1.serial ? p.Item1.serial.CompareTo(q.Item1.serial) : p.Item2.serial.CompareTo(q.Item2.serial));
        foreach (var p in entered) events.Add(new PhysicsEvent(p.Item1, p.Item2, true, true, null, null));
        entered.Clear();
        spareTriggerPairs = triggerPairs;
        triggerPairs = now;
    }

    void Deliver(List<PhysicsEvent> events)
    {
        foreach (var e in events)
        {
            // An earlier receiver may have switched a collider off (a zone that takes one entry only).
            if (e.Enter && (!e.A.Participates || !e.B.Participates)) continue;
            string name = (e.Trigger, e.Enter, e.A.Is3D) switch
            {
                (true, true, false) => "OnTriggerEnter2D",
                (true, false, false) => "OnTriggerExit2D",
                (false, true, false) => "OnCollisionEnter2D",
                (false, false, false) => "OnCollisionExit2D",
                (true, true, true) => "OnTriggerEnter",
                (true, false, true) => "OnTriggerExit",
                (false, true, true) => "OnCollisionEnter",
                _ => "OnCollisionExit",
            };
            SendTo(e.A, name, e.Trigger ? e.B : e.ForA ?? (object)e.B);
            SendTo(e.B, name, e.Trigger ? e.A : e.ForB ?? (object)e.A);
        }
    }

    static void SendTo(PhysicsCollider receiver, string message, object arg)
    {
        if (receiver.Owner.IsDestroyed) return;
        receiver.Owner.SendMessage(message, arg);
        // The rigid body's object hears about its child colliders too.
        var rbOwner = receiver.state?.Rb?.Owner ?? receiver.FindRigidbody()?.Owner;
        if (rbOwner != null && rbOwner != receiver.Owner && !rbOwner.IsDestroyed) rbOwner.SendMessage(message, arg);
    }

    // ---- Scenes -------------------------------------------------------------------------------

    protected internal override void OnSceneLoaded(Scene scene)
    {
        // Objects of the old scene are gone: drop their bodies and anything still pending about them.
        pendingExits.RemoveAll(p => p.A.Owner.IsDestroyed || p.B.Owner.IsDestroyed);
        triggerPairs.RemoveWhere(p => p.Item1.Owner.IsDestroyed || p.Item2.Owner.IsDestroyed);
        contactPairs.RemoveWhere(p => p.Item1.Owner.IsDestroyed || p.Item2.Owner.IsDestroyed);
        RunDeferred();
        Reconcile();
    }

    // ---- Conversions ---------------------------------------------------------------------------

    /// <summary>World x/y and z rotation (radians) of a transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static (Vector2 Pos, float Angle) Pose(Transform t)
    {
        var p = t.Position;
        var x = Vector3.Transform(Vector3.UnitX, t.Rotation);
        return (new Vector2(p.X, p.Y), MathF.Atan2(x.Y, x.X));
    }

    static AVec ToA(Vector2 v) => new(v.X, v.Y);
    static Vector2 ToN(AVec v) => new(v.X, v.Y);
}
