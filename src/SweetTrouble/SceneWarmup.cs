using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The first read of a scene file pays for compiling the scene reader and looking over the
/// components it names, and its first build for compiling the components' own code (together
/// more than a tenth of a second, more on a busy machine). Reading and building the scenes a run
/// meets first once on a worker thread, in a runtime of its own, moves that cost off the first
/// visits; the files it parsed are handed on to the game's own reader. The scratch runtime is
/// sealed off from the game: settings in memory, a log nobody reads, no sound, no host; the game's
/// scenes are built and dropped, never stepped (stepping them too measured no faster on a first
/// visit and held about 12 MB more at the tour's peak), and it writes nothing. Only a small scene
/// of its own, for the physics code, is stepped.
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

    /// <summary>
    /// The physics step's inner loops are compiled fully optimised on their first call, some
    /// 15 ms on the first frame of the first level with bodies and triggers. A box moved through a
    /// trigger beside a still body, stepped a few times, runs them all once; it is dropped with
    /// the scratch runtime, so this costs the tour nothing in memory.
    /// </summary>
    static void WarmPhysics(Runtime scratch)
    {
        scratch.Scenes.Register(PhysicsScene, rt =>
        {
            var trigger = new SceneObject("trigger", rt).AddComponent<BoxCollider2D>();
            trigger.Size = Vector2.One;
            trigger.IsTrigger = true;
            var ground = new SceneObject("ground", rt);
            ground.Transform.Position = new Vector3(0, -2, 0);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
            var mover = new SceneObject("mover", rt);
            mover.Transform.Position = new Vector3(-1.5f, 0, 0);
            mover.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            mover.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        });
        if (!scratch.Scenes.LoadNow(PhysicsScene)) return;
        var moving = scratch.Find("mover");
        for (int f = 0; f < 4; f++)
        {
            if (moving != null) moving.Transform.Position += new Vector3(1, 0, 0);
            scratch.Step(scratch.Time.FixedDelta);
        }
    }

    const string PhysicsScene = "warm-physics";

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
            WarmPhysics(scratch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: a scene that cannot be read or built fails again, and is reported, where it is loaded.
        }
    }
}
