using System.Collections.Concurrent;
using Raylib_cs;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Text drawn once into a texture and reused while the same text is asked for at the same size;
/// entries not asked for in a while are freed.
/// </summary>
public sealed class TextCache : IDisposable
{
    public sealed class Entry
    {
        public Texture2D Texture;
        /// <summary>Where the text box's top-left corner is inside the texture, in texture pixels.</summary>
        public SKPoint Origin;
        public int LastUsed;
    }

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
            if (ahead.TryRemove(request, out var drawing)) (made, origin) = drawing.GetAwaiter().GetResult();
            else made = Renderer.Render(request, out origin);
            using var bitmap = made;
            e = new Entry { Texture = Textures.Upload(bitmap), Origin = origin };
            entries[request] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    // Texts drawn on worker threads before a frame asks for them; only the upload is left to the drawing thread.
    readonly ConcurrentDictionary<TextRequest, Task<(SKBitmap Bitmap, SKPoint Origin)>> ahead = new();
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
            ahead[r] = Task.Run(() => (Renderer.Render(request, out var origin), origin));
        }
        aheadUntil = frame + 2;
    }

    void DropAhead()
    {
        foreach (var key in ahead.Keys)
            if (ahead.TryRemove(key, out var drawing))
                drawing.ContinueWith(static t => t.Result.Bitmap.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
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
            Raylib.UnloadTexture(entries[k].Texture);
            entries.Remove(k);
        }
    }

    public void Clear()
    {
        DropAhead();
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }

    public void Dispose() => Clear();
}
