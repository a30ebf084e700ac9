using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>A composed game, ready for a host to load its first scene and step it.</summary>
public sealed record Composition(Runtime Runtime, string? AssetsDir, string DataDir, int Seed);

/// <summary>
/// Composes a runtime the same way for every host (window, headless, bench, tests): assets folder,
/// component types, scene files, stored settings and log in the data folder, random seed, and
/// whatever the game installs.
/// </summary>
public static class Bootstrap
{
    /// <summary>The scene a run starts at when no --scene is given.</summary>
    public const string SplashScene = "splash";

    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "sweet-trouble.log";

    /// <summary>The music the first scenes play: rendered before the other loops.</summary>
    public const string MenuMusic = "bgmusic";

    // A log that grows past this is moved aside once at start-up, so it never fills the disk.
    const long MaxLogBytes = 4 << 20;

    /// <summary>
    /// Steps the game adds to every composed runtime (scene aliases, script conditions, the item-bar
    /// locator, host calls), run in order after the engine is set up.
    /// </summary>
    public static List<Action<Runtime, Options>> GameInstallers { get; } = new() { (rt, o) => GameSetup.Install(rt, o.Language) };

    /// <summary>Builds the runtime for <paramref name="options"/>; a setup fault (no assets folder where one was named) throws <see cref="BootstrapException"/>.</summary>
    public static Composition Compose(Options options, TextWriter? console = null)
    {
        var assets = FindAssets(options);
        var dataDir = DataDir(options);
        // Debug lines (a message nobody takes, every frame) stay in memory for scripts, out of the file.
        var log = new Log { Console = console ?? Console.Error, FileLevel = LogLevel.Info };
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BootstrapException($"cannot use the data folder {dataDir}: {e.Message}");
        }
        var logPath = Path.Combine(dataDir, LogFileName);
        RotateLog(logPath);
        log.OpenFile(logPath);

        // Without --seed a windowed game varies from run to run; headless runs repeat exactly.
        _ = SettingsData.WarmUp();
        int seed = options.Seed ?? (options.Headless || options.Bench ? 0 : Environment.TickCount);
        var settings = new FileSettingsStore(Path.Combine(dataDir, SettingsFileName), log);
        var runtime = new Runtime(settings, log, seed);
        runtime.Components.RegisterAssembly(typeof(Runtime).Assembly);
        runtime.Components.RegisterAssembly(GameAssembly.Assembly);

        if (assets != null)
        {
            runtime.Assets = new AssetCatalog(assets);
            YamlSceneSource.Install(runtime);
            var clips = AudioClips.For(runtime.Assets);
            clips.Log ??= log;
            clips.Rendered = new RenderedClipCache(Path.Combine(CacheDir(), "music"), log);
            _ = clips.PreloadMusicInBackground(MenuMusic);
            _ = SceneWarmup.Start(assets, SceneWarmup.FirstScenes);
        }
        else log.Warning("No assets folder found next to the game or above the working folder; use --assets DIR");
        log.Info($"Sweet Trouble: assets {assets ?? "(none)"}, data {dataDir}, seed {seed}");

        foreach (var install in GameInstallers.ToArray()) install(runtime, options);
        return new Composition(runtime, assets, dataDir, seed);
    }

    /// <summary>
    /// Composes the game for a host: any fault in doing so (a bootstrap fault, a game installer
    /// that throws, an unusable folder name) is written to <paramref name="errors"/> and gives null,
    /// and the host exits with 2.
    /// </summary>
    public static Composition? ComposeOrReport(Options options, TextWriter errors)
    {
        try { return Compose(options, errors); }
        catch (BootstrapException e) { errors.WriteLine(e.Message); }
        catch (Exception e) { errors.WriteLine($"setting up the game failed: {e}"); }
        return null;
    }

    /// <summary>
    /// The assets folder: --assets DIR, else the nearest folder holding "assets/" walking up from
    /// the executable's folder, then from the working folder.
    /// </summary>
    public static string? FindAssets(Options options)
    {
        if (options.AssetsDir != null)
        {
            var dir = FullFolder("--assets", options.AssetsDir);
            if (!Directory.Exists(dir)) throw new BootstrapException($"--assets {options.AssetsDir}: no such folder");
            return dir;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// <see cref="FindAssets"/> for hosts that stop without an assets folder: says why on
    /// <paramref name="errors"/> and returns null.
    /// </summary>
    public static string? FindAssetsOrSay(Options options, TextWriter errors)
    {
        try
        {
            var assets = FindAssets(options);
            if (assets == null) errors.WriteLine("no assets folder found next to the game or above the working folder; use --assets DIR");
            return assets;
        }
        catch (BootstrapException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>--data-dir DIR, else $XDG_DATA_HOME/sweet-trouble, else ~/.local/share/sweet-trouble.</summary>
    public static string DataDir(Options options)
    {
        if (options.DataDir != null) return FullFolder("--data-dir", options.DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "sweet-trouble");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "sweet-trouble");
    }

    /// <summary>
    /// Where rendered music is kept: $XDG_CACHE_HOME/sweet-trouble, else ~/.cache/sweet-trouble. The
    /// same for every run, whatever its --data-dir: a cache is the machine's, and a run's own folder
    /// may be gone while a loop it started is still being written.
    /// </summary>
    public static string CacheDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "sweet-trouble");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".cache", "sweet-trouble");
    }

    /// <summary>Where rasterised pictures are kept between runs, beside the music.</summary>
    public static string ArtCacheDir() => Path.Combine(CacheDir(), "art");

    static string FullFolder(string option, string dir)
    {
        try { return Path.GetFullPath(dir); }
        catch (ArgumentException) { throw new BootstrapException($"{option} '{dir}': not a folder name"); }
    }

    static void RotateLog(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A fault in composing the game that the user must fix (a named folder that does not exist).</summary>
public sealed class BootstrapException(string message) : Exception(message);
