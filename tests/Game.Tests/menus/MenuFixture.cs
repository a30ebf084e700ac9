using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>
/// The game's real menu scenes from the assets folder, on a runtime with an in-memory store, so a
/// test plays them as the player does: real pointer events through the script driver.
/// </summary>
public sealed class MenuFixture
{
    public static readonly string AssetsDir = FindAssets();

    public Runtime Rt { get; }
    public ScriptDriver Play { get; }
    public ISettingsStore Store => Rt.Settings;

    /// <param name="stored">Settings as the player left them, written before the first scene starts.</param>
    /// <param name="stubs">Scenes to stand in for ones other developers build (a level, the tutorial).</param>
    public MenuFixture(Action<ISettingsStore>? stored = null, params string[] stubs)
    {
        Rt = new Runtime(new MemorySettingsStore(), new Log(), 7) { Assets = new AssetCatalog(AssetsDir) };
        DeviceLanguage.Override = "en-US";
        Rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        Rt.Components.RegisterAssembly(GameAssembly.Assembly);
        YamlSceneSource.Install(Rt);
        GameSetup.Install(Rt, null);
        foreach (var s in stubs)
            if (!Rt.Scenes.Exists(s)) Rt.Scenes.Register(s, _ => new SceneObject("stub"));
        stored?.Invoke(Rt.Settings);
        Play = new ScriptDriver(Rt);
        Rt.Scenes.Loaded += scene => Loads.Add(scene.Name);
    }

    /// <summary>Every scene that has started, oldest first.</summary>
    public List<string> Loads { get; } = new();

    /// <summary>Runs frames for <paramref name="seconds"/>, calling <paramref name="each"/> after every frame with the time since the call.</summary>
    public void RunFor(float seconds, Action<float> each)
    {
        float t = 0;
        while (t < seconds - 1e-4f)
        {
            Play.Frames(1);
            t += ScriptDriver.FrameSeconds;
            each(t);
        }
    }

    /// <summary>Names of the one-shot sounds started so far, oldest first.</summary>
    public List<string> Effects =>
        (musicScript.IsInstance ? musicScript.Instance : null)?.asgroups.Where(s => s.Clip != null).Select(s => s.Clip!.Name).ToList() ?? new List<string>();

    /// <summary>Loads a scene and lets its one-second fade-in finish.</summary>
    public MenuFixture Open(string scene, float settle = 1.1f)
    {
        Rt.Scenes.LoadNow(scene);
        Play.Wait(settle);
        return this;
    }

    public string Scene => Rt.Scenes.ActiveScene.Name;

    public SceneObject Obj(string name) => SceneLookup.Anywhere(Rt, name) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : Component =>
        Obj(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder above the test binaries");
    }
}
