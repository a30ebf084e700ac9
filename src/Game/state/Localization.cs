using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The text table: key to text in the current language (0 English, 1 Chinese).</summary>
public sealed class Localization : Singleton<Localization>
{
    /// <summary>The language files; index 0 English, index 1 Chinese.</summary>
    public TextAsset[] languages = Array.Empty<TextAsset>();

    Dictionary<string, Dictionary<string, string>>? data;
    string currentName = "";
    Action[] listeners = Array.Empty<Action>();

    public Dictionary<string, string>? CurrentData { get; private set; }

    /// <summary>Raised after every successful change of language.</summary>
    public event Action onLocalize
    {
        // Replaced as a whole so a handler may unsubscribe while the event is raised.
        add => listeners = listeners.Append(value).ToArray();
        remove
        {
            int i = Array.IndexOf(listeners, value);
            if (i >= 0) listeners = listeners.Where((_, k) => k != i).ToArray();
        }
    }

    /// <summary>The text for <paramref name="key"/> on the scene's text table; the key itself when there is none.</summary>
    public static string Get(string key) => Instance?.GetString(key) ?? key;

    public void Generate()
    {
        data = new Dictionary<string, Dictionary<string, string>>();
        if (languages.Length == 0) languages = DefaultLanguages(Runtime.Assets);
        foreach (var asset in languages)
        {
            var name = asset.Name;
            data[name] = LanguageFile.Parse(asset.Text,
                (key, line) => Runtime.Log.Warning($"Language file {name}: key '{key}' repeated on line {line}; the first one stays"));
        }
    }

    /// <summary>The shipped files, for scenes that do not name their own.</summary>
    public static TextAsset[] DefaultLanguages(AssetCatalog catalog) =>
        new[] { TextAsset.FromAsset(catalog, "lang/en.txt"), TextAsset.FromAsset(catalog, "lang/zh.txt") };

    public void SetLanguage(int id)
    {
        if (data == null) Generate();
        if (id < 0 || id >= languages.Length) return;
        currentName = languages[id].Name;
        CurrentData = data![currentName];
        foreach (var l in listeners) l();
    }

    /// <summary>Whether the current language has a text for <paramref name="key"/>.</summary>
    public bool Has(string key)
    {
        if (CurrentData == null) SetLanguage(0);
        return CurrentData?.ContainsKey(key) ?? false;
    }

    public string GetString(string key)
    {
        if (CurrentData == null) SetLanguage(0);
        if (CurrentData == null) return key;
        if (CurrentData.TryGetValue(key, out var text)) return text;
        // Shown as the key itself, so the missing line is plain on screen; the log says which file lacks it.
        Runtime.Log.Once(LogLevel.Warning, $"lang-key:{currentName}:{key}", $"Language file {currentName}: no text for key '{key}'; showing the key");
        return key;
    }
}
