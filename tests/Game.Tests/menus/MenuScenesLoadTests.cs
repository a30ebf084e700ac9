/*
 * Loads the listed menu scenes from the real assets through MenuFixture and checks that they come
 * up without faults, first at normal speed and then with the game clock at zero. Both tests pass
 * Level0 as a stub, which is registered only if the runtime does not already know that scene. They
 * call LoadNow directly instead of Open, so the load error or the clock can be handled before
 * frames run.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class MenuScenesLoadTests
{
    [Theory]
    [InlineData("splash")]
    [InlineData("MainMenu")]
    [InlineData("mainMenu")]
    [InlineData("LevelMenu")]
    [InlineData("startCutScene")]
    [InlineData("endCutScene")]
    public void SceneLoadsAndRunsWithoutAFault(string scene)
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow(scene);
        Assert.Null(f.Rt.Scenes.LastError);
        f.Play.Wait(3);
        // Sounds are rendered from recipes the test does not wait for; every other warning is a fault.
        var faults = f.Rt.Log.Recent.Where(l => (l.StartsWith("[warning]") || l.StartsWith("[error]")) && !l.Contains("No sound named")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var img in f.Rt.FindAll<Image>(includeInactive: true))
            Assert.False(img.Sprite?.Missing ?? false, $"'{img.Owner.Transform.Path}' names a missing picture");
        foreach (var r in f.Rt.FindAll<SpriteRenderer>(includeInactive: true))
            Assert.False(r.Sprite?.Missing ?? false, $"'{r.Owner.Transform.Path}' names a missing picture");
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelMenu")]
    [InlineData("startCutScene")]
    [InlineData("endCutScene")]
    public void AMenuEnteredWithTheClockStoppedStillRuns(string scene)
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Time.Scale = 0;    // as a paused level leaves it
        f.Rt.Scenes.LoadNow(scene);
        f.Play.Wait(1.5f);
        Assert.Equal(1f, f.Rt.Time.Scale);
        // Each branch checks something that needs time to move: a comic's first picture has faded
        // in, or a menu's mask has gone.
        if (scene.EndsWith("CutScene", StringComparison.Ordinal)) Assert.True(f.Get<Image>("pic0").Color.A > 0.9f);
        else Assert.False(f.Obj("mask").ActiveSelf);
    }
}
