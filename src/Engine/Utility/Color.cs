/*
 * Converts a tint of four floats to and from hex text. TryParse does the reading, and Parse turns
 * its false into a FormatException. ToHex writes eight digits that TryParse reads back, to the
 * nearest 1/255.
 */
using System.Globalization;

namespace SweetTrouble.Engine;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Magenta = new(1, 0, 1, 1);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so values outside 0..1 run past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string? text, out Color c)
    {
        // Stays white on failure. "#6b4" doubles to 66bb44, gains ff for full alpha, then splits
        // from the top byte down: red is 0x66 = 102, or 0.4.
        c = White;
        if (text == null) return false;
        var s = text.Trim().TrimStart('#');
        if (s.Length == 3) s = string.Concat(s.Select(ch => new string(ch, 2)));
        if (s.Length == 6) s += "ff";
        if (s.Length != 8 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        c = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour like \"#rrggbbaa\"");

    public string ToHex() =>
        $"#{B8(R):x2}{B8(G):x2}{B8(B):x2}{B8(A):x2}";

    /// <summary>
    /// Clamping first keeps each channel to two digits; 0.5 gives 127.5, rounded to 128, hex 80.
    /// </summary>
    static int B8(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}

/// <summary>Anything with a tint that colour and alpha fades can drive (sprite renderers, UI images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
