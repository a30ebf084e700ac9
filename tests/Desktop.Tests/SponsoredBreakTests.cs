/*
 * Checks the sponsored break, which counts down and answers "1" when it is sat out and "0" when it
 * is left early. The first class feeds SponsoredBreak made-up input, frame by frame, and collects
 * its answers. The window test has DesktopGameHost open the break over a running scene, and the
 * answer must reach a component on the host's callback target.
 */
using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class SponsoredBreakTests
{
    /// <summary>
    /// Close works out to (906, 224). Elsewhere is a point where a click must not end the break.
    /// </summary>
    static readonly Vector2 Close = new(340 + 600 - 34, 190 + 34), Elsewhere = new(640, 400);

    /// <summary>
    /// Without a click the pointer rests at zero and both click flags are false. Each frame lasts
    /// 1/60 s.
    /// </summary>
    static OverlayInput Frame(Vector2? click = null, bool back = false) =>
        new(click ?? Vector2.Zero, click != null, click != null, back, 1f / 60f);

    [Theory]
    [InlineData("wait", "1")]
    [InlineData("escape", "0")]
    [InlineData("close", "0")]
    public void The_break_answers_once_one_for_sitting_it_out_zero_for_leaving_early(string how, string expected)
    {
        var answers = new List<string>();
        var b = new SponsoredBreak(answers.Add);
        b.Show();
        // Five seconds outlast the countdown, and the updates go on after the answer, so a second
        // answer would show in the list.
        for (int i = 0; i < 60 * 5; i++)
        {
            // Frame 30 is half a second in, well before the countdown ends.
            bool act = i == 30;
            b.Update(how switch
            {
                "escape" when act => Frame(back: true),
                "close" when act => Frame(Close),
                _ => Frame(i % 20 == 0 ? Elsewhere : null),
            });
        }
        Assert.Equal(new[] { expected }, answers);
        Assert.False(b.Showing);
    }

    [Fact]
    public void A_second_request_while_showing_does_not_restart_the_countdown()
    {
        var answers = new List<string>();
        var b = new SponsoredBreak(answers.Add);
        b.Show();
        for (int i = 0; i < 120; i++) b.Update(Frame());
        b.Show();
        // 120 + 61 frames are just over 3 s. Had the second Show started the countdown again, only
        // about 1 s of it would have passed and there would be no answer yet.
        for (int i = 0; i < 61; i++) b.Update(Frame());
        Assert.Equal(new[] { "1" }, answers);
    }
}

/// <summary>Hears the rewarded advertisement's answer, as the game's scene container does.</summary>
public sealed class RewardListener : Component
{
    public List<string> answers = new();
    public int updates;

    protected override void Update() => updates++;

    /// <summary>
    /// Nothing here calls this, so the answer arrives only if the host finds the method by its
    /// name; renaming it breaks the test.
    /// </summary>
    void ShowRewardedAd_CallBack(string result) => answers.Add(result);
}

[Collection("window")]
public class SponsoredBreakWindowTests
{
    [WindowFact]
    public void A_rewarded_advertisement_pauses_the_game_shows_a_countdown_and_answers_the_scene()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("reward", rt =>
        {
            Fixture.Camera(rt);
            new SceneObject(DesktopGameHost.CallbackTarget, rt).AddComponent<RewardListener>();
        });
        f.Runtime.Scenes.LoadNow("reward");
        var listener = f.Runtime.FindFirst<RewardListener>()!;
        var (shot, updatesDuring, timeDuring, paused) = WindowRun.With(f.Runtime, w =>
        {
            var host = new DesktopGameHost(w);
            using (WindowRun.Frames(w, 2)) { }
            host.Call("ShowRewardedAd", "1");
            // Lets the break open and the pause take hold before the counters are read as a
            // baseline.
            using (WindowRun.Frames(w, 2)) { }
            int u = listener.updates;
            float t = f.Runtime.Time.Elapsed;
            var b = WindowRun.Frames(w, 60);
            var result = (b, listener.updates - u, f.Runtime.Time.Elapsed - t, w.Paused);
            // Runs out the rest of the countdown so that the answer arrives. The pause flag was
            // read above, while the break was still up.
            using (WindowRun.Frames(w, (int)(SponsoredBreak.Seconds * 60) + 5)) { }
            return result;
        });
        using var _ = shot;
        Pixels.Save(shot, "sponsored-break");
        Assert.True(paused);
        Assert.Equal(0, updatesDuring);
        Assert.Equal(0f, timeDuring);
        Assert.Equal(new[] { "1" }, listener.answers);
        // The break's pink title bar is on screen.
        var title = shot.GetPixel(360, 200);
        Assert.True(title.Red > 200 && title.Green < 130 && title.Blue > 100, Pixels.Describe(title));
    }
}
