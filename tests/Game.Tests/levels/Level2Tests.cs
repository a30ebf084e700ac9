/*
 * Plays level 2 from a fresh runtime through step scripts and single taps, then judges it by which
 * scene objects are active, which sounds were played and what the settings hold. Start loads the
 * scene and runs one frame; the tests let about a second pass before they touch anything.
 * TakePlayer and PillowAside are script pieces joined by newlines to reach a state, after which a
 * last tap or drop decides the ending. The cat's dream comes and goes as the level runs, so
 * scripts wait for sleepZZZ instead of a fixed moment.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The dreaming cat played through real taps and drops on the real scene.</summary>
public class Level2Tests
{
    // The drawer opened and the player taken while the cat dreams.
    const string TakePlayer = """
        wait 1.1
        tap drawerFront
        expect active drawerOpen
        wait-until active sleepZZZ 30
        tap ipod
        expect items 1
        """;

    /// <summary>
    /// Has no opening wait, so it must follow a script that has already waited. The 0.45 s outlasts
    /// the pillow's move, during which input is locked. The same tap made again moves the pillow
    /// back, so running this piece twice would fail on its own bra check.
    /// </summary>
    const string PillowAside = """
        tap pillow1
        wait 0.45
        expect active bra
        """;

    /// <summary>
    /// Returns after a single frame, so a test has to wait out the first second itself. The handler
    /// is looked up only once the scene has loaded and run that frame.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level2Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level2");
        play.Frames(1);
        return (rt, play, rt.FindFirst<level2Handler>()!);
    }

    [Fact]
    public void ThePlayerGivenWithThePillowInPlaceWinsTwoSecondsLater()
    {
        var (rt, play, _) = Start();
        // The second pillow tap covers the bra again before the drop. That is all that separates
        // this win from the failing ending, where the same drop is made with the pillow aside.
        play.RunSteps(TakePlayer + "\n" + PillowAside + "\ntap pillow1\nwait 0.45\nexpect inactive bra\ndrop ipod on girlSearch");
        play.Expect("active girlMusic");
        play.Expect("inactive girlSearch");
        play.Expect("locked");
        play.Wait(1.05f);
        play.Expect("active girlHappy");
        play.Expect("inactive girlMusic");
        Assert.True(Played("wow"));
        // Counted from the drop, the checks fall at 1.05 s for the happy girl, 1.95 s with no
        // heart yet, 2.05 s with the heart and 3.1 s for the win.
        play.Wait(0.9f);
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        play.Wait(1.05f);
        play.Expect("won");
        play.ExpectNot("failed");
        // The stored value is one above the level just won: 3 after level 2.
        Assert.Equal(3, rt.Settings.GetInt("levelPassed", 0));
        // Level 2 is too early to ask for a rating.
        Assert.Equal(0, rt.Settings.GetInt("rateAppear", 0));
    }

    /// <summary>
    /// In each row, walk must leave the level undecided and fatal is the one action that loses it.
    /// The number is the delay in seconds from the end of that action to the failure.
    /// </summary>
    [Theory]
    [InlineData("the cat touched", "wait 1.1", "tap catSleep", 1.0f)]
    [InlineData("the key pressed on the cat", "wait 1.1\n" + PillowAside + "\ntap key", "drop key on catSleep", 1.0f)]
    [InlineData("the player touched while the cat does not dream", "wait 1.1\ntap drawerFront\nwait-until inactive sleepZZZ 30", "tap ipod", 1.0f)]
    [InlineData("the stuck closet", "wait 1.1", "tap door3", 1.3f)]
    [InlineData("the bra touched", "wait 1.1\n" + PillowAside, "tap bra", 3.4f)]
    [InlineData("the player given with the pillow aside", TakePlayer + "\n" + PillowAside, "drop ipod on girlSearch", 3.4f)]
    [InlineData("the girl touched", "wait 1.1", "tap girlSearch", 0.54f)]
    public void EveryOtherEndingFailsOnTime(string why, string walk, string fatal, float seconds)
    {
        var (rt, play, _) = Start();
        play.RunSteps(walk);
        play.ExpectNot("failed");
        play.RunSteps(fatal);
        // Brackets the failure in a tenth of a second. For the stuck closet at 1.3 s, it must not
        // have failed at 1.23 s and must have failed at 1.33 s.
        play.Wait(seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        // Leaves time for a late win to show itself; a failed level must also leave the stored
        // progress at 0.
        play.Wait(1.2f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    [Theory]
    [InlineData("tap catSleep")]
    [InlineData("tap door3")]
    public void AWokenCatSitsUpCrossAndStopsDreaming(string wake)
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.RunSteps(wake + "\nwait 0.35");
        play.Expect("active catAwake");
        play.Expect("inactive catSleep");
        play.Expect("inactive sleepBubble");
        play.Expect("inactive sleepZZZ");
        Assert.True(Played("catunhappy"));
        bool dream = level.Dreaming;
        // Six seconds span two of the three-second draws, so a cat that still dreamed would have
        // had chances to change the flag. The sign must stay off even if the flag was true when
        // the cat woke.
        play.Wait(6f);
        Assert.Equal(dream, level.Dreaming);
        play.Expect("inactive sleepZZZ");
    }

    [Fact]
    public void WithThePillowAsideTheCatCarriesTheBraToTheGirl()
    {
        var (_, play, _) = Start();
        play.RunSteps(TakePlayer + "\n" + PillowAside + "\ndrop ipod on girlSearch");
        play.Wait(1.05f);
        play.Expect("active catSmile");
        play.Expect("inactive catSleep");
        play.Expect("inactive bra");
        Assert.True(Played("cathappy"));
        // From the drop, the bra is still on its way at 1.65 s, lies dropped by 2.15 s with the
        // girl still listening, and upsets her by 2.5 s.
        play.Wait(0.6f);
        play.Expect("inactive braDrop");
        play.Wait(0.5f);
        play.Expect("inactive braCarried");
        play.Expect("active braDrop");
        play.Expect("active girlMusic");
        play.Wait(0.35f);
        play.Expect("active girlUnHappy");
        play.Expect("inactive girlMusic");
        Assert.True(Played("sigh"));
    }

    [Fact]
    public void ThePillowUncoversTheBraAndTheKeyAndCoversThemAgain()
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.Tap("pillow1");
        play.Expect("locked");
        // Nothing is handled during the move, not even a tap on the cat.
        play.Tap("catSleep");
        play.Wait(0.45f);
        play.ExpectNot("locked");
        play.Expect("active catSleep");
        play.Expect("active bra");
        play.Expect("active key");
        play.Tap("key");
        Assert.True(level.KeyTaken);
        play.Expect("items 1");
        play.Tap("pillow1");
        // Partway through the move back the bra must still be active; it is hidden only by the
        // end, so it does not vanish before the pillow covers it.
        play.Wait(0.2f);
        play.Expect("active bra");
        play.Wait(0.25f);
        play.Expect("inactive bra");
        Assert.False(level.PillowAside);
        play.Tap("pillow1");
        play.Wait(0.45f);
        play.Expect("active bra");
        // A key already taken is not shown again.
        play.Expect("inactive key");
        play.ExpectNot("failed");
    }

    [Fact]
    public void OpeningOneClosetClosesTheOtherAndAnOpenOneOpensSilently()
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.Tap("door2");
        play.Expect("active closet2Open");
        Assert.True(Played("openCloset"));
        play.Tap("door1");
        play.Expect("active closet1Open");
        play.Expect("inactive closet2Open");
        // Index 0 is the closet behind door1, 1 the one behind door2 and 2 the drawer. Opening one
        // has to clear the flag of whichever was open.
        Assert.True(level.ClosetOpen(0) && !level.ClosetOpen(1));
        // Forgets the sound of the earlier taps, so that the next check can only be answered by
        // the second tap on door1.
        GameManager.getInstance().sfxdic.Remove("openCloset");
        play.Tap("door1");
        Assert.False(Played("openCloset"));
        play.Expect("active closet1Open");
        play.Tap("drawerFront");
        play.Expect("inactive closet1Open");
        play.Expect("active drawerOpen");
        Assert.True(level.ClosetOpen(2) && !level.ClosetOpen(0));
        play.ExpectNot("locked");
        play.ExpectNot("failed");
    }

    [Fact]
    public void ThePlayerTakenWhileTheCatDreamsLeavesItAsleep()
    {
        var (_, play, _) = Start();
        play.RunSteps(TakePlayer);
        // Taking the player outside a dream fails after 1 s, so 1.5 s is long enough to show that
        // no such failure is pending.
        play.Wait(1.5f);
        play.Expect("active catSleep");
        play.ExpectNot("locked");
        play.ExpectNot("failed");
    }

    [Fact]
    public void TheDreamSignShowsExactlyWhileTheCatDreamsAndChangesOnlyEveryThreeSeconds()
    {
        var (rt, play, level) = Start();
        play.Wait(1.05f);
        var seen = new List<bool>();
        // Samples 720 frames, 12 s at 60 frames a second, which takes in several draws. Find gives
        // null while the sign is inactive, so the flag and the sign are compared on every frame.
        for (int i = 0; i < 12 * 60; i++)
        {
            Assert.Equal(level.Dreaming, rt.Find("sleepZZZ") != null);
            seen.Add(level.Dreaming);
            play.Frames(1);
        }
        // Changes fall only on the draws at 1 s, 4 s, 7 s, ... after the start.
        for (int i = 1; i < seen.Count; i++)
            if (seen[i] != seen[i - 1])
            {
                // Turns the sample index into seconds since the latest draw. Index 180 gives 1.05
                // + 3 - 1 = 3.05, so 0.05 s and a pass; index 90 gives 1.55 s and would fail.
                // Values near 3 are accepted too, because a change sampled a frame early lands
                // just before the wrap.
                float t = (1.05f + i / 60f - 1f) % 3f;
                Assert.True(t < 0.1f || t > 2.9f, $"the dream changed {t:0.00} s after a draw");
            }
    }
}
