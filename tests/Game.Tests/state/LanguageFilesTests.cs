using System.Text.RegularExpressions;

namespace SweetTrouble.Game.Tests;

/// <summary>
/// The shipped language files: both complete, in step with each other and with the key list, and
/// free of the slips that only show up on screen (a stray line break, an untranslated line).
/// </summary>
public class LanguageFilesTests
{
    static readonly string LangDir = Path.Combine(FindRepoRoot(), "assets", "lang");

    /// <summary>Keys the game's code looks up by name.</summary>
    static readonly string[] FixedKeys =
    {
        // level controller
        "wintitle", "failtitle", "btnMenu", "btnRetry",
        // level select
        "levelTitle", "btnContinue",
        // tip dialogs
        "tipTitle", "tipLocked", "tipAds", "askTipTitle", "askTipHit", "btnYes", "btnCancel", "btnClose", "noTipNow",
        // coin shop and skip dialogs
        "askSkipTitle", "askSkipHit", "notEnoughTitle", "notEnoughHit", "btnBuy", "titleShop", "watchAdsDetail", "watchAdsPrice",
        // settings dialog
        "settingTitle", "settingMusic", "settingSfx", "settingVolume", "settingLanguage",
        // tutorial
        "txtIntro1", "txtIntro2", "txtIntro3", "txtIntro4", "txtIntro5", "txtIntro6", "txtIntro7", "txtIntro8",
        "txtNext1", "txtNext3", "txtNext8",
        // the shop's four pack rows and the comic's five pictures
        "price1", "price1tip", "price2", "price2tip", "price3", "price3tip", "price4", "price4tip",
        "startCut0", "startCut1", "startCut2", "startCut3", "startCut4_0", "startCut4_1",
        // the closing comic and its end card, and the hint of a comic that can be skipped
        "endCut0_0", "endCut0_1", "endCut1_0", "endCut2_0", "endCut3_0", "endCut3_1", "end_title", "end_thanks", "end_credits",
        "comic_skip",
    };

    /// <summary>Labels the menus, dialogs and the desktop host show.</summary>
    static readonly string[] LabelKeys =
    {
        "gameTitle", "menuStart", "menuShop", "menuSettings", "menuLeaderboard", "menuRate", "menuMore", "menuQuit",
        "levelSelectBack", "levelSelectTutorial", "levelSelectComic", "levelLocked",
        "btnTips", "btnAskTip", "btnSkip", "hudCoins", "hintTilt", "hintShake", "pauseTitle", "btnResume",
        "btnNext", "btnEnd", "winScore", "winTime",
        "coinShopNoPayment", "sponsoredBreak", "sponsoredBreakCountdown", "sponsoredBreakClose",
        "settingOn", "settingOff", "languageEnglish", "languageChinese",
        "leaderboardTitle", "leaderboardLevel", "leaderboardScore", "leaderboardStars", "leaderboardTotal", "leaderboardEmpty",
    };

    const int LastLevel = 20;

    /// <summary>Title of every level; tips for every puzzle level (the tutorial needs none).</summary>
    static IEnumerable<string> LevelKeys()
    {
        for (int n = 0; n <= LastLevel; n++)
        {
            yield return "levelname" + n;
            if (n == 0) continue;
            for (int i = 0; i < 3; i++) yield return "level" + n + "tips" + i;
            yield return "level" + n + "tip";
        }
    }

    /// <summary>Texts shown in boxes big enough for several lines; every other text is one line (titles, buttons, labels).</summary>
    static readonly Regex MultiLineKey = new(@"^(txtIntro\d+|startCut\w+|endCut\w+|end_thanks|end_credits|level\d+tips?\d*|askTipHit|askSkipHit|notEnoughHit|leaderboardEmpty|aboutCredits)$");

    /// <summary>Keys whose text is the same in every language (the language names each show themselves).</summary>
    static readonly HashSet<string> SameInEveryLanguage = new() { "languageEnglish", "languageChinese" };

    public static TheoryData<string> Files => new() { "en.txt", "zh.txt" };

    static string Read(string file) => File.ReadAllText(Path.Combine(LangDir, file));

    static Dictionary<string, string> Load(string file) => LanguageFile.Parse(Read(file));

    [Theory]
    [MemberData(nameof(Files))]
    public void EachKeyOnceWithATextAndASaneName(string file)
    {
        var faults = new List<string>();
        var table = LanguageFile.Parse(Read(file), (key, line) => faults.Add($"line {line}: '{key}' repeated"));
        foreach (var (key, value) in table)
        {
            // A comment that picked up an "=" turns into a key; so does a typo with a space in it.
            if (!Regex.IsMatch(key, "^[A-Za-z][A-Za-z0-9_]*$")) faults.Add($"'{key}' is not a key name (a comment with an equals sign?)");
            if (value.Length == 0) faults.Add($"'{key}' has no text");
        }
        Assert.True(faults.Count == 0, file + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryKeyTheGameLooksUpIsThere(string file)
    {
        var table = Load(file);
        var missing = FixedKeys.Concat(LabelKeys).Concat(LevelKeys()).Where(k => !table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, file + " lacks: " + string.Join(", ", missing));
    }

    [Fact]
    public void BothFilesHoldTheSameKeys()
    {
        var en = Load("en.txt").Keys.ToHashSet();
        var zh = Load("zh.txt").Keys.ToHashSet();
        Assert.True(en.SetEquals(zh),
            "only in en.txt: " + string.Join(", ", en.Except(zh)) + "\nonly in zh.txt: " + string.Join(", ", zh.Except(en)));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LineBreaksOnlyWhereABoxHasRoomForThem(string file)
    {
        var faults = new List<string>();
        foreach (var (key, value) in Load(file))
        {
            if (value.Contains('\\')) faults.Add($"'{key}' keeps a backslash (a mistyped line break?)");
            if (!value.Contains('\n')) continue;
            if (!MultiLineKey.IsMatch(key)) faults.Add($"'{key}' is a one-line label but has a line break");
            if (value.StartsWith('\n') || value.EndsWith('\n') || value.Contains("\n\n"))
                faults.Add($"'{key}' has an empty line");
            if (value.Split('\n').Any(l => l != l.Trim())) faults.Add($"'{key}' has spaces around a line break");
        }
        Assert.True(faults.Count == 0, file + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void TranslationsKeepPlaceholdersAndAreReallyTranslated()
    {
        var en = Load("en.txt");
        var zh = Load("zh.txt");
        var faults = new List<string>();
        static string Holes(string s) => string.Join(" ", Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());
        static bool HasHan(string s) => s.Any(c => c >= '\u4e00' && c <= '\u9fff');
        foreach (var (key, text) in en)
        {
            if (!zh.TryGetValue(key, out var zhText)) continue; // reported by the key-set test
            if (Holes(text) != Holes(zhText)) faults.Add($"'{key}': placeholders differ ({Holes(text)} / {Holes(zhText)})");
            if (SameInEveryLanguage.Contains(key)) continue;
            if (text == zhText) faults.Add($"'{key}': the Chinese text is the English one");
            if (HasHan(text)) faults.Add($"'{key}': Chinese characters in the English file");
            if (!HasHan(zhText) && Regex.IsMatch(zhText, "[A-Za-z]{3}")) faults.Add($"'{key}': English words in the Chinese file");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void KeyListDocumentsEveryPlainKey()
    {
        var doc = File.ReadAllText(Path.Combine(LangDir, "KEYS.md"));
        // Composed keys are documented once, as their pattern.
        var composed = new Regex(@"^(levelname\d+|level\d+tips?\d*|price\d+(tip)?|startCut\w+|endCut\w+|caption_\w+)$");
        var undocumented = Load("en.txt").Keys.Where(k => !composed.IsMatch(k) && !doc.Contains("`" + k + "`")).ToList();
        Assert.True(undocumented.Count == 0, "KEYS.md lacks: " + string.Join(", ", undocumented));
    }

    [Fact]
    public void EveryLabelKeyOfTheScenesIsThere()
    {
        var en = Load("en.txt");
        var zh = Load("zh.txt");
        var root = Path.Combine(FindRepoRoot(), "assets");
        // The key of a TextLocalizer: the first "key:" inside its component entry.
        var localizer = new Regex(@"type:\s*TextLocalizer[^\n]*\n(?:(?![ \t]*-[ \t])[^\n]*\n)*?[ \t]*key:[ \t]*""?([^""\s]+)");
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
            foreach (Match m in localizer.Matches(File.ReadAllText(file).Replace("\r\n", "\n")))
            {
                var key = m.Groups[1].Value;
                if (!en.ContainsKey(key) || !zh.ContainsKey(key)) missing.Add($"{Path.GetRelativePath(root, file)}: {key}");
            }
        Assert.True(missing.Count == 0, "label keys without a text: " + string.Join(", ", missing.Distinct()));
    }

    static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SweetTrouble.slnx"))) return d.FullName;
        throw new InvalidOperationException("no SweetTrouble.slnx above the test folder");
    }
}
