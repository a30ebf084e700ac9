/*
 * Plays actions with a ScriptDriver while a ScriptRecorder listens on the same runtime, then
 * compares the written text with the script lines expected. Start builds the scene and begins
 * recording into a StringWriter, so the text can also be read while recording still runs.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

/// <summary>What the recorder writes for the ways a finger, the keys and the accelerometer can act.</summary>
public class ScriptRecorderTests
{
    static (UiFixture F, ScriptDriver Play, StringWriter Text, ScriptRecorder Recorder) Start()
    {
        var f = new UiFixture();
        f.Rt.GetSystem<PointerSystem>();
        f.Picture("big", -3, 0, size: 4);
        // Lies over the centre of the big picture, so a tap aimed at "big" by name would hit this
        // one instead.
        f.Picture("cover", -3, 0, order: 1, size: 1);
        var left = new SceneObject("left", f.Rt);
        var right = new SceneObject("right", f.Rt);
        // Both get the same name. A bare "twin" finds the left one, made first, so the right one
        // can only be named through its parent.
        foreach (var (parent, x) in new[] { (left, 2f), (right, 5f) })
            f.Picture("twin", x, 0, size: 1).Transform.SetParent(parent.Transform, true);
        var text = new StringWriter();
        var recorder = f.Rt.GetSystem<ScriptRecorder>();
        recorder.Start(text, new[] { "a test" });
        return (f, new ScriptDriver(f.Rt), text, recorder);
    }

    static string[] Lines(StringWriter text) => text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Touches_are_named_as_a_script_finds_them_and_placed_by_point_where_a_name_would_miss()
    {
        var (f, play, text, recorder) = Start();
        play.Wait(0.5f);
        play.Tap("cover");
        play.TapAt(f.Screen(-4.5f, 1.5f));          // the big picture's corner: its centre is covered
        play.TapAt(new Vector2(1200, 60));          // nothing there
        play.Tap("right/twin");
        play.Down("left/twin");
        play.Key(Key.Escape);                       // while the finger is down
        play.Wait(0.25f);
        play.Up("left/twin");
        play.DragBetween(f.Screen(2, 0), f.Screen(5, 0));
        recorder.Stop();

        // The point (-4.5, 1.5) becomes 640 - 4.5 × 72 = 316 and 360 - 1.5 × 72 = 252. The key
        // pressed during the touch must keep its place, so that touch is written as separate down
        // and up lines.
        Assert.Equal(new[]
        {
            "# a test",
            "wait 0.5",
            "tap cover",
            "tap-at 316 252  # big",
            "tap-at 1200 60  # nothing there",
            "tap right/twin",
            "down twin",         // the first of its name
            "key escape",
            "wait 0.25",
            "up twin",
            "drag twin to right/twin",
        }, Lines(text));
        // The result is dropped, as parsing only has to succeed: what is recorded must be
        // playable, trailing comments included.
        _ = Script.Parse(text.ToString());
    }

    [Fact]
    public void A_gradual_tilt_is_written_in_steps_and_a_jolt_as_one_shake()
    {
        var (f, play, text, recorder) = Start();
        var motion = new MotionKeys();
        for (int i = 0; i < 30; i++)
        {
            // Tilts for 20 frames, lets go, and jolts once at frame 25 while stepping frame by
            // frame. With the scripted Shake after the loop, two shakes are expected.
            f.Rt.Input.Acceleration = motion.Update(ScriptDriver.FrameSeconds, false, i < 20, i == 25);
            play.Frames(1);
        }
        play.Shake();
        recorder.Stop();

        var lines = Lines(text).Skip(1).ToList();
        var tilts = lines.Where(l => l.StartsWith("tilt", StringComparison.Ordinal)).Select(l => float.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The ramp must be thinned out: a line for each frame would exceed 12, and a single jump
        // would fall short of 4.
        Assert.InRange(tilts.Count, 4, 12);
        Assert.Equal(1f, tilts.Max());
        Assert.Equal(0f, tilts[^1]);
        Assert.Equal(2, lines.Count(l => l == "shake"));
    }

    [Fact]
    public void Every_line_is_on_disk_as_soon_as_its_step_is_known()
    {
        var (_, play, text, _) = Start();
        play.Tap("cover");
        // Recording has not been stopped here, so the line must have been written when the tap
        // ended.
        Assert.EndsWith("tap cover", text.ToString().TrimEnd());
        play.Down("cover");
        play.Wait(0.2f);
        Assert.DoesNotContain("down", text.ToString());   // a press is a tap, a hold or a drag only once it ends
        play.Up("cover");
        Assert.EndsWith("up cover", text.ToString().TrimEnd());
    }
}
