using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// SVG pictures rasterised at the size the window needs, kept as textures. Sizes go up in steps
/// of about a fifth, so a slow zoom or a resize does not redraw a picture every frame; a new
/// scene's pictures are rasterised together on worker threads; a scene change frees whatever the
/// new scene does not draw.
/// </summary>
public sealed class ArtCache : IDisposable
{
    /// <summary>A rasterised picture: the texture and how many texture pixels one SVG pixel became.</summary>
    public sealed class Entry
    {
        public Texture2D Texture;
        public float Scale;
        public bool IsPlaceholder;
        public bool HasMips;
        internal int LastUsed;
    }

    /// <summary>What to rasterise: the file (relative to the assets folder, null for a missing picture), a name for the placeholder, and the wanted scale;
    /// <see cref="Shrunk"/>: the scene shows it at less than half that scale, so it needs mip levels.</summary>
    public readonly record struct Request(string? AssetPath, string Name, float Width, float Height, float Scale, bool Shrunk = false);

    const int MaxTextureSide = 4096, FlatSide = 4;
    const float Step = 1.1892071f; // 2^(1/4)

    readonly Func<string, string?> readText;
    readonly TextRenderer? text;
    readonly Log log;
    readonly Dictionary<(string key, int bucket), Entry> entries = new();
    // Lazy, so two workers wanting the same file parse it once.
    readonly ConcurrentDictionary<string, Lazy<SvgArt?>> parsed = new(StringComparer.Ordinal);
    readonly object placeholderGate = new();
    int frame;

    public ArtCache(Func<string, string?> readText, Log log, TextRenderer? text = null)
    {
        this.readText = readText;
        this.log = log;
        this.text = text;
    }

    public int Count => entries.Count;

    /// <summary>Where rasterised pictures are kept between runs; null draws every picture from its SVG.</summary>
    public RasterDiskCache? Disk { get; init; }

    /// <summary>The scales a picture is held at now (tests look at them).</summary>
    internal IEnumerable<float> ScalesOf(string assetPath) =>
        entries.Where(kv => kv.Key.key == assetPath).Select(kv => kv.Value.Scale);

    /// <summary>The textures a picture is held in now (tests look at them).</summary>
    internal IEnumerable<Entry> EntriesOf(string assetPath) =>
        entries.Where(kv => kv.Key.key == assetPath).Select(kv => kv.Value);

    /// <summary>Milliseconds spent rasterising and uploading in the last <see cref="Preload"/>.</summary>
    public double LastPreloadMs { get; private set; }

    /// <summary>The size step at or above <paramref name="scale"/>: scales within one step share a texture.</summary>
    public static int Bucket(float scale) => (int)MathF.Ceiling(MathF.Log(Math.Max(scale, 1e-4f)) / MathF.Log(Step) - 1e-4f);

    public static float BucketScale(int bucket) => MathF.Pow(Step, bucket);

    /// <summary>The texture for a picture at (at least) the requested scale, rasterising it now if needed.</summary>
    public Entry Get(in Request r)
    {
        var id = Key(r);
        if (!entries.ContainsKey(id) && !ready.IsEmpty) TakeReady();
        if (!entries.TryGetValue(id, out var e))
        {
            using var bitmap = Rasterize(r, out float scale, out bool placeholder);
            e = new Entry { Texture = Textures.Upload(bitmap), Scale = scale, IsPlaceholder = placeholder };
            entries[id] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    /// <summary>
    /// Gives a picture its mip levels once it is drawn at less than half its texture's size, where
    /// plain filtering would shimmer. Pictures are rasterised at the size they are shown, so most
    /// never need them, and sampling between levels costs the software renderer dearly; the ones a
    /// scene shows shrunk from the start get theirs on the workers that rasterise them.
    /// </summary>
    public static void ShownAt(Entry e, float screenPixelsPerTexturePixel)
    {
        if (e.HasMips || screenPixelsPerTexturePixel >= 0.5f) return;
        Raylib.GenTextureMipmaps(ref e.Texture);
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        e.HasMips = true;
    }

    readonly ConcurrentQueue<(int Generation, (string, int) Key, MipChain Chain, float Scale, bool Placeholder)> ready = new();
    readonly List<Task> background = new();
    int generation;

    /// <summary>Pictures still being rasterised on worker threads.</summary>
    public bool Busy
    {
        get
        {
            background.RemoveAll(t => t.IsCompleted);
            return background.Count > 0 || !ready.IsEmpty;
        }
    }

    /// <summary>
    /// Rasterises pictures on worker threads without waiting (the hidden poses of a scene); they
    /// reach the cache as they finish, through <see cref="TakeReady"/>. A scene change drops the
    /// ones still on their way.
    /// </summary>
    public void PreloadLater(IEnumerable<Request> requests)
    {
        var todo = requests.GroupBy(Key).Where(g => !entries.ContainsKey(g.Key)).Select(g => g.First() with { Shrunk = g.Any(r => r.Shrunk) }).ToArray();
        if (todo.Length == 0) return;
        int gen = generation;
        // Half the cores, so the frames drawn meanwhile keep their pace.
        var opts = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        background.Add(Task.Run(() => Parallel.For(0, todo.Length, opts, i =>
        {
            if (gen != Volatile.Read(ref generation)) return;
            using var b = Rasterize(todo[i], out float s, out bool p);
            ready.Enqueue((gen, Key(todo[i]), MipChain.From(b, todo[i].Shrunk), s, p));
        })));
    }

    /// <summary>Uploads what the worker threads have finished (call on the drawing thread).</summary>
    public void TakeReady()
    {
        while (ready.TryDequeue(out var r))
        {
            using var chain = r.Chain;
            if (r.Generation != generation || entries.ContainsKey(r.Key)) continue;
            entries[r.Key] = new Entry { Texture = Textures.Upload(chain), HasMips = chain.Levels > 1, Scale = r.Scale, IsPlaceholder = r.Placeholder, LastUsed = frame };
        }
    }

    /// <summary>Rasterises every picture not cached yet in parallel, then uploads them (GPU work stays on this thread).</summary>
    public void Preload(IEnumerable<Request> requests)
    {
        var sw = Stopwatch.StartNew();
        var todo = requests.GroupBy(Key).Where(g => !entries.ContainsKey(g.Key)).Select(g => g.First() with { Shrunk = g.Any(r => r.Shrunk) }).ToArray();
        if (todo.Length == 0) return;
        // Each picture goes to the GPU as soon as its worker is done with it: holding them all until
        // the last one is ready held a whole scene's pixels twice over.
        using var made = new BlockingCollection<(int Index, MipChain Chain, float Scale, bool Placeholder)>();
        var workers = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, todo.Length, i =>
                {
                    using var b = Rasterize(todo[i], out float s, out bool p);
                    made.Add((i, MipChain.From(b, todo[i].Shrunk), s, p));
                });
            }
            finally { made.CompleteAdding(); }
        });
        foreach (var (i, chain, scale, placeholder) in made.GetConsumingEnumerable())
        {
            using (chain)
                entries[Key(todo[i])] = new Entry { Texture = Textures.Upload(chain), HasMips = chain.Levels > 1, Scale = scale, IsPlaceholder = placeholder, LastUsed = frame };
        }
        workers.GetAwaiter().GetResult();
        LastPreloadMs = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Frees every texture not drawn since frame <paramref name="sinceFrame"/>, and the parsed
    /// pictures no texture is left of: over a tour of every scene they add up to more than the
    /// textures of any one scene. Pictures workers are still drawing stay until a later call.
    /// </summary>
    public void FreeUnused(int sinceFrame)
    {
        foreach (var k in entries.Where(kv => kv.Value.LastUsed < sinceFrame).Select(kv => kv.Key).ToList())
        {
            Raylib.UnloadTexture(entries[k].Texture);
            entries.Remove(k);
        }
        if (Busy) return;
        var shown = entries.Keys.Select(k => k.key).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, art) in parsed)
        {
            if (shown.Contains(path) || !parsed.TryRemove(path, out _)) continue;
            if (art.IsValueCreated) art.Value?.Dispose();
        }
    }

    /// <summary>
    /// Frees at once every texture that none of <paramref name="requests"/> (what a new scene shows
    /// now or later) will use, before that scene's own pictures are made: otherwise the pictures of
    /// two scenes, and the new one's on their way to the GPU, are all held at the same moment.
    /// </summary>
    public void KeepOnly(IEnumerable<Request> requests)
    {
        foreach (var r in requests)
            if (entries.TryGetValue(Key(r), out var e)) e.LastUsed = frame;
        FreeUnused(frame);
    }

    /// <summary>How many pictures are held parsed (tests look at it).</summary>
    internal int ParsedCount => parsed.Count;

    public int Frame => frame;

    public void EndFrame() => frame++;

    /// <summary>Starts a new use-count period for a new scene; returns the mark to hand to <see cref="FreeUnused"/> after its first frame.</summary>
    public int BeginScene()
    {
        Interlocked.Increment(ref generation);
        return ++frame;
    }

    static (string, int) Key(Request r) => (r.AssetPath ?? "?" + r.Name, Bucket(r.Scale));

    SKBitmap Rasterize(in Request r, out float scale, out bool placeholder)
    {
        int bucket = Bucket(r.Scale);
        scale = BucketScale(bucket);
        string? source = null, diskKey = null;
        if (Disk != null && r.AssetPath != null && (source = TryReadText(r.AssetPath)) != null)
        {
            diskKey = RasterDiskCache.Key(source, bucket);
            if (Disk.TryRead(diskKey, out float stored) is { } kept)
            {
                scale = stored;
                placeholder = false;
                return kept;
            }
        }
        var svgText = source;
        var art = r.AssetPath == null ? null : parsed.GetOrAdd(r.AssetPath, p => new Lazy<SvgArt?>(() => Parse(p, svgText))).Value;
        placeholder = art == null;
        float w = art?.Width ?? Math.Max(1, r.Width), h = art?.Height ?? Math.Max(1, r.Height);
        // One colour needs no detail: a few texels stretched over the sprite look the same as many.
        if (art?.FlatColor != null) scale = FlatSide / Math.Max(w, h);
        // A picture never gets a texture larger than the GPU takes.
        float side = Math.Max(w, h) * scale;
        if (side > MaxTextureSide) scale *= MaxTextureSide / side;
        int pw = Math.Max(1, (int)MathF.Ceiling(w * scale)), ph = Math.Max(1, (int)MathF.Ceiling(h * scale));
        if (art != null)
        {
            try
            {
                var bitmap = art.Rasterize(pw, ph);
                if (diskKey != null) Disk!.Write(diskKey, bitmap, scale);
                return bitmap;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Once(LogLevel.Warning, "art-draw:" + r.AssetPath, $"{r.AssetPath}: cannot be rasterised ({e.Message}); drawing a placeholder");
                placeholder = true;
            }
        }
        lock (placeholderGate) return Placeholder.Draw(r.Name, pw, ph, text);
    }

    // A fault reading is reported by Parse, which tries again.
    string? TryReadText(string path)
    {
        try { return readText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    SvgArt? Parse(string path, string? text)
    {
        string? source = text;
        try { source ??= readText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { source = null; log.Once(LogLevel.Warning, "art:" + path, $"{path}: cannot be read ({e.Message}); drawing a placeholder"); return null; }
        if (source == null)
        {
            log.Once(LogLevel.Warning, "art:" + path, $"{path}: not found; drawing a placeholder");
            return null;
        }
        var art = SvgArt.Parse(source, out var error);
        if (art == null) log.Once(LogLevel.Warning, "art:" + path, $"{path}: cannot be drawn ({error}); drawing a placeholder");
        return art;
    }

    public void Dispose()
    {
        // Workers still drawing pictures must be done before the pictures they read go.
        Interlocked.Increment(ref generation);
        try { Task.WaitAll(background.ToArray(), TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        while (ready.TryDequeue(out var r)) r.Chain.Dispose();
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        foreach (var a in parsed.Values)
            if (a.IsValueCreated) a.Value?.Dispose();
        parsed.Clear();
    }
}
