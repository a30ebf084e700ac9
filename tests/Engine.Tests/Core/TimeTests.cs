/*
 * Checks how Runtime.Step turns real frame time into scaled frame time and fixed steps. A
 * StepCounter component notes what the clock shows inside FixedUpdate and Update while a test
 * steps a fresh Runtime, and the test then compares those notes with the clock's own totals. The
 * time scale is set before the first step, because the totals checked at the end assume one scale
 * for the whole run.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class TimeTests
{
    public sealed class StepCounter : Component
    {
        public int fixedSteps;
        public readonly List<float> fixedTimes = new();
        public readonly List<float> fixedDeltas = new(), frameDeltas = new();
        public bool inFixedDuringUpdate;
        protected internal override void FixedUpdate()
        {
            fixedSteps++;
            // The same Delta property must read as the fixed step here and as the scaled frame
            // time in Update, hence the two separate lists.
            fixedDeltas.Add(Runtime.Time.Delta);
            fixedTimes.Add(Runtime.Time.Elapsed);
        }
        protected internal override void Update()
        {
            frameDeltas.Add(Runtime.Time.Delta);
            // The |= makes a true value stick, so a single frame with the flag set is enough to
            // fail the test.
            inFixedDuringUpdate |= Runtime.Time.InFixedStep;
        }
    }

    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    public void FixedStepsFollowScaledTime(float dt, int frames, float scale, int expectedSteps)
    {
        var rt = new Runtime();
        var c = new SceneObject("c", rt).AddComponent<StepCounter>();
        rt.Time.Scale = scale;
        for (int i = 0; i < frames; i++) rt.Step(dt);
        // For example, 60 frames of 1/60 s at scale 0.5 make 0.5 s of scaled time, and 0.5 / 0.02
        // is 25 steps.
        Assert.Equal(expectedSteps, c.fixedSteps);
        Assert.All(c.fixedDeltas, d => Assert.Equal(rt.Time.FixedDelta, d));
        // Inside a fixed step the clock reads the fixed-step time: 0.02, 0.04, ...
        Assert.Equal(Enumerable.Range(1, expectedSteps).Select(i => i * rt.Time.FixedDelta), c.fixedTimes, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.All(c.frameDeltas, d => Assert.Equal(dt * scale, d, 6));
        Assert.False(c.inFixedDuringUpdate);
        Assert.Equal(frames * dt * scale, rt.Time.Elapsed, 4);
        Assert.Equal(frames * dt, rt.Time.UnscaledElapsed, 4);
        Assert.Equal(frames, rt.Time.FrameCount);
    }

    [Fact]
    public void AStalledFrameIsCutSoTheGameDoesNotJump()
    {
        var rt = new Runtime();
        var c = new SceneObject("c", rt).AddComponent<StepCounter>();
        rt.Step(5f);
        Assert.Equal(rt.Time.MaxDelta, rt.Time.Delta, 6);
        Assert.Equal(rt.Time.MaxDelta, rt.Time.Elapsed, 6);
        // Physics still covers the whole (cut) frame: 16 steps of 0.02 s, the rest carried over.
        Assert.Equal(16, c.fixedSteps);
        // 1/60 s is shorter than a 0.02 s step, so a 17th step can only come from adding it to the
        // time left over from the cut frame.
        rt.Step(1f / 60f);
        Assert.Equal(17, c.fixedSteps);
    }

    [Fact]
    public void ANegativeTimeScaleIsTreatedAsPaused()
    {
        var rt = new Runtime();
        rt.Time.Scale = -1;
        rt.Step(CoreFixture.Frame);
        Assert.Equal(0f, rt.Time.Elapsed);
    }
}
