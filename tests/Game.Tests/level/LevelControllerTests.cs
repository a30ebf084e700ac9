/*
 * Tests how a level starts, is won or lost, and moves to another scene. Most tests build a
 * LevelFixture for a named level, call the controller in f.Main directly, and wait a little over a
 * second for a fade or the win sequence to finish. They then read the labels and panels, the
 * stored settings and the shared GameData record. Waits matter here, because the same call has a
 * different result while a fade is running.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class LevelControllerTests
{
    /// <summary>
    /// The score is 600 minus the seconds and stops at zero: 22 s gives 578, and 700 s gives 0. The
    /// cases sit around the star limits, where 25 s still earns two stars, 27 s one and 28 s none.
    /// </summary>
    [Theory]
    [InlineData(22, 3, 578, "00:22")]
    [InlineData(25, 2, 575, "00:25")]
    [InlineData(27, 1, 573, "00:27")]
    [InlineData(28, 0, 572, "00:28")]
    [InlineData(125, 0, 475, "02:05")]
    [InlineData(700, 0, 0, "11:40")]
    public void WinningLevel4ScoresAndStoresStarsAgainstItsParTime(int seconds, int stars, int score, string time)
    {
        using var f = new LevelFixture("level4");
        f.Main.timeCount = seconds - 1; // the 1 s of the win sequence ticks over once more
        f.Main.gameWin();
        f.Play.Wait(1.05f);
        Assert.True(GameData.getInstance().isWin);
        Assert.Equal(score.ToString(), f.Find<Label>("levelscore").Text);
        Assert.Equal(time, f.Find<Label>("txtTime").Text);
        // Stars light from the left, so two stars mean star1 and star2 on and star3 off.
        for (int i = 1; i <= 3; i++) Assert.Equal(i <= stars, f.Find<Image>("star" + i).Enabled);
        // Winning level 4 stores 5, the number of the level after it.
        Assert.Equal(5, f.Rt.Settings.GetInt("levelPassed"));
        Assert.Equal(score, f.Rt.Settings.GetInt("levelScore_4"));
        Assert.Equal(stars, f.Rt.Settings.GetInt("levelStar_4"));
        Assert.Equal(1, f.Rt.Settings.GetInt("rateAppear"));
        Assert.False(f.Obj("btnEnd").ActiveSelf);
        Assert.True(f.Obj("btnNext").ActiveSelf);
        Assert.Equal("Well done!", f.Find<Label>("Text 2").Text);
    }

    [Fact]
    public void ThePausePanelAsksForTheKeyHintWhileItIsOpen()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("level3"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        // Lets the opening fade end before the buttons are used.
        play.Wait(1.1f);
        Assert.False(rt.ShowKeyHint);
        play.Click("btnPause");
        Assert.True(rt.ShowKeyHint);
        play.Click("btnPauseClose");
        Assert.False(rt.ShowKeyHint);
        play.Click("btnPause");
        // Reloads with the panel still open: the hint must go away with the scene, even though no
        // close button was clicked.
        rt.Scenes.LoadNow("level3");
        Assert.False(rt.ShowKeyHint);
    }

    [Fact]
    public void StartShowsTitleCoinsAndFadesInFromBlack()
    {
        using var f = new LevelFixture("level4");
        Assert.Equal("The Broken TV", f.Main.txtLevel!.Text);
        Assert.Equal("0", f.Main.txtCoin!.Text);
        Assert.Equal(4, GameData.getInstance().cLevel);
        Assert.True(f.Obj("mask").ActiveSelf);
        f.Play.Wait(1.1f);
        Assert.False(f.Obj("mask").ActiveSelf);
        // The clock has ticked once after 1.1 s.
        Assert.Equal(1, f.Main.timeCount);
    }

    [Fact]
    public void ABetterScoreIsKeptAndAWorseOneChangesNothing()
    {
        using var f = new LevelFixture("level4");
        // The stored result is better than the coming one: 40 s plus the last tick makes 41 s,
        // which scores 559 against 590.
        f.Rt.Settings.SetInt("levelScore_4", 590);
        f.Rt.Settings.SetInt("levelStar_4", 3);
        f.Rt.Settings.SetInt("levelPassed", 9);
        // Progress lives both in the settings and in the game record, so both are set. Winning
        // level 4 would store 5 and must not lower the 9.
        GameData.getInstance().levelPassed = 9;
        f.Main.timeCount = 40;
        f.Main.gameWin();
        f.Play.Wait(1.05f);
        Assert.Equal(590, f.Rt.Settings.GetInt("levelScore_4"));
        Assert.Equal(3, f.Rt.Settings.GetInt("levelStar_4"));
        Assert.Equal(9, f.Rt.Settings.GetInt("levelPassed"));
    }

    [Fact]
    public void ADecidedLevelStaysDecided()
    {
        using var f = new LevelFixture("level4");
        // The first result counts: the second failure and the win that follow must change nothing.
        f.Main.gameFailed();
        f.Main.gameFailed();
        f.Main.gameWin();
        f.Play.Wait(1.05f);
        Assert.True(GameData.getInstance().isFail);
        Assert.False(GameData.getInstance().isWin);
        Assert.True(f.Obj("PanelFail").ActiveSelf);
        Assert.False(f.Obj("PanelWin").ActiveSelf);
        Assert.Equal("Oh no", f.Find<Label>("failTitle").Text);
        // One host call and one losing sound show that the repeated gameFailed had no effects of
        // its own.
        Assert.Equal(1, HostCalls.getInstance().Recent.Count(c => c == "ShowBaiAD"));
        Assert.Equal(1, f.Find<musicScript>("music").asgroups.Count(s => s.Clip?.Name == "gamelose"));

        // The opposite order needs a fresh level, since the first one is already lost.
        using var g = new LevelFixture("level4");
        g.Main.gameWin();
        g.Play.Wait(1.05f);
        g.Main.gameFailed();
        Assert.False(GameData.getInstance().isFail);
    }

    [Fact]
    public void ASecondFadeRequestIsIgnoredButTheHostCallStillHappens()
    {
        using var f = new LevelFixture("level4");
        f.Play.Wait(1.1f);
        var next = f.Obj("btnNext");
        // OnClick is called directly, so the button need not be visible on the win panel.
        f.Main.OnClick(next);
        f.Play.Wait(0.3f);
        f.Main.OnClick(next);
        Assert.Equal(2, HostCalls.getInstance().Recent.Count(c => c == "ShowBaiAD"));
        // This ends 1.1 s after the first click but only 0.8 s after the second, so level5 is open
        // only if the second click did not restart the fade.
        f.Play.Wait(0.8f);
        Assert.Equal("level5", f.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ButtonsDuringTheOpeningFadeDoNotChangeTheScene()
    {
        using var f = new LevelFixture("level4");
        // No wait comes first, so the click falls into the opening fade. The 1.2 s after it would
        // be enough for a scene change to show.
        f.Main.OnClick(f.Obj("btnMenu"));
        f.Play.Wait(1.2f);
        Assert.Equal("level4", f.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Level20HidesSkipAndOffersTheEnd()
    {
        using var f = new LevelFixture("level20");
        Assert.False(f.Obj("btnSkip").ActiveSelf);
        f.Main.gameWin();
        f.Play.Wait(1.05f);
        Assert.True(f.Obj("btnEnd").ActiveSelf);
        Assert.False(f.Obj("btnNext").ActiveSelf);
        // There is no level after 20 to unlock, so the stored progress stays as it was.
        Assert.Equal(0, f.Rt.Settings.GetInt("levelPassed"));
    }
}

/// <summary>
/// Covers moves to a scene that does not exist, with a move to an existing one as the contrast.
/// </summary>
public class MissingSceneTests
{
    [Fact]
    public void AFadeToASceneThisBuildLacksDoesNotStartAndNoNextLevelIsOffered()
    {
        using var f = new LevelFixture("level7");
        f.Play.Wait(1.1f);
        f.Main.OnClick(f.Obj("btnMenu"));
        Assert.True(f.Obj("mask").ActiveSelf); // LevelMenu exists: the fade runs
        // A second level is needed because the first is now in the middle of its fade.
        using var g = new LevelFixture("level7");
        g.Play.Wait(1.1f);
        g.Main.nextLevel();
        // The mask would be active if a fade had begun, so this shows that nextLevel stopped
        // before it.
        Assert.False(g.Obj("mask").ActiveSelf);
        // The level can still be won, but the panel must not offer a next level.
        g.Main.gameWin();
        g.Play.Wait(1.1f);
        Assert.False(g.Obj("btnNext").ActiveSelf);
        Assert.Equal("level7", g.Rt.Scenes.ActiveScene.Name);
    }
}
