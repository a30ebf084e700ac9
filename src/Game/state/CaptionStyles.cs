using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Which sounds are captioned and in which style, from "sound/captions.txt" (lines "kind0 = gentle",
/// in the language-file format). Every effect of the sound kit has a line there, so a new sound
/// cannot slip in without someone deciding whether a player with the sound off needs to read it:
/// <see cref="Uncaptioned"/> marks the ones that tell nothing the picture does not. A sound without
/// a line is a note when its text opens with a bracket ("[knock knock]", "【敲门】"), else plain speech.
/// </summary>
public static class CaptionStyles
{
    public const string File = "sound/captions.txt";

    /// <summary>The word for a sound that has no caption: clicks, chimes and other feedback the screen already shows.</summary>
    public const string Uncaptioned = "none";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetCatalog, Dictionary<string, CaptionStyle?>> tables = new();

    public static CaptionStyle For(AssetCatalog assets, string sound, string text)
    {
        if (Table(assets).TryGetValue(sound, out var style) && style is { } s) return s;
        return text.StartsWith('[') || text.StartsWith('【') ? CaptionStyle.Note : CaptionStyle.Speech;
    }

    /// <summary>Every sound the file names, with its style, or null for one marked <see cref="Uncaptioned"/>.</summary>
    public static IReadOnlyDictionary<string, CaptionStyle?> Listed(AssetCatalog assets) => Table(assets);

    static Dictionary<string, CaptionStyle?> Table(AssetCatalog assets) => tables.GetValue(assets, a =>
    {
        var table = new Dictionary<string, CaptionStyle?>(StringComparer.Ordinal);
        foreach (var (sound, word) in LanguageFile.Parse(a.ReadText(File) ?? ""))
        {
            if (word.Equals(Uncaptioned, StringComparison.OrdinalIgnoreCase)) table[sound] = null;
            else if (Enum.TryParse<CaptionStyle>(word, ignoreCase: true, out var style) && Enum.IsDefined(style)) table[sound] = style;
            else Runtime.Current?.Log.Warning($"{File}: '{word}' for '{sound}' is no caption style (speech, gentle, dark, note, {Uncaptioned})");
        }
        return table;
    });
}
