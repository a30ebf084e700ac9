namespace SweetTrouble.Engine;

/// <summary>The phases of a frame in which engine systems (physics, tweens, pointer input) run.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input dispatch.</summary>
    Input,
    /// <summary>Inside each fixed step, after the fixed updates: physics.</summary>
    FixedStep,
    /// <summary>After updates and routines: tweens.</summary>
    AfterRoutines,
    /// <summary>After the late updates, before drawing: animation, camera follow.</summary>
    Late,
    /// <summary>After drawing and end-of-frame routines.</summary>
    EndOfFrame,
}

/// <summary>An engine subsystem that runs in some phases of the frame; one instance per runtime.</summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first among systems of the same phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void Run(FramePhase phase) { }

    /// <summary>Called once, right after the system is made and <see cref="Runtime"/> is set.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the active scene is about to be torn down.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene) { }

    protected internal virtual void OnSceneLoaded(Scene scene) { }
}

/// <summary>
/// One running game: time, scenes, objects and their components, routines, stored settings, input
/// and log. A host (window, headless runner, test) calls <see cref="Step"/> once per frame.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? current;

    readonly List<Component> updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<object> destroyQueue = new();
    readonly List<(object target, double at)> timedDestroys = new();
    readonly List<EngineSystem> systems = new();
    int listsDirty;

    public Runtime(ISettingsStore? settings = null, Log? log = null, int seed = 0)
    {
        current = this;
        Log = log ?? new Log();
        Settings = settings ?? new MemorySettingsStore();
        Random = new Rng(seed);
        Time = new Time();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The runtime that last stepped or was made on this thread; the game's statics reach it this way.</summary>
    public static Runtime? Current => current;

    public Time Time { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public ISettingsStore Settings { get; set; }
    public Rng Random { get; set; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public AssetCatalog Assets { get; set; } = AssetCatalog.Empty;

    /// <summary>The component types scene files may create.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>Systems that can say where an object is on screen (pointer, UI).</summary>
    public List<IScreenLocator> ScreenLocators { get; } = new();

    /// <summary>The script words and the item-bar locator of this runtime's scripted play.</summary>
    public ScriptHooks Scripting { get; } = new();

    /// <summary>
    /// The scene reads the accelerometer: a desktop host shows which keys tilt and shake. Cleared
    /// when a new scene loads, so a scene that needs it sets it when it starts.
    /// </summary>
    public bool ShowMotionHint { get; set; }

    /// <summary>
    /// The game asked to end (the player chose to quit). Hosts stop between two frames, save the
    /// settings and exit with 0; a script stops running its steps.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("The game asked to quit");
    }

    /// <summary>Withdraws a quit, for a host that plays on after one (random play starts the scene again).</summary>
    public void CancelQuit() => QuitRequested = false;

    /// <summary>A panel is open where the player may look for the keys (the pause panel): a desktop host names them. Cleared when a new scene loads.</summary>
    public bool ShowKeyHint { get; set; }

    /// <summary>Makes this the runtime of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The runtime's one <typeparamref name="T"/> (the game's record, its sound manager...), made by
    /// <paramref name="make"/> on first use; two runtimes, as tests make side by side, never share one.
    /// </summary>
    public T Service<T>(Func<Runtime, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make(this);
        services[typeof(T)] = made;
        return made;
    }

    public T Service<T>() where T : class, new() => Service(static _ => new T());

    /// <summary>The system of type T, made and hooked into the frame on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems) if (s is T t) return t;
        var n = new T { Runtime = this };
        systems.Add(n);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        n.OnAttached();
        return n;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds; <paramref name="draw"/> is the host's drawing.</summary>
    public void Step(float dt, Action? draw = null)
    {
        current = this;
        Time.BeginFrame(dt);
        Input.BeginFrame();
        RunSystems(FramePhase.Input);
        RunPendingStarts();

        // Enough steps to cover the longest frame allowed, so physics keeps up with scaled time after
        // a stall; the frame itself is capped, so this cannot spiral.
        int maxSteps = Math.Clamp((int)Math.Ceiling(Time.MaxDelta * Time.Scale / Time.FixedDelta) + 1, 1, 1000);
        int steps = 0;
        while (Time.fixedAccumulator + 1e-9 >= Time.FixedDelta && steps < maxSteps)
        {
            Time.fixedAccumulator -= Time.FixedDelta;
            steps++;
            Time.EnterFixed();
            CallAll(fixedUpdaters, static c => c.FixedUpdate());
            RunSystems(FramePhase.FixedStep);
            Time.LeaveFixed();
            RunPendingStarts();
        }
        if (steps == maxSteps) Time.fixedAccumulator = 0;

        CallAll(updaters, static c => c.Update());
        RunPendingStarts();
        Routines.ResumeFrameWaiters();
        RunSystems(FramePhase.AfterRoutines);
        RunPendingStarts();
        CallAll(lateUpdaters, static c => c.LateUpdate());
        RunSystems(FramePhase.Late);
        ProcessTimedDestroys();
        ProcessDestroyQueue();
        RunPendingStarts();

        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
        }

        Routines.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        ProcessDestroyQueue();
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
        if (Settings.IsDirty) SaveSettings();
    }

    /// <summary>Why the last save of the settings failed; null once a save has worked.</summary>
    public string? SaveFault { get; private set; }

    /// <summary>
    /// Saves the settings now; never throws. A failed save leaves them unsaved, so the end of every
    /// frame tries again until one works.
    /// </summary>
    public bool SaveSettings()
    {
        try
        {
            Settings.Save();
            SaveFault = null;
            return true;
        }
        catch (Exception e)
        {
            SaveFault = e.Message;
            // Said once per kind of failure, not 60 times a second.
            Log.Once(LogLevel.Error, "settings-save:" + e.Message, $"Saving settings failed: {e.Message}");
            return false;
        }
    }

    void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Run(phase); }
            catch (Exception e) { Log.Error($"{systems[i].GetType().Name} failed in {phase}: {e}"); }
        }
    }

    void CallAll(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.live || !c.started) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' threw: {e}"); }
        }
        if (listsDirty > 0) Compact();
    }

    void Compact()
    {
        updaters.RemoveAll(Unlist);
        fixedUpdaters.RemoveAll(Unlist);
        lateUpdaters.RemoveAll(Unlist);
        listsDirty = 0;
    }

    static readonly Predicate<Component> Unlist = static c =>
    {
        if (c.live) return false;
        c.listed = false;
        return true;
    };

    void RunPendingStarts()
    {
        // Start may make more objects; they start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.started || !c.live) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Start on '{c.Owner.Name}' threw: {e}"); }
        }
        pendingStart.Clear();
    }

    // ---- Life cycle ---------------------------------------------------------------------------

    /// <summary>While building (scene loading, copying), new components wait to be woken together.</summary>
    internal int building;

    internal Component AttachComponent(SceneObject o, Component c)
    {
        if (o.IsDestroyed) throw new InvalidOperationException($"'{o.Name}' is destroyed");
        c.Owner = o;
        o.components.Add(c);
        if (building == 0 && o.activeInHierarchy) Wake(c);
        return c;
    }

    void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Try(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.live && c.Owner.activeInHierarchy && !c.destroyed) GoLive(c);
    }

    void GoLive(Component c)
    {
        c.live = true;
        // Disabled and enabled again before the lists were compacted: it is still in them, and
        // adding it twice would run its updates twice a frame.
        if (!c.listed)
        {
            c.listed = true;
            var t = c.GetType();
            if (Component.Overrides(t, "Update")) updaters.Add(c);
            if (Component.Overrides(t, "FixedUpdate")) fixedUpdaters.Add(c);
            if (Component.Overrides(t, "LateUpdate")) lateUpdaters.Add(c);
        }
        Try(c, static x => x.OnEnable(), "OnEnable");
        if (!c.started && !c.startQueued && c.live)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    void GoDormant(Component c)
    {
        c.live = false;
        listsDirty++;
        Try(c, static x => x.OnDisable(), "OnDisable");
    }

    void Try(Component c, Action<Component> a, string what)
    {
        try { a(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on '{c.Owner.Name}' threw: {e}"); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed || !c.Owner.activeInHierarchy) return;
        if (c.Enabled && !c.live) GoLive(c);
        else if (!c.Enabled && c.live) GoDormant(c);
    }

    /// <summary>Wakes a freshly built tree: awake and enable for every active object, parents first.</summary>
    internal void WakeTree(SceneObject root)
    {
        if (!root.activeInHierarchy || root.IsDestroyed) return;
        foreach (var c in root.components.ToArray()) Wake(c);
        foreach (var child in root.Transform.Children.ToArray()) WakeTree(child.Owner);
    }

    internal void OnHierarchyActiveMaybeChanged(SceneObject o)
    {
        var parent = o.Transform.Parent;
        Propagate(o, parent == null || parent.Owner.activeInHierarchy);
    }

    // Children keep their own flags; only the effective state moves down the tree.
    // The whole subtree takes its new state before any callback runs, so an OnEnable can find
    // its own children (a dialog looking up its buttons) and an OnDisable sees the final state.
    void Propagate(SceneObject o, bool parentActive)
    {
        var changed = new List<SceneObject>();
        Mark(o, parentActive, changed);
        foreach (var x in changed)
        {
            if (x.IsDestroyed || x.activeInHierarchy != ShouldBeActive(x)) continue;
            if (x.activeInHierarchy)
            {
                if (building == 0) foreach (var c in x.components.ToArray()) Wake(c);
            }
            else
            {
                foreach (var c in x.components.ToArray())
                {
                    Routines.StopAll(c);
                    if (c.live) GoDormant(c);
                }
            }
        }
    }

    static void Mark(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && o.ActiveSelf;
        if (now == o.activeInHierarchy) return;
        o.activeInHierarchy = now;
        changed.Add(o);
        foreach (var child in o.Transform.Children) Mark(child.Owner, now, changed);
    }

    static bool ShouldBeActive(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (!t.Owner.ActiveSelf) return false;
        return true;
    }

    // ---- Destroying ---------------------------------------------------------------------------

    /// <summary>Destroys an object (with its children) or a component at the end of this frame's updates.</summary>
    public void Destroy(object? target)
    {
        if (target is SceneObject or Component && !destroyQueue.Contains(target)) destroyQueue.Add(target);
    }

    /// <summary>Destroys after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(object? target, float seconds)
    {
        if (target == null) return;
        if (seconds <= 0) Destroy(target);
        else timedDestroys.Add((target, Time.ElapsedExact + seconds));
    }

    void ProcessTimedDestroys()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
            if (Time.ElapsedExact + 1e-6 >= timedDestroys[i].at)
            {
                Destroy(timedDestroys[i].target);
                timedDestroys.RemoveAt(i);
            }
    }

    void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
    }

    internal void DestroyNow(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed:
                TearDown(o);
                if (o.Transform.Parent != null) o.Transform.Parent.RemoveChildForDestroy(o.Transform);
                else o.DetachRoot();
                break;
            case Component c when !c.destroyed:
                KillComponent(c);
                c.Owner.components.Remove(c);
                break;
        }
    }

    void TearDown(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToArray()) TearDown(child.Owner);
        foreach (var c in o.components.ToArray()) KillComponent(c);
        o.IsDestroyed = true;
        o.activeInHierarchy = false;
    }

    void KillComponent(Component c)
    {
        Routines.StopAll(c);
        if (c.live) GoDormant(c);
        c.destroyed = true;
        if (c.awoken) Try(c, static x => x.OnDestroy(), "OnDestroy");
        listsDirty++;
    }

    // ---- Finding ------------------------------------------------------------------------------

    /// <summary>Every loaded scene: the active one and the one holding objects kept across loads.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return Scenes.ActiveScene;
            yield return Scenes.PersistentScene;
        }
    }

    /// <summary>
    /// The first active object named <paramref name="name"/>; "a/b" asks for a "b" whose parent is an "a".
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            bool rooted = name.StartsWith('/');
            foreach (var o in AllObjects())
            {
                if (!o.ActiveInHierarchy || o.Name != parts[^1]) continue;
                Transform? t = o.Transform;
                bool ok = true;
                for (int i = parts.Length - 2; i >= 0 && ok; i--)
                {
                    t = t?.Parent;
                    ok = t != null && t.Name == parts[i];
                }
                if (ok && (!rooted || t?.Parent == null)) return o;
            }
            return null;
        }
        foreach (var o in AllObjects()) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first component of type T on an active object.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy) { var c = o.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // The renderers ask several times a frame: a plain walk in the order of AllObjects, with no
        // iterator and no list per object.
        foreach (var r in Scenes.ActiveScene.roots) Collect(r.Transform, includeInactive, list);
        foreach (var r in Scenes.PersistentScene.roots) Collect(r.Transform, includeInactive, list);
        return list;
    }

    static void Collect<T>(Transform t, bool includeInactive, List<T> into) where T : class
    {
        // Everything under an inactive object is inactive too: a level's hidden dialogs and
        // panels, most of its objects, are not walked (as in GetComponentsInChildren).
        if (!includeInactive && !t.Owner.ActiveInHierarchy) return;
        t.Owner.GetComponents(into);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), includeInactive, into);
    }

    public IEnumerable<SceneObject> AllObjects() => LoadedScenes.SelectMany(s => s.AllObjects());

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.Owner;
        root.DetachRoot();
        root.AttachRoot(Scenes.PersistentScene);
    }

    // ---- Copying ------------------------------------------------------------------------------

    /// <summary>
    /// Copies a template object with its children and components; references that point inside the
    /// template point into the copy. The copy is named like the template with "(Clone)" appended.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        building++;
        SceneObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, template);
            copy.Name = template.Name + "(Clone)";
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        }
        finally { building--; }
        if (building == 0) WakeTree(copy);
        return copy;
    }

    /// <summary>Builds objects without waking them; the scene loader wakes the whole tree at once.</summary>
    public T Build<T>(Func<T> make)
    {
        building++;
        try { return make(); }
        finally { building--; }
    }
}

public sealed partial class Runtime
{
    internal void NotifyUnloading(Scene s)
    {
        foreach (var sys in systems.ToArray())
        {
            try { sys.OnSceneUnloading(s); }
            catch (Exception e) { Log.Error($"{sys.GetType().Name} failed on unload: {e}"); }
        }
    }

    internal void NotifyLoaded(Scene s)
    {
        foreach (var sys in systems.ToArray())
        {
            try { sys.OnSceneLoaded(s); }
            catch (Exception e) { Log.Error($"{sys.GetType().Name} failed on load: {e}"); }
        }
    }
}
