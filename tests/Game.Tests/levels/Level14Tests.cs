/*
 * Plays level 14, where the girl has a cold: she wins the level if the window is shut, she wears
 * the sweat suit and she then gets the hot-water bag. Start loads the scene and runs an opening
 * script; Gather, Dress and GiveBag are further scripts that tests chain in that order. Do returns
 * the game time at which its steps ended, and WaitUntilSince and AssertFailsAt measure from that
 * mark, so several timers can be followed in one test. The central one is the wait for the bag,
 * which starts with the sweat suit and runs for 3 s, while a win, a slap or a change of clothes
 * can end the level's course differently.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The cold played through real taps, drags and drops on the real scene.</summary>
public class Level14Tests
{
    // The warm clothes taken down and the hot-water bag ready in the bar; the window still open.
    const string Gather = """
        wait 1.1
        drag packupon to stoolSpot
        wait 0.2
        tap jeanspack
        tap hotbag
        expect items 2
        wait 0.3
        """;

    /// <summary>
    /// The drop target keeps this name even when another pose is shown: a later change of clothes
    /// is dropped on the same object although it is hidden by then.
    /// </summary>
    const string Dress = "drop jeanspack on girlCasualCough1";
    /// <summary>
    /// The mask is inactive until she wears the sweat suit, so this step has to come after Dress.
    /// </summary>
    const string GiveBag = "drop hotbag on hotbagMask";

    /// <summary>
    /// A script passed in replaces the default wait, so it must begin with its own 1.1 s for the
    /// opening fade.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level14Handler Level) Start(string walk = "wait 1.1")
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level14");
        play.Frames(1);
        var level = rt.FindFirst<level14Handler>()!;
        play.RunSteps(walk);
        return (rt, play, level);
    }

    /// <summary>
    /// Takes precedence over a method of the same name brought in by the static using, and counts
    /// only sources under the music object.
    /// </summary>
    static int Playing(Runtime rt, string sound) =>
        rt.Find("music")!.GetComponentsInChildren<AudioSource>(true).Count(s => s.IsPlaying && s.Clip?.Name == sound);

    /// <summary>
    /// The names in the order in which the bar holds them, so comparisons check the order as well.
    /// </summary>
    static string[] Items => GameData.getInstance().itemPicked.Select(o => o.Name).ToArray();

    /// <summary>Runs steps and returns the game time when they ended.</summary>
    static float Do(ScriptDriver play, string steps)
    {
        play.RunSteps(steps);
        return play.Runtime.Time.Elapsed;
    }

    /// <summary>
    /// Subtracts what has already passed since the mark: with the mark at 10.0, the clock at 10.4
    /// and 0.93 asked for, it waits 0.53 s.
    /// </summary>
    static void WaitUntilSince(ScriptDriver play, float from, float seconds) =>
        play.Wait(seconds - (play.Runtime.Time.Elapsed - from));

    /// <summary>
    /// Looks 0.07 s before and after the due time, counted from the given mark: a failure due after
    /// 2 s must be absent at 1.93 s and there at 2.07 s.
    /// </summary>
    static void AssertFailsAt(ScriptDriver play, float from, float seconds, string why)
    {
        WaitUntilSince(play, from, seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        WaitUntilSince(play, from, seconds + 0.07f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
        Assert.Equal(0, play.Runtime.Settings.GetInt(Keys.levelPassed, 0));
    }

    /// <summary>
    /// The window is shut before the clothes are fetched here, while other tests shut it later;
    /// either order can win as long as it is shut when the bag is given.
    /// </summary>
    [Fact]
    public void TheWindowShutTheSweatSuitOnAndTheBagGivenWinTwoSecondsLater()
    {
        var (rt, play, level) = Start();
        play.Expect("shown girlCasualCough1");
        play.Expect("shown windowOpenL");
        play.Expect("shown windowopenR");
        play.Expect("hidden windowclose");
        play.Expect("inactive hotbagMask");
        Assert.Equal(1, Playing(rt, "bgmusic1"));

        play.Tap("windowFrame");
        Assert.True(level.IsWindowClosed);
        play.Expect("shown windowclose");
        play.Expect("hidden windowOpenL");
        play.Expect("hidden windowopenR");
        Assert.True(Played("kata"));

        play.RunSteps(Gather);
        Assert.Equal(["jeanspack", "hotbag"], Items);
        play.RunSteps(Dress);
        play.Expect("hidden girlCasualCough1");
        play.Expect("shown girlsweatcough");
        play.Expect("active hotbagMask");
        play.Expect("not locked");

        // The mark for the rest of the test: the sounds and the heart are due one second after it,
        // and by 3.2 s the heart has risen and the win is shown.
        var given = Do(play, GiveBag);
        play.Expect("items 0");
        play.Expect("locked");
        play.Expect("shown hotbagPlaced");
        play.Expect("shown girlsweathappy");
        play.Expect("hidden girlsweatcough");
        Assert.True(Played("giggle"));

        WaitUntilSince(play, given, 0.93f);
        Assert.False(Played("youwin"));
        play.Expect("hidden heart");
        WaitUntilSince(play, given, 1.07f);
        Assert.True(Played("youwin") && Played("giveheart"));
        play.Expect("shown heart");
        WaitUntilSince(play, given, 3.2f);
        Assert.Equal(1f, rt.Find("heart")!.Transform.Position.Y, 2);
        play.Expect("won");

        // The 3 s wait for the bag was stopped with the win.
        play.Wait(3f);
        play.Expect("not failed");
        play.Expect("hidden girlsweatunhappy");
        // As in the other levels, progress is stored as one more than the level's number.
        Assert.Equal(15, rt.Settings.GetInt(Keys.levelPassed, 0));
    }

    /// <summary>
    /// Both outfits can be picked without moving the stool. The window is shut first so that the
    /// clothes are the one thing wrong; she changes at once, reacts after one second and the level
    /// fails after two.
    /// </summary>
    [Theory]
    [InlineData("pajamas", "girlsleepcough1", "girlsleepunhappy", "sigh")]
    [InlineData("swimsuit", "girlbikini", "girlbikinisurpise", "aghh")]
    public void TheWrongOutfitFailsTwoSecondsLater(string outfit, string changed, string after, string sound)
    {
        var (_, play, _) = Start("wait 1.1\ntap windowFrame\ntap " + outfit);
        var dropped = Do(play, $"drop {outfit} on girlCasualCough1");
        play.Expect("locked");
        play.Expect("hidden girlCasualCough1");
        play.Expect("shown " + changed);
        // With the mask still inactive there is no way on to giving the bag in these outfits.
        play.Expect("inactive hotbagMask");
        WaitUntilSince(play, dropped, 0.95f);
        play.Expect("hidden " + after);
        Assert.False(Played(sound));
        WaitUntilSince(play, dropped, 1.05f);
        play.Expect("hidden " + changed);
        play.Expect("shown " + after);
        Assert.True(Played(sound));
        AssertFailsAt(play, dropped, 2f, outfit);
    }

    /// <summary>
    /// Gather leaves the window open, which alone decides the outcome here. There is no coughing
    /// pause as with the wrong clothes: she turns unhappy at once and a single second remains.
    /// </summary>
    [Fact]
    public void TheBagWithTheWindowOpenFailsASecondLaterEvenInTheSweatSuit()
    {
        var (_, play, _) = Start(Gather);
        play.RunSteps(Dress);
        var given = Do(play, GiveBag);
        play.Expect("locked");
        play.Expect("shown hotbagPlaced");
        play.Expect("hidden girlsweatcough");
        play.Expect("shown girlsweatunhappy");
        play.Expect("hidden girlsweathappy");
        Assert.True(Played("sigh"));
        AssertFailsAt(play, given, 1f, "the bag by the open window");
    }

    /// <summary>
    /// The window is shut, so the missing bag is the one cause. Input stays free for the first 3 s,
    /// then the lock comes with the unhappy pose, and the failure follows at 4 s.
    /// </summary>
    [Fact]
    public void WithoutTheBagSheTurnsUnhappyAfterThreeSecondsAndTheLevelFailsASecondLater()
    {
        var (_, play, _) = Start(Gather + "\ntap windowFrame");
        var dressed = Do(play, Dress);
        WaitUntilSince(play, dressed, 2.95f);
        play.Expect("not locked");
        play.Expect("shown girlsweatcough");
        WaitUntilSince(play, dressed, 3.05f);
        play.Expect("locked");
        play.Expect("hidden girlsweatcough");
        play.Expect("shown girlsweatunhappy");
        Assert.True(Played("sigh"));
        AssertFailsAt(play, dressed, 4f, "no bag in time");
    }

    /// <summary>
    /// Times from dressing: the bag comes at 2.5 s, the 3 s wait still runs out and turns her
    /// unhappy, the win begins at 3.5 s and so overtakes the failure due at 4 s.
    /// </summary>
    [Fact]
    public void ABagInTheLastSecondLetsHerTurnUnhappyFirstAndStillWins()
    {
        var (_, play, _) = Start(Gather + "\ntap windowFrame");
        var dressed = Do(play, Dress);
        WaitUntilSince(play, dressed, 2.5f);
        var given = Do(play, GiveBag);
        play.Expect("shown girlsweathappy");
        Assert.False(Played("sigh"));

        WaitUntilSince(play, dressed, 3.05f);
        play.Expect("shown girlsweatunhappy");
        Assert.True(Played("sigh"));
        play.Expect("not failed");

        WaitUntilSince(play, given, 1.07f);
        Assert.True(Played("youwin"));
        play.Expect("not failed");
        // The failure the timer began would have come 4 s after dressing; the win stopped it.
        WaitUntilSince(play, dressed, 6f);
        play.Expect("won");
        play.Expect("not failed");
    }

    /// <summary>
    /// The second frame is due after 0.1 s and the failure one second after that, so AssertFailsAt
    /// looks at 1.03 s and 1.17 s.
    /// </summary>
    [Fact]
    public void ATapOnHerIsASlapThatFailsATenthAndOneSecondsLater()
    {
        var (_, play, _) = Start();
        var tapped = Do(play, "tap girlCasualCough1");
        play.Expect("locked");
        play.Expect("hidden girlCasualCough1");
        play.Expect("shown girlslap1");
        Assert.True(Played("slap"));
        WaitUntilSince(play, tapped, 0.15f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        AssertFailsAt(play, tapped, 1.1f, "the slap");
    }

    [Fact]
    public void ASlapWhileSheWaitsForTheBagEndsTheWait()
    {
        var (_, play, _) = Start(Gather);
        var dressed = Do(play, Dress);
        // Late enough that the bag's 3 s run out before the slap's failure stops everything.
        WaitUntilSince(play, dressed, 2.2f);
        play.Tap("girlsweatcough");
        play.Expect("hidden girlsweatcough");
        play.Expect("shown girlslap1");
        // Lies between the end of the bag's wait at 3.0 s and the slap's failure at 3.3 s, so an
        // unhappy pose could show here if the slap had not ended the wait.
        WaitUntilSince(play, dressed, 3.2f);
        play.Expect("hidden girlsweatunhappy");
        play.Expect("shown girlslap2");
        play.Expect("not failed");
        WaitUntilSince(play, dressed, 3.5f);
        play.Expect("failed");
    }

    /// <summary>
    /// The change at 1.5 s makes the failure due at 3.5 s, which leaves the end of the old wait, at
    /// 3.0 s, to be observed before it.
    /// </summary>
    [Fact]
    public void PyjamasDroppedWhileSheWaitsForTheBagReplaceTheSweatSuit()
    {
        var (_, play, _) = Start(Gather + "\ntap pajamas");
        var dressed = Do(play, Dress);
        // Late in the wait, so the bag's 3 s run out before the failure the pyjamas begin.
        WaitUntilSince(play, dressed, 1.5f);
        var changed = Do(play, "drop pajamas on girlCasualCough1");
        play.Expect("hidden girlsweatcough");
        play.Expect("shown girlsleepcough1");
        // Changing out of the sweat suit takes the mask away again, and with it the chance to give
        // the bag.
        play.Expect("inactive hotbagMask");
        // The wait for the bag ended with the change: she does not turn unhappy in a suit she took off.
        WaitUntilSince(play, dressed, 3.1f);
        play.Expect("hidden girlsweatunhappy");
        AssertFailsAt(play, changed, 2f, "pyjamas over the sweat suit");
        play.Expect("shown girlsleepunhappy");
        play.Expect("hidden girlsweatunhappy");
    }

    /// <summary>
    /// The window starts open and each tap turns it over, so an odd number of taps leaves it shut.
    /// The taps have to fit into the 3 s wait for the bag.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheWindowOpensAndShutsAnyNumberOfTimesAndOnlyShutItWins(int taps, bool wins)
    {
        var (_, play, level) = Start(Gather);
        play.RunSteps(Dress);
        // Still free to reach the window while she waits in the sweat suit.
        for (int i = 0; i < taps; i++) play.Tap("windowFrame");
        Assert.Equal(wins, level.IsWindowClosed);
        play.Expect((wins ? "shown" : "hidden") + " windowclose");
        play.Expect((wins ? "hidden" : "shown") + " windowOpenL");
        play.RunSteps(GiveBag);
        play.Wait(2.2f);
        play.Expect(wins ? "won" : "failed");
        play.ExpectNot(wins ? "failed" : "won");
    }

    /// <summary>
    /// Giving the bag locks input, so the tap on the window frame is ignored and the outcome stays
    /// as it was when the bag was given.
    /// </summary>
    [Fact]
    public void ClosingTheWindowAfterTheBagChangesNothing()
    {
        var (_, play, level) = Start(Gather);
        play.RunSteps(Dress);
        play.RunSteps(GiveBag);
        play.Tap("windowFrame");
        Assert.False(level.IsWindowClosed);
        play.Expect("shown windowOpenL");
        play.Expect("hidden windowclose");
        play.Wait(1.2f);
        play.Expect("failed");
    }

    [Fact]
    public void TheClothesComeDownOnlyOnceTheStoolStandsOnTheSpot()
    {
        var (rt, play, level) = Start();
        // The clothes are in the scene but not yet within reach, so the tap leaves them where they
        // are.
        play.Tap("jeanspack");
        play.Expect("items 0");
        play.Expect("active jeanspack");

        // Anything else reported by the spot changes nothing.
        level.beCollided(rt.Find("sceneContainer/hotbag")!);
        play.Tap("jeanspack");
        play.Expect("items 0");
        // The collider of a wrong object stays on, whereas the stool loses its own when the spot
        // catches it below.
        Assert.True(rt.Find("sceneContainer/hotbag")!.GetComponent<BoxCollider2D>()!.Enabled);

        play.Expect("active stoolArrows");
        play.Drag("packupon", "stoolSpot");
        var stool = rt.Find("sceneContainer/packupon")!;
        Assert.False(stool.GetComponent<DragMove>()!.canDrag);
        play.Expect("inactive stoolArrows");
        Assert.False(stool.GetComponent<BoxCollider2D>()!.Enabled);
        // It stops where the spot caught it, standing on the spot's mark.
        Assert.InRange(stool.Transform.Position.X, rt.Find("sceneContainer/stoolSpot")!.Transform.Position.X - 0.3f,
            rt.Find("sceneContainer/stoolSpot")!.Transform.Position.X + 0.3f);
        // The stool is fixed from here on: dragging is switched off and its collider is gone, so a
        // second drag must leave the position exactly the same.
        var at = stool.Transform.Position;
        play.Drag("packupon", "girlCasualCough1");
        Assert.Equal(at, stool.Transform.Position);

        // The same tap that picked nothing at the start now works, and the stool is what has
        // changed in between.
        play.Tap("jeanspack");
        Assert.Equal(["jeanspack"], Items);
        play.Expect("inactive jeanspack");
    }

    /// <summary>
    /// A bag given too early is no mistake that costs the level: it returns to the bar. The 3 s
    /// cover the failures after one and two seconds that other wrong moves bring.
    /// </summary>
    [Fact]
    public void TheBagOnHerBeforeTheSweatSuitStaysInTheBar()
    {
        var (_, play, _) = Start("wait 1.1\ntap windowFrame\ntap hotbag");
        play.RunSteps("drop hotbag on girlCasualCough1");
        Assert.Equal(["hotbag"], Items);
        play.Expect("not locked");
        play.Expect("hidden hotbagPlaced");
        play.Wait(3f);
        play.Expect("not failed");
    }

    /// <summary>
    /// Messages ending in _up are sent on release and must not act a second time. The bare "sweat"
    /// lacks the start of "changeSweat", the form the handler does know.
    /// </summary>
    [Theory]
    [InlineData("closeWindow_up")]
    [InlineData("touchMe_up")]
    [InlineData("giveHotBag_up")]
    [InlineData("sweat")]
    [InlineData("")]
    public void ReleasesAndUnknownParametersChangeNothing(string param)
    {
        var (_, play, level) = Start();
        level.useItem(param);
        play.Wait(0.2f);
        Assert.False(level.IsWindowClosed);
        play.Expect("not locked");
        play.Expect("shown girlCasualCough1");
        play.Expect("shown windowOpenL");
    }

    /// <summary>
    /// Sets the lock by hand and calls the handler directly, so its own check is tested. Each
    /// message would leave a trace if it got through: a shut window, the sweat suit with an active
    /// mask, or a hidden girl.
    /// </summary>
    [Fact]
    public void WhileLockedNothingCounts()
    {
        var (_, play, level) = Start();
        GameData.getInstance().isLock = true;
        level.useItem("closeWindow");
        level.useItem("changeSweat");
        level.useItem("touchMe");
        GameData.getInstance().isLock = false;
        Assert.False(level.IsWindowClosed);
        play.Expect("shown girlCasualCough1");
        play.Expect("hidden girlsweatcough");
        play.Expect("inactive hotbagMask");
    }
}
