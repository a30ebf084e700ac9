using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Text drawn once into a texture and reused while the same text is asked for at the same size;
/// entries not asked for in a while are freed. Texts share pages (see <see cref="TextPages"/>).
/// </summary>
public sealed class TextCache : IDisposable
{
    public sealed class Entry
    {
        public Texture2D Texture;
        /// <summary>The text's part of the texture, in texture coordinates.</summary>
        public Vector2 UvMin, UvMax = Vector2.One;
        /// <summary>The text's size in texture pixels.</summary>
        public int Width, Height;
        /// <summary>Where the text box's top-left corner is inside the text, in texture pixels.</summary>
        public SKPoint Origin;
        public int LastUsed;
        internal TextPages.Page? Page;
    }

    readonly TextPages pages = new();

    /// <summary>Shared textures held now (tests look at it).</summary>
    internal int Pages => pages.Count;

    /// <summary>False gives every new text a texture of its own (tests compare the two).</summary>
    internal bool SharePages { get; set; } = true;

    readonly Dictionary<TextRequest, Entry> entries = new();
    int frame;

    public TextCache(TextRenderer renderer) => Renderer = renderer;

    public TextRenderer Renderer { get; }
    public int Count => entries.Count;

    /// <summary>Frames an entry may go unused before it is freed.</summary>
    public int KeepFrames { get; set; } = 180;

    public Entry Get(TextRequest request)
    {
        if (!entries.TryGetValue(request, out var e))
        {
            SKBitmap made;
            SKPoint origin;
            // One a worker has not got to yet is drawn here, not waited for.
            if (ahead.TryRemove(request, out var drawing)) (made, origin) = drawing.Value;
            else made = Renderer.Render(request, out origin);
            e = Upload(made);
            e.Origin = origin;
            entries[request] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    Entry Upload(SKBitmap made)
    {
        using var pixels = RasterPixels.Take(made);
        Vector2 uvMin = default, uvMax = default;
        var page = SharePages ? pages.Put(pixels, out uvMin, out uvMax) : null;
        if (page == null) return new Entry { Texture = Textures.Upload(pixels), Width = pixels.Width, Height = pixels.Height };
        return new Entry { Texture = page.Texture.Texture, Page = page, UvMin = uvMin, UvMax = uvMax, Width = pixels.Width, Height = pixels.Height };
    }

    void Free(Entry e)
    {
        if (e.Page is { } page) pages.Release(page);
        else Raylib.UnloadTexture(e.Texture);
    }

    // Texts drawn on worker threads before a frame asks for them; only the upload is left to the drawing thread.
    readonly ConcurrentDictionary<TextRequest, Lazy<(SKBitmap Bitmap, SKPoint Origin)>> ahead = new();
    int aheadUntil = -1;

    /// <summary>
    /// Starts drawing the texts a new scene shows on worker threads, so its first frame only
    /// uploads them. A text no frame asks for within the next few frames is dropped.
    /// </summary>
    public void DrawAhead(IEnumerable<TextRequest> requests)
    {
        foreach (var r in requests)
        {
            if (entries.ContainsKey(r) || ahead.ContainsKey(r)) continue;
            var request = r;
            var drawing = new Lazy<(SKBitmap, SKPoint)>(() => (Renderer.Render(request, out var origin), origin), LazyThreadSafetyMode.ExecutionAndPublication);
            ahead[r] = drawing;
            ThreadPool.QueueUserWorkItem(static d => Draw(d), drawing, preferLocal: false);
        }
        aheadUntil = frame + 2;
    }

    // Every text queued is drawn once, by a worker or by whoever asks first; a dropped one is freed
    // once it is drawn, on a worker, or here when the fonts are about to go.
    void DropAhead(bool wait = false)
    {
        foreach (var key in ahead.Keys)
        {
            if (!ahead.TryRemove(key, out var drawing)) continue;
            if (wait) Draw(drawing)?.Dispose();
            else ThreadPool.QueueUserWorkItem(static d => Draw(d)?.Dispose(), drawing, preferLocal: false);
        }
    }

    // A text that cannot be drawn fails again, and is reported, where a frame asks for it.
    static SKBitmap? Draw(Lazy<(SKBitmap Bitmap, SKPoint Origin)> drawing)
    {
        try { return drawing.Value.Bitmap; }
        catch (Exception) { return null; }
    }

    /// <summary>Called once a frame: frees what has not been drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame > aheadUntil && !ahead.IsEmpty) DropAhead();
        if (frame % 60 != 0) return;
        List<TextRequest>? stale = null;
        foreach (var (k, e) in entries)
            if (frame - e.LastUsed > KeepFrames) (stale ??= new()).Add(k);
        if (stale == null) return;
        foreach (var k in stale)
        {
            Free(entries[k]);
            entries.Remove(k);
        }
    }

    public void Clear()
    {
        DropAhead(wait: true);
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }

    public void Dispose() => Clear();
}
