using System.Globalization;

namespace SweetTrouble.Engine;

/// <summary>One word of a recipe with the line it came from, so faults can name the line.</summary>
readonly record struct RecipeWord(string Text, int Line);

/// <summary>One statement of a recipe: a keyword and its words.</summary>
sealed record RecipeStatement(int Line, string Keyword, RecipeWord[] Args);

/// <summary>
/// The shared text layer of sound recipes: a word starting with '#' starts a comment, a line that begins with
/// whitespace continues the statement above it, words are separated by spaces.
/// </summary>
static class RecipeText
{
    public static List<RecipeStatement> Read(string text, string file)
    {
        var result = new List<RecipeStatement>();
        var words = new List<RecipeWord>();
        int startLine = 0;
        void Flush()
        {
            if (words.Count > 0) result.Add(new RecipeStatement(startLine, words[0].Text, words.Skip(1).ToArray()));
            words.Clear();
        }
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            int hash = CommentStart(raw);
            var line = hash >= 0 ? raw[..hash] : raw;
            if (string.IsNullOrWhiteSpace(line)) continue;
            bool continues = char.IsWhiteSpace(line[0]);
            if (!continues) { Flush(); startLine = i + 1; }
            else if (words.Count == 0) throw new SoundRecipeException(file, i + 1, "an indented line must continue a statement above it");
            foreach (var w in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)) words.Add(new RecipeWord(w, i + 1));
        }
        Flush();
        return result;
    }

    // A '#' that begins a word starts a comment; inside a word it is a sharp (F#4).
    static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    public static float Number(RecipeWord w, string file, string what, float min = float.MinValue, float max = float.MaxValue) =>
        Number(w.Text, w.Line, file, what, min, max);

    public static float Number(string text, int line, string file, string what, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new SoundRecipeException(file, line, $"{what}: '{text}' is not a number");
        if (v < min || v > max)
            throw new SoundRecipeException(file, line, $"{what}: {text} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public static (string key, string value) KeyValue(RecipeWord w, string file)
    {
        int eq = w.Text.IndexOf('=');
        if (eq <= 0 || eq == w.Text.Length - 1) throw new SoundRecipeException(file, w.Line, $"expected key=value, found '{w.Text}'");
        return (w.Text[..eq].ToLowerInvariant(), w.Text[(eq + 1)..]);
    }
}
