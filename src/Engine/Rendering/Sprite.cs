using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Xml;

namespace SweetTrouble.Engine;

/// <summary>
/// A picture: an SVG file under assets/sprites with its size in pixels, how many pixels make one
/// world unit, and the pivot the picture is placed by. "girl/stand" is assets/sprites/girl/stand.svg.
/// A missing or unreadable file gives a placeholder flagged <see cref="Missing"/> (the backend draws
/// it as a visible checker) and one log line.
/// </summary>
/// <remarks>
/// The SVG root may carry <c>data-pivot="x y"</c> (normalized, y up; default "0.5 0.5") and
/// <c>data-ppu="100"</c> to override the defaults for one picture.
/// </remarks>
public sealed class Sprite : ISceneAsset<Sprite>
{
    public const float DefaultPixelsPerUnit = 100f;
    const float PlaceholderSize = 100f;

    static readonly ConditionalWeakTable<AssetCatalog, ConcurrentDictionary<string, Sprite>> cache = new();

    Sprite(string name, string? assetPath, float width, float height, float ppu, Vector2 pivot, bool missing)
    {
        Name = name;
        AssetPath = assetPath;
        Width = width;
        Height = height;
        PixelsPerUnit = ppu > 0 ? ppu : DefaultPixelsPerUnit;
        Pivot = pivot;
        Missing = missing;
        Region = new Rect(0, 0, width, height);
    }

    /// <summary>The name a scene file uses ("girl/stand").</summary>
    public string Name { get; }

    /// <summary>The file relative to the assets folder ("sprites/girl/stand.svg"); null for pictures made in code.</summary>
    public string? AssetPath { get; }

    /// <summary>Width of the picture in pixels (of <see cref="Region"/> for a part of a picture).</summary>
    public float Width { get; }
    public float Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Normalized point the picture hangs from: (0, 0) lower-left, (0.5, 0.5) centre, (1, 1) upper-right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The file was missing or unreadable; this is a placeholder.</summary>
    public bool Missing { get; }

    /// <summary>The part of the source picture shown, in source pixels from its top-left corner (y down, as in SVG).</summary>
    public Rect Region { get; private init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The picture's rectangle in world units around its pivot, before any transform.</summary>
    public Rect Bounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Free slot for the backend's texture or cache entry; the engine never reads it.</summary>
    public object? RenderData { get; set; }

    /// <summary>Loads (once per catalog) the sprite "girl/stand" from assets/sprites/girl/stand.svg.</summary>
    public static Sprite FromAsset(AssetCatalog catalog, string name)
    {
        var key = Normalize(name);
        var perCatalog = cache.GetValue(catalog, static _ => new ConcurrentDictionary<string, Sprite>(StringComparer.Ordinal));
        return perCatalog.GetOrAdd(key, k => Load(catalog, k));
    }

    /// <summary>A picture made in code (a fragment, a test fixture); it has no file.</summary>
    public static Sprite Create(string name, float widthPixels, float heightPixels, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null) =>
        new(name, null, widthPixels, heightPixels, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), false);

    /// <summary>A sprite showing part of this one (source pixels, y down), with its own pivot.</summary>
    public Sprite Part(string name, Rect region, Vector2? pivot = null) =>
        new(name, AssetPath, region.Width, region.Height, PixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), Missing) { Region = region };

    /// <summary>The stand-in used for a missing picture.</summary>
    public static Sprite Placeholder(string name) =>
        new(name, null, PlaceholderSize, PlaceholderSize, DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), true);

    public override string ToString() => Missing ? $"{Name} (missing)" : Name;

    static string Normalize(string name)
    {
        var n = name.Trim().Replace('\\', '/');
        if (n.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) n = n[..^4];
        return n;
    }

    static Sprite Load(AssetCatalog catalog, string name)
    {
        var rel = "sprites/" + name + ".svg";
        if (name.Length == 0 || !AssetCatalog.IsSafeRelative(rel))
            return Fail(name, $"Sprite '{name}' is not a valid sprite name");
        var path = catalog.Resolve(rel);
        if (path == null && catalog.Root != null && File.Exists(Path.Combine(catalog.Root, rel)))
            return Fail(name, $"Sprite '{name}' ({rel}) is a link to a file outside the assets folder; drawing a placeholder");
        if (path == null || !File.Exists(path))
            return Fail(name, $"Sprite '{name}' not found ({rel}); drawing a placeholder");
        try
        {
            using var stream = File.OpenRead(path);
            var info = SvgHeader.Read(stream);
            if (info.Error != null) return Fail(name, $"{rel}: {info.Error}; drawing a placeholder");
            return new Sprite(name, rel, info.Width, info.Height, info.PixelsPerUnit ?? DefaultPixelsPerUnit,
                info.Pivot ?? new Vector2(0.5f, 0.5f), false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(name, $"{rel}: cannot be read ({e.Message}); drawing a placeholder");
        }
    }

    static Sprite Fail(string name, string message)
    {
        Runtime.Current?.Log.Once(LogLevel.Warning, "sprite:" + name, message);
        return Placeholder(name);
    }

    /// <summary>Reads the size of an SVG from its root element and checks the rest is well-formed XML (no drawing).</summary>
    internal static class SvgHeader
    {
        internal readonly record struct Info(float Width, float Height, Vector2? Pivot, float? PixelsPerUnit, string? Error);

        public static Info Read(Stream s)
        {
            // Outside files never get to pull in entities or other files.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            try
            {
                using var r = XmlReader.Create(s, settings);
                while (r.Read())
                {
                    if (r.NodeType != XmlNodeType.Element) continue;
                    if (r.LocalName != "svg") return Bad($"root element is <{r.LocalName}>, not <svg> (line {Line(r)})");
                    var w = Length(r.GetAttribute("width"));
                    var h = Length(r.GetAttribute("height"));
                    var vb = ViewBox(r.GetAttribute("viewBox"));
                    if (w == null || h == null)
                    {
                        if (vb == null) return Bad($"<svg> has neither width/height nor a viewBox (line {Line(r)})");
                        // One given length scales the other by the viewBox's aspect.
                        if (w != null) h = w * vb.Value.Y / vb.Value.X;
                        else if (h != null) w = h * vb.Value.X / vb.Value.Y;
                        else { w = vb.Value.X; h = vb.Value.Y; }
                    }
                    if (w <= 0 || h <= 0) return Bad($"<svg> has an empty size (line {Line(r)})");
                    var pivot = Pair(r.GetAttribute("data-pivot"));
                    var ppu = Number(r.GetAttribute("data-ppu"));
                    // A broken body is found here, with its line, rather than as a blank picture later.
                    while (r.Read()) { }
                    return new Info(w.Value, h.Value, pivot, ppu, null);
                }
                return Bad("no <svg> element");
            }
            catch (XmlException e)
            {
                return Bad($"not valid XML at line {e.LineNumber}: {e.Message}");
            }
        }

        static Info Bad(string why) => new(0, 0, null, null, why);

        static int Line(XmlReader r) => r is IXmlLineInfo li ? li.LineNumber : 0;

        // Absolute lengths only; a percentage says nothing about the picture's own size.
        static float? Length(string? v)
        {
            if (string.IsNullOrWhiteSpace(v)) return null;
            var t = v.Trim();
            float scale = 1;
            foreach (var (unit, f) in Units)
                if (t.EndsWith(unit, StringComparison.OrdinalIgnoreCase)) { t = t[..^unit.Length]; scale = f; break; }
            if (t.EndsWith('%')) return null;
            return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x > 0 ? x * scale : null;
        }

        static readonly (string, float)[] Units = { ("px", 1f), ("pt", 4f / 3f), ("pc", 16f), ("mm", 96f / 25.4f), ("cm", 96f / 2.54f), ("in", 96f) };

        static Vector2? ViewBox(string? v)
        {
            var p = Numbers(v);
            return p is { Length: 4 } && p[2] > 0 && p[3] > 0 ? new Vector2(p[2], p[3]) : null;
        }

        static Vector2? Pair(string? v) => Numbers(v) is { Length: 2 } p ? new Vector2(p[0], p[1]) : null;

        static float? Number(string? v) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x > 0 ? x : null;

        static float[]? Numbers(string? v)
        {
            if (string.IsNullOrWhiteSpace(v)) return null;
            var parts = v.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
            var result = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])) return null;
            return result;
        }
    }
}
