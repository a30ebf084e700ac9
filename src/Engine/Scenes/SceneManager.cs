namespace SweetTrouble.Engine;

/// <summary>Where scenes come from: scene files, or scenes built in code by tests and tools.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Reads and checks scene <paramref name="name"/> without touching the running game; the
    /// returned builder makes its objects. False with an error when it does not exist or is broken.
    /// </summary>
    bool TryPrepare(string name, out Action<Runtime>? build, out string? error);

    bool Exists(string name);
}

/// <summary>Loads scenes by name; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Runtime>> coded = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("");
        PersistentScene = new Scene("KeptAcrossLoads");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public ISceneSource? Source { get; set; }

    /// <summary>The last load that could not happen (unknown scene, broken file), for hosts and scripts.</summary>
    public string? LastError { get; private set; }

    public string? PendingLoad => pending;

    public event Action<Scene>? Loaded;

    /// <summary>Registers a scene built in code; it wins over a scene file of the same name.</summary>
    public void Register(string name, Action<Runtime> build) => coded[name] = build;

    /// <summary>Lets <paramref name="alias"/> load the scene <paramref name="target"/> under the alias's own name.</summary>
    public void Alias(string alias, string target) => aliases[alias] = target;

    public bool Exists(string name)
    {
        var n = aliases.GetValueOrDefault(name, name);
        return coded.ContainsKey(n) || (Source?.Exists(n) ?? false);
    }

    /// <summary>Asks for scene <paramref name="name"/>; it replaces the active scene at the end of the frame.</summary>
    public void Load(string name)
    {
        if (!Exists(name))
        {
            LastError = $"Unknown scene '{name}'";
            runtime.Log.Error(LastError);
            return;
        }
        pending = name;
    }

    /// <summary>Loads at once (hosts and tests starting a scene before the first frame).</summary>
    public bool LoadNow(string name)
    {
        pending = name;
        return ApplyPendingLoad();
    }

    internal bool ApplyPendingLoad()
    {
        if (pending == null) return true;
        var name = pending;
        pending = null;
        var target = aliases.GetValueOrDefault(name, name);
        Action<Runtime>? build;
        string? error = null;
        if (coded.TryGetValue(target, out var c)) build = c;
        else if (Source == null || !Source.TryPrepare(target, out build, out error)) build = null;
        if (build == null)
        {
            LastError = error ?? $"Unknown scene '{name}'";
            runtime.Log.Error(LastError);
            return false;
        }

        var old = ActiveScene;
        runtime.NotifyUnloading(old);
        // An OnDestroy may make objects in the scene being left (a puff of smoke): they go with it
        // rather than live on, unreachable, in a scene nobody shows.
        for (int pass = 0; pass < 8 && old.Roots.Count > 0; pass++)
            foreach (var root in old.Roots.ToArray()) runtime.DestroyNow(root);

        var scene = new Scene(name);
        ActiveScene = scene;
        runtime.ShowMotionHint = false;
        runtime.ShowKeyHint = false;
        runtime.building++;
        try { build(runtime); }
        catch (Exception e)
        {
            LastError = $"Scene '{name}' failed to build: {e.Message}";
            runtime.Log.Error(LastError + "\n" + e);
            foreach (var root in scene.Roots.ToArray()) runtime.DestroyNow(root);
            runtime.building--;
            return false;
        }
        runtime.building--;
        foreach (var root in scene.Roots.ToArray()) runtime.WakeTree(root);
        runtime.NotifyLoaded(scene);
        // One broken listener must not keep the others from hearing of the load, nor stop the frame.
        if (Loaded != null)
            foreach (var listener in Loaded.GetInvocationList().Cast<Action<Scene>>())
            {
                try { listener(scene); }
                catch (Exception e) { runtime.Log.Error($"A listener of the load of scene '{name}' threw: {e}"); }
            }
        return true;
    }
}
