using System.Numerics;
using EColor = SweetTrouble.Engine.Color;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Drawing for overlays and the UI, in the game's 1280 × 720 screen space (y down).</summary>
public sealed class OverlayCanvas
{
    readonly TextCache text;

    internal OverlayCanvas(TextCache text, Runtime runtime)
    {
        this.text = text;
        Runtime = runtime;
    }

    public Runtime Runtime { get; }

    /// <summary>Where <see cref="Picture"/> finds its pictures; without it pictures are not drawn.</summary>
    internal ArtCache? Art { get; set; }

    /// <summary>Drawing pixels per screen pixel (text is drawn at this resolution to stay crisp).</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The picture being drawn into, in drawing pixels.</summary>
    internal int TargetWidth { get; set; } = Letterbox.ReferenceWidth;
    internal int TargetHeight { get; set; } = Letterbox.ReferenceHeight;

    public static Vector2 Size => Letterbox.ReferenceSize;

    /// <summary>Where the picture sits in the window; in the window pass, drawing is in window pixels.</summary>
    public Letterbox Window { get; internal set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    public int WindowWidth { get; internal set; } = Letterbox.ReferenceWidth;
    public int WindowHeight { get; internal set; } = Letterbox.ReferenceHeight;

    /// <summary>In the window pass: window rectangles (y down) of the UI's controls and counters and of hints already drawn.</summary>
    public List<Rect> Taken { get; } = new();

    public void FillRect(float x, float y, float width, float height, EColor color) =>
        Painter.Rect(x * Scale, y * Scale, width * Scale, height * Scale, color);

    /// <summary>
    /// Text in a box at (x, y): alignment 0 left/top .. 1 right/bottom; a zero box size fits the text.
    /// Returns the size of the text in screen pixels.
    /// </summary>
    public Vector2 Text(string value, float x, float y, float size, EColor color,
        float boxWidth = 0, float boxHeight = 0, float alignX = 0, float alignY = 0, bool wrap = false, bool bold = false)
    {
        if (string.IsNullOrEmpty(value) || color.A <= 0) return Vector2.Zero;
        var request = new TextRequest(value, size * Scale, boxWidth * Scale, boxHeight * Scale, alignX, alignY, wrap, bold);
        var e = text.Get(request);
        float px = x * Scale - e.Origin.X, py = y * Scale - e.Origin.Y;
        Painter.Quad(e.Texture, new(px, py), new(px + e.Width, py), new(px + e.Width, py + e.Height), new(px, py + e.Height),
            e.UvMin, e.UvMax, Painter.Premultiplied(color));
        return new Vector2(e.Width, e.Height) / Scale;
    }

    /// <summary>Width of a line of text in screen pixels.</summary>
    public float MeasureText(string value, float size, bool bold = false) => text.Renderer.Measure(value, size * Scale, bold) / Scale;

    /// <summary>
    /// An SVG picture of the assets folder (<paramref name="svgWidth"/> × <paramref name="svgHeight"/>
    /// pixels) drawn into the box at (x, y), rasterised at the size the window shows it.
    /// </summary>
    public void Picture(string assetPath, string name, float svgWidth, float svgHeight, float x, float y, float width, float height, EColor tint)
    {
        if (Art == null || svgWidth <= 0) return;
        var e = Art.Get(new ArtCache.Request(assetPath, name, svgWidth, svgHeight, width / svgWidth * Scale));
        float px = x * Scale, py = y * Scale, pw = width * Scale, ph = height * Scale;
        var uvMax = e.Uv(e.IsPlaceholder ? e.Size : Vector2.Min(e.Size, new Vector2(svgWidth, svgHeight) * e.Scale));
        Painter.Quad(e.Texture, new(px, py), new(px + pw, py), new(px + pw, py + ph), new(px, py + ph),
            e.Uv(Vector2.Zero), uvMax, Painter.Premultiplied(tint));
    }
}
