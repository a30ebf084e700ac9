using System.Text;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The typefaces text is drawn with: one primary face (a --font file or the system's sans-serif)
/// and, per character it lacks, whatever face the system's font configuration offers for it, so
/// English and Chinese can share one label.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>The package that gives a Debian-like system Latin and Chinese glyphs.</summary>
    public const string CjkFontPackage = "fonts-wqy-microhei";

    readonly Dictionary<int, SKTypeface> byCodepoint = new();
    readonly List<SKTypeface> owned = new();
    readonly object gate = new();
    readonly SKFont primaryProbe;

    public FontSet(string? fontFile = null, Log? log = null)
    {
        SKTypeface? primary = null;
        if (fontFile != null)
        {
            primary = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
            if (primary == null) log?.Warning($"Font file '{fontFile}' cannot be read; using the system font");
            else owned.Add(primary);
        }
        primary ??= SKFontManager.Default.MatchFamily("sans-serif") ?? SKTypeface.Default;
        Primary = primary;
        primaryProbe = new SKFont(primary);
        HasCjk = Draws(ForCodepoint('甜'), '甜');
        if (!HasCjk)
            log?.Once(LogLevel.Warning, "fonts.cjk",
                $"No installed font has Chinese characters; Chinese text will show as boxes. Install the package {CjkFontPackage}.");
    }

    public SKTypeface Primary { get; }

    /// <summary>True when some installed face draws Chinese characters.</summary>
    public bool HasCjk { get; }

    /// <summary>The face that draws <paramref name="codepoint"/>: the primary one when it can, else the system's match.</summary>
    public SKTypeface ForCodepoint(int codepoint)
    {
        if (codepoint < 0x80) return Primary;
        lock (gate)
        {
            // The probe is one Skia object shared by every thread that lays out text.
            if (primaryProbe.ContainsGlyph(codepoint)) return Primary;
            if (byCodepoint.TryGetValue(codepoint, out var known)) return known;
            var match = SKFontManager.Default.MatchCharacter(Primary.FamilyName, Primary.FontStyle, null, codepoint);
            if (match != null) owned.Add(match);
            var face = match ?? Primary;
            // Faces come back as new objects per call; reuse the one we already hold for the same family.
            foreach (var f in byCodepoint.Values)
                if (match != null && f.FamilyName == match.FamilyName && f.FontStyle.Weight == match.FontStyle.Weight) { face = f; break; }
            byCodepoint[codepoint] = face;
            return face;
        }
    }

    static bool Draws(SKTypeface face, int codepoint)
    {
        using var font = new SKFont(face);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>Splits text into pieces that each draw with one face.</summary>
    public IEnumerable<(SKTypeface Face, string Text)> Runs(string text)
    {
        var sb = new StringBuilder();
        SKTypeface? face = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var f = ForCodepoint(rune.Value);
            if (face != null && f != face)
            {
                yield return (face, sb.ToString());
                sb.Clear();
            }
            face = f;
            sb.Append(rune.ToString());
        }
        if (face != null && sb.Length > 0) yield return (face, sb.ToString());
    }

    public void Dispose()
    {
        lock (gate)
        {
            primaryProbe.Dispose();
            foreach (var f in owned) f.Dispose();
            owned.Clear();
            byCodepoint.Clear();
        }
    }
}
