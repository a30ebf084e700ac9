/*
 * Checks where key hints are placed, how their text breaks into lines and how they fade. The
 * placement tests fit a Letterbox to a window size, ask HintPlacement.Place for a box and let
 * Where turn that box into a name such as "top-bar", which a case can state as a word. The overlay
 * tests play time through Step in frames of a sixtieth of a second and read Visible and Alpha in
 * between. Runtimes given the same MemorySettingsStore act as repeated starts with the same saved
 * settings.
 */
using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>Where the key hints go, when they show and when they go, without a window.</summary>
public class HintTests
{
    /// <summary>
    /// A long flat line for the bars, a narrower and taller block for the corners. A 2000 by 720
    /// window leaves 360 pixels on each side, enough for 330, while 1900 leaves only 310. At 1280
    /// by 760 the bars are 20 high, short of 24.
    /// </summary>
    static readonly Vector2 BarBox = new(330, 24), PictureBox = new(200, 40);

    // Window size, a taken rectangle (window pixels, y down; none when empty) and where the hint lands.
    [Theory]
    [InlineData(1280, 720, "", "bottom-left")]
    [InlineData(1280, 720, "0,600,250,120", "bottom-right")]
    [InlineData(1000, 800, "", "bottom-bar")]
    [InlineData(1000, 800, "300,680,400,120", "top-bar")]
    [InlineData(2000, 720, "", "left-bar")]
    [InlineData(1900, 720, "", "bottom-left")]   // side bars narrower than the line
    [InlineData(800, 600, "", "bottom-bar")]
    // Bars too thin for the hint: back into the picture.
    [InlineData(1280, 760, "", "bottom-left")]
    // Buttons in both bottom corners, as on the level select: a top corner.
    [InlineData(1280, 720, "0,640,120,80;1000,600,280,120", "top-left")]
    public void A_hint_goes_to_a_letterbox_bar_when_there_is_one_else_to_a_free_corner_bottom_first(int w, int h, string taken, string expected)
    {
        var lb = Letterbox.Fit(w, h);
        var rects = taken.Length == 0 ? new List<Rect>() : taken.Split(';').Select(Parse).ToList();
        var (box, inBar) = HintPlacement.Place(lb, w, h, BarBox, PictureBox, rects);
        Assert.Equal(expected.EndsWith("bar"), inBar);
        Assert.Equal(expected, Where(box, lb, w, h));
        Assert.DoesNotContain(rects, r => HintPlacement.Overlaps(r, box));
        if (!inBar)
        {
            // In the picture only beside the run the item bar slides into.
            float itemBarLeft = lb.X + (640 - 400) * lb.Scale, itemBarRight = lb.X + (640 + 400) * lb.Scale;
            // At 1280 by 720 the run spans x 240 to 1040, so the 200 wide box must end by 240 or
            // start at 1040 or later.
            Assert.True(box.XMax <= itemBarLeft || box.XMin >= itemBarRight, $"{box} covers the item bar's run");
        }
    }

    [Fact]
    public void With_every_corner_taken_the_hint_takes_the_one_it_covers_least()
    {
        var lb = Letterbox.Fit(1280, 720);
        // The bottom left rectangle ends at x 100 and so covers at most half of the 200 wide box;
        // the other three reach across their corners.
        var (box, _) = HintPlacement.Place(lb, 1280, 720, BarBox, PictureBox, [new Rect(0, 660, 100, 60), new Rect(1000, 600, 280, 120), new Rect(0, 0, 400, 100), new Rect(900, 0, 380, 100)]);
        Assert.Equal("bottom-left", Where(box, lb, 1280, 720));
    }

    [Fact]
    public void Parts_join_into_as_few_lines_as_fit()
    {
        Func<string, float> width = s => s.Length;
        Assert.Equal(["a · b · c"], HintPlacement.Lines(["a", "b", "c"], 100, width, " · "));
        // "aaaa · b" is exactly 8 long, so a line may fill the width completely.
        Assert.Equal(["aaaa · b", "cccccc"], HintPlacement.Lines(["aaaa", "b", "cccccc"], 8, width, " · "));
        // A part wider than the limit is kept whole on its own line, neither cut nor dropped.
        Assert.Equal(["toolongforit", "x"], HintPlacement.Lines(["toolongforit", "x"], 5, width, " · "));
    }

    [Fact]
    public void The_key_hint_opens_only_the_first_starts_and_always_shows_while_the_game_asks_for_it()
    {
        var settings = new MemorySettingsStore();
        var shown = new List<bool>();
        // The settings are shared by all these runtimes, so the count of starts carries over; two
        // extra starts show that the hint stays away afterwards.
        for (int start = 0; start < KeyHintOverlay.StartsShown + 2; start++)
            shown.Add(KeyHintOverlay.ForThisStart(new Runtime(settings, new Log { Console = null })).Visible);
        Assert.Equal(Enumerable.Range(0, KeyHintOverlay.StartsShown + 2).Select(i => i < KeyHintOverlay.StartsShown), shown);

        var first = KeyHintOverlay.ForThisStart(new Runtime(new MemorySettingsStore(), new Log { Console = null }));
        // Half way through the fade, so Alpha should be near 0.5.
        Step(first, KeyHintOverlay.ShowSeconds + KeyHintOverlay.FadeSeconds / 2);
        Assert.InRange(first.Alpha, 0.4f, 0.6f);
        Step(first, KeyHintOverlay.FadeSeconds);
        Assert.False(first.Visible);

        // The shared settings have used up their starts by now, so only ShowKeyHint can bring this
        // hint up.
        var rt = new Runtime(settings, new Log { Console = null });
        var later = KeyHintOverlay.ForThisStart(rt);
        Assert.False(later.Visible);
        rt.ShowKeyHint = true;
        Step(later, 60);
        Assert.Equal(1, later.Alpha);
        // No Update follows: clearing the flag must hide the hint at once, without a fade.
        rt.ShowKeyHint = false;
        Assert.False(later.Visible);
    }

    [Fact]
    public void The_motion_hint_stays_until_its_keys_are_used_then_fades_and_comes_back_with_the_next_scene()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        rt.Scenes.Register("tilting", _ => { });
        rt.Scenes.LoadNow("tilting");
        var hint = new MotionHintOverlay(rt);
        Assert.False(hint.Visible);
        rt.ShowMotionHint = true;
        Step(hint, 30);
        Assert.Equal(1, hint.Alpha);

        // One frame with the keys in use is enough to start the linger time; the steps after it
        // pass no key use.
        hint.Update(new OverlayInput(Vector2.Zero, false, false, false, 1 / 60f, MotionKeys: true));
        Step(hint, MotionHintOverlay.LingerSeconds - 0.1f);
        Assert.Equal(1, hint.Alpha);
        Step(hint, 0.1f + MotionHintOverlay.FadeSeconds / 2);
        Assert.InRange(hint.Alpha, 0.4f, 0.6f);
        Step(hint, MotionHintOverlay.FadeSeconds);
        Assert.False(hint.Visible);

        rt.Scenes.LoadNow("tilting");
        rt.ShowMotionHint = true;
        // Alpha is read before any Update, so the hint must be back in full without a frame
        // passing.
        Assert.Equal(1, hint.Alpha);
        Step(hint, 5);
        Assert.Equal(1, hint.Alpha);
    }

    static void Step(IOverlay o, float seconds)
    {
        // The last frame is shortened so that the total comes out as asked. The small margin keeps
        // float rounding from adding a sliver of a frame: 0.1 seconds gives six. A hidden overlay
        // gets no updates.
        for (float t = 0; t < seconds - 1e-4f; t += 1 / 60f)
            if (o.Visible) o.Update(new OverlayInput(Vector2.Zero, false, false, false, Math.Min(1 / 60f, seconds - t)));
    }

    static Rect Parse(string s)
    {
        var v = s.Split(',').Select(float.Parse).ToArray();
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    static string Where(Rect box, Letterbox lb, int w, int h)
    {
        // Bars are tested first, as a box there would also pass the corner tests below.
        if (box.YMin >= lb.Y + lb.Height) return "bottom-bar";
        if (box.YMax <= lb.Y) return "top-bar";
        if (box.XMax <= lb.X) return "left-bar";
        if (box.XMin >= lb.X + lb.Width) return "right-bar";
        if (box.YMax <= lb.Y + 60 * lb.Scale) return box.Center.X < w / 2f ? "top-left" : "top-right";
        Assert.True(box.YMax <= lb.Y + lb.Height && box.YMax > lb.Y + lb.Height - 20 * lb.Scale, $"{box} is not at the bottom of the picture");
        return box.Center.X < w / 2f ? "bottom-left" : "bottom-right";
    }
}
