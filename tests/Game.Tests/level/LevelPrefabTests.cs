/*
 * Checks the scene and prefab files of the repository by loading them into a fresh runtime and
 * playing them through ScriptDriver. LevelPrefabTests puts a minimal level made of the shared
 * prefabs in place of real ones, to test the win flow and the dialog titles apart from any level's
 * content. TestAdsSceneTests clicks through the ad test scene and reads its log, and
 * LevelScenesTests runs one check over each level file it finds on disk. GameData is a singleton
 * that the running level fills, so tests read it after loading a scene.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class LevelPrefabTests
{
    /// <summary>
    /// Two pages 12.8 apart are the fewest that let an arrow lead somewhere. The overrides entry
    /// ties the prefab's canvas to this scene's camera by name.
    /// </summary>
    public const string MinimalLevel = """
        objects:
          - prefab: mainCamera
          - prefab: dragPicture
          - prefab: music
          - prefab: texts
          - prefab: levelUI
            overrides:
              ".:Canvas": {worldCamera: "Main Camera"}
          - name: sceneContainer
            components:
              - type: SceneContainer
                mapMarks: [sceneContainer/page0, sceneContainer/page1]
            children:
              - name: page0
              - name: page1
                position: [12.8, 0]
        """;

    [Fact]
    public void EverySceneAndPrefabFileLoadsWithoutAFault()
    {
        var (_, scenes) = RepoAssets.NewRuntime();
        Assert.Empty(scenes.FindFaults());
    }

    [Fact]
    public void ALevelMadeOfTheSharedPrefabsPlaysItsWinAndFail()
    {
        var (rt, scenes) = RepoAssets.NewRuntime();
        scenes.SetFile("scenes/level4.yaml", MinimalLevel);
        // Winning level4 and pressing btnNext loads level5, so that scene gets the same minimal
        // content.
        scenes.SetFile("scenes/level5.yaml", MinimalLevel);
        Assert.True(rt.Scenes.LoadNow("level4"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        // Waits out the opening fade, which would otherwise still cover the buttons.
        play.Wait(1.2f);
        play.Expect("inactive mask");
        play.Expect("active btnTurnRight");
        play.Expect("inactive btnTurnLeft");
        play.Click("btnTurnRight");
        play.Wait(0.3f);
        play.Expect("page 1");

        // The running level sets main, so this is read only after the scene has loaded and
        // started.
        var main = GameData.getInstance().main!;
        main.gameWin();
        play.Wait(2.2f);
        play.Expect("won");
        play.Expect("active PanelWin");
        // A next level exists, so btnNext is offered and btnEnd stays hidden.
        play.Expect("inactive btnEnd");
        // The panel has to finish its slide within the 2.2 s wait; 40 is its resting height,
        // compared to one decimal.
        Assert.Equal(40, SceneLookup.Under(SceneLookup.Anywhere(rt, "PanelWin"), "panel")!.Transform.LocalPosition.Y, 1);
        play.Click("btnNext");
        play.Wait(1.1f);
        Assert.Equal("level5", rt.Scenes.ActiveScene.Name);
    }

    // The dialog panel's art has its ribbon 14 to 84 pixels below the top of its 460: a title
    // drawn lower runs off the ribbon onto the panel.
    [Theory]
    [InlineData("level4", "PanelPause/panel", "pauseTitle")]
    [InlineData("MainMenu", "PanelSetting/bg", "Header")]
    public void ADialogTitleSitsOnItsPanelsRibbon(string scene, string panelPath, string title)
    {
        var (rt, scenes) = RepoAssets.NewRuntime();
        if (scene == "level4") scenes.SetFile("scenes/level4.yaml", MinimalLevel);
        Assert.True(rt.Scenes.LoadNow(scene), rt.Scenes.LastError);
        // The dialogs are closed at this point, so the lookup must include inactive objects.
        var panel = ScriptObjects.Find(rt, panelPath, includeInactive: true)!;
        var label = SceneLookup.Under(panel, title)!;
        // The art's pixels are scaled to the panel's real height, with y measured up from its
        // centre. For a height of 460 the ribbon spans y 216 down to 146, so a title at 180 with
        // size 30 fits, reaching from 195 to 165.
        float h = panel.GetComponent<RectTransform>()!.SizeDelta.Y;
        float size = label.GetComponentInChildren<Label>(true)!.FontSize;
        float y = label.Transform.LocalPosition.Y;
        Assert.InRange(y + size / 2, 0, h / 2 - 14f / 460 * h);
        Assert.InRange(y - size / 2, h / 2 - 84f / 460 * h, h / 2);
    }
}

public class TestAdsSceneTests
{
    [Fact]
    public void TheTestSceneShowsTheCallsItMakes()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("TestAdsScene"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(0.1f);
        play.Click("btnInterstitial");
        play.Click("btnRewarded");
        play.Wait(0.1f);
        // The log is one label that gathers the calls, so both must still be in its text after the
        // second click.
        var log = SceneLookup.Anywhere(rt, "log")!.GetComponent<Label>()!.Text;
        Assert.Contains("ShowBaiAD", log);
        Assert.Contains("ShowRewardedAd(1)", log);
    }
}

public class LevelScenesTests
{
    /// <summary>
    /// Reads the folder when the tests are listed, so a new level file is covered without a change
    /// here. The match is case-sensitive: "level12" and "Level0" count, "LevelMenu" does not.
    /// Ordinal order puts level10 before level2.
    /// </summary>
    public static TheoryData<string> LevelScenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(RepoAssets.Root, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            if (name == "Level0" || System.Text.RegularExpressions.Regex.IsMatch(name, "^level[0-9]+$")) data.Add(name);
        }
        return data;
    }

    /// <summary>What the level runtime, the HUD buttons and the dialogs look up by name.</summary>
    static readonly string[] Shared =
    {
        "Main Camera", "specialCam", "__specialSp", "music", "texts", "levelUI", "items", "mask",
        "PanelWin", "PanelFail", "btnTips", "btnSkip", "PanelTips", "PanelAskSkip", "PanelBuyCoin", "sceneContainer",
    };

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void EveryLevelPlacesTheSharedPiecesAndAHandler(string scene)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow(scene), rt.Scenes.LastError);
        // The lookup also sees inactive objects, so closed panels count as present. The message
        // names the scene and the missing piece, as one test body serves many scenes.
        foreach (var name in Shared) Assert.True(SceneLookup.Anywhere(rt, name) != null, $"{scene} has no '{name}'");
        // Asks for the base type, so any level's own handler subclass satisfies it.
        Assert.NotNull(SceneLookup.Anywhere(rt, "sceneContainer")!.GetComponent<LevelHandler>());
        var play = new ScriptDriver(rt);
        play.Wait(1.2f);
        // The running level must have recorded the same number that its scene name gives.
        Assert.Equal(GameData.getInstance().main!.LevelNumber(scene), GameData.getInstance().cLevel);
    }
}
