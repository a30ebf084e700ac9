/*
 * Checks how bodies fall, rest, slide, turn and switch between dynamic and kinematic. The scenes
 * are built with PhysicsFixture, run for a set time and compared with simple mechanics, using
 * ranges wide enough for stepwise integration and the gap the simulation leaves between resting
 * shapes. Several tests change a body between two runs, because such a change must reach a
 * simulation that is already under way.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 1.0f)]
    [InlineData(1f, 1f, 2f, 0f, 1.5f)]    // the object's scale makes the body taller
    [InlineData(2f, 1f, 1f, 90f, 1.5f)]   // a wide box turned upright stands 2 tall
    public void DynamicBoxDroppedOnStaticBoxComesToRestOnIt(float w, float h, float scaleY, float angle, float restY)
    {
        var f = new PhysicsFixture();
        f.Box("floor", 0, 0, 4, 1);
        var box = f.Box("box", 0.3f, 3, w, h, RigidbodyType2D.Dynamic);
        // Scale and angle are set after the collider and body were added, so the body's shape has
        // to take them up by the first step.
        box.Transform.LocalScale = new Vector3(1, scaleY, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        f.Run(3);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // Floor top at 0.5; the simulation keeps a skin of about 0.015 between resting shapes.
        Assert.InRange(box.Transform.Position.Y, restY - 0.01f, restY + 0.03f);
        // A drift sideways would mean the box was pushed off its line on landing.
        Assert.InRange(box.Transform.Position.X, 0.29f, 0.31f);
        Assert.True(rb.Velocity.Length() < 0.01f);
        Assert.Equal(angle, box.Transform.EulerAngles.Z, 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4.5f, 5.5f)]
    [InlineData(2f, 9.5f, 10.5f)]
    public void GravityScaleSetsHowFastABodyFalls(float scale, float minDrop, float maxDrop)
    {
        var f = new PhysicsFixture();
        var o = new SceneObject("ball", f.Rt);
        // There is no collider, so this also shows that a bare body falls.
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = scale;
        f.Run(1);
        // Free fall over 1 s: g/2 × scale ≈ 4.9 × scale.
        Assert.InRange(-o.Transform.Position.Y, minDrop - 1e-4f, maxDrop + 1e-4f);
    }

    [Fact]
    public void KeyPushedForOneStepSlidesAndStopsInReach()
    {
        var f = new PhysicsFixture();
        f.Box("sill", 0, -0.5f, 20, 1);
        var key = f.Box("key", 0, 0.25f, 0.5f, 0.5f, RigidbodyType2D.Dynamic);
        var rb = key.GetComponent<Rigidbody2D>()!;
        // Lets the key settle on the sill first, so friction acts on it from the moment of the
        // push.
        f.Run(0.5f);
        rb.AddForce(new Vector2(120, 0));
        // Three frames, 0.05 s, are enough for the force to be used in a fixed step. Friction has
        // had little time to act, so most of the 2.4 units/s should still be there.
        f.Run(0.05f);
        Assert.True(rb.Velocity.X > 1f, $"pushed key moves, v = {rb.Velocity}");
        f.Run(4);
        // One step of 120 N on 1 kg gives 2.4 units/s; friction stops it within a unit or so.
        Assert.InRange(key.Transform.Position.X, 0.2f, 1.5f);
        Assert.True(rb.Velocity.Length() < 0.01f);
        Assert.InRange(key.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void ObjectsMovedByCodeMoveTheirBodies()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", 0, 0, 2, 1);
        var box = f.Box("box", 0, 1.1f, 1, 1, RigidbodyType2D.Dynamic);
        // The box first comes to rest on the floor, so the next part starts from an established
        // contact.
        f.Run(1);
        // The floor slides away under the box: the box must fall, not hover on the old floor.
        floor.Transform.Position = new Vector3(10, 0, 0);
        f.Run(1);
        // One second of free fall is about 4.9 units, which takes the box from 1 to nearly -4.
        Assert.True(box.Transform.Position.Y < -2, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesUntilMadeDynamic()
    {
        var f = new PhysicsFixture();
        var o = f.Box("bulb", 0, 0, 1, 1, RigidbodyType2D.Kinematic);
        var rb = o.GetComponent<Rigidbody2D>()!;
        // This push must be dropped, not saved. On 1 kg it would give 10 units/s upwards, and the
        // check after the switch to dynamic would find the body above its start.
        rb.AddForce(new Vector2(0, 500));
        f.Run(1);
        Assert.Equal(0, o.Transform.Position.Y, 4);
        rb.IsKinematic = false;
        f.Run(0.5f);
        Assert.True(o.Transform.Position.Y < -0.5f);
        // The body is falling at this moment, so holding its height also means that its speed no
        // longer carries it on.
        rb.BodyType = RigidbodyType2D.Kinematic;
        var held = o.Transform.Position.Y;
        f.Run(0.5f);
        Assert.Equal(held, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void ForceAtAPointOffTheCentreTurnsTheBody()
    {
        var f = new PhysicsFixture();
        var o = f.Box("pole", 0, 0, 0.2f, 2, RigidbodyType2D.Dynamic);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        // The point is 1 above the centre and the push goes right, so the torque is -1 × 50:
        // negative, which is clockwise.
        rb.AddForceAtPosition(new Vector2(50, 0), new Vector2(0, 1));
        f.Run(0.2f);
        Assert.True(rb.AngularVelocity < -1, $"pushed right at the top, it turns clockwise: {rb.AngularVelocity}");
        Assert.NotEqual(0, o.Transform.EulerAngles.Z);

        rb.FreezeRotation = true;
        // The spin from the first push is cleared, so a further turn could only come from the
        // second one.
        rb.AngularVelocity = 0;
        var z = o.Transform.EulerAngles.Z;
        rb.AddForceAtPosition(new Vector2(50, 0), new Vector2(0, 1));
        f.Run(0.2f);
        Assert.Equal(z, o.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void CopiesOfATemplateFallOnTheirOwnAndHoldWhenMadeKinematic()
    {
        var f = new PhysicsFixture();
        // Kinematic, so the template hangs in place while its copies fall.
        var template = f.Box("stone", 0, 5, 0.5f, 0.5f, RigidbodyType2D.Kinematic);
        template.GetComponent<Rigidbody2D>()!.GravityScale = 1.3f;
        var stones = Enumerable.Range(0, 3).Select(i =>
        {
            // A copy starts with the template's kinematic body and gravity scale, so it has to be
            // released before it can fall.
            var s = f.Rt.Instantiate(template);
            s.Transform.Position = new Vector3(i, 4, 0);
            s.GetComponent<Rigidbody2D>()!.IsKinematic = false;
            // ToList creates the three stones now. Left lazy, the query would only run when used
            // below, and would make new copies on each pass.
            return s;
        }).ToList();
        f.Run(1.5f);
        Assert.Equal(new Vector3(0, 5, 0), template.Transform.Position);
        Assert.All(stones, s => Assert.Equal(1.3f, s.GetComponent<Rigidbody2D>()!.GravityScale));
        // The copied gravity scale matters here: 4.9 × 1.3 × 1.5² is about 14.3, which ends near
        // -10. At scale 1 the stones would only get to about -7.
        Assert.All(stones, s => Assert.True(s.Transform.Position.Y < -9));

        // Below the screen a stone is put back and held.
        var first = stones[0];
        first.Transform.Position = new Vector3(0, 4, 0);
        first.GetComponent<Rigidbody2D>()!.IsKinematic = true;
        f.Run(1);
        Assert.Equal(new Vector3(0, 4, 0), first.Transform.Position);
        // The stone was falling fast when it was put back, so the switch to kinematic has to clear
        // its speed.
        Assert.Equal(Vector2.Zero, first.GetComponent<Rigidbody2D>()!.Velocity);
    }

    // A floor carried by a shaking parent keeps its shape in its own frame; what the parent's scale
    // or the collider's size change must still reach the simulation.
    [Theory]
    [InlineData("shake", 0.6f)]
    [InlineData("stretch", 0.8f)]   // the parent's scale makes the floor 0.6 thick
    [InlineData("resize", 0.8f)]
    public void AFloorCarriedByAMovingParentHoldsWhatRestsOnItAtItsCurrentSize(string change, float restY)
    {
        var f = new PhysicsFixture();
        var wall = new SceneObject("wall", f.Rt);
        var floor = f.Box("floor", 0, 0, 4, 0.2f);
        floor.Transform.SetParent(wall.Transform, true);
        var box = f.Box("box", 0, 2, 1, 1, RigidbodyType2D.Dynamic);
        // Lives outside the local function, so the trembling carries on without a break through
        // both runs.
        int frame = 0;
        // The wall trembles sideways every frame, as a shaking background does.
        void Shake() => wall.Transform.Position = new Vector3(++frame % 2 * 0.01f, 0, 0);
        f.Run(2, Shake);
        // Half the floor's 0.2 plus half the box gives 0.6, whatever the change to come.
        Assert.InRange(box.Transform.Position.Y, 0.59f, 0.63f);
        // The shake case takes neither branch and only shows that the box stays up for longer. In
        // the other two the floor becomes 0.6 thick, so it grows into the resting box and has to
        // lift it to 0.3 + 0.5 = 0.8.
        if (change == "stretch") wall.Transform.LocalScale = new Vector3(1, 3, 1);
        if (change == "resize") floor.GetComponent<BoxCollider2D>()!.Size = new Vector2(4, 0.6f);
        f.Run(2, Shake);
        Assert.InRange(box.Transform.Position.Y, restY - 0.01f, restY + 0.03f);
    }
}
