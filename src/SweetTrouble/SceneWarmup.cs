using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The first read of a scene file pays for compiling the scene reader and looking over the
/// components it names, and its first build for compiling the components' own code (together
/// more than a tenth of a second, more on a busy machine). Reading and building the scenes a run
/// meets first once on a worker thread, in a runtime of its own, moves that cost off the first
/// visits; the files it parsed are handed on to the game's own reader. The scratch runtime is
/// sealed off from the game: settings in memory, a log nobody reads, no sound, no host, never
/// stepped (stepping its scenes too measured no faster on a first visit and held about 12 MB more
/// at the tour's peak); its scenes are built and dropped, and it writes nothing.
/// </summary>
public static class SceneWarmup
{
    /// <summary>The scenes a run meets first: the splash, the menus and the tutorial level.</summary>
    public static readonly string[] FirstScenes = { Bootstrap.SplashScene, "MainMenu", "LevelMenu", "Level0" };

    // Code is warmed once for the whole process; a second game composed in it (tests, the bench)
    // finds it warm and need not pay for another scratch runtime.
    static readonly Dictionary<string, Task> started = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and building <paramref name="scenes"/> from <paramref name="assetsDir"/>, once
    /// per folder in a process; the task ends when it is done (nothing needs to wait for it).
    /// </summary>
    public static Task Start(string assetsDir, IEnumerable<string> scenes)
    {
        lock (started)
        {
            if (started.TryGetValue(assetsDir, out var running)) return running;
            var list = scenes.ToArray();
            return started[assetsDir] = hold is { } gate
                ? gate.ContinueWith(_ => Warm(assetsDir, list), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
                : Task.Run(() => Warm(assetsDir, list));
        }
    }

    static Task? hold;

    /// <summary>
    /// Warm-ups started from now on wait for <paramref name="gate"/>. A window's first frame needs
    /// none of them (its own scene is read while the window opens), and a warm-up running beside
    /// the window opening and that first frame only takes the processor from them.
    /// </summary>
    public static void HoldUntil(Task gate)
    {
        lock (started) hold = gate;
    }

    /// <summary>
    /// Starts the warm-up as soon as the options say where the assets are, before the host opens
    /// its window, so that it runs while the window and the splash come up.
    /// </summary>
    public static void StartEarly(Options options)
    {
        string? assets;
        try { assets = Bootstrap.FindAssets(options); }
        catch (BootstrapException) { return; } // said again, and reported, where the game is composed
        if (assets != null) Start(assets, FirstScenes);
    }

    static void Warm(string assetsDir, string[] scenes)
    {
        try
        {
            var scratch = new Runtime(new MemorySettingsStore(), new Log { Console = null, KeepDebug = false });
            scratch.Components.RegisterAssembly(typeof(Runtime).Assembly);
            scratch.Components.RegisterAssembly(GameAssembly.Assembly);
            scratch.Assets = new AssetCatalog(assetsDir);
            // The game's own source then finds these files parsed, and only checks and binds them.
            YamlSceneSource.Install(scratch).HandsOnParsedFiles = true;
            // Each scene read and built in turn, in the order a run meets them: a start straight into
            // the menu finds the menu's component code compiled before the tutorial's files are read.
            foreach (var name in scenes) scratch.Scenes.LoadNow(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: a scene that cannot be read or built fails again, and is reported, where it is loaded.
        }
    }
}
