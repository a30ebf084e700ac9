/*
 * Plays a small level with the real dialog prefabs and checks tips, purchases, skipping and the
 * coin shop. DialogLevel writes the scene into the test's files, sets coins and tips, loads it and
 * offers paths and readings that the tests, here and for the back key, share. DialogLevelHandler
 * is the level's logic, with one timed step that shows whether game time ran. Most tests click a
 * button, wait out the slide, then read panels, purse, lock and time scale. While a dialog is open
 * the lock is held or game time stands still, and closing must restore both.
 */
using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>A level handler that leaves a trace of its timed steps, to see them stop behind a dialog.</summary>
public sealed class DialogLevelHandler : LevelHandler
{
    public bool delayedRan;

    /// <summary>
    /// Runs on the level's own clock. The constructor of DialogLevel uses up 1.1 s of it, so about
    /// 0.4 s is left when a test opens its first dialog.
    /// </summary>
    protected override void OnLevelStart() => after(1.5f, () => delayedRan = true);

    protected override void OnUseItem(string param) { }

    public override IEnumerator gameWin() => plainWin();
}

/// <summary>A one-page level made of the shared prefabs and the dialogs, played through real pointer events.</summary>
public sealed class DialogLevel
{
    /// <summary>
    /// The handler is named by type here, so it has to be registered with the runtime before this
    /// text is loaded.
    /// </summary>
    public const string Scene = """
        objects:
          - prefab: mainCamera
          - prefab: dragPicture
          - prefab: music
          - prefab: texts
          - prefab: levelUI
            overrides:
              ".:Canvas": {worldCamera: "Main Camera"}
          - prefab: levelDialogs
          - name: sceneContainer
            components:
              - type: SceneContainer
              - type: DialogLevelHandler
        """;

    public Runtime Rt { get; }
    public ScriptDriver Play { get; }

    /// <summary>
    /// Everything the scene reads on starting, such as the purse, the tips and the files, has to be
    /// in place before LoadNow. A negative storedTips leaves the key unset, which differs from
    /// storing 0. The tips key is that of level 4, so storedTips has an effect only with the
    /// default scene.
    /// </summary>
    public DialogLevel(int coins = 0, int storedTips = -1, string scene = "level4")
    {
        (Rt, var files) = RepoAssets.NewRuntime();
        Rt.Components.Register<DialogLevelHandler>();
        files.SetFile($"scenes/{scene}.yaml", Scene);
        // Gives skipping and "next" a level to arrive in. It is the same scene under another name.
        files.SetFile("scenes/level5.yaml", Scene);
        Rt.Settings.SetInt(Keys.coin, coins);
        if (storedTips >= 0) Rt.Settings.SetInt(Keys.levelTips(4), storedTips);
        Assert.True(Rt.Scenes.LoadNow(scene), Rt.Scenes.LastError);
        Play = new ScriptDriver(Rt);
        Play.Wait(1.1f); // the opening fade covers the screen and takes taps for a second
    }

    public const string Tips = "levelDialogs/PanelTips";
    public const string AskTip = "levelDialogs/PanelAskTip";
    public const string Display = "levelDialogs/PanelDisplayTip";
    public const string Skip = "levelDialogs/PanelAskSkip";
    public const string NotEnough = "levelDialogs/PanelNotEnough";
    public const string Shop = "levelDialogs/PanelBuyCoin";

    public static string Bar(int i) => $"{Tips}/bg/bar{i}";
    /// <summary>
    /// These prefixes end in a slash so that a child's name can be appended. Tests that want the
    /// panel itself trim it off.
    /// </summary>
    public const string AskButtons = AskTip + "/track/panel/";
    public const string SkipButtons = Skip + "/track/panel/";
    public const string NotEnoughButtons = NotEnough + "/track/panel/";
    public const string ShopPanel = Shop + "/track/panel/";

    /// <summary>
    /// Tries the runtime's own lookup first and then one that includes inactive objects, since the
    /// tests also ask about closed dialogs. A wrong path fails with its name instead of reading as
    /// "closed".
    /// </summary>
    public SceneObject Obj(string path) => Rt.Find(path) ?? ScriptObjects.Find(Rt, path, includeInactive: true)
        ?? throw new Xunit.Sdk.XunitException("no object " + path);

    public bool Active(string path) => Obj(path).ActiveInHierarchy;
    public string Text(string path) => SceneLookup.LabelOf(Obj(path))!.Text;
    public float PanelY(string path) => Obj(path).Transform.LocalPosition.Y;
    /// <summary>
    /// The purse in memory, while StoredCoins reads the saved one. Tests compare both, because a
    /// purchase has to reach the store at once. A saved value of -1 means that nothing was stored.
    /// </summary>
    public int Coins => GameData.getInstance().coin;
    public int StoredCoins => Rt.Settings.GetInt(Keys.coin, -1);
    public int StoredTips => Rt.Settings.GetInt(Keys.levelTips(4), 0);
    public bool Locked => GameData.getInstance().isLock;
    public float TimeScale => Rt.Time.Scale;
    public string HudCoins => SceneLookup.LabelOf(Obj("levelUI/hud/coinBar/txtCoin"))!.Text;

    /// <summary>The host's answer to a sponsored break, delivered the way a host delivers it.</summary>
    public void Answer(string result)
    {
        // "1" is a completed break and earns a tip; the tests use "0" for a refusal. The one frame
        // that follows lets the dialogs react before the test reads them.
        Rt.Find("sceneContainer")!.SendMessage("ShowRewardedAd_CallBack", result);
        Play.Frames(1);
    }

    /// <summary>Opens the paid-tip question the way a player does: tips button, then the solution button.</summary>
    public void AskForSolution()
    {
        Play.Click("btnTips");
        // The tips panel has to arrive before its solution button can be clicked. There is no wait
        // after that click, so callers can check the first frame of whichever dialog answers.
        Play.Wait(0.3f);
        Play.Click(Tips + "/bg/btnAskTip");
    }
}

public class DialogTests
{
    static string T(string key) => Localization.Get(key);

    // ---- Tips dialog ----------------------------------------------------------------------------

    [Theory]
    [InlineData(-1, "ads locked locked")] // nothing stored yet
    [InlineData(0, "ads locked locked")]
    [InlineData(1, "open ads locked")]
    [InlineData(2, "open open ads")]
    [InlineData(3, "open open open")]
    [InlineData(7, "open open open")] // more than three opened never shows a button
    public void TheTipsDialogDrawsItsBarsFromTheStoredCount(int stored, string expected)
    {
        var lv = new DialogLevel(storedTips: stored);
        lv.Play.Click("btnTips");
        lv.Play.Wait(0.3f);
        Assert.True(lv.Active(DialogLevel.Tips));
        Assert.Equal(T("tipTitle"), lv.Text(DialogLevel.Tips + "/bg/Header/Text 1"));
        Assert.Equal(T("tipTitle"), lv.Text(DialogLevel.Tips + "/bg/Header/Text 2"));
        var states = expected.Split(' ');
        // Bars below the stored count are open, the one at the count offers a break, and those
        // above are locked. With 1 stored, bar 0 shows its tip, bar 1 the button and bar 2 the
        // lock.
        for (int i = 0; i < 3; i++)
        {
            var bar = DialogLevel.Bar(i);
            var (text, button, marker) = states[i] switch
            {
                "open" => (T("level4tips" + i), false, false),
                "ads" => (T("tipAds"), true, false),
                _ => (T("tipLocked"), false, true),
            };
            Assert.Equal(text, lv.Text(bar + "/Text"));
            Assert.Equal(button, lv.Active(bar + "/btnOpenTip"));
            Assert.Equal(marker, lv.Active(bar + "/locked"));
        }
    }

    [Fact]
    public void ACompletedBreakOpensExactlyOneMoreTipAndAnyOtherAnswerShowsTheNotice()
    {
        var lv = new DialogLevel();
        lv.Play.Click("btnTips");
        lv.Play.Wait(0.3f);
        lv.Play.Click(DialogLevel.Bar(0) + "/btnOpenTip");
        // The request is the latest entry in the log of host calls. The reward comes with the
        // host's answer, not with the click.
        Assert.Equal("ShowRewardedAd(1)", HostCalls.getInstance().Recent[^1]);
        Assert.Equal(0, lv.StoredTips); // asking changes nothing until the host answers

        lv.Answer("1");
        Assert.Equal(1, lv.StoredTips);
        // The bars are redrawn while the dialog stays open: the first shows its tip and the offer
        // moves on to the second.
        Assert.Equal(T("level4tips0"), lv.Text(DialogLevel.Bar(0) + "/Text"));
        Assert.False(lv.Active(DialogLevel.Bar(0) + "/btnOpenTip"));
        Assert.True(lv.Active(DialogLevel.Bar(1) + "/btnOpenTip"));
        Assert.False(lv.Active(DialogLevel.Bar(1) + "/locked"));
        Assert.True(lv.Active(DialogLevel.Bar(2) + "/locked"));

        lv.Answer("0");
        // A refusal leaves the count where the completed break put it.
        Assert.Equal(1, lv.StoredTips);
        Assert.True(lv.Active("levelDialogs/PanelNoTip"));
        Assert.Equal(T("noTipNow"), lv.Text("levelDialogs/PanelNoTip/bg/Text"));
        lv.Play.Click("levelDialogs/PanelNoTip/bg/btnClose");
        Assert.False(lv.Active("levelDialogs/PanelNoTip"));
        Assert.True(lv.Active(DialogLevel.Tips)); // the notice leaves the dialog under it open
    }

    [Fact]
    public void TheTipsDialogStopsGameTimeWhileItsOwnMovesRunAndClosingRestartsIt()
    {
        var lv = new DialogLevel();
        var bg = DialogLevel.Tips + "/bg";
        // The resting place off screen, noted before opening, so that closing can be checked to
        // bring the panel back to it.
        float hidden = lv.PanelY(bg);
        lv.Play.Click("btnTips");
        Assert.Equal(0, lv.TimeScale);
        lv.Play.Wait(0.3f);
        // The panel has moved although the time scale is 0, so its slide can't depend on game
        // time. If it did, the dialog would never arrive.
        Assert.Equal(1, lv.PanelY(bg), 0.01f);
        Assert.Equal(0, lv.TimeScale);

        lv.Play.Click(bg + "/btnClose");
        lv.Play.Wait(0.1f);
        Assert.True(lv.Active(DialogLevel.Tips)); // still on its way up
        lv.Play.Wait(0.2f);
        Assert.False(lv.Active(DialogLevel.Tips));
        Assert.Equal(hidden, lv.PanelY(bg), 0.01f);
        Assert.Equal(1, lv.TimeScale);
    }

    // ---- Paid tip -------------------------------------------------------------------------------

    [Fact]
    public void TwentyCoinsBuyTheSolutionAndLeaveNone()
    {
        // Exactly the price of a solution, the smallest purse that may buy one.
        var lv = new DialogLevel(coins: 20);
        lv.AskForSolution();
        Assert.False(lv.Active(DialogLevel.Tips)); // the question takes over from the tips dialog
        lv.Play.Wait(1.1f);
        Assert.Equal(40, lv.PanelY(DialogLevel.AskButtons.TrimEnd('/')), 0.01f);
        Assert.Equal(T("askTipTitle"), lv.Text(DialogLevel.AskButtons + "tiptitle"));
        Assert.True(lv.Locked);
        Assert.Equal(0, lv.TimeScale);

        lv.Play.Click(DialogLevel.AskButtons + "btnYes");
        Assert.Equal(0, lv.Coins);
        // Saved in the same step as the click, before the slide ends, so leaving the game during
        // it would not bring the coins back.
        Assert.Equal(0, lv.StoredCoins);
        Assert.Equal("0", lv.HudCoins);
        Assert.True(lv.Active(DialogLevel.Display));
        Assert.Equal(T("level4tip"), lv.Text(DialogLevel.Display + "/track/panel/txtDisplayTipContent"));
        Assert.True(GameData.getInstance().cLvShowedTip);

        // The question's hide unlocks, but the solution, arriving at the same moment, locks again.
        lv.Play.Wait(1.2f);
        Assert.False(lv.Active(DialogLevel.AskTip));
        // Two dialogs overlap here. If the question's unlock came last, the level would run on
        // behind the open solution.
        Assert.True(lv.Locked);
        Assert.Equal(0, lv.TimeScale);

        lv.Play.Click(DialogLevel.Display + "/track/panel/btnClose");
        lv.Play.Wait(1.1f);
        Assert.False(lv.Active(DialogLevel.Display));
        Assert.False(lv.Locked);
        Assert.Equal(1, lv.TimeScale);
    }

    /// <summary>
    /// Each row is the purse before and after one purchase at 20 coins: 45 leaves 25, 39 leaves 19,
    /// 20 leaves 0. Asking again must skip both the question and the not-enough check, since 19 and
    /// 0 would fail the latter.
    /// </summary>
    [Theory]
    [InlineData(45, 25)] // enough left for another purchase
    [InlineData(39, 19)] // too few for another purchase: what was bought is still theirs
    [InlineData(20, 0)]
    public void AskingAgainAfterBuyingShowsTheSolutionFreeWhateverTheCoinsLeft(int start, int left)
    {
        var lv = new DialogLevel(coins: start);
        lv.AskForSolution();
        lv.Play.Wait(1.1f);
        lv.Play.Click(DialogLevel.AskButtons + "btnYes");
        lv.Play.Wait(1.1f);
        lv.Play.Click(DialogLevel.Display + "/track/panel/btnClose");
        lv.Play.Wait(1.1f);
        Assert.Equal(left, lv.Coins);

        lv.AskForSolution();
        Assert.False(lv.Active(DialogLevel.AskTip)); // the question itself never shows again
        Assert.True(lv.Active(DialogLevel.Display));
        Assert.False(lv.Active(DialogLevel.NotEnough));
        Assert.Equal(left, lv.Coins);
        // Neither the running purse nor the saved one may pay a second time.
        Assert.Equal(left, lv.StoredCoins);
        Assert.True(lv.Locked);
    }

    [Fact]
    public void NineteenCoinsOpenTheNotEnoughDialogInsteadOfTheQuestion()
    {
        // One coin short of the price, the upper edge of a purse that can't buy.
        var lv = new DialogLevel(coins: 19);
        lv.AskForSolution();
        Assert.False(lv.Active(DialogLevel.AskTip));
        Assert.True(lv.Active(DialogLevel.NotEnough));
        Assert.Equal(T("notEnoughTitle"), lv.Text(DialogLevel.NotEnoughButtons + "tiptitle"));
        Assert.Equal(T("btnBuy"), lv.Text(DialogLevel.NotEnoughButtons + "btnBuyCoin"));
        Assert.True(lv.Locked);
        Assert.Equal(19, lv.Coins);
    }

    // ---- Skip, not enough, shop -----------------------------------------------------------------

    [Fact]
    public void SixtyCoinsSkipToTheNextLevelAndStoreOnlyTheCoins()
    {
        // Exactly the price of a skip, so the purse ends at 0.
        var lv = new DialogLevel(coins: 60);
        lv.Play.Click("btnSkip");
        Assert.True(lv.Locked);
        lv.Play.Wait(1.1f);
        Assert.Equal(40, lv.PanelY(DialogLevel.SkipButtons.TrimEnd('/')), 0.01f);
        Assert.Equal(T("askSkipTitle"), lv.Text(DialogLevel.SkipButtons + "skiptitle"));
        lv.Play.Click(DialogLevel.SkipButtons + "btnYes");
        Assert.Equal(0, lv.Coins);
        Assert.Equal(0, lv.StoredCoins);
        Assert.Equal("0", lv.HudCoins);
        lv.Play.WaitUntil("scene level5", 3);
        // A skipped level is not a won one: the next level opens, but no progress, score or stars
        // are written for this one.
        Assert.False(lv.Rt.Settings.HasKey(Keys.levelPassed));
        Assert.False(lv.Rt.Settings.HasKey(Keys.levelScore(4)));
        Assert.False(lv.Rt.Settings.HasKey(Keys.levelStar(4)));
    }

    /// <summary>
    /// One price is taken however often yes is pressed: 100 - 60 = 40 for a skip, 30 - 20 = 10 for
    /// a tip.
    /// </summary>
    [Theory]
    [InlineData("skip", 100, 40)]
    [InlineData("tip", 30, 10)]
    public void APurchaseIsMadeOncePerOpeningWhateverIsClickedDuringTheSlideOut(string dialog, int start, int left)
    {
        var lv = new DialogLevel(coins: start);
        var yes = dialog == "skip" ? DialogLevel.SkipButtons + "btnYes" : DialogLevel.AskButtons + "btnYes";
        if (dialog == "skip") lv.Play.Click("btnSkip");
        else lv.AskForSolution();
        lv.Play.Wait(1.1f);
        // Fetched while the question is up, so that it can be clicked directly later, without the
        // pointer having to reach it.
        var button = lv.Obj(yes).GetComponent<Button>()!;
        lv.Play.Click(yes);
        lv.Play.Wait(0.2f);
        lv.Play.Click(yes);
        // The solution's backdrop covers the question at once; a second tap landing in the same
        // frame as the first still reaches the button.
        button.Click();
        lv.Play.Frames(1);
        Assert.Equal(left, lv.Coins);
        Assert.Equal(left, lv.StoredCoins);
    }

    [Fact]
    public void FiftyNineCoinsOpenTheNotEnoughDialogAndItsCancelUnlocksAfterItsMove()
    {
        // One coin below the price of a skip. The question must give way to the not-enough dialog
        // in the same step.
        var lv = new DialogLevel(coins: 59);
        lv.Play.Click("btnSkip");
        Assert.False(lv.Active(DialogLevel.Skip)); // closed at once
        Assert.True(lv.Active(DialogLevel.NotEnough));
        Assert.True(lv.Locked);
        Assert.Equal(0, lv.TimeScale);
        lv.Play.Wait(1.1f);
        lv.Play.Click(DialogLevel.NotEnoughButtons + "btnCancel");
        lv.Play.Wait(0.5f);
        // Halfway through the 1 s slide the level is still locked, and the lock goes when the
        // panel has left. Unlocking at the click would let taps reach the level under a moving
        // dialog.
        Assert.True(lv.Locked);
        lv.Play.Wait(0.6f);
        Assert.False(lv.Active(DialogLevel.NotEnough));
        Assert.False(lv.Locked);
        Assert.Equal(1, lv.TimeScale);
        Assert.Equal(59, lv.Coins);
        lv.Play.Expect("scene level4");
    }

    [Fact]
    public void TheNotEnoughDialogHandsTheLockToTheShopWhichAloneUnlocks()
    {
        var lv = new DialogLevel(coins: 10);
        lv.Play.Click("btnSkip");
        lv.Play.Wait(1.1f);
        lv.Play.Click(DialogLevel.NotEnoughButtons + "btnBuyCoin");
        Assert.True(lv.Active(DialogLevel.Shop));
        lv.Play.Wait(1.1f);
        Assert.False(lv.Active(DialogLevel.NotEnough));
        // The not-enough dialog has finished hiding by now, but the shop has taken over, so that
        // hide must not release the lock or restart time.
        Assert.True(lv.Locked);
        Assert.Equal(0, lv.TimeScale);
        Assert.Equal(40, lv.PanelY(DialogLevel.ShopPanel.TrimEnd('/')), 0.01f);
        Assert.Equal(T("titleShop"), lv.Text(DialogLevel.ShopPanel + "title"));
        for (int i = 0; i < 4; i++)
        {
            // The rows count from 0 and the text keys from 1, so row0 shows price1 and row3 shows
            // price4.
            Assert.Equal(T($"price{i + 1}tip"), lv.Text(DialogLevel.ShopPanel + $"row{i}/lbDetail"));
            Assert.Equal(T($"price{i + 1}"), lv.Text(DialogLevel.ShopPanel + $"row{i}/lbPrice"));
        }
        Assert.Equal(T("watchAdsDetail"), lv.Text(DialogLevel.ShopPanel + "watchAdsRow/lbDetail"));

        lv.Play.Click(DialogLevel.ShopPanel + "btnClose");
        lv.Play.Wait(0.5f);
        Assert.True(lv.Locked);
        lv.Play.Wait(0.6f);
        Assert.False(lv.Active(DialogLevel.Shop));
        Assert.False(lv.Locked);
        Assert.Equal(1, lv.TimeScale);
    }

    [Fact]
    public void APackButtonPlaysSelectAndChangesNoCoinsWhileTheBreakRowAsksTheHost()
    {
        var lv = new DialogLevel(coins: 10);
        lv.Play.Click("btnSkip");
        lv.Play.Wait(1.1f);
        lv.Play.Click(DialogLevel.NotEnoughButtons + "btnBuyCoin");
        lv.Play.Wait(1.1f);
        var music = lv.Rt.Find("music")!;
        // Counts sources holding the clip, playing or not, so four quick clicks can be told apart
        // even if an earlier sound has ended.
        int before = music.GetComponents<AudioSource>().Count(s => s.Clip?.Name == "select");
        for (int i = 0; i < 4; i++) lv.Play.Click(DialogLevel.ShopPanel + $"row{i}/btnBuyCoin");
        Assert.Equal(before + 4, music.GetComponents<AudioSource>().Count(s => s.Clip?.Name == "select"));
        Assert.Equal(10, lv.Coins);
        Assert.Equal(10, lv.StoredCoins);
        // The packs must not ask for a sponsored break. That belongs to the row below them.
        Assert.DoesNotContain(HostCalls.getInstance().Recent, c => c.StartsWith("ShowRewardedAd", StringComparison.Ordinal));

        lv.Play.Click(DialogLevel.ShopPanel + "watchAdsRow/btnWatchAds");
        Assert.Equal("ShowRewardedAd(1)", HostCalls.getInstance().Recent[^1]);
        lv.Answer("1");
        // The reward for a break is a tip, even when it was asked for in the coin shop. The shop
        // stays open behind the answer.
        Assert.Equal(1, lv.StoredTips);
        Assert.True(lv.Active(DialogLevel.Shop));
    }

    [Fact]
    public void TheMainMenusShopButtonBringsTheShopBackEachTime()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("MainMenu"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(1.1f);
        // The second round shows that closing leaves the shop fit to be opened again, with its
        // panel back at 40 and its title set.
        for (int round = 0; round < 2; round++)
        {
            play.Click("btnShop");
            play.Wait(1.1f);
            var panel = rt.Find("PanelBuyCoin/track/panel")!;
            Assert.Equal(40, panel.Transform.LocalPosition.Y, 0.01f);
            Assert.Equal(T("titleShop"), SceneLookup.LabelOf(panel.Transform.Find("title")!.Owner)!.Text);
            play.Click("PanelBuyCoin/track/panel/btnClose");
            play.Wait(1.1f);
            // Rt.Find gives nothing for the closed shop, which is how this test sees that it has
            // gone.
            Assert.Null(rt.Find("PanelBuyCoin"));
            Assert.Equal(1, rt.Time.Scale);
        }
    }

    [Fact]
    public void TheShopIgnoresAHideCompletionThatIsNotItsClose()
    {
        var lv = new DialogLevel();
        var shop = lv.Obj(DialogLevel.Shop);
        shop.SetActive(true);
        // Calls the completion by hand with a name that isn't the shop's own closing move.
        // Reacting to any finished move would shut the shop at the wrong time.
        shop.GetComponent<PanelBuyCoin>()!.OnHideCompleted("other");
        Assert.True(shop.ActiveSelf);
    }

    // ---- The level behind the dialogs -----------------------------------------------------------

    [Fact]
    public void TheLevelsTimedRoutinesWaitWhileADialogIsOpen()
    {
        var lv = new DialogLevel(coins: 100);
        var handler = lv.Rt.Find("sceneContainer")!.GetComponent<DialogLevelHandler>()!;
        var main = GameData.getInstance().main!;
        lv.Play.Click("btnSkip");
        // Read just after the dialog has opened, as the value at which the level's clock must
        // stand still.
        int seconds = main.timeCount;
        // Longer than the roughly 0.4 s left of the handler's step, so it would have run had game
        // time gone on.
        lv.Play.Wait(3f);
        Assert.Equal(seconds, main.timeCount);
        Assert.False(handler.delayedRan);

        lv.Play.Click(DialogLevel.SkipButtons + "btnCancel");
        lv.Play.Wait(1.1f);
        Assert.False(lv.Locked);
        // Once time runs again, the rest of the delay passes and the clock moves on: the dialog
        // held the routines back without cancelling them.
        lv.Play.Wait(1.5f);
        Assert.True(handler.delayedRan);
        Assert.True(main.timeCount > seconds);
    }

    [Fact]
    public void TheSkipButtonWaitsWhileASequenceHoldsTheLock()
    {
        var lv = new DialogLevel(coins: 100);
        GameData.getInstance().isLock = true; // a handler's sequence is playing
        lv.Play.Click("btnSkip");
        Assert.False(lv.Active(DialogLevel.Skip));
        // A time scale still at 1 shows that the click was refused as a whole and did not stop the
        // game without a dialog. The lock stays with the sequence that set it.
        Assert.Equal(1, lv.TimeScale);
        Assert.True(lv.Locked);
    }
}
