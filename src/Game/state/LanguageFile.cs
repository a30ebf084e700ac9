namespace SweetTrouble.Game;

/// <summary>
/// The language file format: lines of "key = value"; a line without "=" is ignored, the first "="
/// splits, both sides are trimmed, and "\n" in a value becomes a line break.
/// </summary>
public static class LanguageFile
{
    /// <summary>Parses a file's text; a repeated key keeps its first value and is reported through <paramref name="onDuplicate"/>.</summary>
    public static Dictionary<string, string> Parse(string text, Action<string, int>? onDuplicate = null)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim().Replace("\\n", "\n");
            if (!table.TryAdd(key, value)) onDuplicate?.Invoke(key, i + 1);
        }
        return table;
    }
}
