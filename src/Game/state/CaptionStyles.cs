using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Which style each captioned sound takes, from "sound/captions.txt" (lines "kind0 = gentle", in
/// the language-file format). A sound without a line is a note when its text opens with a bracket
/// ("[knock knock]", "【敲门】"), else plain speech, so most captions need only their text.
/// </summary>
public static class CaptionStyles
{
    public const string File = "sound/captions.txt";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetCatalog, Dictionary<string, CaptionStyle>> tables = new();

    public static CaptionStyle For(AssetCatalog assets, string sound, string text)
    {
        if (Table(assets).TryGetValue(sound, out var style)) return style;
        return text.StartsWith('[') || text.StartsWith('【') ? CaptionStyle.Note : CaptionStyle.Speech;
    }

    static Dictionary<string, CaptionStyle> Table(AssetCatalog assets) => tables.GetValue(assets, a =>
    {
        var table = new Dictionary<string, CaptionStyle>(StringComparer.Ordinal);
        foreach (var (sound, word) in LanguageFile.Parse(a.ReadText(File) ?? ""))
        {
            if (Enum.TryParse<CaptionStyle>(word, ignoreCase: true, out var style) && Enum.IsDefined(style)) table[sound] = style;
            else Runtime.Current?.Log.Warning($"{File}: '{word}' for '{sound}' is no caption style (speech, gentle, dark, note)");
        }
        return table;
    });
}
