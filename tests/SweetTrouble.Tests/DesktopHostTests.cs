/*
 * Plays a level assembled from the real prefabs and checks what the desktop host gives back to the
 * game: sponsored breaks that earn tips, and a local profile with a leaderboard. NewLevel composes
 * the runtime and returns it with a ScriptDriver that clicks and waits like a player. The host's
 * break overlay isn't driven by that driver; the test feeds it input frame by frame through
 * host.Break.Update. Results are read from the settings and from labels in the scene.
 */
using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;
using SweetTrouble.Game;

namespace SweetTrouble.Tests;

/// <summary>The desktop host's answers, played on a level made of the real prefabs, with no window.</summary>
[Collection("process hooks")]
public class DesktopHostTests
{
    /// <summary>
    /// Stored below as scenes/level7.yaml, so the level number 7 in the tip keys and texts comes
    /// from the file name. The camera override ties the UI canvas to the camera prefab.
    /// </summary>
    const string Level = """
        objects:
          - prefab: mainCamera
          - prefab: music
          - prefab: texts
          - prefab: levelUI
            overrides:
              ".:Canvas": {worldCamera: "Main Camera"}
          - prefab: levelDialogs
          - name: sceneContainer
            components:
              - type: SceneContainer
        """;

    /// <summary>
    /// Assets and component types are set up before the scene loads, since the YAML names both
    /// prefabs and types. The wait of 1.1 s lets the opening of the level pass before a test
    /// clicks.
    /// </summary>
    static (Runtime, ScriptDriver) NewLevel()
    {
        var rt = new Runtime();
        rt.Assets = new AssetCatalog(Bootstrap.FindAssets(new Options())!);
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        YamlSceneSource.Install(rt).SetFile("scenes/level7.yaml", Level);
        GameSetup.Install(rt, "en");
        // Written before the load; 5 coins are too few to skip the level, which is what leads the
        // shop case to its panel.
        rt.Settings.SetInt(Keys.coin, 5);
        Assert.True(rt.Scenes.LoadNow("level7"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(1.1f);
        return (rt, play);
    }

    /// <summary>
    /// One sixtieth of a second of overlay input with no pointer action, and the back key pressed
    /// on request.
    /// </summary>
    static OverlayInput Frame(bool back = false) => new(Vector2.Zero, false, false, back, 1f / 60f);

    [Theory]
    [InlineData("tips", false, 1)]
    [InlineData("tips", true, 0)]
    [InlineData("shop", false, 1)]
    [InlineData("shop", true, 0)]
    public void ASponsoredBreakSatOutOpensOneTipOfTheLevelAndOneClosedEarlyNone(string from, bool closeEarly, int tips)
    {
        var (rt, play) = NewLevel();
        var host = new DesktopGameHost(rt);
        // Must be in place before the clicks below, which ask the host for the break.
        HostCalls.For(rt).Host = host;
        if (from == "tips")
        {
            play.Click("btnTips");
            play.Wait(0.3f);
            play.Click("levelDialogs/PanelTips/bg/bar0/btnOpenTip");
        }
        else
        {
            play.Click("btnSkip"); // 5 coins: not enough, then the shop
            play.Wait(1.1f);
            play.Click("levelDialogs/PanelNotEnough/track/panel/btnBuyCoin");
            play.Wait(1.1f);
            play.Click("levelDialogs/PanelBuyCoin/track/panel/watchAdsRow/btnWatchAds");
        }
        Assert.True(host.Break.Showing);

        // The full run stops 6 frames, 0.1 s, short of the countdown, and the 10 frames further
        // down carry it past the end. The early case gives up after 60 frames, one second.
        int frames = closeEarly ? 60 : (int)(SponsoredBreak.Seconds * 60) - 6;
        for (int i = 0; i < frames; i++) host.Break.Update(Frame());
        Assert.True(host.Break.Showing); // nothing is answered before the countdown ends
        Assert.Equal(0, rt.Settings.GetInt(Keys.levelTips(7), 0));
        if (closeEarly) host.Break.Update(Frame(back: true));
        else for (int i = 0; i < 10; i++) host.Break.Update(Frame());
        Assert.False(host.Break.Showing);
        // Gives the game a frame to act on the answer before its panels are read.
        play.Frames(1);

        Assert.Equal(tips, rt.Settings.GetInt(Keys.levelTips(7), 0));
        if (from == "tips")
        {
            var bar0 = SceneLookup.LabelOf(rt.Find("levelDialogs/PanelTips/bg/bar0/Text"))!.Text;
            // An earned tip replaces the advertisement prompt in the first bar with the text of
            // the tip.
            Assert.Equal(Localization.Get(tips == 1 ? "level7tips0" : "tipAds"), bar0);
            Assert.Equal(closeEarly, rt.Find("PanelNoTip") != null);
        }
    }

    [Fact]
    public void TheLocalProfileSignsInAtOnceAndItsBoardShowsEachLevelsBestScoreAndStars()
    {
        var (rt, play) = NewLevel();
        rt.Settings.SetInt(Keys.levelScore(3), 580);
        rt.Settings.SetInt(Keys.levelStar(3), 3);
        rt.Settings.SetInt(Keys.levelScore(12), 401);
        rt.Settings.SetInt(Keys.levelStar(12), 1);
        HostCalls.For(rt).Social = new LocalProfile();
        var gm = GameManager.getInstance();
        // Sign-in has to be complete when init returns; no frame is stepped before the check.
        gm.init();
        Assert.True(gm.isAuthored);

        gm.ShowLeaderboard();
        play.Frames(1);
        var board = rt.Find(LeaderboardView.RootName)!;
        string Score(int n) => SceneLookup.LabelOf(board.Transform.FindDeep("level" + n)!.Find("score")!.Owner)!.Text;
        // Counts the images showing the filled star sprite, told by the end of its name, so the
        // row's three images may be present without all counting.
        int Stars(int n) => Enumerable.Range(1, 3).Count(i =>
            board.Transform.FindDeep("level" + n)!.Find("star" + i)!.Owner.GetComponent<Image>()!.Sprite!.Name.EndsWith("ui/star", StringComparison.Ordinal));
        Assert.Equal(("580", 3), (Score(3), Stars(3)));
        Assert.Equal(("401", 1), (Score(12), Stars(12)));
        // A level with no stored score shows a dash, not 0.
        Assert.Equal(("–", 0), (Score(0), Stars(0)));
        // The total is the sum of the best scores: 580 + 401 = 981.
        Assert.Equal("981", SceneLookup.LabelOf(board.Transform.FindDeep("total")!.Find("score")!.Owner)!.Text);

        play.Click(LeaderboardView.RootName + "/panel/btnClose");
        play.Frames(1);
        Assert.Null(rt.Find(LeaderboardView.RootName));

        // The back key closes the board first and leaves the scene where it is.
        gm.ShowLeaderboard();
        play.Frames(1);
        play.Key(Key.Escape);
        play.Frames(1);
        Assert.Null(rt.Find(LeaderboardView.RootName));
        Assert.Equal("level7", rt.Scenes.ActiveScene.Name);
    }
}
