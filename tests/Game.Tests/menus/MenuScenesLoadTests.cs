using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

[Collection("process state")]
public class MenuScenesLoadTests
{
    [Theory]
    [InlineData("splash")]
    [InlineData("MainMenu")]
    [InlineData("mainMenu")]
    [InlineData("LevelMenu")]
    [InlineData("startCutScene")]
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
}
