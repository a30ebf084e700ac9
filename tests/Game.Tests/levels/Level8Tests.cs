/*
 * Plays the toilet-door level on its real scene: knocks are counted for half a second from the
 * first one, and then the door opens a crack for three or more, or wide for fewer. Start loads the
 * scene and puts the paper in the bar. The tests note the clock before the first knock or after
 * the drop, and the two wait helpers bring them just short of a moment or just past it. Sounds and
 * the fail flag come from shared singletons, so a test that listens for a repeated sound empties
 * the sound dictionary first.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The toilet door played through real taps and drops on the real scene.</summary>
public class Level8Tests
{
    /// <summary>
    /// The step the helpers reckon with; their margins are half a frame and two frames of this
    /// length.
    /// </summary>
    const float Frame = 1f / 60;

    static (Runtime Rt, ScriptDriver Play, level8Handler Level) Start(bool takePaper = true)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level8");
        play.Frames(1);
        // The opening fade covers the screen and takes taps for a second.
        play.Wait(1.1f);
        if (takePaper)
        {
            play.Tap("paper");
            play.Expect("items 1");
        }
        return (rt, play, rt.FindFirst<level8Handler>()!);
    }

    /// <summary>
    /// A sound that was played has its name as a key here. Clearing it lets a test tell a new sound
    /// from one heard earlier.
    /// </summary>
    static Dictionary<string, int> Sounds => GameManager.getInstance().sfxdic;

    static bool Played(string sound) => Sounds.ContainsKey(sound);

    // Taps the door at these times (seconds after the first tap); returns when the last tap is done.
    static void KnockAt(ScriptDriver play, params float[] offsets)
    {
        // Taken before the first tap, like the tests' own start time. Offsets must rise: one that
        // has already passed is tapped at once. The half-frame margin picks the nearest frame, so
        // 0.15 s comes out at nine frames.
        float t0 = play.Runtime.Time.Elapsed;
        foreach (var at in offsets)
        {
            while (play.Runtime.Time.Elapsed - t0 < at - Frame / 2) play.Frames(1);
            play.Tap("door");
        }
    }

    // Runs frames until just after <seconds> have passed since <t0>.
    static void WaitUntilAfter(ScriptDriver play, float t0, float seconds)
    {
        while (play.Runtime.Time.Elapsed - t0 < seconds + Frame / 2) play.Frames(1);
    }

    /// <summary>
    /// Stops about two frames early, near 0.967 for a target of 1 s, so the event has not happened
    /// yet. WaitUntilAfter goes half a frame past the target instead, and neither steps at all if
    /// the clock is already beyond its limit.
    /// </summary>
    static void WaitUntilBefore(ScriptDriver play, float t0, float seconds)
    {
        while (play.Runtime.Time.Elapsed - t0 < seconds - 2 * Frame) play.Frames(1);
    }

    [Fact]
    public void ThreeQuickKnocksAndTheRollInTheGapWinThreeSecondsLater()
    {
        var (rt, play, level) = Start();
        Assert.Contains(rt.Find("music")!.GetComponents<AudioSource>(), s => s.IsPlaying && s.Clip?.Name.EndsWith("bgmusic1") == true);
        float first = rt.Time.Elapsed;
        KnockAt(play, 0, 0.15f, 0.3f);
        Assert.True(Played("knock"));
        Assert.Equal(3, level.Knocks);
        // Three knocks are enough, yet the door stays shut until the half second is over.
        play.Expect("shown doorclose");
        play.Expect("hidden doorOpenSmall");

        WaitUntilAfter(play, first, 0.5f);
        play.Expect("hidden doorclose");
        play.Expect("shown doorOpenSmall");
        play.Expect("hidden doorOpenBig");
        play.Expect("hidden tolietNormal");
        Assert.True(Played("kata"));
        // Input stays open here because the player still has to put the roll into the gap.
        play.Expect("not locked");

        play.Drop("paper", "doorGap");
        // Everything that follows is counted from the drop: thanks after 1 s, the winning sound
        // after 2, the thanks gone after 2.5 and the panel after 3.
        float dropped = rt.Time.Elapsed;
        play.Expect("shown placedpaper");
        play.Expect("locked");
        play.Expect("items 0");

        WaitUntilBefore(play, dropped, 1f);
        play.Expect("hidden thankyou");
        WaitUntilAfter(play, dropped, 1f);
        play.Expect("shown thankyou");
        play.Expect("shown doorclose");
        play.Expect("hidden doorOpenSmall");
        play.Expect("hidden placedpaper");
        Assert.True(Played("thankyou"));

        // The level controller hears of the win two seconds after the drop, and shows its panel a second on.
        WaitUntilBefore(play, dropped, 2f);
        Assert.False(Played("youwin"), "the win came early");
        WaitUntilAfter(play, dropped, 2f);
        Assert.True(Played("youwin"));
        WaitUntilBefore(play, dropped, 2.5f);
        play.Expect("shown thankyou");
        // By now the thank-you has been turned; an angle that rounds to 0.0 would fail.
        Assert.NotEqual(0f, rt.Find("thankyou")!.Transform.EulerAngles.Z, 1);
        WaitUntilAfter(play, dropped, 2.5f);
        play.Expect("hidden thankyou");
        WaitUntilBefore(play, dropped, 3f);
        play.ExpectNot("won");
        WaitUntilAfter(play, dropped, 3f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.Equal(9, rt.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// In the third row the last knock falls at 0.55 s, outside the half second, so two count. In
    /// the fourth, the flurry from 0.6 s on meets a door already judged on two knocks.
    /// </summary>
    [Theory]
    [InlineData("one knock", new[] { 0f })]
    [InlineData("two knocks", new[] { 0f, 0.2f })]
    [InlineData("the third knock just after the window", new[] { 0f, 0.2f, 0.55f })]
    [InlineData("two knocks, then a flurry later", new[] { 0f, 0.1f, 0.6f, 0.7f, 0.8f })]
    public void TooFewKnocksOpenTheDoorWideAndFailTwoAndAHalfSecondsAfterTheFirst(string why, float[] knocks)
    {
        var (rt, play, _) = Start();
        float first = rt.Time.Elapsed;
        KnockAt(play, knocks);

        // For the row whose knocks run to 0.8 s this returns at once. The checks below still hold,
        // as the door's next change comes at 1.5 s.
        WaitUntilAfter(play, first, 0.5f);
        play.Expect("locked");
        play.Expect("hidden doorclose");
        play.Expect("shown doorOpenBig");
        play.Expect("shown tolietNormal");
        play.Expect("hidden doorOpenSmall");
        Assert.True(Played("kata"), why);

        WaitUntilBefore(play, first, 1.5f);
        play.Expect("hidden tolietAngry");
        WaitUntilAfter(play, first, 1.5f);
        play.Expect("hidden tolietNormal");
        play.Expect("shown tolietAngry");
        play.Expect("shown aghh");
        Assert.True(Played("shutdoor") && Played("aghh"), why);

        WaitUntilBefore(play, first, 2.5f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        WaitUntilAfter(play, first, 2.5f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed 2.5 s after the first knock");
        // Leaves time for a win to show up by mistake after the failure.
        play.Wait(1.5f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// The second row's last knock, at 0.45 s, is just inside the half second. The longer rows show
    /// that more than three knocks do as well as three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.1f, 0.2f })]
    [InlineData(new[] { 0f, 0.2f, 0.45f })]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.3f })]
    [InlineData(new[] { 0f, 0.08f, 0.16f, 0.24f, 0.32f })]
    public void ThreeOrMoreKnocksInsideTheWindowOpenACrack(float[] knocks)
    {
        var (rt, play, level) = Start();
        float first = rt.Time.Elapsed;
        KnockAt(play, knocks);
        Assert.Equal(knocks.Length, level.Knocks);
        WaitUntilAfter(play, first, 0.5f);
        play.Expect("shown doorOpenSmall");
        play.Expect("hidden doorOpenBig");
        play.Expect("not locked");
        // Goes beyond the 2.5 s at which too few knocks would have failed the level.
        play.Wait(3f);
        play.ExpectNot("failed");
    }

    [Fact]
    public void KnockingOnTheOpenedCrackOnlyKnocks()
    {
        var (rt, play, level) = Start();
        float first = rt.Time.Elapsed;
        KnockAt(play, 0, 0.1f, 0.2f);
        WaitUntilAfter(play, first, 0.6f);
        Sounds.Clear();
        // Taps 0.3 s apart put no more than two into any half second, so a fresh judgement would
        // open the door wide and lose the level.
        for (int i = 0; i < 4; i++)
        {
            play.Tap("door");
            play.Wait(0.3f);
        }
        // Three knocks that opened the crack and four more on it: the count goes on although the
        // door is no longer judged.
        Assert.Equal(7, level.Knocks);
        Assert.True(Played("knock"));
        Assert.False(Played("kata"), "a later knock judged the door again");
        play.Wait(2f);
        play.Expect("shown doorOpenSmall");
        play.Expect("hidden doorOpenBig");
        play.Expect("not locked");
        play.ExpectNot("failed");
        // The roll still goes in.
        play.Drop("paper", "doorGap");
        play.Wait(3.05f);
        play.Expect("won");
    }

    [Fact]
    public void TheRollDroppedOnTheClosedDoorStaysInTheBar()
    {
        var (rt, play, _) = Start();
        play.Drop("paper", "doorGap");
        play.Expect("items 1");
        play.Expect("hidden placedpaper");
        play.Expect("not locked");
        play.Drop("paper", "door");
        play.Expect("items 1");
        // As long as a win takes after an accepted drop, so a roll wrongly taken would show here.
        play.Wait(3f);
        play.ExpectNot("won");
        // The door is still there to be knocked on, and the gap takes the roll once open.
        float first = rt.Time.Elapsed;
        KnockAt(play, 0, 0.1f, 0.2f);
        WaitUntilAfter(play, first, 0.5f);
        play.Drop("paper", "doorGap");
        play.Expect("shown placedpaper");
    }

    [Fact]
    public void TheSecondAfterTheDropIgnoresKnocks()
    {
        var (rt, play, level) = Start();
        float first = rt.Time.Elapsed;
        KnockAt(play, 0, 0.1f, 0.2f);
        WaitUntilAfter(play, first, 0.5f);
        play.Drop("paper", "doorGap");
        // Forgets the three opening knocks, so that a knock sound found below could only come from
        // the taps after the drop.
        Sounds.Clear();
        play.Tap("door");
        play.Wait(0.5f);
        play.Tap("door");
        Assert.Equal(3, level.Knocks);
        Assert.False(Played("knock"));
        // With the half second before it, this passes the 3 s from drop to panel; the ignored taps
        // have not delayed the win.
        play.Wait(2.6f);
        play.Expect("won");
        play.ExpectNot("failed");
    }

    [Fact]
    public void KnocksWhileTheDoorStandsWideChangeNothing()
    {
        var (rt, play, level) = Start();
        float first = rt.Time.Elapsed;
        KnockAt(play, 0);
        WaitUntilAfter(play, first, 0.6f);
        Sounds.Clear();
        play.Tap("door");
        play.Tap("door");
        // The taps neither add to the count nor make a sound, unlike those on the crack.
        Assert.Equal(1, level.Knocks);
        Assert.False(Played("knock"));
        play.Expect("shown doorOpenBig");
        play.Expect("hidden doorOpenSmall");
        play.Expect("items 1");
    }
}
