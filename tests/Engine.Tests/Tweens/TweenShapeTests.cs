/*
 * Checks the values tweens pass through on their way, not just where they end: turns, shakes,
 * jumps and paths. Apart from the pure angle calculation, a test starts a tween on a prop of a
 * TweenWorld, steps it frame by frame and compares the transform with numbers worked out by hand.
 * Linear easing is set where a value in mid-flight is checked, so that time and progress match.
 * End positions are compared without a tolerance, because a finished tween must land exactly.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class TweenShapeTests
{
    /// <summary>
    /// Shortest returns an end angle to interpolate towards, which may lie outside 0 to 360: from
    /// 350 to 10 it is 350 + 20 = 370. Whole turns are dropped, so 725 becomes 5, and a half turn
    /// goes the positive way for both 180 and -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 725f, 5f)]
    public void ShortestTurnPicksTheSmallerWay(float from, float to, float expected) =>
        Assert.Equal(expected, TransformTween.Shortest(from, to), 3);

    [Fact]
    public void RotatingFrom350To10GoesThroughZero()
    {
        var w = new TweenWorld();
        var o = w.Make();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        o.Transform.Rotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            float z = o.Transform.EulerAngles.Z;
            // The long way round would pass through angles such as 180 and fail here.
            Assert.True(z >= 349.99f || z <= 10.01f, $"z = {z} at frame {i}");
        }
        Assert.Equal(10f, o.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Beyond360TurnsTheFullDifference()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // Beyond360 keeps the whole turns that the shortest way would drop; 720 would otherwise
        // mean no turn at all. The local angle reads back unwrapped, as 360 and then 720.
        o.Transform.LocalRotate(new Vector3(0, 0, 720), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        w.Step(30);
        Assert.Equal(360f, o.Transform.LocalEulerAngles.Z, 2);
        w.Step(30);
        Assert.Equal(720f, o.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void YoyoRotationReturnsToItsStartAngle()
    {
        var w = new TweenWorld();
        var o = w.Make();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        o.Transform.LocalRotate(new Vector3(0, 0, 45), 0.5f).SetEase(Ease.Linear).SetLoops(5, LoopType.Yoyo);
        // 75 frames are 1.25 s, or 2.5 passes of 0.5 s. The third pass runs forwards again from
        // 15, so halfway it is at 30. Five passes are an odd number, so the tween rests at 45.
        w.Step(75);
        Assert.Equal(30f, o.Transform.LocalEulerAngles.Z, 2);
        w.Step(90);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 10, 90f, true)]
    [InlineData(0.5f, 1f, 10, 90f, false)]
    [InlineData(0.3f, 0.1f, 100, 180f, true)]
    [InlineData(2f, 0.5f, 30, 0f, true)]
    [InlineData(0.05f, 2f, 10, 45f, false)]
    public void PositionShakeStaysInsideItsStrengthAndEndsAtTheStart(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var w = new TweenWorld();
        var start = new Vector3(1, -2, 0.5f);
        var o = w.Make(at: start);
        bool done = false;
        o.Transform.ShakePosition(duration, strength, vibrato, randomness, snapping: false, fadeOut).OnComplete(() => done = true);
        float max = 0;
        // The longest case lasts 2 s, or 120 frames; the cap of 200 only stops a shake that never
        // completes from hanging the test.
        for (int i = 0; i < 200 && !done; i++)
        {
            w.Step();
            var d = o.Transform.LocalPosition - start;
            // The shake stays in the XY plane, so Z must not change at all.
            Assert.Equal(0f, d.Z);
            max = MathF.Max(max, d.Length());
            Assert.True(d.Length() <= strength + 1e-4f, $"offset {d.Length()} beyond {strength}");
        }
        Assert.True(done);
        // Without a lower bound, a shake that stood still would pass the checks on its limit and
        // its end.
        Assert.True(max > strength * 0.3f, "the shake barely moved");
        Assert.Equal(start, o.Transform.LocalPosition);
    }

    [Fact]
    public void FadingShakeShrinksAndLengthensItsSegments()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var t = (ShakeTween)o.Transform.ShakePosition(2f, 1f, vibrato: 10);
        w.Step();
        var p = t.Points;
        // 10 shakes a second for 2 s give 20 points, the last of them zero so that the object
        // comes to rest at its start.
        Assert.Equal(20, p.Count);
        Assert.Equal(Vector3.Zero, p[^1]);
        // Lengths are random within the fade, so a point may exceed the one before it by up to
        // 0.06.
        for (int i = 1; i < p.Count; i++) Assert.True(p[i].Length() <= p[i - 1].Length() + 0.06f);
        // Each direction is roughly opposite the one before: never within 90 degrees of it.
        for (int i = 1; i < p.Count - 1; i++) Assert.True(Vector3.Dot(p[i], p[i - 1]) <= 1e-4f);
    }

    [Fact]
    public void RotationAndScaleShakesEndWhereTheyStarted()
    {
        var w = new TweenWorld();
        var tree = w.Make("tree");
        var door = w.Make("door");
        door.Transform.LocalScale = new Vector3(1.5f);
        float maxAngle = 0;
        tree.Transform.ShakeRotation(0.3f, 10, vibrato: 100);
        // The scale may stray by the strength times √2, about 0.141 here, a wider limit than the
        // position shake's plain strength.
        door.Transform.ShakeScale(0.3f, 0.1f, vibrato: 100).OnUpdate(() =>
            Assert.True(Vector3.Distance(door.Transform.LocalScale, new Vector3(1.5f)) <= 0.1f * MathF.Sqrt(2) + 1e-4f));
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            float z = tree.Transform.LocalEulerAngles.Z;
            maxAngle = MathF.Max(maxAngle, MathF.Abs(z));
        }
        // The lower limit proves that the tree turned; the upper one is the strength of 10 degrees
        // plus rounding.
        Assert.InRange(maxAngle, 1f, 10.001f);
        Assert.Equal(Vector3.Zero, tree.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(1.5f), door.Transform.LocalScale);
    }

    [Fact]
    public void SnappedShakeUsesWholeNumbers()
    {
        var w = new TweenWorld();
        // The start is itself on whole numbers, so snapping and the exact return to it do not
        // conflict.
        var o = w.Make(at: new Vector3(3, 4, 0));
        o.Transform.ShakePosition(1f, 5f, snapping: true).OnUpdate(() =>
        {
            var p = o.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        });
        w.Seconds(1.1f);
        Assert.Equal(new Vector3(3, 4, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void JumpPeaksAtMidTimeAndLandsOnItsTarget()
    {
        var w = new TweenWorld();
        var o = w.Make(at: new Vector3(0, 1, 0));
        var target = new Vector3(4, 2, 0);
        bool landed = false;
        o.Transform.Jump(target, jumpPower: 3, numJumps: 1, duration: 1f).SetEase(Ease.Linear).OnComplete(() => landed = true);
        float peak = float.MinValue, peakAt = 0;
        for (int i = 1; i <= 60; i++)
        {
            w.Step();
            // Height above the straight line from the start to the target.
            float hop = o.Transform.Position.Y - (1 + i / 60f);
            if (hop > peak) { peak = hop; peakAt = i / 60f; }
            // Halfway, the line is at (2, 1.5) and the full jump power of 3 is added to its
            // height.
            if (i == 30) Assert.Equal(new Vector3(2, 1.5f + 3, 0), o.Transform.Position);
        }
        Assert.Equal(0.5f, peakAt, 3);
        Assert.Equal(3f, peak, 4);
        Assert.True(landed);
        Assert.Equal(target, o.Transform.Position);
    }

    [Fact]
    public void SeveralJumpsTouchTheLineBetweenHops()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // Two hops share the second, 0.5 s each: the first peaks at frame 15 and touches down at
        // frame 30.
        o.Transform.Jump(new Vector3(2, 0, 0), jumpPower: 1, numJumps: 2, duration: 1f).SetEase(Ease.Linear);
        w.Step(15);
        Assert.Equal(1f, o.Transform.Position.Y, 4);
        w.Step(15);
        Assert.Equal(0f, o.Transform.Position.Y, 4);
        w.Step(30);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void JumpWithTheDefaultEaseStillLandsExactly()
    {
        var w = new TweenWorld();
        var key = w.Make(at: new Vector3(0.3f, 0.7f, 0));
        var p = new Vector3(1.1f, -2.3f, 0);
        // The ease set here is OutBounce. Delay and jump take 0.8 s together, so one second is
        // enough to land.
        key.Transform.Jump(p + new Vector3(0, 0.5f, 0), jumpPower: 3, numJumps: 1, duration: 0.6f).SetEase(Ease.OutBounce).SetDelay(0.2f);
        w.Seconds(1);
        Assert.Equal(p + new Vector3(0, 0.5f, 0), key.Transform.Position);
    }

    [Fact]
    public void PathMovesAtConstantSpeedThroughItsPoints()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // Lengths 1 and 3: a quarter of the time reaches the first corner.
        o.Transform.MovePath(new[] { new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 2f).SetEase(Ease.Linear);
        // The object's own position is the path's first point. 4 units in 2 s make 2 units a
        // second, so after 1 s it is 1 unit up the second leg.
        w.Step(30);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.Position);
        w.Step(30);
        Assert.Equal(new Vector3(1, 1, 0), o.Transform.Position);
        w.Step(60);
        Assert.Equal(new Vector3(1, 3, 0), o.Transform.Position);
    }
}
