/*
 * Plays level 4 from a freshly loaded scene to a win or a failure and checks when things change on
 * the way. Start builds a runtime and returns it with a script driver and the live handler; the
 * script constants hold shared moves, which a test joins into a route ending in the state it
 * needs. Input goes through taps and drops, or through Send where a tap cannot arrive. Results are
 * read from scene objects, the handler's flags, the GameData singleton and the saved settings. The
 * tests wait 1.1 s after Start before their first input.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>Nothing on TV, played through real taps and drops on the real scene.</summary>
public class Level4Tests
{
    // The sofa pushed aside and the screwdriver behind it taken.
    const string TakeTool = """
        tap sofa
        wait 1.1
        tap tool
        expect items 1
        """;

    // The vase moved off the plug, and the plug pulled.
    const string Unplug = """
        tap vase
        wait 0.4
        tap plugin
        expect active plugout
        """;

    // Repaired with the plug pulled, plugged in again, the remote taken.
    const string Repaired = TakeTool + "\n" + Unplug + """

        drop tool on tv
        wait 2.6
        tap plugout
        expect active plugin
        tap remote
        """;

    /// <summary>
    /// One frame runs between the load and the lookup of the handler. The lookup is taken as
    /// non-null, so a scene without the handler would fail where a test first uses it.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level4Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level4");
        play.Frames(1);
        return (rt, play, rt.FindFirst<level4Handler>()!);
    }

    // The message path of a tap, for states a tap cannot reach (the picture is covered or used up).
    static void Send(Runtime rt, string param) => rt.Find("sceneContainer")!.SendMessage("useItem", param);

    /// <summary>
    /// The winning route. Counted from the drop on the girl, the programme appears at about 1 s,
    /// girlHappy and the heart at about 3 s and the win at about 4 s. A check on either side pins
    /// the moment: 0.95 + 0.1 + 1.9 = 2.95 s is too early for girlHappy, 3.05 s is not.
    /// </summary>
    [Fact]
    public void TheRepairedSetPluggedInShowsHerProgrammeAndWinsOnTime()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        play.RunSteps(Repaired);
        Assert.True(level.TvFixed && level.PlugIsSet);
        play.Drop("remote", "girlStand");
        play.Expect("active girlRemote");
        play.Expect("inactive girlStand");
        play.Expect("locked");
        play.Wait(0.95f);
        play.Expect("inactive TVyouka");
        play.Wait(0.1f);
        play.Expect("active TVyouka");
        Assert.True(Played("1234"));
        play.Wait(1.9f);
        play.Expect("inactive girlHappy");
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("active girlHappy");
        play.Expect("inactive girlRemote");
        play.Expect("shown heart");
        Assert.True(Played("wow") && Played("giveheart"));
        play.Wait(0.9f);
        play.ExpectNot("won");
        play.Wait(0.15f);
        play.Expect("won");
        play.ExpectNot("failed");
        // The stored progress is one above the level just won, so winning level 4 leaves 5.
        Assert.Equal(5, rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(3, rt.Settings.GetInt("levelStar_4", 0));
        Assert.InRange(rt.Settings.GetInt("levelScore_4", 0), 588, 592);
    }

    /// <summary>
    /// In a row, walk leads to the last harmless state and fatal is the single step that loses from
    /// there. The number is the delay from that step to isFail, and the last two names are objects
    /// that must be active by then, the second being the girl's pose.
    /// </summary>
    [Theory]
    [InlineData("a repair under power", TakeTool, "drop tool on tv", 3.5f, "bigElectric", "girlScare")]
    [InlineData("the remote given unplugged", Unplug + "\ntap remote", "drop remote on girlStand", 4.0f, "plugout", "girlUnhappy")]
    [InlineData("the remote given before the repair", "tap remote", "drop remote on girlStand", 3.0f, "TVsnow", "girlUnhappy")]
    [InlineData("the remote on the broken set", "tap remote", "drop remote on tv", 2.0f, "TVsnow", "girlUnhappy")]
    [InlineData("the remote on the repaired set", Repaired, "drop remote on tv", 2.0f, "TVfbi", "girlUnhappy")]
    [InlineData("a tap on the girl", "", "tap girlStand", 0.5f + ScriptDriver.FrameSeconds, "girlSlap2", "girlSlap2")]
    public void EveryWrongMoveFailsOnTime(string why, string walk, string fatal, float seconds, string seen, string girl)
    {
        var (rt, play, _) = Start();
        play.Wait(1.1f);
        play.RunSteps(walk);
        play.ExpectNot("failed");
        play.RunSteps(fatal);
        play.Expect("locked");
        // The two waits bracket the failure: for a 3.5 s row the flag must still be down after
        // 3.43 s and up after 3.53 s.
        play.Wait(seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.Expect($"active {seen}");
        play.Expect($"active {girl}");
        play.Expect("inactive girlStand");
        // Waiting on after the failure shows that no win follows it and that no progress was
        // stored.
        play.Wait(1.2f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// With the plug still in, the turning lasts about 2.5 s: sparks are there at 2.45 s, and at
    /// 2.55 s the flash has replaced them. The girl still stands at that point; her scare and the
    /// failure belong to the 3.5 s row of the theory above.
    /// </summary>
    [Fact]
    public void ARepairUnderPowerSparksAllAlongAndEndsInTheFlash()
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.RunSteps(TakeTool + "\ndrop tool on tv");
        play.Expect("active toolusing");
        play.Expect("active toolEletric");
        play.Wait(2.45f);
        play.Expect("active toolEletric");
        play.Expect("inactive bigElectric");
        play.Wait(0.1f);
        play.Expect("inactive toolusing");
        play.Expect("inactive toolEletric");
        play.Expect("active bigElectric");
        play.Expect("active girlStand");
        Assert.False(level.TvFixed);
        Assert.True(Played("screw"));
        play.Wait(1f);
        Assert.True(Played("ah") && Played("electric"));
    }

    /// <summary>
    /// The same 2.5 s of turning as under power, but without sparks. The lock and TvFixed change
    /// together at its end, so the set does not count as repaired while the tool is still turning.
    /// </summary>
    [Fact]
    public void ARepairUnpluggedFreesTheInputAfterTheTurningAndASecondOneIsIgnored()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        play.RunSteps(TakeTool + "\n" + Unplug + "\ndrop tool on tv");
        play.Expect("active toolusing");
        play.Expect("inactive toolEletric");
        play.Expect("items 0");
        play.Wait(2.45f);
        play.Expect("locked");
        Assert.False(level.TvFixed);
        play.Wait(0.1f);
        play.ExpectNot("locked");
        play.Expect("inactive toolusing");
        Assert.True(level.TvFixed);
        // The tool has left the bar, so a second repair can only be sent as a message. It must
        // neither restart the turning nor take the lock again.
        Send(rt, "useTool");
        play.Expect("inactive toolusing");
        play.ExpectNot("locked");
        play.Wait(3f);
        play.ExpectNot("failed");
    }

    /// <summary>
    /// The two messages are named after the object tapped, not after the result: "plugin" pulls a
    /// plug that is in, "plugout" puts back one that is out. Sent in the other state, or before the
    /// vase has moved, they change nothing.
    /// </summary>
    [Fact]
    public void ThePlugAnswersOnlyOnceTheVaseHasMovedAndOnlyInItsOwnState()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        Send(rt, "plugin");
        Send(rt, "plugout");
        play.Expect("active plugin");
        play.Expect("inactive plugout");
        Assert.True(level.PlugIsSet);
        // The vase stands in front of the plug: a tap there moves the vase.
        var vase = rt.Find("vase")!;
        float x = vase.Transform.Position.X;
        play.Tap("plugin");
        play.Wait(0.4f);
        Assert.True(level.VaseMoved);
        Assert.Equal(x - 0.5f, vase.Transform.Position.X, 3);
        Assert.True(level.PlugIsSet);
        Send(rt, "plugout");
        Assert.True(level.PlugIsSet);
        play.Tap("plugin");
        Assert.False(level.PlugIsSet);
        play.Expect("active plugout");
        play.Expect("inactive plugin");
        Send(rt, "plugin");
        Assert.False(level.PlugIsSet);
        play.Expect("active plugout");
        play.Tap("plugout");
        Assert.True(level.PlugIsSet);
        play.Expect("active plugin");
        play.Expect("inactive plugout");
        // The vase moves once.
        play.Tap("vase");
        play.Wait(0.4f);
        Assert.Equal(x - 0.5f, vase.Transform.Position.X, 3);
        Assert.True(Played("pop"));
    }

    /// <summary>
    /// The sofa slides 2 units in about one second with the input locked. The same screen point is
    /// tapped before and after the slide, which shows that the sofa's move, not the spot tapped,
    /// makes the screwdriver available.
    /// </summary>
    [Fact]
    public void TheScrewdriverIsOutOfReachUntilTheSofaHasBeenPushed()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        var sofa = rt.Find("sofa")!;
        float x = sofa.Transform.Position.X;
        // Its handle peeks out beside the sofa, yet a tap there takes nothing.
        var handle = Camera.Main(rt)!.WorldToScreen(new System.Numerics.Vector3(-6.95f, -2.5f, 0), rt.Input.ScreenSize);
        play.TapAt(handle);
        play.Expect("items 0");
        play.ExpectNot("locked");
        // Its place is under the sofa: the tap pushes the sofa instead.
        play.Tap("tool");
        play.Expect("items 0");
        play.Expect("locked");
        play.Wait(0.5f);
        // Halfway through the slide the sofa should be about 1 unit along; the range allows 0.2
        // either way.
        Assert.InRange(sofa.Transform.Position.X, x + 0.8f, x + 1.2f);
        // The lock is still on, so this tap must not take the remote. The same tap succeeds once
        // the slide is over.
        play.Tap("remote");
        play.Expect("items 0");
        play.Wait(0.55f);
        play.ExpectNot("locked");
        Assert.True(level.SofaMoved);
        Assert.Equal(x + 2f, sofa.Transform.Position.X, 3);
        Assert.True(Played("push"));
        // The remote rode along on the seat.
        play.TapAt(handle);
        play.Expect("items 1");
        play.Tap("remote");
        play.Expect("items 2");
        Assert.Equal("tool", GameData.getInstance().itemPicked[0].Name);
        play.Tap("sofa");
        play.Wait(1.1f);
        Assert.Equal(x + 2f, sofa.Transform.Position.X, 3);
    }

    /// <summary>
    /// Without power the set refuses the remote, and the item is not used up. With power the same
    /// drop loses after 2 s, so the 3 s wait is long enough to reveal a failure started here by
    /// mistake.
    /// </summary>
    [Fact]
    public void TheRemoteOnTheUnpluggedSetDoesNothingAndStaysInTheBar()
    {
        var (_, play, _) = Start();
        play.Wait(1.1f);
        play.RunSteps(Unplug + "\ntap remote\ndrop remote on tv");
        play.ExpectNot("locked");
        play.Expect("items 1");
        play.Expect("inactive TVsnow");
        play.Expect("active girlStand");
        play.Wait(3f);
        play.ExpectNot("failed");
    }
}
