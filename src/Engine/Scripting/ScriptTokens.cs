using System.Globalization;
using System.Text;

namespace SweetTrouble.Engine;

/// <summary>Splits a script line into words; "double quotes" keep spaces inside one word.</summary>
internal static class ScriptTokens
{
    /// <summary>The words of <paramref name="line"/> without its comment; null with an error for an open quote.</summary>
    public static List<string>? Split(string line, out string? error)
    {
        error = null;
        var words = new List<string>();
        var current = new StringBuilder();
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                if (ch == '"') { quoted = false; continue; }
                if (ch == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') { current.Append(line[++i]); continue; }
                current.Append(ch);
                continue;
            }
            if (ch == '#' && !inWord) break; // a comment runs to the end of the line
            if (char.IsWhiteSpace(ch))
            {
                if (inWord) { words.Add(current.ToString()); current.Clear(); inWord = false; }
                continue;
            }
            if (ch == '"') { quoted = true; inWord = true; continue; }
            current.Append(ch);
            inWord = true;
        }
        if (quoted)
        {
            error = "a quote is not closed";
            return null;
        }
        if (inWord) words.Add(current.ToString());
        return words;
    }

    public static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A word as a script would write it: quoted when it holds spaces.</summary>
    public static string Quote(string word) =>
        word.Length == 0 || word.Any(char.IsWhiteSpace) || word.Contains('#') || word.Contains('"')
            ? "\"" + word.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\""
            : word;
}
