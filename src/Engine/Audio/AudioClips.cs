using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>
/// The clips of one assets folder, loaded on first use and kept (music loops only while a scene
/// uses them, see <see cref="ReleaseMusicExcept"/>). A resource name is a folder, a
/// backslash (or slash) and a name without extension: "sound\ding" is assets/sound/ding.* where a
/// recording (.wav, .ogg) wins over a recipe (.sfx for effects, .music for loops). A name without a
/// folder is looked up in sound/. A missing or broken sound becomes a placeholder beep, logged once.
/// </summary>
public sealed class AudioClips
{
    static readonly ConditionalWeakTable<AssetCatalog, AudioClips> perCatalog = new();

    /// <summary>File types in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> Extensions = new[] { ".wav", ".ogg", ".sfx", ".music" };

    readonly ConcurrentDictionary<string, Lazy<AudioClip?>> cache = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public AudioClips(AssetCatalog catalog, Log? log = null)
    {
        Catalog = catalog;
        Log = log;
    }

    /// <summary>The shared cache of a catalog; every runtime on the same catalog reuses its rendered sounds.</summary>
    public static AudioClips For(AssetCatalog catalog) => perCatalog.GetValue(catalog, c => new AudioClips(c));

    public AssetCatalog Catalog { get; }

    /// <summary>Where rendered music loops are kept between runs; none renders them at every launch.</summary>
    public RenderedClipCache? Rendered { get; set; }

    /// <summary>Where load faults go; falls back to the calling thread's runtime log.</summary>
    public Log? Log { get; set; }

    /// <summary>The clip of <paramref name="resource"/>, or a placeholder beep (logged once) when it is missing or broken.</summary>
    public AudioClip Load(string resource) => TryLoad(resource) ?? Missing(resource);

    /// <summary>The clip of <paramref name="resource"/>, or null when there is none or it cannot be read (the fault is logged once).</summary>
    public AudioClip? TryLoad(string resource)
    {
        var key = Normalize(resource);
        var log = Log ?? Runtime.Current?.Log;
        return Get(key, log);
    }

    AudioClip? Get(string key, Log? log) =>
        cache.GetOrAdd(key, k => new Lazy<AudioClip?>(() => LoadUncached(k, log), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Whether a file exists for <paramref name="resource"/> (without loading it).</summary>
    public bool Exists(string resource) => FindFile(Normalize(resource)) != null;

    /// <summary>Whether the clip is already loaded (or known to be missing).</summary>
    public bool IsLoaded(string resource) => cache.TryGetValue(Normalize(resource), out var l) && l.IsValueCreated && (l.Value?.SamplesHeld ?? true);

    /// <summary>Loads several clips at once, in parallel; music loops are the slow ones, so a scene asks for them when it loads.</summary>
    public void Preload(IEnumerable<string> resources)
    {
        var log = Log ?? Runtime.Current?.Log;
        var keys = resources.Select(Normalize).Distinct().ToArray();
        Parallel.ForEach(keys, k => Get(k, log));
    }

    /// <summary>Starts loading clips on the thread pool; a later <see cref="Load"/> of one of them waits for it.</summary>
    public Task PreloadInBackground(IEnumerable<string> resources)
    {
        var list = resources.ToArray();
        return Task.Run(() => Preload(list));
    }

    /// <summary>Every sound name that has a file in the folder (default "sound"), each once, sorted.</summary>
    public IReadOnlyList<string> Names(string folder = "sound")
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var ext in Extensions)
            foreach (var rel in Catalog.List(folder, ext))
                if (Path.GetDirectoryName(rel)?.Replace('\\', '/') == folder) names.Add(Path.GetFileNameWithoutExtension(rel));
        return names.ToArray();
    }

    /// <summary>"sound\ding", "sound/ding" and "ding" all name the same clip.</summary>
    public static string Normalize(string resource)
    {
        var r = resource.Trim().Replace('\\', '/');
        if (!r.Contains('/')) r = "sound/" + r;
        return r;
    }

    string? FindFile(string key)
    {
        if (!AssetCatalog.IsSafeRelative(key)) return null;
        foreach (var ext in Extensions)
            if (Catalog.Exists(key + ext)) return key + ext;
        return null;
    }

    AudioClip? LoadUncached(string key, Log? log)
    {
        var name = key[(key.LastIndexOf('/') + 1)..];
        var file = FindFile(key);
        if (file == null) return null;
        try
        {
            var ext = Path.GetExtension(file);
            return ext switch
            {
                ".wav" => WavReader.Read(Catalog.ReadBytes(file)!, name, file),
                ".ogg" => OggReader.Read(Catalog.ReadBytes(file)!, name, file),
                ".sfx" => Synth.RenderEffect(Catalog.ReadText(file)!, file, name),
                _ => RenderMusic(Catalog.ReadText(file)!, file, name),
            };
        }
        catch (Exception e) when (e is AudioFormatException or SoundRecipeException or IOException or InvalidDataException)
        {
            Report(log, key, e.Message);
            return null;
        }
        catch (Exception e)
        {
            // A sound that cannot be made must never take the game down with it.
            Report(log, key, $"{file}: could not be loaded ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Lets go of the samples of the music loops none of <paramref name="inUse"/> (the clips of
    /// playing sources) is, when they are kept on disk (<see cref="Rendered"/>): a loop is
    /// megabytes, and playing it again is a file read. The clips themselves stay, so a stopped
    /// source that holds one plays it again. Effects are small and stay whole.
    /// </summary>
    public int ReleaseMusicExcept(IEnumerable<AudioClip> inUse)
    {
        if (Rendered == null) return 0;
        var keep = new HashSet<AudioClip>(inUse, ReferenceEqualityComparer.Instance);
        int released = 0;
        foreach (var lazy in cache.Values)
        {
            if (!lazy.IsValueCreated || lazy.Value is not { Origin: "music" } clip || keep.Contains(clip)) continue;
            if (clip.ReleaseSamples()) released++;
        }
        return released;
    }

    AudioClip RenderMusic(string recipe, string file, string name)
    {
        var clip = Rendered?.TryRead(recipe, name, "music") ?? RenderAndKeep(recipe, file, name);
        return Rendered == null ? clip : clip.CanReadAgain(() => (Rendered.TryRead(recipe, name, "music") ?? RenderAndKeep(recipe, file, name)).Pcm);
    }

    AudioClip RenderAndKeep(string recipe, string file, string name)
    {
        var clip = Synth.RenderMusic(recipe, file, name);
        Rendered?.Write(recipe, clip);
        return clip;
    }

    /// <summary>
    /// Starts making every music loop of sound/ on a worker thread, <paramref name="first"/> first:
    /// a loop takes a quarter of a second to synthesise, which no scene change should wait for.
    /// One loop at a time (each spreads its notes over the cores), so the launch keeps its cores
    /// and only one loop's work space is held at once. With a
    /// <see cref="Rendered"/> folder only <paramref name="first"/> is loaded; the others are
    /// rendered into the folder (when not there yet) and read when a scene plays them.
    /// </summary>
    public Task PreloadMusicInBackground(string? first = null)
    {
        var music = Names().Where(n => FindFile(Normalize(n)) is { } f && f.EndsWith(".music", StringComparison.Ordinal))
            .OrderBy(n => n == first ? 0 : 1).ToArray();
        var log = Log ?? Runtime.Current?.Log;
        return Task.Run(() =>
        {
            foreach (var n in music)
            {
                var key = Normalize(n);
                if (Rendered == null || n == first) Get(key, log);
                // Each rendering leaves megabytes of large arrays behind, which the collector would
                // otherwise let pile up, loop after loop, and keep the pages of far into the game.
                else if (RenderToDisk(key, log)) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        });
    }

    bool RenderToDisk(string key, Log? log)
    {
        var file = FindFile(key);
        if (file == null || cache.ContainsKey(key)) return false;
        try
        {
            var recipe = Catalog.ReadText(file);
            if (recipe == null || File.Exists(Rendered!.PathOf(recipe))) return false;
            Rendered.Write(recipe, Synth.RenderMusic(recipe, file, key[(key.LastIndexOf('/') + 1)..]));
            return true;
        }
        // A fault shows (and is reported) when a scene plays the loop.
        catch (Exception e) when (e is SoundRecipeException or IOException or InvalidDataException or UnauthorizedAccessException) { return false; }
    }

    AudioClip Missing(string resource)
    {
        var key = Normalize(resource);
        var log = Log ?? Runtime.Current?.Log;
        if (FindFile(key) == null) Report(log, key, $"Sound '{resource}' not found (looked for assets/{key}{{{string.Join(",", Extensions)}}}); playing a placeholder beep");
        return cache.GetOrAdd("placeholder:" + key, _ => new Lazy<AudioClip?>(() => AudioClip.Placeholder(key[(key.LastIndexOf('/') + 1)..]))).Value!;
    }

    void Report(Log? log, string key, string message)
    {
        lock (reported) { if (!reported.Add(key)) return; }
        if (log != null) log.Warning(message);
        else Console.Error.WriteLine("[warning] " + message);
    }
}
