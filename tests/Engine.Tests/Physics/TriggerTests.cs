/*
 * Checks when trigger zones report objects entering and leaving, and when they must stay silent. A
 * test builds boxes through a PhysicsFixture, adds a PhysicsLog to the zone, advances the world
 * with Run and compares the log's lines, in order, with what it expects. Drag and Walk set up and
 * move an item by writing its position each frame; other tests let bodies fall, jump or be
 * switched off. Boxes must exist and the log be attached before Run, since the log only holds what
 * happens while frames run.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class TriggerTests
{
    // A zone at the origin and an item dragged along x by hand, a little each frame.
    static (PhysicsFixture f, PhysicsLog zoneLog, PhysicsLog itemLog, SceneObject item) Drag(RigidbodyType2D? itemBody)
    {
        // Box sizes are full widths and heights, so the zone reaches from -1 to 1 on both axes and
        // the item starts four units outside its left edge.
        var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 2, 2, trigger: true);
        var zoneLog = zone.AddComponent<PhysicsLog>();
        var item = f.Box("item", -5, 0, 0.5f, 0.5f, itemBody);
        // With gravity left on, a dynamic item would be pulled off the line between the positions
        // the test writes. A null itemBody gives no Rigidbody2D, and the pattern then skips this.
        if (item.GetComponent<Rigidbody2D>() is { } rb) rb.GravityScale = 0;
        return (f, zoneLog, item.AddComponent<PhysicsLog>(), item);
    }

    /// <summary>
    /// Moves the item evenly from fromX to toX, relying on Run calling back 60 times a second. From
    /// -5 to 0 in 1 s that is 60 steps of about 0.083. The duration must cover at least one frame,
    /// because the frame count is the divisor.
    /// </summary>
    static void Walk(PhysicsFixture f, SceneObject item, float fromX, float toX, float seconds)
    {
        int frames = (int)(seconds * 60);
        int i = 0;
        f.Run(seconds, () =>
        {
            // Counting up before use makes the first call move the item already and the 60th land
            // exactly on toX. The float factor comes first, so the division is not an integer one.
            item.Transform.Position = new Vector3(fromX + (toX - fromX) * (++i) / frames, 0, 0);
        });
    }

    [Theory]
    [InlineData(null)]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void ItemMovedByHandEntersOncePerVisit(RigidbodyType2D? body)
    {
        var (f, zoneLog, itemLog, item) = Drag(body);
        Walk(f, item, -5, 0, 1);           // in
        // The swing of 0.1 keeps the item, 0.25 to each side, well within the zone's edge at 1, so
        // the movement must add neither a second entry nor an exit.
        f.Run(1, () => item.Transform.Position = new Vector3(0.1f * MathF.Sin(f.Rt.Time.Elapsed), 0, 0));   // stays, jiggling
        Assert.Equal(new[] { "enter item" }, zoneLog.Seen);
        Assert.Equal(new[] { "enter zone" }, itemLog.Seen);
        Walk(f, item, 0, 5, 1);            // out
        Walk(f, item, 5, 0, 1);            // back in
        Assert.Equal(new[] { "enter item", "exit item", "enter item" }, zoneLog.Seen);
    }

    [Fact]
    public void FastDragThatJumpsOverTheZoneStillEntersIt()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 0.3f, 0.3f, trigger: true);
        var log = zone.AddComponent<PhysicsLog>();
        var item = f.Box("item", -5.5f, 0, 0.2f, 0.2f);
        f.Run(0.1f);
        // 1.2 units a frame: no frame ever finds the item over the zone (-0.7, then 0.5).
        float x = -5.5f;
        // The positions run -4.3, -3.1, -1.9, -0.7, 0.5 and on. Zone and item overlap only within
        // 0.25 of the centre, so the contact can come only from the path between two frames, and
        // it must yield an exit as well as an entry.
        f.Run(0.2f, () => item.Transform.Position = new Vector3(x += 1.2f, 0, 0));
        Assert.Equal(new[] { "enter item", "exit item" }, log.Seen);
    }

    [Fact]
    public void ObjectPutSomewhereInOneGoOnlyCountsWhereItLands()
    {
        // The counterpart of the fast drag: a sudden jump is a placement, not a movement, so
        // nothing along its path counts. The first jump is 10 units from rest; the second is 13
        // units, straight after steps of 0.1.
        var (f, zoneLog, _, item) = Drag(null);
        f.Run(0.1f);
        item.Transform.Position = new Vector3(5, 0, 0);   // from rest, over the zone
        f.Run(0.1f);
        Walk(f, item, 5, 8, 0.5f);                        // dragged on...
        item.Transform.Position = new Vector3(-5, 0, 0);  // ...and sent back far in one jump
        f.Run(0.1f);
        // Both jumps crossed the zone, so one check here covers the two of them before the landing
        // inside adds its entry.
        Assert.Empty(zoneLog.Seen);
        item.Transform.Position = Vector3.Zero;           // a jump that lands inside does count
        f.Run(0.1f);
        Assert.Equal(new[] { "enter item" }, zoneLog.Seen);
    }

    [Fact]
    public void BodyFallingThroughAZoneEntersAndLeaves()
    {
        var f = new PhysicsFixture();
        // The zone is a thin strip from -2.9 to -3.1. The stone must sink until its centre is
        // below -3.25 to be clear of it, which also shows that a trigger does not hold a body up.
        var zone = f.Box("zone", 0, -3, 4, 0.2f, trigger: true);
        var log = zone.AddComponent<PhysicsLog>();
        f.Box("stone", 0, 0, 0.3f, 0.3f, RigidbodyType2D.Dynamic);
        f.Run(2);
        Assert.Equal(new[] { "enter stone", "exit stone" }, log.Seen);
    }

    [Fact]
    public void DisabledColliderIsNeitherHitNorReported()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 2, 2, trigger: true);
        var log = zone.AddComponent<PhysicsLog>();
        var floor = f.Box("floor", 0, -3, 4, 1);
        floor.GetComponent<BoxCollider2D>()!.Enabled = false;
        var item = f.Box("item", -5, 0, 0.5f, 0.5f, RigidbodyType2D.Kinematic);
        item.GetComponent<BoxCollider2D>()!.Enabled = false;
        // This box overlaps the zone's lower edge from the start, so the empty log also depends on
        // its own collider being off.
        var box = f.Box("box", 0, -1, 1, 1, RigidbodyType2D.Dynamic);
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Walk(f, item, -5, 0, 0.5f);
        f.Run(1);
        Assert.Empty(log.Seen);
        // Resting on the floor, whose top is at -2.5, the box would stop at -2. Anything under -3
        // means it went through.
        Assert.True(box.Transform.Position.Y < -3, "the box falls through the disabled floor");

        // Switched on inside the zone, the item enters; switched off again, it leaves.
        item.GetComponent<BoxCollider2D>()!.Enabled = true;
        // The item does not move here; switching its collider is enough to cause each event.
        f.Run(0.1f);
        item.GetComponent<BoxCollider2D>()!.Enabled = false;
        f.Run(0.1f);
        Assert.Equal(new[] { "enter item", "exit item" }, log.Seen);
    }

    /// <summary>
    /// Turns an object off in one of three ways. A word not listed changes nothing, and "simulated"
    /// needs a Rigidbody2D on the object, which is why the floor in the test below gets a static
    /// one.
    /// </summary>
    static void SwitchOff(SceneObject o, string how)
    {
        switch (how)
        {
            case "collider": o.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case "object": o.SetActive(false); break;
            case "simulated": o.GetComponent<Rigidbody2D>()!.Simulated = false; break;
        }
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("simulated")]
    public void SwitchedOffBodiesAreNotHitFoundOrReported(string how)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 2, 2, trigger: true);
        var log = zone.AddComponent<PhysicsLog>();
        var floor = f.Box("floor", 5, 0, 4, 1, RigidbodyType2D.Static);
        var box = f.Box("box", 5, 1.1f, 1, 1, RigidbodyType2D.Dynamic);
        var item = f.Box("item", -3, 0, 0.5f, 0.5f, RigidbodyType2D.Kinematic);
        // Gives the box time to settle on the floor at about y = 1, so that its later fall is
        // caused by the switching off.
        f.Run(0.5f);
        SwitchOff(floor, how);
        SwitchOff(item, how);
        f.Run(0.5f, () => item.Transform.Position = new Vector3(0, 0, 0));
        Assert.Empty(log.Seen);
        // The point lies inside both item and zone. The zone is still on and may be found, so only
        // the item's absence is checked.
        Assert.DoesNotContain(Physics2D.OverlapPointAll(f.Rt, new Vector2(0.1f, 0.1f)), c => c.Name == "item");
        // The floor spans x from 3 to 7 and the box only 4.5 to 5.5, so at 6.5 nothing but the
        // floor could answer.
        Assert.Null(Physics2D.OverlapPoint(f.Rt, new Vector2(6.5f, 0)));
        Assert.True(box.Transform.Position.Y < 0, $"the box falls through the switched-off floor: {box.Transform.Position}");
    }

    [Fact]
    public void ZoneThatSwitchesItselfOffOnEntryTakesOneEntryOnly()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("crosscircle", 0, 0, 2, 2, trigger: true);
        var once = zone.AddComponent<OneShotZone>();
        var a = f.Box("boxA", -3, 0, 0.5f, 0.5f);
        var b = f.Box("boxB", 3, 0, 0.5f, 0.5f);
        f.Run(0.1f);
        // Both arrive in the same frame: the first switches the zone off, the second is not reported.
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = new Vector3(0.3f, 0, 0);
        f.Run(0.5f);
        // The result depends on boxA being reported before boxB, and on the collider's new state
        // being looked at again between two reports of the same frame.
        Assert.Equal(new[] { "boxA" }, once.Entered);
    }

    sealed class OneShotZone : Component
    {
        public readonly List<string> Entered = new();
        void OnTriggerEnter2D(Collider2D other)
        {
            Entered.Add(other.Name);
            GetComponent<BoxCollider2D>()!.Enabled = false;
        }
    }

    [Fact]
    public void StaticCollidersThatNeverMoveDoNotTriggerEachOther()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", 0, 0, 2, 2, trigger: true);
        var log = zone.AddComponent<PhysicsLog>();
        // The scenery lies wholly inside the zone from the first frame. Neither has a body and
        // neither moves, unlike the bodiless item dragged by hand, which does enter.
        f.Box("scenery", 0, 0, 1, 1);
        f.Run(0.5f);
        Assert.Empty(log.Seen);
    }

    [Fact]
    public void ThreeDimensionalZonesMeetOnlyThreeDimensionalColliders()
    {
        var f = new PhysicsFixture();
        var zone = new SceneObject("zone", f.Rt);
        zone.Transform.Position = new Vector3(0, -2, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
        var log = zone.AddComponent<PhysicsLog>();
        var bread = new SceneObject("bread", f.Rt);
        // The bread is 5 units away from the zone in z, far beyond the zone's depth of 1, and
        // still has to enter it: depth does not keep the two apart.
        bread.Transform.Position = new Vector3(0, 0, 5);
        bread.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = bread.AddComponent<Rigidbody>();
        // A flat 2D box in the middle of the zone, which must not show up in the zone's log.
        f.Box("flat", 0, -2, 0.5f, 0.5f, RigidbodyType2D.Kinematic);

        f.Run(0.8f, () =>
        {
            // Caught by the zone: hold it there, as a level does.
            if (log.Seen.Count > 0 && !rb.IsKinematic) rb.IsKinematic = true;
        });
        Assert.Equal(new[] { "enter3d bread" }, log.Seen);
        Assert.True(rb.IsKinematic);
        // The zone's top is at -1.5 and the bread is 0.25 to each side, so they touch when its
        // centre reaches -1.25. Being held from then on keeps it above -2.
        Assert.InRange(bread.Transform.Position.Y, -2f, -1.2f);
        Assert.Equal(5, bread.Transform.Position.Z);
    }
}
