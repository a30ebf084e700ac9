using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>The win panel of the shared prefabs on the last level, and on a level whose next scene is missing.</summary>
public class LastWinPanelTests
{
    static (Runtime rt, ScriptDriver play) Win(string level, Action<Runtime>? before = null)
    {
        var (rt, scenes) = RepoAssets.NewRuntime();
        scenes.SetFile($"scenes/{level}.yaml", LevelPrefabTests.MinimalLevel);
        before?.Invoke(rt);
        Assert.True(rt.Scenes.LoadNow(level), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(1.2f);
        GameData.getInstance().main!.gameWin();
        play.Wait(2.2f);
        play.Expect("won");
        return (rt, play);
    }

    // The pause panel has a "btnLevel" of its own.
    static float X(Runtime rt, string button) =>
        SceneLookup.Under(SceneLookup.Anywhere(rt, "PanelWin"), button)!.Transform.LocalPosition.X;

    [Fact]
    public void TheLastLevelOffersTheEndKeepsTheProgressAndLeadsIntoTheClosingComic()
    {
        var (rt, play) = Win("level20", rt => rt.Settings.SetInt(Keys.levelPassed, 20));
        play.Expect("active btnEnd");
        play.Expect("inactive btnNext");
        play.Expect("active btnLevel");
        Assert.Equal(20, rt.Settings.GetInt(Keys.levelPassed));
        Assert.Equal(20, GameData.getInstance().levelPassed);
        // Two buttons: each keeps its place in the row.
        Assert.True(X(rt, "btnLevel") < 0 && X(rt, "btnEnd") > 0);

        play.Click("btnEnd");
        play.Wait(1.1f);
        Assert.Equal("endCutScene", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AButtonLeftAloneInTheRowIsCentred()
    {
        // Without a next level (as while the last one was missing) only "Levels" stays.
        var (rt, play) = Win("level7", rt => rt.Scenes.Alias("level8", "no such scene"));
        play.Expect("inactive btnNext");
        play.Expect("inactive btnEnd");
        play.Expect("active btnLevel");
        Assert.Equal(0, X(rt, "btnLevel"), 1);
    }
}
