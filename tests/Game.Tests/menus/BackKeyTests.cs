/*
 * Checks that Escape closes what is open before it leaves a screen: in a level the dialog goes
 * first and the level second, on the main menu the panels go from the top down and then the quit
 * question appears. Level tests build a DialogLevel and reach a dialog through Open, which lets it
 * settle, or OpenAtOnce, which returns right after the last click. Menu tests drive a MenuFixture
 * the same way. After the presses they read panels, scene, time scale and, in a level, lock and
 * coins. The last tests compare the credits with the About labels and the referenced packages.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class BackKeyTests
{
    static void Back(ScriptDriver play) => play.Key(Key.Escape);

    /// <summary>Opens one of the level's dialogs the way a player does and returns its path.</summary>
    static string Open(DialogLevel lv, string dialog)
    {
        var p = lv.Play;
        switch (dialog)
        {
            case "tips":
                p.Click("btnTips");
                p.Wait(0.3f);
                return DialogLevel.Tips;
            case "paid tip":
                lv.AskForSolution();
                p.Wait(1.2f);
                return DialogLevel.AskTip;
            case "solution":
                lv.AskForSolution();
                p.Wait(1.2f);
                p.Click(DialogLevel.AskButtons + "btnYes");
                p.Wait(1.2f);
                return DialogLevel.Display;
            // "skip" and "not enough" press the same button, and the purse decides which dialog
            // answers. The returned path is right only if the caller gave enough coins for the
            // first (100 in the tests) or too few for the second (0).
            case "skip":
                p.Click("btnSkip");
                p.Wait(1.2f);
                return DialogLevel.Skip;
            case "not enough":
                p.Click("btnSkip");
                p.Wait(1.2f);
                return DialogLevel.NotEnough;
            case "coin shop":
                p.Click("btnSkip");
                p.Wait(1.2f);
                p.Click(DialogLevel.NotEnoughButtons + "btnBuyCoin");
                p.Wait(1.2f);
                return DialogLevel.Shop;
            case "pause":
                p.Click("btnPause");
                p.Wait(0.3f);
                return "levelUI/PanelPause";
            // A misspelt name in the test data stops the test here instead of checking a path that
            // was not opened.
            default: throw new ArgumentException(dialog);
        }
    }

    /// <summary>
    /// One press must close the dialog and restore the level, and the next must leave it. The coins
    /// beside each name are what it takes to reach that dialog: the paid ones need a full purse,
    /// "not enough" and "coin shop" an empty one.
    /// </summary>
    [Theory]
    [InlineData("tips", 0)]
    [InlineData("paid tip", 100)]
    [InlineData("solution", 100)]
    [InlineData("skip", 100)]
    [InlineData("not enough", 0)]
    [InlineData("coin shop", 0)]
    [InlineData("pause", 0)]
    public void EscapeClosesTheOpenDialogAndStaysInTheLevelThenGoesBack(string dialog, int coins)
    {
        var lv = new DialogLevel(coins);
        var path = Open(lv, dialog);
        Assert.True(lv.Active(path), dialog + " did not open");
        // Read after opening, because the "solution" path has already paid for the tip: 100 coins
        // have become 80 by now, and 80 is what must remain.
        int coinsBefore = lv.Coins;

        Back(lv.Play);
        // Longer than the 1 s slide of the coin dialogs, so the panel has gone and the lock and
        // time scale have been given back before they are read.
        lv.Play.Wait(1.2f);
        Assert.False(lv.Active(path), dialog + " is still open");
        Assert.Equal("level4", lv.Rt.Scenes.ActiveScene.Name);
        Assert.Equal(1f, lv.TimeScale);
        Assert.False(lv.Locked);
        Assert.Equal(coinsBefore, lv.Coins); // the back key cancels, it never buys

        // With no dialog left to close, the same key now leads out of the level.
        Back(lv.Play);
        lv.Play.Frames(2);
        Assert.Equal("LevelMenu", lv.Rt.Scenes.ActiveScene.Name);
    }

    // ---- Pressed the moment a dialog shows, and pressed twice ------------------------------------

    /// <summary>Opens a dialog and returns its path and its close button, with no wait after it shows.</summary>
    static (string Path, string Close) OpenAtOnce(DialogLevel lv, string dialog)
    {
        // Waits remain between the steps that lead to a dialog, since a button still sliding in
        // can't be pressed, but none follows the last click. The caller's next press therefore
        // lands while the dialog is still arriving.
        var p = lv.Play;
        switch (dialog)
        {
            case "tips": p.Click("btnTips"); return (DialogLevel.Tips, DialogLevel.Tips + "/bg/btnClose");
            case "paid tip": lv.AskForSolution(); return (DialogLevel.AskTip, DialogLevel.AskButtons + "btnCancel");
            case "solution":
                lv.AskForSolution();
                p.Wait(1.2f);
                p.Click(DialogLevel.AskButtons + "btnYes");
                return (DialogLevel.Display, DialogLevel.Display + "/track/panel/btnClose");
            case "skip": p.Click("btnSkip"); return (DialogLevel.Skip, DialogLevel.SkipButtons + "btnCancel");
            case "not enough": p.Click("btnSkip"); return (DialogLevel.NotEnough, DialogLevel.NotEnoughButtons + "btnCancel");
            case "coin shop":
                p.Click("btnSkip");
                p.Wait(1.2f);
                p.Click(DialogLevel.NotEnoughButtons + "btnBuyCoin");
                return (DialogLevel.Shop, DialogLevel.ShopPanel + "btnClose");
            case "pause": p.Click("btnPause"); return ("levelUI/PanelPause", "levelUI/PanelPause/panel/btnPauseClose");
            default: throw new ArgumentException(dialog);
        }
    }

    /// <summary>
    /// Checked as a whole after closing, so a press that shut the right dialog but raised another
    /// one, such as the pause panel, is caught as well.
    /// </summary>
    static readonly string[] LevelDialogs =
    {
        DialogLevel.Tips, DialogLevel.AskTip, DialogLevel.Display, DialogLevel.Skip, DialogLevel.NotEnough,
        DialogLevel.Shop, "levelDialogs/PanelNoTip", "levelUI/PanelPause",
    };

    // The slides of the coin dialogs take 1 s; a second press that started one over would still
    // hold the game when this much time has passed since the first.
    const float SettleAfterFirstPress = 1.1f;

    /// <summary>
    /// Presses back or the close button once or twice from the moment a dialog shows. The second
    /// press comes while the first is still closing the panel, and it must neither restart the
    /// slide, repeat the sound, nor act on the level underneath.
    /// </summary>
    [Theory]
    [InlineData("tips", 0, "escape")]
    [InlineData("tips", 0, "escape twice")]
    [InlineData("tips", 0, "close twice")]
    [InlineData("paid tip", 100, "escape")]
    [InlineData("paid tip", 100, "escape twice")]
    [InlineData("solution", 100, "escape twice")]
    [InlineData("solution", 100, "close twice")]
    [InlineData("skip", 100, "escape twice")]
    [InlineData("skip", 100, "close twice")]
    [InlineData("not enough", 0, "escape")]
    [InlineData("not enough", 0, "escape twice")]
    [InlineData("not enough", 0, "close twice")]
    [InlineData("coin shop", 0, "escape twice")]
    [InlineData("coin shop", 0, "close twice")]
    [InlineData("pause", 0, "escape")]
    public void BackTheMomentADialogShowsClosesItOnceAndGivesTheLevelBack(string dialog, int coins, string how)
    {
        var lv = new DialogLevel(coins);
        var (path, close) = OpenAtOnce(lv, dialog);
        Assert.True(lv.Active(path), dialog + " did not open");
        // Both the running purse and the saved one are noted, so a purchase that reached just one
        // of them would show.
        int coinsBefore = lv.Coins, stored = lv.StoredCoins;
        // A finger can only press the close button once the panel has brought it under the finger.
        if (how == "close twice") lv.Play.Wait(1.2f);
        // Taken after the dialog has opened, so that the difference below covers the closing
        // alone.
        int closeSounds = CloseSounds();

        void Once()
        {
            // The first word of the case picks the input and the last word, tested further down,
            // picks the number of presses.
            if (how.StartsWith("escape", StringComparison.Ordinal)) Back(lv.Play);
            else lv.Play.Click(close);
        }
        Once();
        if (how.EndsWith("twice", StringComparison.Ordinal))
        {
            lv.Play.Wait(0.15f);
            Once();
            // The two waits add up to 1.1 s less one frame, counted from the first press. A 1 s
            // slide begun again by the second press at 0.15 s would run until about 1.15 s, so the
            // dialog would still be open at the checks below.
            lv.Play.Wait(SettleAfterFirstPress - 0.15f - ScriptDriver.FrameSeconds);
        }
        else lv.Play.Wait(SettleAfterFirstPress);

        Assert.All(LevelDialogs, d => Assert.False(lv.Active(d), d + " is open"));
        Assert.Equal("level4", lv.Rt.Scenes.ActiveScene.Name);
        Assert.False(lv.Locked);
        Assert.Equal(1f, lv.TimeScale);
        Assert.Equal(coinsBefore, lv.Coins);
        Assert.Equal(stored, lv.StoredCoins);
        // At most one more source may hold the clip. None is accepted too, so a dialog without
        // this sound passes.
        Assert.True(CloseSounds() - closeSounds <= 1, "the dialog played its closing sound twice");
        // The level answers again: its skip button opens a dialog.
        lv.Play.Click("btnSkip");
        // The expected dialog follows from the starting purse: 100 leads to the skip question, 0
        // to the not-enough dialog. In the "solution" case 80 coins are left, which still covers
        // the skip price of 60.
        Assert.True(lv.Active(coins >= PanelAskSkip.Cost ? DialogLevel.Skip : DialogLevel.NotEnough));
    }

    /// <summary>
    /// Presses back at two moments of a win. Straight after it, the key may leave for the level
    /// menu but must not lose the stored progress. After btnNext has been clicked, level5 is
    /// already on its way and the key must not replace it.
    /// </summary>
    [Theory]
    [InlineData("won")]
    [InlineData("next level")]
    public void BackWhileTheLevelEndsLetsTheWinCountAndTheChosenSceneCome(string when)
    {
        var lv = new DialogLevel();
        GameData.getInstance().main!.gameWin(false);
        if (when == "next level")
        {
            // Gives the win screen time to bring btnNext under the pointer; the half second after
            // the click then puts the key press inside the change of scene.
            lv.Play.Wait(2.2f);
            lv.Play.Click("btnNext");
            lv.Play.Wait(0.5f);
        }
        Back(lv.Play);
        lv.Play.Wait(1.2f);
        Assert.Equal(when == "won" ? "LevelMenu" : "level5", lv.Rt.Scenes.ActiveScene.Name);
        // Winning level4 stores 5, whichever scene follows.
        Assert.Equal(5, lv.Rt.Settings.GetInt(Keys.levelPassed, 0));
    }

    /// <summary>
    /// Counts the sources whose clip is the closing sound, whether or not they are still playing,
    /// so a short sound that has ended is not missed. Tests compare two counts and don't rely on
    /// the number itself.
    /// </summary>
    static int CloseSounds() => musicScript.Instance!.asgroups.Count(s => s.Clip?.Name == "menuUp");

    [Fact]
    public void TheNoticeOverTheTipsDialogClosesFirstThenTheTipsDialog()
    {
        var lv = new DialogLevel();
        Open(lv, "tips");
        lv.Play.Click(DialogLevel.Bar(0) + "/btnOpenTip");
        // "0" is a refused break, which raises the notice on top of the tips dialog.
        lv.Answer("0");
        const string notice = "levelDialogs/PanelNoTip";
        Assert.True(lv.Active(notice));

        Back(lv.Play);
        // No wait comes before this check: the notice has to go at once, while the tips dialog
        // below gets half a second for its slide.
        Assert.False(lv.Active(notice));
        Assert.True(lv.Active(DialogLevel.Tips));
        Back(lv.Play);
        lv.Play.Wait(0.5f);
        Assert.False(lv.Active(DialogLevel.Tips));
        Assert.Equal("level4", lv.Rt.Scenes.ActiveScene.Name);
    }

    // ---- Main menu: settings, About, the quit question -------------------------------------------

    static MenuFixture Menu() => new MenuFixture().Open("MainMenu");

    /// <summary>
    /// Asks for activity in the hierarchy, so a panel inside a closed parent counts as closed even
    /// if its own flag is still set.
    /// </summary>
    static bool Active(MenuFixture f, string name) => f.Obj(name).ActiveInHierarchy;

    [Fact]
    public void OnTheMainMenuEscapeClosesAboutThenSettingsThenAsksToQuit()
    {
        var f = Menu();
        f.Play.Click("btnSetting");
        f.Play.Wait(0.4f);
        f.Play.Click("btnAbout");
        Assert.True(Active(f, "PanelAbout"));

        Back(f.Play);
        Assert.False(Active(f, "PanelAbout"));
        // PanelAbout lies inside PanelSetting, so its being inactive could also mean that the
        // whole settings panel had closed. This line rules that out.
        Assert.True(Active(f, "PanelSetting"));
        Back(f.Play);
        f.Play.Wait(0.4f);
        Assert.False(Active(f, "PanelSetting"));
        Assert.False(Active(f, "PanelQuit"));

        Back(f.Play);
        f.Play.Wait(1.2f);
        Assert.True(Active(f, "PanelQuit"));
        // The panel rests at height 40; reaching it shows that the slide has finished and not
        // merely begun.
        Assert.Equal(40, f.Obj("PanelQuit").Transform.Find("panel")!.LocalPosition.Y, 0.5f);
        Assert.Equal(Localization.Get("quitTitle"), SceneLookup.LabelOf(f.Obj("quitTitle"))!.Text);
        Assert.Equal("MainMenu", f.Scene);
        // Escape only raises the question here. Quitting takes a yes.
        Assert.False(f.Rt.QuitRequested);
    }

    /// <summary>
    /// The main menu's counterpart of the level test above, with the same timing. The danger of a
    /// second press is different here: with no dialog open, Escape asks to quit, so a press during
    /// the closing slide must not be taken as one on the bare menu.
    /// </summary>
    [Theory]
    [InlineData("btnSetting", "PanelSetting", 1)]
    [InlineData("btnSetting", "PanelSetting", 2)]
    [InlineData("btnQuit", "PanelQuit", 1)]
    [InlineData("btnQuit", "PanelQuit", 2)]
    [InlineData("btnShop", "PanelBuyCoin", 2)]
    public void OnTheMainMenuBackTheMomentADialogShowsClosesItOnce(string button, string dialog, int presses)
    {
        var f = Menu();
        f.Play.Click(button);
        Assert.True(Active(f, dialog));
        Back(f.Play);
        if (presses == 2)
        {
            f.Play.Wait(0.15f);
            Back(f.Play);
            // Same sum as in the level: 1.1 s less one frame since the first press, too short for
            // a slide restarted at 0.15 s to finish.
            f.Play.Wait(SettleAfterFirstPress - 0.15f - ScriptDriver.FrameSeconds);
        }
        else f.Play.Wait(SettleAfterFirstPress);
        Assert.False(Active(f, dialog), dialog + " is still open");
        Assert.False(Active(f, "PanelQuit"), "a second back asked to quit");
        Assert.True(f.Effects.Count(e => e == "menuUp") <= 1, "the dialog played its closing sound twice");
        Assert.Equal("MainMenu", f.Scene);
        Assert.Equal(1f, f.Rt.Time.Scale);
        Assert.False(f.Rt.QuitRequested);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click btnNo")]
    public void SayingNoToTheQuitQuestionStaysOnTheMenu(string answer)
    {
        var f = Menu();
        f.Play.Click("btnQuit");
        f.Play.Wait(1.2f);
        Assert.True(Active(f, "PanelQuit"));
        // The case text doubles as a script step: "click btnNo" runs as it stands, while "escape"
        // is first turned into "key escape".
        f.Play.RunSteps(answer == "escape" ? "key escape" : answer);
        f.Play.Wait(1.2f);
        Assert.False(Active(f, "PanelQuit"));
        Assert.False(f.Rt.QuitRequested);
        Assert.Equal("MainMenu", f.Scene);
        // The menu still answers: the question can be asked again.
        f.Play.Click("btnQuit");
        Assert.True(Active(f, "PanelQuit"));
    }

    [Fact]
    public void SayingYesSavesAndEndsTheGameUntilASceneStepStartsItAgain()
    {
        var f = Menu();
        // Puts a fresh value in the store before quitting, so that a store with nothing unsaved
        // afterwards speaks for a save on the way out.
        f.Store.SetInt(Keys.coin, 42);
        Back(f.Play);
        f.Play.Wait(1.2f);
        // The expectation names a scene that does not exist and would fail if it ran. The script
        // passes because the steps after the quit are dropped, which the count of 0 held
        // expectations confirms.
        f.Play.RunSteps("click btnYes\nexpect scene nowhere\nwait 1");
        Assert.True(f.Rt.QuitRequested);
        Assert.False(f.Store.IsDirty);
        Assert.Equal(0, f.Play.ExpectationsHeld);
        int frames = f.Play.FramesRun;
        f.Play.Wait(1);
        Assert.Equal(frames, f.Play.FramesRun); // no frame runs after the quit

        // A scene step starts the game again, as a replay of random play needs.
        f.Play.RunSteps("scene MainMenu\nwait 1.2\nexpect active titleEN");
        Assert.False(f.Rt.QuitRequested);
        // The count goes from 0 to 1: the expectation about titleEN really ran, so the driver
        // works again after the restart.
        Assert.Equal(1, f.Play.ExpectationsHeld);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheAboutDialogNamesTheGameItsVersionItsMakersAndEveryLibraryInTheChosenLanguage(int language)
    {
        // The language is stored before the menu opens, so the labels are built in it from the
        // start.
        var f = new MenuFixture(s => s.SetInt(Keys.language, language)).Open("MainMenu");
        f.Play.Click("btnSetting");
        f.Play.Wait(0.4f);
        Assert.Equal(Localization.Get("settingAbout"), SceneLookup.LabelOf(f.Obj("btnAbout"))!.Text);
        f.Play.Click("btnAbout");
        // Searches below PanelAbout alone, because names such as "Text 1" are shared with the
        // headers of other dialogs.
        string Text(string name) => SceneLookup.LabelOf(SceneLookup.Under(f.Obj("PanelAbout"), name))!.Text;
        Assert.Equal(Localization.Get("aboutTitle"), Text("Text 1"));
        Assert.Equal(Localization.Get("gameTitle"), Text("gameName"));
        Assert.Equal(Localization.Get("aboutVersion") + " " + Credits.Version, Text("version"));
        Assert.Matches(@"^\d+\.\d+\.\d+", Credits.Version);
        Assert.Equal(Localization.Get("aboutCredits"), Text("credits"));
        // The list is spread over two labels. Joining them lets a library stand in either column.
        var listed = Text("libraries1") + "\n" + Text("libraries2");
        foreach (var lib in Credits.Libraries) Assert.Contains(lib.Name + " — " + lib.Licence, listed);
        // The other checks compare a label with the table's own answer and would hold in any
        // language. This literal proves that the stored choice took effect.
        if (language == 1) Assert.Equal("关于", Text("Text 1"));

        f.Play.Click("Canvas/PanelSetting/PanelAbout/panel/btnClose");
        Assert.False(Active(f, "PanelAbout"));
        Assert.True(Active(f, "PanelSetting"));
    }

    [Fact]
    public void EveryLibraryTheGameReferencesIsCredited()
    {
        // One credit may cover several packages joined by " · ", so "A · B" counts as both A and
        // B.
        var names = Credits.Libraries.SelectMany(l => l.Name.Split(" · ")).ToHashSet();
        var src = Path.Combine(RepoAssets.Root, "..", "src");
        // Collects package names from the project files by pattern. A native Linux package is
        // folded into its library by dropping the suffix, so "A.NativeAssets.Linux" needs a credit
        // for "A" and no second one.
        var referenced = Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(p), "PackageReference Include=\"([^\"]+)\""))
            .Select(m => m.Groups[1].Value.Replace(".NativeAssets.Linux", "", StringComparison.Ordinal))
            .Distinct().ToList();
        // A check over an empty list passes, so a wrong folder or a pattern that matched nothing
        // has to fail here.
        Assert.NotEmpty(referenced);
        Assert.All(referenced, r => Assert.Contains(r, names));
    }
}
