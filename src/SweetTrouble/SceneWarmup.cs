using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The first read of a scene file pays for compiling the scene reader and looking over the
/// components it names (about a tenth of a second, more on a busy machine). Reading the scenes a
/// run meets first once on a worker thread, in a runtime of its own, moves that cost off the
/// first visits. The scratch runtime is sealed off from the game: settings in memory, a log
/// nobody reads, no sound, no host; it only reads files, builds nothing and writes nothing.
/// </summary>
public static class SceneWarmup
{
    /// <summary>The scenes a run meets first: the splash, the menus and the tutorial level.</summary>
    public static readonly string[] FirstScenes = { Bootstrap.SplashScene, "MainMenu", "LevelMenu", "Level0" };

    /// <summary>Starts reading <paramref name="scenes"/> from <paramref name="assetsDir"/>; the task ends when it is done (nothing needs to wait for it).</summary>
    public static Task Start(string assetsDir, IEnumerable<string> scenes) => Task.Run(() =>
    {
        try
        {
            var scratch = new Runtime(new MemorySettingsStore(), new Log { Console = null, KeepDebug = false });
            scratch.Components.RegisterAssembly(typeof(Runtime).Assembly);
            scratch.Components.RegisterAssembly(GameAssembly.Assembly);
            scratch.Assets = new AssetCatalog(assetsDir);
            var source = YamlSceneSource.Install(scratch);
            foreach (var name in scenes) source.TryPrepare(name, out _, out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: a scene that cannot be read fails again, and is reported, where it is loaded.
        }
    });
}
