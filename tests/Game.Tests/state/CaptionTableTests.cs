using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>
/// The shipped caption table against the sound kit and both language files: every effect is
/// sorted into voice, telling sound or feedback, and every voice and telling sound can be read.
/// </summary>
public class CaptionTableTests
{
    static readonly AssetCatalog Assets = new(RepoAssets.Root);
    static readonly IReadOnlyDictionary<string, CaptionStyle?> Table = CaptionStyles.Listed(Assets);

    static Dictionary<string, string> Texts(string language) =>
        LanguageFile.Parse(File.ReadAllText(Path.Combine(RepoAssets.Root, "lang", language + ".txt")));

    /// <summary>Effects of the kit: every recipe or recording in the sound folder that is not music.</summary>
    static IEnumerable<string> Effects() => Directory.EnumerateFiles(Path.Combine(RepoAssets.Root, "sound"))
        .Where(p => Path.GetExtension(p) is ".sfx" or ".wav" or ".ogg")
        .Select(Path.GetFileNameWithoutExtension).OfType<string>()
        .Where(n => !n.StartsWith("bg", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal);

    [Fact]
    public void EveryEffectOfTheKitIsSortedAndEveryLineNamesOne()
    {
        var effects = Effects().ToList();
        Assert.Equal([], effects.Where(e => !Table.ContainsKey(e)).ToArray());
        Assert.Equal([], Table.Keys.Where(k => !effects.Contains(k)).ToArray());
        // The voices the story leans on must never be sorted away as feedback.
        foreach (var voice in new[] { "xiexie", "thankyou", "hiyou", "wow", "aiyo", "hehehehe", "hahaevil", "giggle", "sigh", "doubt", "angrydoubt", "cathappy", "catunhappy", "ghostsigh" })
            Assert.True(Table[voice] is CaptionStyle.Speech or CaptionStyle.Gentle or CaptionStyle.Dark, voice + " is a voice");
        foreach (var telling in new[] { "knock", "crack0", "crack1", "mosquito", "policecar", "boil" })
            Assert.Equal(CaptionStyle.Note, Table[telling]);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void EveryVoiceAndTellingSoundHasItsTextAndFeedbackHasNone(string language)
    {
        var texts = Texts(language);
        foreach (var (sound, style) in Table)
        {
            var key = Captions.KeyPrefix + sound;
            if (style == null)
            {
                Assert.False(texts.ContainsKey(key), $"{language}: {sound} is marked {CaptionStyles.Uncaptioned} but has a caption");
                continue;
            }
            Assert.True(texts.TryGetValue(key, out var text) && text.Length > 0, $"{language}: no caption for {sound}");
            // The bracket is what a reader sees as "a sound, not words": notes carry it, speech never.
            bool bracketed = text!.StartsWith('[') || text.StartsWith('【');
            Assert.True(bracketed == (style == CaptionStyle.Note), $"{language}: {sound} is {style} but reads \"{text}\"");
        }
        // A caption of a sound the table does not know would never be checked again.
        Assert.Equal([], texts.Keys.Where(k => k.StartsWith(Captions.KeyPrefix, StringComparison.Ordinal) && !Table.ContainsKey(k[Captions.KeyPrefix.Length..])).ToArray());
    }
}
