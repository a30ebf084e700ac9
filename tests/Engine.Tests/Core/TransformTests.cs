/*
 * Pins down the conventions of Transform: the order and range of Euler angles, how local values
 * combine with parents into world values, and what reparenting preserves. Tests build small
 * hierarchies in a fresh Runtime, set local or world values and compare the results with numbers
 * worked out by hand. Rotations are compared as quaternions where several angle triples can
 * describe the same turn, and as angles where the exact reading matters.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Core;

public class TransformTests
{
    const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the three components
    /// together. For angles the tolerance is in degrees, and 359.999 does not count as near 0.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions the result is 1 when the rotations are equal.
    /// </summary>
    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 270)]
    [InlineData(0, 0, 180)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 359)]
    [InlineData(80, 10, 170)]
    [InlineData(89.9, 33, 12)]
    [InlineData(90, 0, 0)]      // the pole: x at 90 leaves one free angle
    [InlineData(-90, 45, 0)]
    [InlineData(45, -45, -45)]
    public void EulerAnglesAndRotationsRoundTrip(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var q = Transform.EulerToQuaternion(e);
        var back = Transform.QuaternionToEuler(q);
        // The rotation is compared rather than the angles, because at the pole different x, y, z
        // values give the same turn.
        Assert.True(SameRotation(q, Transform.EulerToQuaternion(back)), $"{e} came back as {back}");
        // The upper bound lies just below 360, so a full turn must come back as 0 and not as 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
        // Close to the pole y and z can trade against each other, so the rows with x at 89.9, 90
        // and -90 are only checked as rotations.
        if (MathF.Abs(x) < 89)
        {
            // The % operator keeps the sign of its left side, so 360 is added before the second
            // one: -30 stays -30, becomes 330 and remains 330, while 45 becomes 405 and then 45
            // again.
            float Wrap(float a) => ((a % 360) + 360) % 360;
            Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 2e-3f);
        }
    }

    [Fact]
    public void EulerAnglesTurnAboutZThenXThenY()
    {
        var e = new Vector3(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this reads from the bottom
        // up: 50° about Z, then 30° about X, then 40° about Y. Swapping factors gives a different
        // rotation.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Deg)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Deg)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Deg);
        Assert.True(SameRotation(composed, Transform.EulerToQuaternion(e)));
        // Fixes the direction as well as the order: a positive turn about Z takes +X to +Y.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Transform.EulerToQuaternion(new Vector3(0, 0, 90))));
    }

    [Fact]
    public void WorldAndLocalFollowRotatedAndScaledParents()
    {
        var rt = new Runtime();
        var grand = new SceneObject("grand", rt);
        grand.Transform.LocalPosition = new Vector3(10, 0, 0);
        grand.Transform.LocalScale = new Vector3(2, 2, 1);
        var parent = new SceneObject("parent", rt);
        // With false the local values are left alone, so the numbers set below are relative to the
        // new parent.
        parent.Transform.SetParent(grand.Transform, false);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("child", rt);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // (1,0) turned 90° is (0,1); plus the parent's (1,0); scaled by 2; moved by (10,0).
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        // The grandparent is not turned, so the world angle is the parent's 90 plus the child's
        // 45.
        Near(new Vector3(0, 0, 135), child.Transform.EulerAngles);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Near(new Vector3(12, 2, 0), child.Transform.TransformPoint(Vector3.Zero));
        // The same path backwards: (12,2) less (10,0) is (2,2), halved is (1,1), less the parent's
        // (1,0) is (0,1), and turned back by 90° is (1,0).
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 0, 0);
        // (10,0) is the grandparent's origin: (-1,0) from the parent, turned back by 90°.
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        // Setting a world angle solves for the local one: 90 less the parent's 90 leaves 0.
        child.Transform.EulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 0, 0), child.Transform.LocalEulerAngles);

        // Moving an ancestor moves the world position of everything below it.
        grand.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The child's local (0,1) turned by 90° is (-1,0), which cancels the parent's (1,0). What
        // is left is the grandparent's origin, now at zero.
        Near(new Vector3(0, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceUnlessToldNot()
    {
        var rt = new Runtime();
        var a = new SceneObject("a", rt);
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = new SceneObject("o", rt);
        o.Transform.LocalPosition = new Vector3(3, 4, 0);
        // The world place is kept by default, so the local values are recomputed: (3,4) less (3,0)
        // is (0,4), turned back by 90° is (4,0), halved is (2,0). The angle becomes -90, read as
        // 270, and the scale 1/2.
        o.Transform.SetParent(a.Transform);
        Near(new Vector3(3, 4, 0), o.Transform.Position);
        Near(new Vector3(0, 0, 270), o.Transform.LocalEulerAngles);
        Near(new Vector3(0.5f, 0.5f, 0.5f), o.Transform.LocalScale);
        Near(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        var b = new SceneObject("b", rt);
        o.Transform.SetParent(b.Transform, worldPositionStays: false);
        // The new parent sits at the origin, unturned and unscaled, so the untouched local (2,0,0)
        // is now also the world position.
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        // The object is already a child of b, so this would close a loop in the hierarchy. It has
        // to be refused with an exception.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(o.Transform));
    }

    [Theory]
    [InlineData(-90, 270)]
    [InlineData(450, 90)]
    [InlineData(-360, 0)]
    [InlineData(720.5, 0.5)]
    public void WorldEulerAnglesOfARootAreInZeroTo360(float set, float expected)
    {
        var rt = new Runtime();
        var o = new SceneObject("o", rt);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, set);
        // The world reading goes through the wrap into one turn: 450 gives 90, and 720.5 gives
        // 0.5.
        Assert.Equal(expected, o.Transform.EulerAngles.Z, 3);
        Assert.Equal(set, o.Transform.LocalEulerAngles.Z);   // the local value stays as it was set
    }

    [Fact]
    public void VersionBumpsForEveryMoveOfTheObjectOrAnAncestor()
    {
        var rt = new Runtime();
        var p = new SceneObject("p", rt);
        var c = new SceneObject("c", rt);
        c.Transform.SetParent(p.Transform);
        // Read after SetParent, so a bump caused by the reparenting itself cannot satisfy the
        // check. Only growth is tested, as callers need to see a difference and not a count of
        // moves.
        int v = c.Transform.Version;
        p.Transform.LocalPosition = Vector3.One;
        Assert.True(c.Transform.Version > v);
        v = c.Transform.Version;
        // A world read between the two moves shows that the version still rises for a change made
        // after the position has been asked for.
        _ = c.Transform.Position;
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(c.Transform.Version > v);
    }
}
