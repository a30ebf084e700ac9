using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>
/// Scenes from <c>scenes/NAME.yaml</c> and prefabs from <c>prefabs/NAME.yaml</c> in the runtime's
/// assets. A file is read and checked whole before anything is built; a fault is reported as
/// "FILE:LINE: expected ..., found ..." and the running scene stays as it is. Checked files are
/// kept until they change on disk.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    const int MaxFaultsShown = 20;

    readonly Runtime runtime;
    readonly Dictionary<string, SceneEntry> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, PrefabEntry> prefabs = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), object> assets = new();
    readonly Dictionary<string, (string text, long stamp)> memoryFiles = new(StringComparer.Ordinal);
    AssetCatalog catalogSeen;
    long memoryStamp;

    public YamlSceneSource(Runtime runtime)
    {
        this.runtime = runtime;
        catalogSeen = runtime.Assets;
    }

    /// <summary>Makes a source for <paramref name="runtime"/> and sets it as the runtime's scene source.</summary>
    public static YamlSceneSource Install(Runtime runtime)
    {
        var s = new YamlSceneSource(runtime);
        runtime.Scenes.Source = s;
        return s;
    }

    internal ComponentRegistry Registry => runtime.Components;

    /// <summary>
    /// Whether the files this source parses are handed on to the next source that reads the same
    /// text (a source reading ahead for another runtime of the process sets it).
    /// </summary>
    public bool HandsOnParsedFiles { get; set; }

    AssetCatalog Catalog
    {
        get
        {
            // A new assets folder makes everything read so far stale.
            if (!ReferenceEquals(runtime.Assets, catalogSeen)) { catalogSeen = runtime.Assets; ClearCache(); }
            return catalogSeen;
        }
    }

    public bool Exists(string name) => SafeName(name) && FileStamp(ScenePath(name)) != null;

    public bool TryPrepare(string name, out Action<Runtime>? build, out string? error)
    {
        build = null;
        if (!SafeName(name))
        {
            error = $"Unknown scene '{name}' (not a name of a file inside assets/scenes/)";
            return false;
        }
        var path = ScenePath(name);
        if (scenes.TryGetValue(path, out var entry) && Fresh(entry.Dependencies)) return Finish(entry, out build, out error);
        if (FileStamp(path) == null)
        {
            error = $"Unknown scene '{name}' (no file {path})";
            return false;
        }
        entry = ReadScene(path, ReadFile(path)!.Value);
        scenes[path] = entry;
        return Finish(entry, out build, out error);
    }

    /// <summary>Checks a scene written as text (tests, tools); prefabs still come from the assets.</summary>
    public bool TryPrepareText(string yaml, out Action<Runtime>? build, out string? error, string fileName = "scene.yaml")
    {
        var entry = ReadScene(fileName, (yaml, 0));
        return Finish(entry, out build, out error);
    }

    /// <summary>
    /// Serves <paramref name="yaml"/> as the file <paramref name="relativePath"/> ("prefabs/hud.yaml"),
    /// in front of the assets folder: for tests and tools that have no files.
    /// </summary>
    public void SetFile(string relativePath, string yaml) => memoryFiles[relativePath] = (yaml, --memoryStamp);

    /// <summary>Forgets every checked file; the next use reads them again.</summary>
    public void ClearCache()
    {
        scenes.Clear();
        prefabs.Clear();
        assets.Clear();
    }

    /// <summary>
    /// Checks every scene and prefab file of the assets (and any set with <see cref="SetFile"/>):
    /// the faults of each broken file, none when all are sound.
    /// </summary>
    public List<(string File, string Error)> FindFaults()
    {
        var broken = new List<(string, string)>();
        foreach (var path in AllFiles("scenes"))
        {
            var name = path["scenes/".Length..^".yaml".Length];
            if (!TryPrepare(name, out _, out var error)) broken.Add((path, error!));
        }
        foreach (var path in AllFiles("prefabs"))
            if (GetPrefab(path, new HashSet<string>(StringComparer.Ordinal)) is { Faults.Count: > 0 } p) broken.Add((path, Join(p.Faults)));
        return broken;
    }

    /// <summary>The assets scene <paramref name="name"/> names (its prefabs' included), with where; null when it is not a readable scene.</summary>
    public IReadOnlyList<SceneAssetUse>? AssetsUsedBy(string name)
    {
        TryPrepare(name, out _, out _);
        return SafeName(name) && scenes.TryGetValue(ScenePath(name), out var e) ? e.Assets : null;
    }

    IEnumerable<string> AllFiles(string folder) =>
        Catalog.List(folder, ".yaml").Concat(memoryFiles.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.EndsWith(".yaml", StringComparison.Ordinal)))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);

    /// <summary>Builds prefab <paramref name="name"/> into the running scene under <paramref name="parent"/> and wakes it.</summary>
    public SceneObject InstantiatePrefab(string name, Transform? parent = null)
    {
        if (!SafeName(name)) throw new SceneFileException($"Prefab name '{name}' is not a file name inside assets/prefabs/");
        var path = "prefabs/" + name + ".yaml";
        var entry = GetPrefab(path, new HashSet<string>(StringComparer.Ordinal))
            ?? throw new SceneFileException($"Unknown prefab '{name}' (no file {path})");
        if (entry.Faults.Count > 0) throw new SceneFileException(Join(entry.Faults));
        entry.Blueprint ??= SceneBlueprint.From(entry.Root!.CloneTree(null));
        var outer = runtime.building == 0;
        var root = runtime.Build(() => entry.Blueprint.Build(runtime, parent)[0]);
        if (outer) runtime.WakeTree(root);
        return root;
    }

    /// <summary>
    /// Builds prefab <paramref name="name"/> into the running scene of <paramref name="runtime"/>,
    /// through its scene source when that reads files like this one. Throws <see cref="SceneFileException"/>
    /// with the file and line when the prefab is broken.
    /// </summary>
    public static SceneObject LoadPrefab(Runtime runtime, string name, Transform? parent = null) =>
        (runtime.Scenes.Source as YamlSceneSource ?? fallbacks.GetValue(runtime, r => new YamlSceneSource(r))).InstantiatePrefab(name, parent);

    // Runtimes whose scenes come from elsewhere (code) still keep their prefabs read once.
    static readonly ConditionalWeakTable<Runtime, YamlSceneSource> fallbacks = new();

    // ---- Reading --------------------------------------------------------------------------------

    SceneEntry ReadScene(string path, (string text, long stamp) file)
    {
        var reader = new SceneFileReader(this, path, new HashSet<string>(StringComparer.Ordinal));
        var top = reader.ReadScene(file.text);
        reader.Dependencies[path] = file.stamp;
        var deps = reader.Dependencies.ToArray();
        if (reader.Faults.Count > 0) return new SceneEntry(null, Join(reader.Faults), deps, reader.Assets);
        return new SceneEntry(SceneBlueprint.From(top), null, deps, reader.Assets);
    }

    internal PrefabEntry? GetPrefab(string path, IReadOnlySet<string> chain)
    {
        if (prefabs.TryGetValue(path, out var entry) && Fresh(entry.Dependencies)) return entry;
        if (ReadFile(path) is not { } file) return null;
        var inner = new HashSet<string>(chain, StringComparer.Ordinal) { path };
        var reader = new SceneFileReader(this, path, inner);
        var root = reader.ReadPrefab(file.text);
        reader.Dependencies[path] = file.stamp;
        entry = new PrefabEntry(root, reader.Faults, reader.Dependencies.ToArray(), reader.Assets);
        prefabs[path] = entry;
        return entry;
    }

    internal object LoadAsset(Type type, string name)
    {
        var catalog = Catalog;
        if (assets.TryGetValue((type, name), out var a)) return a;
        a = SceneFileReader.AssetLoader(type)(catalog, name);
        assets[(type, name)] = a;
        return a;
    }

    static bool Finish(SceneEntry entry, out Action<Runtime>? build, out string? error)
    {
        error = entry.Error;
        build = entry.Build;
        return build != null;
    }

    static string Join(List<string> faults) =>
        faults.Count <= MaxFaultsShown
            ? string.Join('\n', faults)
            : string.Join('\n', faults.Take(MaxFaultsShown)) + $"\n(and {faults.Count - MaxFaultsShown} more)";

    static bool SafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && AssetCatalog.IsSafeRelative(name) && !name.Contains(':');

    static string ScenePath(string name) => "scenes/" + name + ".yaml";

    (string text, long stamp)? ReadFile(string path)
    {
        if (memoryFiles.TryGetValue(path, out var m)) return m;
        var catalog = Catalog;
        if (catalog.Resolve(path) is not { } full || !File.Exists(full)) return null;
        return (File.ReadAllText(full), Stamp(full));
    }

    long? FileStamp(string path)
    {
        if (memoryFiles.TryGetValue(path, out var m)) return m.stamp;
        return Catalog.Resolve(path) is { } full && File.Exists(full) ? Stamp(full) : null;
    }

    static long Stamp(string full)
    {
        var info = new FileInfo(full);
        return info.LastWriteTimeUtc.Ticks ^ (info.Length << 48);
    }

    bool Fresh(KeyValuePair<string, long>[] deps)
    {
        foreach (var (path, stamp) in deps)
            if (FileStamp(path) != stamp) return false;
        return true;
    }

    sealed record SceneEntry(SceneBlueprint? Blueprint, string? Error, KeyValuePair<string, long>[] Dependencies, List<SceneAssetUse> Assets)
    {
        public Action<Runtime>? Build { get; } = Blueprint == null ? null : rt => Blueprint.Build(rt, null);
    }

    internal sealed record PrefabEntry(ObjectSpec? Root, List<string> Faults, KeyValuePair<string, long>[] Dependencies, List<SceneAssetUse> Assets)
    {
        public SceneBlueprint? Blueprint { get; set; }
    }
}
