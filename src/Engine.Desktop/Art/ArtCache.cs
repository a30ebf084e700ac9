using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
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
        internal int LastUsed;
        /// <summary>The shared texture the picture sits on, or null when the texture is its own.</summary>
        internal TexturePage? Page;
        /// <summary>Where the picture's pixels start in the texture, and how many there are.</summary>
        public Vector2 Origin, Size;
        /// <summary>Where the picture's pixels that are not all transparent lie (see <see cref="OpaqueBounds"/>).</summary>
        public OpaqueOutline Content;

        /// <summary>Texture coordinates of a point given in the picture's own pixels.</summary>
        public Vector2 Uv(Vector2 pixel) => (Origin + pixel) / new Vector2(Texture.Width, Texture.Height);
    }

    /// <summary>What to rasterise: the file (relative to the assets folder, null for a missing picture), a name for the placeholder, and the wanted scale.</summary>
    public readonly record struct Request(string? AssetPath, string Name, float Width, float Height, float Scale);

    const int MaxTextureSide = 4096, PageSide = 2048, MaxHalvings = 5, FlatSide = 4;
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

    /// <summary>Bytes of the textures held now (a page once, however many pictures sit on it).</summary>
    public long TextureBytes => entries.Values.Select(e => e.Texture).DistinctBy(t => t.Id).Sum(t => (long)t.Width * t.Height * 4);

    /// <summary>
    /// Bytes of the pictures on those textures: the blank between pictures on a page is never
    /// written, so the system mostly never holds it, and this is nearer to what stays resident.
    /// </summary>
    public long PictureBytes => entries.Values.Sum(e => (long)e.Size.X * (long)e.Size.Y * 4);

    /// <summary>Where rasterised pictures are kept between runs; null draws every picture from its SVG.</summary>
    public RasterDiskCache? Disk { get; init; }

    /// <summary>The scales a picture is held at now (tests look at them).</summary>
    internal IEnumerable<float> ScalesOf(string assetPath) =>
        entries.Where(kv => kv.Key.key == assetPath).Select(kv => kv.Value.Scale);

    /// <summary>The textures a picture is held in now (tests look at them).</summary>
    internal IEnumerable<Entry> EntriesOf(string assetPath) =>
        entries.Where(kv => kv.Key.key == assetPath).Select(kv => kv.Value);

    /// <summary>The names in <see cref="Disk"/> of the pictures the last <see cref="Preload"/> made (kept or not), so a start can read them ahead.</summary>
    public IReadOnlyList<string> LastPreloadDiskKeys { get; private set; } = [];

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
            e = Own(Textures.Upload(bitmap), scale, placeholder, OpaqueBounds.Outline(bitmap));
            entries[id] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    /// <summary>
    /// The scale to rasterise a picture at that is wanted at <paramref name="scale"/> and shown at
    /// <paramref name="shown"/>. One shown at less than half that gets a raster halved as often as it
    /// takes to be drawn at half to full size: plain filtering is then smooth, where sampling a large
    /// texture between mip levels would cost the software renderer dearly on every frame. Halving
    /// steps, so a picture that shrinks or grows over a tween is rasterised a few times, not on
    /// every size step.
    /// </summary>
    public static float Fitted(float scale, float shown)
    {
        float full = BucketScale(Bucket(scale));
        if (!(shown > 0) || shown >= full * 0.5f) return scale;
        int halvings = Math.Min(MaxHalvings, (int)MathF.Floor(MathF.Log2(full / shown)));
        return full / (1 << halvings);
    }

    /// <summary>Whether <see cref="Preload"/> packs pictures onto shared pages (tests compare both ways).</summary>
    internal bool Pages { get; set; } = true;

    static Entry Own(Texture2D texture, float scale, bool placeholder, OpaqueOutline content) =>
        new() { Texture = texture, Scale = scale, IsPlaceholder = placeholder, Size = new Vector2(texture.Width, texture.Height), Content = content };

    readonly ConcurrentQueue<(int Generation, (string, int) Key, RasterPixels Pixels, float Scale, bool Placeholder, OpaqueOutline Content)> ready = new();
    readonly List<Task> background = new();
    int generation;

    /// <summary>Pictures the workers have finished that wait for their upload (tests look at it).</summary>
    internal int ReadyCount => ready.Count;

    /// <summary>Pictures still being rasterised on worker threads.</summary>
    public bool Busy
    {
        get
        {
            background.RemoveAll(t => t.IsCompleted);
            return background.Count > 0 || !ready.IsEmpty || waiting.Count > 0;
        }
    }

    /// <summary>
    /// Rasterises pictures on worker threads without waiting (the hidden poses of a scene); they
    /// reach the cache as they finish, through <see cref="TakeReady"/>. They start once the frame
    /// being made is out (<see cref="EndFrame"/>), so they never take the processor from a scene's
    /// first frame. A scene change drops the ones still on their way.
    /// </summary>
    public void PreloadLater(IEnumerable<Request> requests)
    {
        var todo = Missing(requests);
        if (todo.Length == 0) return;
        int gen = generation;
        waiting.Add(() =>
        {
            // Half the cores, so the frames drawn meanwhile keep their pace.
            var opts = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            background.Add(Task.Run(() => Parallel.For(0, todo.Length, opts, i =>
            {
                if (gen != Volatile.Read(ref generation)) return;
                var b = Rasterize(todo[i], out float s, out bool p);
                var content = OpaqueBounds.Outline(b);
                ready.Enqueue((gen, Key(todo[i]), RasterPixels.Take(b), s, p, content));
            })));
        });
    }

    readonly List<Action> waiting = new();

    /// <summary>
    /// The first scene change with pictures groups, sorts, packs and streams them with code
    /// compiled only when first run (generic over the cache's own keys, requests and queue, and
    /// their growth past a few items), several milliseconds each time: running a scene's worth of
    /// placeholders through the same steps once on a worker at start-up takes that off the first
    /// visit. No texture is made, so no graphics context is needed.
    /// </summary>
    internal static void WarmUp()
    {
        using var cache = new ArtCache(_ => null, new Log { Console = null, KeepDebug = false });
        var shown = new List<Request>();
        var later = new List<Request>();
        for (int i = 0; i < WarmPictures; i++)
            (i % 4 == 0 ? later : shown).Add(new Request($"warm-{i}.svg", "w", 8 + i % 5 * 6, 8 + i % 3 * 9, 1 + i % 3 * 0.5f));
        cache.KeepOnly(shown.Concat(later));
        cache.ready.Enqueue(default);
        cache.ready.TryDequeue(out _);
        // A preload's workers, drawing placeholders (nothing is there to read), each kept as a
        // picture would be but with no texture, and forgotten again before the cache goes.
        var todo = cache.Missing(shown);
        cache.Stream(todo, (i, _, packing, a) => cache.Add(todo[i], new Entry { Scale = a.Scale, Origin = new Vector2(packing.Spots[i].X, packing.Spots[i].Y), Content = a.Content }));
        cache.entries.Clear();
        ArrayPool<uint>.Shared.Return(ArrayPool<uint>.Shared.Rent(64));
    }

    // More than the few a collection starts with, so the growth a scene's worth of pictures causes is compiled too.
    const int WarmPictures = 40;

    /// <summary>The requests (one per picture and size step) that have no texture yet.</summary>
    internal Request[] Missing(IEnumerable<Request> requests) =>
        requests.GroupBy(Key).Where(g => !entries.ContainsKey(g.Key)).Select(g => g.First()).ToArray();

    /// <summary>
    /// Uploads what the worker threads have finished (call on the drawing thread). With a budget it
    /// stops once that many milliseconds went (after one picture at least), leaving the rest for
    /// later frames: a level's hidden dialog panels are megabytes of pixels, and uploading them all
    /// on the frame the level first shows would hold that frame back for nothing on screen.
    /// </summary>
    public void TakeReady(double budgetMs = double.PositiveInfinity)
    {
        long start = Stopwatch.GetTimestamp();
        while (ready.TryDequeue(out var r))
        {
            using var pixels = r.Pixels;
            if (r.Generation != generation || entries.ContainsKey(r.Key)) continue;
            var e = Own(Textures.Upload(pixels), r.Scale, r.Placeholder, r.Content);
            e.LastUsed = frame;
            entries[r.Key] = e;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
    }

    /// <summary>
    /// Pictures that a scene shows only on demand (a dialog's panels): with a disk cache they are
    /// rasterised into it on worker threads where they are not there yet, and left on disk, so the
    /// first <see cref="Get"/> reads them back in a few milliseconds; they no longer sit in memory
    /// through every scene that could open them. Without a disk cache they are preloaded like
    /// <see cref="PreloadLater"/>'s.
    /// </summary>
    public void WarmOnDisk(IEnumerable<Request> requests)
    {
        if (Disk == null)
        {
            PreloadLater(requests);
            return;
        }
        var todo = Missing(requests);
        if (todo.Length == 0) return;
        int gen = generation;
        background.Add(Task.Run(() =>
        {
            foreach (var r in todo)
            {
                if (gen != Volatile.Read(ref generation)) return;
                if (r.AssetPath == null || TryReadText(r.AssetPath) is not { } source || Disk.Has(RasterDiskCache.Key(source, Bucket(r.Scale)))) continue;
                Rasterize(r, out _, out _).Dispose();
            }
        }));
    }

    /// <summary>
    /// Rasterises every picture not cached yet in parallel, uploading each as it arrives (GPU work
    /// stays on this thread). The sizes come first (a stored raster's header, or the picture's own
    /// size), so the pages are laid out before any pixels exist and each picture goes onto its page
    /// as soon as it is read: a scene's art is never held whole as pixels beside its pages, only the
    /// few pictures on their way.
    /// </summary>
    public void Preload(IEnumerable<Request> requests)
    {
        var todo = Missing(requests);
        if (todo.Length == 0) return;
        TexturePage?[]? pages = null;
        try
        {
            Stream(todo, (i, plan, packing, a) =>
                Place(todo[i], plan, packing.Spots[i], pages ??= new TexturePage?[packing.Pages.Length], packing.Pages, a.Pixels, a.Scale, a.Placeholder, a.Content));
        }
        finally
        {
            if (pages != null)
                foreach (var page in pages) page?.Finish();
        }
    }

    /// <summary>
    /// Sizes, packs and reads or draws <paramref name="todo"/> on worker threads, handing each
    /// picture to <paramref name="place"/> on this thread as it arrives, page by page; its pixels
    /// are freed after.
    /// </summary>
    void Stream(Request[] todo, Action<int, Planned, PagePacker.Result, Arrived> place)
    {
        var plans = new Planned[todo.Length];
        Parallel.For(0, todo.Length, i => plans[i] = Plan(todo[i]));
        LastPreloadDiskKeys = plans.Select(p => p.DiskKey).OfType<string>().ToArray();
        var packing = Pack(todo, plans);
        // Page by page, and a page made when its first picture arrives: what is held beyond the
        // scene's finished pages is only the pictures on their way.
        var order = Enumerable.Range(0, todo.Length).OrderBy(i => packing.Spots[i].Page < 0 ? int.MaxValue : packing.Spots[i].Page).ToArray();
        var budget = new ByteBudget(OnTheirWayBytes);
        using var cancel = new CancellationTokenSource();
        using var arrived = new BlockingCollection<Arrived>();
        var work = Deliver(todo, plans, order, arrived, budget, cancel.Token);
        bool done = false;
        try
        {
            foreach (var a in arrived.GetConsumingEnumerable())
            {
                try { place(a.I, plans[a.I], packing, a); }
                finally
                {
                    a.Pixels.Dispose();
                    budget.Give(a.Bytes);
                }
            }
            done = true;
        }
        finally
        {
            if (!done) cancel.Cancel();
            try { work.Wait(); }
            // The failure on its way out already says what went wrong.
            catch (AggregateException) when (!done) { }
            while (arrived.TryTake(out var left)) left.Pixels.Dispose();
        }
    }

    /// <summary>
    /// A scene's pictures share a few pages, so sprites sorted by order still mostly draw from one
    /// texture. Pictures made again off a mostly blank page (see KeepOnly) tend to come back in the
    /// next scene too: on a page of their own they no longer tie that scene's page to this one's.
    /// </summary>
    PagePacker.Result Pack(Request[] todo, Planned[] plans)
    {
        var spots = new PagePacker.Spot[todo.Length];
        var pages = new List<(int Width, int Height)>();
        foreach (var group in Enumerable.Range(0, todo.Length).GroupBy(i => remade.Contains(Key(todo[i]))))
        {
            var which = group.ToArray();
            if (!Pages || which.Length < 2)
            {
                foreach (int i in which) spots[i] = new PagePacker.Spot(-1, 0, 0);
                continue;
            }
            var packed = PagePacker.Pack(which.Select(i => (plans[i].Width, plans[i].Height)).ToArray(), PageSide);
            for (int j = 0; j < which.Length; j++)
                spots[which[j]] = packed.Spots[j].Page < 0 ? packed.Spots[j] : packed.Spots[j] with { Page = packed.Spots[j].Page + pages.Count };
            pages.AddRange(packed.Pages);
        }
        return new PagePacker.Result(spots, pages.ToArray());
    }

    /// <summary>Reads or draws the pictures in <paramref name="order"/> on worker threads into <paramref name="arrived"/>, each after its bytes fit in <paramref name="budget"/>.</summary>
    Task Deliver(Request[] todo, Planned[] plans, int[] order, BlockingCollection<Arrived> arrived, ByteBudget budget, CancellationToken cancel) => Task.Run(() =>
    {
        try
        {
            var options = new ParallelOptions { CancellationToken = cancel };
            Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), options, i =>
            {
                long bytes = (long)plans[i].Width * plans[i].Height * 4;
                budget.Take(bytes, cancel);
                RasterPixels? pixels = null;
                try
                {
                    var b = Rasterize(todo[i], out float s, out bool p, plans[i].DiskKey);
                    var content = OpaqueBounds.Outline(b);
                    pixels = RasterPixels.Take(b);
                    arrived.Add(new Arrived(i, pixels, s, p, content, bytes), cancel);
                }
                catch
                {
                    pixels?.Dispose();
                    budget.Give(bytes);
                    throw;
                }
            });
        }
        finally { arrived.CompleteAdding(); }
    });

    // Bytes of pictures read but not yet on their page; workers wait while more are. A backdrop
    // is 4 to 5 MB, so it goes alone while small pictures go many at a time.
    const long OnTheirWayBytes = 6L << 20;

    readonly record struct Arrived(int I, RasterPixels Pixels, float Scale, bool Placeholder, OpaqueOutline Content, long Bytes);

    void Place(in Request r, in Planned plan, PagePacker.Spot spot, TexturePage?[] pages, (int Width, int Height)[] sizes,
        RasterPixels pixels, float scale, bool placeholder, OpaqueOutline content)
    {
        // A raster not of the planned size (its stored copy went bad and it was drawn again) keeps a texture of its own.
        if (spot.Page < 0 || pixels.Width != plan.Width || pixels.Height != plan.Height)
        {
            Add(r, Own(Textures.Upload(pixels), scale, placeholder, content));
            return;
        }
        var page = pages[spot.Page] ??= TexturePage.Create(sizes[spot.Page].Width, sizes[spot.Page].Height);
        page.Put(pixels, spot.X, spot.Y);
        page.Users++;
        Add(r, new Entry
        {
            Texture = page.Texture, Page = page, Origin = new Vector2(spot.X, spot.Y), Size = new Vector2(pixels.Width, pixels.Height),
            Scale = scale, IsPlaceholder = placeholder, Content = content,
        });
    }

    /// <summary>The size a request's raster will have, and its name on disk (null without one).</summary>
    readonly record struct Planned(int Width, int Height, string? DiskKey);

    Planned Plan(in Request r)
    {
        int bucket = Bucket(r.Scale);
        float scale = BucketScale(bucket);
        string? source = null, diskKey = null;
        if (Disk != null && r.AssetPath != null && (source = TryReadText(r.AssetPath)) != null)
        {
            diskKey = RasterDiskCache.Key(source, bucket);
            if (Disk.SizeOf(diskKey) is { } stored) return new Planned(stored.Width, stored.Height, diskKey);
        }
        var (w, h) = Fit(r, ArtOf(r.AssetPath, source), ref scale);
        return new Planned(w, h, diskKey);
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
            Release(entries[k]);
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
        LeaveMostlyBlankPages();
        FreeUnused(frame);
    }

    // Pictures made again after their page was left (see KeepOnly), packed apart by the next Preload.
    readonly HashSet<(string, int)> remade = new();

    /// <summary>
    /// A page lives as long as any picture on it, so one picture that every level shows (a HUD
    /// button) would hold a whole earlier scene's page, with megabytes of that scene's pictures on
    /// it. Where what the new scene keeps of a page covers less than half of it, those pictures are
    /// let go with the rest and made again (from the disk cache, mostly) onto a page of their own.
    /// </summary>
    void LeaveMostlyBlankPages()
    {
        remade.Clear();
        var kept = new Dictionary<TexturePage, long>();
        foreach (var e in entries.Values)
            if (e.Page is { } p && e.LastUsed == frame)
                kept[p] = kept.GetValueOrDefault(p) + (long)(e.Size.X + 2 * PagePacker.Padding) * (long)(e.Size.Y + 2 * PagePacker.Padding);
        foreach (var (key, e) in entries)
            if (e.Page is { } p && kept.TryGetValue(p, out long area) && area * 2 < (long)p.Texture.Width * p.Texture.Height)
            {
                e.LastUsed = frame - 1;
                remade.Add(key);
            }
    }

    /// <summary>How many pictures are held parsed (tests look at it).</summary>
    internal int ParsedCount => parsed.Count;

    public int Frame => frame;

    public void EndFrame()
    {
        frame++;
        foreach (var start in waiting) start();
        waiting.Clear();
    }

    /// <summary>Starts a new use-count period for a new scene; returns the mark to hand to <see cref="FreeUnused"/> after its first frame.</summary>
    public int BeginScene()
    {
        Interlocked.Increment(ref generation);
        return ++frame;
    }

    /// <summary>Frees a picture's texture, or its place on a page (the page goes with its last picture).</summary>
    static void Release(Entry e)
    {
        if (e.Page == null) Raylib.UnloadTexture(e.Texture);
        else if (--e.Page.Users == 0) Raylib.UnloadTexture(e.Page.Texture);
    }

    void Add(in Request r, Entry e)
    {
        e.LastUsed = frame;
        entries[Key(r)] = e;
    }

    static (string, int) Key(Request r) => (r.AssetPath ?? "?" + r.Name, Bucket(r.Scale));

    /// <summary>Reads a picture's stored raster or draws it; <paramref name="diskKey"/>, when its name on disk is known already, spares reading and hashing its text again.</summary>
    SKBitmap Rasterize(in Request r, out float scale, out bool placeholder, string? diskKey = null)
    {
        int bucket = Bucket(r.Scale);
        scale = BucketScale(bucket);
        string? source = null;
        if (Disk != null && r.AssetPath != null && (diskKey != null || (source = TryReadText(r.AssetPath)) != null))
        {
            diskKey ??= RasterDiskCache.Key(source!, bucket);
            if (Disk.TryRead(diskKey, out float stored) is { } kept)
            {
                scale = stored;
                placeholder = false;
                return kept;
            }
        }
        var art = ArtOf(r.AssetPath, source);
        placeholder = art == null;
        var (pw, ph) = Fit(r, art, ref scale);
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

    SvgArt? ArtOf(string? path, string? source) =>
        path == null ? null : parsed.GetOrAdd(path, p => new Lazy<SvgArt?>(() => Parse(p, source))).Value;

    /// <summary>The raster's size in pixels for a request, and the scale it is drawn at then.</summary>
    static (int Width, int Height) Fit(in Request r, SvgArt? art, ref float scale)
    {
        float w = art?.Width ?? Math.Max(1, r.Width), h = art?.Height ?? Math.Max(1, r.Height);
        // One colour needs no detail: a few texels stretched over the sprite look the same as many.
        if (art?.FlatColor != null) scale = FlatSide / Math.Max(w, h);
        // A picture never gets a texture larger than the GPU takes.
        float side = Math.Max(w, h) * scale;
        if (side > MaxTextureSide) scale *= MaxTextureSide / side;
        return (Math.Max(1, (int)MathF.Ceiling(w * scale)), Math.Max(1, (int)MathF.Ceiling(h * scale)));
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
        waiting.Clear();
        try { Task.WaitAll(background.ToArray(), TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        while (ready.TryDequeue(out var r)) r.Pixels.Dispose();
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
        foreach (var a in parsed.Values)
            if (a.IsValueCreated) a.Value?.Dispose();
        parsed.Clear();
    }
}
