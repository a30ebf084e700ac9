/*
 * Checks that warming up scenes is shared per assets folder and ends without a fault.
 */
namespace SweetTrouble.Tests;

public class SceneWarmupTests
{
    [Fact]
    public async Task WarmsOncePerFolderAndFinishes()
    {
        var assets = Bootstrap.FindAssets(new Options())!;
        var first = SceneWarmup.Start(assets, SceneWarmup.FirstScenes);
        // The second call must hand back the very same task, not start another.
        Assert.Same(first, SceneWarmup.Start(assets, SceneWarmup.FirstScenes));
        await first.WaitAsync(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public async Task AFolderWithoutScenesIsNoFault()
    {
        var dir = Directory.CreateTempSubdirectory("sweet-trouble-warmup-").FullName;
        // Awaiting rethrows a fault of the task, so merely finishing is the proof.
        try { await SceneWarmup.Start(dir, SceneWarmup.FirstScenes).WaitAsync(TimeSpan.FromSeconds(60)); }
        finally { Directory.Delete(dir, true); }
    }
}
