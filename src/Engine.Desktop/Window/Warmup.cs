using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// First use of SVG parsing, text shaping and the font configuration costs a few hundred
/// milliseconds of start-up work (loading, compiling). Doing it once on a worker thread while the
/// window opens and the first scene is read takes that work off the path to the first frame.
/// </summary>
public static class Warmup
{
    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><defs><linearGradient id="g"><stop offset="0" stop-color="#f06"/><stop offset="1" stop-color="#fc0"/></linearGradient></defs><circle cx="32" cy="32" r="30" fill="url(#g)" stroke="#333" stroke-width="2"/><path d="M10 40 Q32 10 54 40" fill="none" stroke="#fff"/><text x="8" y="20" font-size="10">Aa</text></svg>""";

    /// <summary>
    /// Starts the work; the task ends when it is done (nothing needs to wait for it). Without
    /// <paramref name="svg"/> the SVG reader is left cold: when the first scene's pictures are all
    /// kept rasterised, its first frame never parses one, and warming the reader (by far the
    /// dearest part) would only take the processor from the frame.
    /// </summary>
    public static Task Start(string? fontFile, bool svg = true) => Task.Run(() =>
    {
        try
        {
            // The hashing library names every kept picture; loaded here, no drawing thread waits for it.
            _ = RasterDiskCache.Key("", 0);
            // The window's first frame notes when it was out after the process started: the first
            // look at the process's start and the local clock reads system files, a few ms.
            _ = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            using var fonts = new FontSet(fontFile);
            var text = new TextRenderer(fonts);
            using (text.Render(new TextRequest("Sweet 甜蜜 1:23", 24, 200, 40, 0.5f, 0.5f, true), out _)) { }
            ArtCache.WarmUp();
            WarmDrawingShapes();
            if (!svg) return;
            using (var art = SvgArt.Parse(Svg, out _))
            using (var bitmap = art?.Rasterize(48, 48)) { }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: whatever fails here fails again, and is reported, where it is needed.
        }
    });

    // As with the art cache's bookkeeping (see ArtCache.WarmUp), generic collections over the
    // drawing's own value types are compiled when first used: some 75 methods (about 15 ms) on the
    // first scene's first frame. Code compiled for one shape serves every use of that shape, so these
    // stand-ins, shaped like the renderers' sort keys, the cameras' and canvases' orders, the quads'
    // points and the text cache, leave that frame only its own work.
    static void WarmDrawingShapes()
    {
        // More than a handful, so the sort partitions as a scene's does.
        var keyed = new List<(Renderer?, int Order, float Z, int Index)>();
        for (int i = 0; i < 24; i++) keyed.Add((null, i * 7 % 5, i % 3, i));
        keyed.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Index.CompareTo(b.Index));
        foreach (var _ in keyed) { }
        var names = new List<string> { "b", "a", "c" };
        _ = names.OrderBy(n => (float)n[0]).ToList();
        _ = names.OrderBy(n => (int)n[0]).ToList();
        var points = new List<Vector2> { Vector2.One, Vector2.Zero };
        var pairs = new List<(Vector2, Vector2)> { (Vector2.One, Vector2.Zero) };
        foreach (var _ in points) { }
        foreach (var _ in pairs) { }
        Span<Vector2> copy = stackalloc Vector2[2];
        CollectionsMarshal.AsSpan(points).CopyTo(copy);
        points.Clear();
        pairs.Clear();
        var outline = new Vector2[8];
        outline.AsSpan(0, 2).CopyTo(copy);
        var texts = new Dictionary<TextRequest, object>();
        var request = new TextRequest("a", 10, 10, 10, 0, 0, false);
        if (!texts.TryGetValue(request, out _)) texts[request] = names;
        // Texts drawn ahead on workers, taken by the frame that shows them.
        var ahead = new ConcurrentDictionary<TextRequest, object>();
        ahead[request] = names;
        ahead.TryRemove(request, out _);
        // What the UI covers, where the hints must not go, and the cameras' image effects.
        var taken = new List<Rect>();
        for (int i = 0; i < 6; i++) taken.Add(new Rect(i, i, 1, 1));
        foreach (var _ in taken) { }
        var effects = new List<EffectSettings>();
        effects.Clear();
        _ = effects.Count;
    }
}
