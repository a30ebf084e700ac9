/*
 * Checks collision messages and the lifetime of bodies through whole simulated scenes.
 * PhysicsFixture builds the boxes and runs the frames, while PhysicsLog or the Breaker component
 * notes what the engine reports. The tests then look at messages, resting heights or the physics
 * system's body count. Steps are run between a change and the check of the body count, so the
 * system has had frames in which to take the change in.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class CollisionTests
{
    sealed class Breaker : Component
    {
        public int Hits;
        /// <summary>
        /// Private and not an override, yet the engine has to call it, so the name and parameter
        /// type must match the message.
        /// </summary>
        void OnCollisionEnter2D(Collision2D c)
        {
            Hits++;
            // Changing the world from a callback must be safe: switch bodies, destroy objects.
            GetComponent<Rigidbody2D>()!.IsKinematic = true;
            // The owner is the other side of the collision, here the floor, so one of the two
            // colliding objects disappears while its own contact is being reported.
            Runtime.Destroy(c.Owner);
            new SceneObject("spawned", Runtime).AddComponent<BoxCollider2D>();
        }
    }

    [Fact]
    public void BothSidesHearACollisionOnceAndMayChangeTheWorldInside()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", 0, 0, 4, 1);
        var floorLog = floor.AddComponent<PhysicsLog>();
        var box = f.Box("box", 0, 2, 1, 1, RigidbodyType2D.Dynamic);
        var boxLog = box.AddComponent<PhysicsLog>();
        f.Run(2);
        // Comparing the whole list checks the count too: a second message for the same landing
        // would fail.
        Assert.Equal(new[] { "hit box" }, floorLog.Seen);
        Assert.Equal(new[] { "hit floor" }, boxLog.Seen);

        var g = new PhysicsFixture();
        g.Box("floor", 0, 0, 4, 1);
        var breaker = g.Box("box", 0, 2, 1, 1, RigidbodyType2D.Dynamic).AddComponent<Breaker>();
        g.Run(2);
        Assert.Equal(1, breaker.Hits);
        Assert.Null(g.Rt.Find("floor"));
        Assert.NotNull(g.Rt.Find("spawned"));
        // An error in the callback may end up in the log instead of reaching the test, so the log
        // is searched as well.
        Assert.DoesNotContain(g.Rt.Log.Recent, l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("threw"));
    }

    [Fact]
    public void ChildCollidersMoveWithTheParentsBody()
    {
        var f = new PhysicsFixture();
        f.Box("floor", 0, -0.5f, 10, 1);
        var cart = new SceneObject("cart", f.Rt);
        cart.Transform.Position = new Vector3(0, 2, 0);
        var wheel = f.Box("wheel", 0, 0, 1, 0.5f);
        wheel.Transform.SetParent(cart.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The cart has no collider of its own. The body type is left at its default, and the test
        // needs that to be one that falls.
        var rb = cart.AddComponent<Rigidbody2D>();
        f.Run(2);
        Assert.Same(rb, wheel.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The child's box (0.5 tall, 0.5 below the cart) rests on the floor top at 0.
        Assert.InRange(cart.Transform.Position.Y, 0.74f, 0.78f);
        // With the cart resting near 0.76, the wheel spans about 0.01 to 0.51, so this point is
        // inside it and above the floor.
        Assert.Equal(new[] { "wheel" }, Physics2D.OverlapPointAll(f.Rt, new Vector2(0, 0.3f)).Select(c => c.Name));
    }

    [Fact]
    public void DestroyedObjectsAndUnloadedScenesLeaveNoBodies()
    {
        var f = new PhysicsFixture();
        // The scene is empty, so a body counted after loading it must be a leftover.
        f.Rt.Scenes.Register("next", _ => { });
        var a = f.Box("a", 0, 0, 1, 1, RigidbodyType2D.Dynamic);
        f.Box("b", 3, 0);
        f.Run(0.1f);
        var sys = f.Rt.GetSystem<Physics2DSystem>();
        // The second box has only a collider, and it still counts as a body in the simulation.
        Assert.Equal(2, sys.BodyCount);
        f.Rt.Destroy(a);
        f.Run(0.1f);
        Assert.Equal(1, sys.BodyCount);
        f.Rt.Scenes.LoadNow("next");
        f.Run(0.1f);
        Assert.Equal(0, sys.BodyCount);
        Assert.Empty(Physics2D.OverlapPointAll(f.Rt, new Vector2(3, 0)));
    }
}
