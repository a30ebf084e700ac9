/*
 * Feeds MotionKeys held keys frame by frame and checks the motion vector it returns, whose X is
 * the tilt and whose length is the pull in g. Tilt and jolt carry over from one Update to the
 * next, so each test starts with its own instance.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

public class MotionKeysTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, -1f)]
    [InlineData(true, true, 0f)]   // both held cancel out
    public void Holding_a_tilt_key_eases_x_all_the_way_over(bool left, bool right, float expected)
    {
        var m = new MotionKeys();
        float first = m.Update(Dt, left, right, false).X;
        // Eased, not snapped: the first frame moves less than a straight ramp would.
        Assert.True(MathF.Abs(first) < Dt / MotionKeys.TiltSeconds, $"first frame {first}");
        float x = first;
        // The cast drops a part frame, so two more frames make sure the full tilt time has passed.
        for (int i = 0; i < (int)(MotionKeys.TiltSeconds / Dt) + 2; i++) x = m.Update(Dt, left, right, false).X;
        Assert.Equal(expected, x, 3);
    }

    [Fact]
    public void Letting_go_brings_the_tilt_back_to_level_through_the_middle()
    {
        var m = new MotionKeys();
        for (int i = 0; i < 30; i++) m.Update(Dt, false, true, false);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) seen.Add(m.Update(Dt, false, false, false).X);
        Assert.Equal(0f, seen[^1], 3);
        Assert.Contains(seen, x => x is > 0.3f and < 0.7f);
        // Equal to its own sorted copy, so the tilt never rises again on the way back.
        Assert.Equal(seen.OrderByDescending(x => x), seen);
    }

    [Fact]
    public void A_shake_is_one_jolt_well_above_2g_for_a_few_frames_then_rest()
    {
        var m = new MotionKeys();
        // The shake key is down for this frame only, and its reading counts as the first of the
        // JoltFrames.
        var readings = new List<float> { m.Update(Dt, false, false, true).Length() };
        for (int i = 0; i < 10; i++) readings.Add(m.Update(Dt, false, false, false).Length());
        Assert.All(readings.Take(MotionKeys.JoltFrames), g => Assert.True(g > 2.5f, $"{g} g"));
        Assert.All(readings.Skip(MotionKeys.JoltFrames), g => Assert.Equal(1f, g, 3));
    }
}
