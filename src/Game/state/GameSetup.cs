using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>What the game adds to a composed runtime: scene aliases, script conditions and the item-bar locator.</summary>
public static class GameSetup
{
    /// <param name="language">"en" or "zh" from the command line; it stands in for the device language.</param>
    public static void Install(Runtime rt, string? language)
    {
        if (language != null) DeviceLanguage.Set(rt, language == "zh" ? "zh-CN" : "en-US");
        // The splash asks for "mainMenu", everything else for "MainMenu": one scene file serves both.
        if (!rt.Scenes.Exists("mainMenu") && rt.Scenes.Exists("MainMenu")) rt.Scenes.Alias("mainMenu", "MainMenu");
        else if (!rt.Scenes.Exists("MainMenu") && rt.Scenes.Exists("mainMenu")) rt.Scenes.Alias("MainMenu", "mainMenu");
        RegisterScripting(rt);
    }

    /// <summary>The game's words for scripts (won, failed, locked, items N, caption TEXT, page N) and where the bar shows an item.</summary>
    public static void RegisterScripting(Runtime rt)
    {
        rt.Scripting.ItemLocator = (r, item) => r.Find("items")?.GetComponent<UIItemBar>()?.SlotScreenPoint(item);
        rt.Scripting.ItemAt = (r, point) => r.Find("items")?.GetComponent<UIItemBar>()?.ItemAt(point);
        rt.Scripting.Outcome = RecordedOutcome;
        var words = rt.Scripting.Conditions;
        GameData d() => rt.Service<GameData>();
        words.Register("won", 0, (_, _) => new ConditionResult(d().isWin, d().isWin ? "the level is won" : "the level is not won"));
        words.Register("failed", 0, (_, _) => new ConditionResult(d().isFail, d().isFail ? "the level has failed" : "the level has not failed"));
        words.Register("locked", 0, (_, _) => new ConditionResult(d().isLock, d().isLock ? "input is locked" : "input is not locked"));
        words.Register("items", 1, (_, a) =>
        {
            int n = d().itemPicked.Count;
            var names = string.Join(", ", d().itemPicked.Select(o => o.Name));
            return new ConditionResult(int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var want) && want == n,
                $"the bar holds {n} item(s){(n > 0 ? ": " + names : "")}");
        });
        words.Register("caption", 1, (r, a) =>
        {
            var texts = r.Find(Captions.ObjectName)?.GetComponent<Captions>()?.Texts.ToList() ?? [];
            return new ConditionResult(texts.Contains(a[0]),
                texts.Count == 0 ? "no caption shows" : "captions show: " + string.Join(" | ", texts.Select(t => $"'{t}'")));
        });
        words.Register("page", 1, (r, a) =>
        {
            var pages = r.Find("sceneContainer")?.GetComponent<SceneContainer>();
            int page = pages?.cPage ?? -1;
            return new ConditionResult(int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var want) && want == page,
                pages == null ? "the scene has no pages" : $"the page is {page}");
        });
    }

    // How a recorded play ended: the level's verdict and the progress it stored.
    static IEnumerable<string> RecordedOutcome(Runtime rt)
    {
        var d = rt.Service<GameData>();
        yield return d.isWin ? "won" : "not won";
        yield return d.isFail ? "failed" : "not failed";
        foreach (var key in new[] { Keys.levelPassed, Keys.coin })
            if (rt.Settings.GetInt(key, 1) == rt.Settings.GetInt(key, 2))
                yield return $"setting {key} {rt.Settings.GetInt(key).ToString(CultureInfo.InvariantCulture)}";
    }
}
