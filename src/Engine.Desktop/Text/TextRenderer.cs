using System.Globalization;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>A line of laid-out text: its runs, its width and where it starts in the box.</summary>
public readonly record struct TextLine(string Text, float Width, float X, float Baseline);

/// <summary>Laid-out text: lines, the box, the rectangle the lines cover (which may spill past the box), and the font size used (smaller than asked when fitted).</summary>
public sealed record TextLayout(IReadOnlyList<TextLine> Lines, float BoxWidth, float BoxHeight, float Top, float ContentHeight, float LineHeight, float Size)
{
    public float Bottom => Top + ContentHeight;
}

/// <summary>
/// Lays out and draws text with Skia, white on transparent (the colour is a tint at draw time, so
/// a fade does not redraw the text). Lines break at spaces and between Chinese characters.
/// </summary>
public sealed class TextRenderer
{
    public TextRenderer(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    /// <summary>Width of one line of text in pixels at <paramref name="size"/>.</summary>
    public float Measure(string text, float size, bool bold = false)
    {
        float w = 0;
        foreach (var (face, run) in Fonts.Runs(text))
        {
            using var font = MakeFont(face, size, bold);
            w += font.MeasureText(run);
        }
        return w;
    }

    /// <summary>The smallest share of its size a fitted text may shrink to; below that it wraps or spills as it would.</summary>
    public const float MinFitScale = 0.5f;

    public TextLayout Layout(TextRequest r)
    {
        if (r.Fit) r = r with { Size = FitSize(r) };
        var (ascent, descent) = Metrics(r.Text, r.Size, r.Bold);
        float lineHeight = (ascent + descent) * Math.Max(0.1f, r.LineSpacing);
        var lines = Lines(r, r.Size, breakWords: true);

        float content = lines.Count * lineHeight;
        float boxW = r.BoxWidth > 0 ? r.BoxWidth : lines.Select(l => Measure(l, r.Size, r.Bold)).DefaultIfEmpty(0).Max();
        float boxH = r.BoxHeight > 0 ? r.BoxHeight : content;
        float top = (boxH - content) * r.AlignY;
        var laid = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Measure(lines[i], r.Size, r.Bold);
            laid.Add(new TextLine(lines[i], w, (boxW - w) * r.AlignX, top + i * lineHeight + ascent));
        }
        return new TextLayout(laid, boxW, boxH, top, content, lineHeight, r.Size);
    }

    /// <summary>
    /// The largest size, at most the asked one, at which the text fits its box with every word
    /// whole: no line wider than the box and, when it takes more than one line, no taller than
    /// the box. A box of size 0 on an axis never limits it.
    /// </summary>
    public float FitSize(TextRequest r)
    {
        if (r.BoxWidth <= 0 && r.BoxHeight <= 0 || Fits(r, r.Size)) return r.Size;
        float lo = r.Size * MinFitScale, hi = r.Size;
        if (!Fits(r, lo)) return lo;
        // Half a pixel is finer than anyone sees, and a handful of steps gets there.
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) / 2;
            if (Fits(r, mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    bool Fits(TextRequest r, float size)
    {
        var lines = Lines(r, size, breakWords: false);
        if (r.BoxWidth > 0 && lines.Any(l => Measure(l, size, r.Bold) > r.BoxWidth)) return false;
        if (lines.Count <= 1 || r.BoxHeight <= 0) return true;
        var (ascent, descent) = Metrics(r.Text, size, r.Bold);
        return lines.Count * (ascent + descent) * Math.Max(0.1f, r.LineSpacing) <= r.BoxHeight;
    }

    List<string> Lines(TextRequest r, float size, bool breakWords)
    {
        var lines = new List<string>();
        foreach (var paragraph in r.Text.Replace("\r\n", "\n").Split('\n'))
        {
            if (r.Wrap && r.BoxWidth > 0) BreakParagraph(paragraph, size, r.Bold, r.BoxWidth, lines, breakWords);
            else lines.Add(paragraph);
        }
        return lines;
    }

    /// <summary>
    /// Draws the text into a new premultiplied RGBA bitmap covering the box and any overflow;
    /// <paramref name="origin"/> is where the box's top-left corner is inside the bitmap.
    /// </summary>
    public SKBitmap Render(TextRequest r, out SKPoint origin)
    {
        var layout = Layout(r);
        float minX = 0, maxX = layout.BoxWidth;
        foreach (var l in layout.Lines)
        {
            minX = Math.Min(minX, l.X);
            maxX = Math.Max(maxX, l.X + l.Width);
        }
        float minY = Math.Min(0, layout.Top), maxY = Math.Max(layout.BoxHeight, layout.Bottom);
        int w = Math.Max(1, (int)MathF.Ceiling(maxX - minX) + 2), h = Math.Max(1, (int)MathF.Ceiling(maxY - minY) + 2);
        origin = new SKPoint(1 - minX, 1 - minY);

        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, layout, r, origin, SKColors.White);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Draws laid-out text onto a canvas with the box's top-left at <paramref name="origin"/>.</summary>
    public void Draw(SKCanvas canvas, TextLayout layout, TextRequest r, SKPoint origin, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        foreach (var line in layout.Lines)
        {
            float x = origin.X + line.X, y = origin.Y + line.Baseline;
            foreach (var (face, run) in Fonts.Runs(line.Text))
            {
                using var font = MakeFont(face, layout.Size, r.Bold);
                canvas.DrawText(run, x, y, SKTextAlign.Left, font, paint);
                x += font.MeasureText(run);
            }
        }
    }

    (float ascent, float descent) Metrics(string text, float size, bool bold)
    {
        using var primary = MakeFont(Fonts.Primary, size, bold);
        primary.GetFontMetrics(out var m);
        float ascent = -m.Ascent, descent = m.Descent;
        // A fallback face (Chinese) may sit taller than the primary one.
        foreach (var (face, _) in Fonts.Runs(text))
        {
            if (face == Fonts.Primary) continue;
            using var f = MakeFont(face, size, bold);
            f.GetFontMetrics(out var fm);
            ascent = Math.Max(ascent, -fm.Ascent);
            descent = Math.Max(descent, fm.Descent);
        }
        return (ascent, descent);
    }

    static SKFont MakeFont(SKTypeface face, float size, bool bold) =>
        new(face, Math.Max(1, size)) { Subpixel = true, Edging = SKFontEdging.Antialias, Embolden = bold && face.FontStyle.Weight < 600 };

    void BreakParagraph(string paragraph, float size, bool bold, float width, List<string> lines, bool breakWords)
    {
        var line = "";
        foreach (var token in Tokens(paragraph))
        {
            if (line.Length == 0 || Measure((line + token).TrimEnd(), size, bold) <= width) line += token;
            else
            {
                lines.Add(line.TrimEnd());
                line = token;
            }
            // One word wider than the box: break it where it no longer fits.
            if (breakWords && Measure(line.TrimEnd(), size, bold) > width) line = BreakLongWord(line, size, bold, width, lines);
        }
        lines.Add(line.TrimEnd());
    }

    string BreakLongWord(string word, float size, bool bold, float width, List<string> lines)
    {
        var elements = TextElements(word);
        var current = "";
        foreach (var e in elements)
        {
            if (current.Length > 0 && Measure(current + e, size, bold) > width)
            {
                lines.Add(current);
                current = "";
            }
            current += e;
        }
        return current;
    }

    /// <summary>Words with their trailing spaces, and every Chinese/Japanese character on its own.</summary>
    internal static List<string> Tokens(string text)
    {
        var tokens = new List<string>();
        var current = new System.Text.StringBuilder();
        bool inSpaces = false;
        foreach (var e in TextElements(text))
        {
            bool space = e == " " || e == "\t";
            if (IsWide(e))
            {
                if (current.Length > 0) { tokens.Add(current.ToString()); current.Clear(); }
                tokens.Add(e);
                inSpaces = false;
                continue;
            }
            if (!space && inSpaces) { tokens.Add(current.ToString()); current.Clear(); }
            current.Append(e);
            inSpaces = space;
        }
        if (current.Length > 0) tokens.Add(current.ToString());
        // A closing punctuation mark stays with the character before it.
        for (int i = tokens.Count - 1; i > 0; i--)
            if (tokens[i].Length == 1 && "，。！？、；：）」』,.!?;:)".Contains(tokens[i][0]))
            {
                tokens[i - 1] += tokens[i];
                tokens.RemoveAt(i);
            }
        return tokens;
    }

    static List<string> TextElements(string text)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }

    static bool IsWide(string element)
    {
        int cp = char.ConvertToUtf32(element, 0);
        return cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;
    }
}
