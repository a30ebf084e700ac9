/*
 * Opens each level dialog in a game window and checks by the colour of one pixel that its panel is
 * drawn where it should be. Cases pairs the dialog names with the two languages, and the test
 * finds the opener and the pixel in Dialogs by that name. Each run builds its own Runtime around a
 * small level written in YAML, lets it play, opens the dialog, lets it play on and captures the
 * last frame. Coins and settings that a dialog depends on are set before it opens.
 */
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;
using SweetTrouble.Game;

namespace SweetTrouble.Desktop.Tests;

/// <summary>Each level dialog drawn open over a level room and its HUD, in both languages.</summary>
[Collection("window")]
public class DialogDrawingTests
{
    /// <summary>
    /// The test serves this text as scenes/level9.yaml, so loading "level9" gets it. Sorting orders
    /// -10, 1 and 5 put the room behind the sofa and the girl in front of both.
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
            children:
              - name: background
                position: [0, 0, 5]
                components:
                  - {type: SpriteRenderer, sprite: props/room, sortingOrder: -10}
              - name: sofa
                position: [-3, -1.6]
                components:
                  - {type: SpriteRenderer, sprite: props/sofa, sortingOrder: 1}
              - name: girl
                position: [3, -1.3]
                components:
                  - {type: SpriteRenderer, sprite: girl/stand, sortingOrder: 5}
        """;

    // Where each dialog's panel is cream-coloured on a 1280 × 720 frame (screen pixels, y down).
    public static readonly (string Dialog, Action<Runtime, GameWindow> Open, int X, int Y)[] Dialogs =
    {
        ("tips", (rt, _) => Obj(rt, "PanelTips").SetActive(true), 238, 600),
        ("asktip", (rt, _) => Show<PanelAskTip>(rt, "PanelAskTip", p => p.showMe()), 360, 500),
        ("solution", (rt, _) =>
        {
            // The coins are set before the click on Yes, which goes straight to the panel's
            // OnClick with the button object instead of through the mouse.
            GameData.getInstance().coin = 50;
            Show<PanelAskTip>(rt, "PanelAskTip", p => p.OnClick(Obj(rt, "btnYes")));
        }, 290, 540),
        ("notip", (rt, _) => Obj(rt, "PanelNoTip").SetActive(true), 440, 440),
        ("skip", (rt, _) => { GameData.getInstance().coin = 80; Show<PanelAskSkip>(rt, "PanelAskSkip", p => p.showMe()); }, 360, 500),
        ("notenough", (rt, _) => Show<PanelNotEnough>(rt, "PanelNotEnough", p => p.showMe()), 360, 500),
        ("shop", (rt, _) => Show<PanelBuyCoin>(rt, "PanelBuyCoin", p => p.showMe()), 230, 660),
        ("leaderboard", (rt, _) =>
        {
            // Levels 1 and 4 get a score and stars before the view opens; the levels between them
            // are left without any.
            rt.Settings.SetInt(Keys.levelScore(1), 590);
            rt.Settings.SetInt(Keys.levelStar(1), 3);
            rt.Settings.SetInt(Keys.levelScore(4), 571);
            rt.Settings.SetInt(Keys.levelStar(4), 2);
            LeaderboardView.Show(rt);
        }, 120, 640),
    };

    static SceneObject Obj(Runtime rt, string name) => SceneLookup.Anywhere(rt, name)!;

    /// <summary>
    /// Activates the named object before acting on its component. PanelAskTip also gets showMe
    /// here, so that the solution case can press Yes on a panel already shown; the other panels get
    /// showMe from their own action.
    /// </summary>
    static void Show<T>(Runtime rt, string name, Action<T> act) where T : Component
    {
        var o = Obj(rt, name);
        o.SetActive(true);
        if (typeof(T) == typeof(PanelAskTip)) o.GetComponent<PanelAskTip>()!.showMe();
        act(o.GetComponent<T>()!);
    }

    public static TheoryData<string, string> Cases()
    {
        // Only names go into the data, since the openers stay in Dialogs: eight dialogs in two
        // languages make 16 cases.
        var d = new TheoryData<string, string>();
        foreach (var lang in new[] { "en", "zh" })
            foreach (var c in Dialogs) d.Add(c.Dialog, lang);
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void EachDialogDrawsOverTheLevelAndItsHud(string dialog, string language)
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        rt.Assets = new AssetCatalog(Bootstrap.FindAssets(new Options())!);
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        YamlSceneSource.Install(rt).SetFile("scenes/level9.yaml", Level);
        GameSetup.Install(rt, language);
        rt.Settings.SetInt(Keys.coin, 30);
        rt.Settings.SetInt(Keys.levelTips(9), 2); // two of the longest tips open
        // Single throws when a name is missing from Dialogs or stands there twice, so dialog names
        // must be unique.
        var (open, x, y) = Dialogs.Where(c => c.Dialog == dialog).Select(c => (c.Open, c.X, c.Y)).Single();
        using var shot = WindowRun.With(rt, w =>
        {
            rt.Scenes.LoadNow("level9");
            // The level plays 70 frames before the dialog opens, and their capture is disposed
            // unused.
            using (WindowRun.Frames(w, 70)) { }
            if (dialog == "solution") GameData.getInstance().cLvShowedTip = false;
            open(rt, w);
            return WindowRun.Frames(w, 80);
        });
        Pixels.Save(shot, $"dialog-{dialog}-{language}");
        // Scales the 1280 × 720 position to the captured size, multiplying first because integer
        // division would lose the fraction: x 238 in a 1920-wide capture gives 238 * 1920 / 1280 =
        // 357.
        var panel = shot.GetPixel(x * shot.Width / 1280, y * shot.Height / 720);
        Assert.True(Pixels.Near(panel, new Color(1f, 0.957f, 0.878f, 1)), $"{dialog}: {Pixels.Describe(panel)} at ({x}, {y}) is not the panel's cream");
    }
}
