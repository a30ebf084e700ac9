/*
 * Drives the fire level's real scene with taps, drops and timed waits, then checks the outcome and
 * the state of level18Handler. Start gives each test a new runtime, fixes the fire pattern through
 * the random seed and walks to the moment under test. SendHerAway is the walk that makes the fires
 * reachable; its order matters, because taking the extinguisher while the girl is still there
 * fails the level. The expected fire arrays follow one rule for a row of eight: a spray flips the
 * fire it hits and its direct neighbours.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The fire puzzle played through real taps and drops on the real scene.</summary>
public class Level18Tests
{
    // The girl sent away once her fire has flared and the extinguisher taken from its hook.
    const string SendHerAway = """
        wait 1.1
        tap girlfallback
        wait 1.1
        tap Extinguisher
        expect items 1
        """;

    /// <summary>
    /// Seconds one spray lasts. A drop made within this time is ignored, so tests wait slightly
    /// longer before looking at the fires or spraying again.
    /// </summary>
    const float Spray = 0.4f;
    /// <summary>
    /// Seconds until the level fails, counted from a wrong touch or from the end of a seventh
    /// spray.
    /// </summary>
    const float Burn = 1f;

    static GameData Data => GameData.getInstance();

    static (Runtime Rt, ScriptDriver Play, level18Handler Level) Start(int? pattern = null, string walk = "wait 1.1")
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level18");
        // The pattern is drawn at the flare, a second in: a seed chosen now fixes it.
        if (pattern is int p) rt.Random.Reseed(SeedFor(p));
        play.Frames(1);
        var level = rt.FindFirst<level18Handler>()!;
        play.RunSteps(walk);
        // Pattern is negative until the flare, so a walk that stops earlier, such as "wait 0.9",
        // skips this check and the test must look at the pattern itself.
        if (pattern is int want && level.Pattern >= 0) Assert.Equal(want, level.Pattern);
        return (rt, play, level);
    }

    /// <summary>
    /// Tries seeds from 0 up until the first draw of a new Rng gives the wanted pattern. This holds
    /// only while the flare's draw is the first one after Reseed; another draw before it would
    /// shift the result, which Start's check would catch.
    /// </summary>
    static int SeedFor(int pattern) =>
        Enumerable.Range(0, 1000).First(s => new Rng(s).Range(0, level18Handler.Puzzles.Length) == pattern);

    static bool[] Burning(level18Handler level) => level.Fires.Select(f => f.ActiveSelf).ToArray();

    static void Use(ScriptDriver play, int fire)
    {
        play.Drop("Extinguisher", "fire" + fire);
        play.Wait(Spray + 0.05f);
    }

    /// <summary>
    /// Brackets the moment of failure, counted from this call: with 1 s it must not have failed at
    /// 0.93 s and must have failed by 1.03 s.
    /// </summary>
    static void AssertFailsAt(ScriptDriver play, float seconds, string why)
    {
        play.Wait(seconds - 0.07f);
        Assert.False(Data.isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(Data.isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
        Assert.Equal(1f, play.Runtime.Find("Main Camera")!.GetComponent<FireGradientEffect>()!.Fade);
        Assert.True(Played("dangfail"));
    }

    // Each pattern with the sprays the paid tip gives for it (fires counted from 0 here).
    [Theory]
    [InlineData(0, new[] { 0, 3, 4, 3, 5 })]
    [InlineData(1, new[] { 1, 0, 2, 6, 5, 7 })]
    [InlineData(2, new[] { 3, 5, 7 })]
    [InlineData(3, new[] { 0, 2, 5 })]
    public void EveryPatternClearedWithTheTipsSpraysWinsFourSecondsAfterTheLast(int pattern, int[] sprays)
    {
        var (rt, play, level) = Start(pattern, SendHerAway);
        Assert.Equal(level18Handler.Puzzles[pattern].Select(v => v != 0), Burning(level));
        Assert.True(level.GirlEscaped);
        play.ExpectNot("failed");

        foreach (var fire in sprays)
        {
            play.Drop("Extinguisher", "fire" + fire);
            Assert.True(Played("zi"));
            play.Expect("locked");
            play.Wait(Spray + 0.05f);
            Assert.False(level.Fires[fire].ActiveSelf, $"fire {fire} still burns after its spray");
        }
        Assert.All(Burning(level), Assert.False);
        Assert.Equal(sprays.Length, level.Uses);
        // The extinguisher never leaves the bar.
        play.Expect("items 1");

        // She runs back for a second, stands a second, is relieved; the panel comes two seconds on.
        play.Expect("locked");
        // The last spray began 0.45 s ago. This wait reaches 2.45 s, just past her relief at 2.4
        // s; the next two reach 4.25 s and 4.45 s, on either side of the win at 4.4 s, which is
        // the 0.4 s spray plus four seconds.
        play.Wait(2.0f);
        play.Expect("shown girlrelease");
        play.Expect("hidden girlback");
        Assert.True(Played("release"));
        play.Wait(1.8f);
        play.ExpectNot("won");
        play.Wait(0.2f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.Equal(0f, level.Glow);
        Assert.Equal(19, rt.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void TheFlareStartsThePatternWithItsSoundsAndKeepsTheFiresOutOfReach()
    {
        var (rt, play, level) = Start(3, "wait 0.9");
        play.Expect("shown girlplayfire");
        Assert.All(Burning(level), Assert.False);
        play.Wait(0.2f);
        play.Expect("hidden girlplayfire");
        play.Expect("shown girlfallback");
        Assert.Equal(3, level.Pattern);
        Assert.True(Played("fireexplode"));
        Assert.True(Played("osh"));
        Assert.Equal(1.5f, rt.Find("fireBig")!.Transform.LocalScale.X, 3);
        Assert.All(level.Fires, f => Assert.False(f.GetComponent<BoxCollider2D>()!.Enabled));

        // A tap on an unreachable little fire finds nothing.
        play.Tap("fire0");
        // Longer than the second a counted touch needs to fail the level, so a late failure would
        // show.
        play.Wait(Burn + 0.2f);
        Assert.False(Data.isFail);
        Assert.Equal(0f, level.Glow);
    }

    // The seventh spray fails whatever it does: here it puts the last fire out.
    [Fact]
    public void ASeventhSprayFailsEvenWhenItPutsTheLastFireOut()
    {
        var (_, play, level) = Start(2, SendHerAway);
        // Pattern 2 starts with fires 2, 3, 5 and 7. These six sprays leave 1 5 7, then 0 2 5 7,
        // then 1 2 5 7, then 3 5 7, then 3 4 6 7, then 5 6 7, so a spray on fire 6 clears the row.
        foreach (var fire in new[] { 2, 1, 0, 2, 5, 4 }) Use(play, fire);
        Assert.Contains(true, Burning(level));
        play.ExpectNot("failed");

        play.Drop("Extinguisher", "fire6");
        play.Wait(Spray + 0.02f);
        Assert.All(Burning(level), Assert.False);
        Assert.Equal(7, level.Uses);
        play.Expect("locked");
        AssertFailsAt(play, Burn, "seventh spray");
        // Brings the time since the drop to about 4.45 s, past the 4.4 s at which clearing the row
        // would otherwise have won.
        play.Wait(3);
        play.ExpectNot("won");
    }

    [Theory]
    [InlineData("tap fireBig", "the big fire touched while she is there")]
    [InlineData("tap Extinguisher", "the extinguisher taken while she is there")]
    public void TouchingTheFireOrTakingTheExtinguisherBeforeSheLeavesFails(string step, string why)
    {
        var (_, play, level) = Start(0, "wait 1.1");
        play.RunSteps(step);
        play.Expect("locked");
        play.Wait(Spray + 0.02f);
        Assert.Equal(1f, level.Glow);
        // The 0.42 s already waited is taken off, so the failure is still expected one second
        // after the touch.
        AssertFailsAt(play, Burn - Spray - 0.02f, why);
    }

    [Fact]
    public void TouchingALittleFireOnceTheyAreReachableFails()
    {
        var (_, play, _) = Start(0, SendHerAway);
        play.Tap("fire1");
        AssertFailsAt(play, Burn, "a little fire touched");
    }

    [Fact]
    public void SprayingANeighbourRelightsAPutOutFire()
    {
        var (_, play, level) = Start(0, SendHerAway);
        // Fires 0, 1, 3, 6 burn. Fire 0 has one neighbour only.
        Use(play, 0);
        Assert.Equal(new[] { false, false, false, true, false, false, true, false }, Burning(level));
        // Fire 3 goes out while 2 and 4, both out until now, light up; 6 is too far away to
        // change.
        Use(play, 3);
        Assert.Equal(new[] { false, false, true, false, true, false, true, false }, Burning(level));
        Use(play, 2);
        Assert.Equal(new[] { false, true, false, true, true, false, true, false }, Burning(level));
        // The last fire has one neighbour too.
        Use(play, 6);
        Assert.Equal(new[] { false, true, false, true, true, true, false, true }, Burning(level));
        Use(play, 7);
        Assert.Equal(new[] { false, true, false, true, true, true, true, false }, Burning(level));
        Assert.Equal(5, level.Uses);
        play.ExpectNot("failed");
    }

    [Fact]
    public void ASecondDropDuringASprayIsIgnored()
    {
        var (_, play, level) = Start(2, SendHerAway);
        play.Drop("Extinguisher", "fire3");
        // Had this drop counted, fires 4, 5 and 6 would have flipped as well, leaving 6 and 7
        // instead of 4, 5 and 7.
        play.Drop("Extinguisher", "fire5");
        play.Wait(Spray + 0.05f);
        Assert.Equal(1, level.Uses);
        Assert.Equal(new[] { false, false, false, false, true, true, false, true }, Burning(level));
        // Once the spray is over the next drop counts.
        Use(play, 5);
        Assert.Equal(2, level.Uses);
    }

    [Fact]
    public void SendingHerAwayLocksInputWhileSheRunsOffAndThenFreesTheExtinguisher()
    {
        var (rt, play, level) = Start(1, "wait 1.1");
        // Taken before the tap, as the place from which the length of her run to the left is
        // measured.
        float x = rt.Find("girlfallback")!.Transform.Position.X;
        play.Tap("girlfallback");
        play.Expect("hidden girlfallback");
        play.Expect("locked");
        play.Wait(0.9f);
        Assert.False(level.GirlEscaped);
        play.Wait(0.2f);
        play.Expect("not locked");
        Assert.True(level.GirlEscaped);
        var run = rt.Find("girlrun")!.Transform.Position;
        Assert.Equal(x - level18Handler.RunOff, run.X, 2);
        // She runs on the floor she stood on, and all of her leaves the view.
        Assert.Equal(rt.Find("girlfallback")!.Transform.Position.Y, run.Y, 2);
        var view = rt.Find(Camera.MainCameraName)!.GetComponent<Camera>()!;
        // Half the view's width is its orthographic size times 16/9. The 1.5 leaves room for the
        // part of her that reaches right of her centre.
        Assert.True(run.X + 1.5f < view.Transform.Position.X - view.OrthographicSize * 16f / 9f, "she is out of the room");
        Assert.All(level.Fires.Where(f => f.ActiveSelf), f => Assert.True(f.GetComponent<BoxCollider2D>()!.Enabled));

        play.Tap("Extinguisher");
        play.Expect("items 1");
        play.Wait(Burn + 0.2f);
        Assert.False(Data.isFail);
        Assert.Equal(0f, level.Glow);
    }
}
