using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// What no sequence of inputs may ever do to the game, checked by random play after every input:
/// raise an exception, stop time with nothing on screen to say why, hold the input lock with
/// nothing running, take the coins below 0, move the progress outside 0..20, fill the item bar
/// past its slots, or undo a level's outcome.
/// </summary>
public sealed class PlayRules
{
    readonly Runtime rt;

    /// <summary>Starts watching <paramref name="runtime"/>; stored values already out of range (a damaged file) are the game's to read safely, not a fault.</summary>
    public PlayRules(Runtime runtime)
    {
        rt = runtime;
        storedCoins = rt.Settings.GetInt(Keys.coin, 0);
        storedPassed = rt.Settings.GetInt(Keys.levelPassed, 0);
        errorsSeen = rt.Log.ErrorCount;
    }

    /// <summary>The dialogs that stop time or take the input while they are up.</summary>
    public static readonly IReadOnlyList<string> Dialogs =
    [
        "PanelPause", "PanelWin", "PanelFail", "PanelTips", "PanelAskTip", "PanelDisplayTip", "PanelAskSkip",
        "PanelNotEnough", "PanelNoTip", "PanelBuyCoin", "PanelSetting",
    ];

    /// <summary>Longest time stopped with no dialog up: the dialogs' own slides take 1 s.</summary>
    public const float MaxStoppedSeconds = 2f;

    /// <summary>Longest input lock with no dialog, no outcome and nothing moving.</summary>
    public const float MaxIdleLockSeconds = 30f;

    int errorsSeen, storedCoins, storedPassed;
    float? stoppedSince, idleLockSince;
    MainScript? play;
    bool won, failed;

    /// <summary>Whether one of the game's dialogs is up.</summary>
    public static bool DialogShown(Runtime rt)
    {
        foreach (var name in Dialogs)
            if (rt.Find(name) != null) return true;
        return false;
    }

    /// <summary>The first rule broken since the last check, or null.</summary>
    public string? Check()
    {
        var data = GameData.getInstance();
        if (Exception() is { } thrown) return "an exception: " + thrown;

        if (data.coin < 0) return $"the coin count is {data.coin}";
        if (data.levelPassed is < 0 or > GameData.totalLevel) return $"levelPassed is {data.levelPassed}";
        if (Stored(Keys.coin, ref storedCoins) is < 0 and var coins) return $"the game stored a coin count of {coins}";
        if (Stored(Keys.levelPassed, ref storedPassed) is < 0 or > GameData.totalLevel) return $"the game stored levelPassed {storedPassed}";
        if (data.itemPicked.Count > UIItemBar.maxSlot) return $"the item bar holds {data.itemPicked.Count} items";

        // A new play of a level (a retry, the next level) starts its outcome afresh.
        var main = data.main.Alive() ? data.main : null;
        if (!ReferenceEquals(main, play))
        {
            play = main;
            won = failed = false;
        }
        if (play != null)
        {
            if (won && data.isFail) return "a won level failed";
            if (failed && data.isWin) return "a failed level was won";
            won |= data.isWin;
            failed |= data.isFail;
        }

        float now = rt.Time.UnscaledElapsed;
        bool dialog = DialogShown(rt);
        if (Held(rt.Time.Scale == 0 && !dialog, ref stoppedSince, now) > MaxStoppedSeconds)
            return $"time has stood still for {Seconds(now - stoppedSince!.Value)} with no dialog up";
        bool idle = data.isLock && !dialog && !data.isWin && !data.isFail && play is not { IsFading: true }
                    && rt.GetSystem<TweenSystem>().Count == 0;
        if (Held(idle, ref idleLockSince, now) > MaxIdleLockSeconds)
            return $"input has been locked for {Seconds(now - idleLockSince!.Value)} with nothing running";
        return null;
    }

    // Only a value the game has written counts: a damaged file may hold anything.
    int? Stored(string key, ref int last)
    {
        int now = rt.Settings.GetInt(key, 0);
        if (now == last) return null;
        last = now;
        return now;
    }

    static float Held(bool holds, ref float? since, float now)
    {
        if (!holds)
        {
            since = null;
            return 0;
        }
        since ??= now;
        return now - since.Value;
    }

    static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    // The engine logs what a component, a message or a system threw and plays on; random play
    // must see none of it.
    string? Exception()
    {
        int errors = rt.Log.ErrorCount;
        if (errors == errorsSeen) return null;
        int fresh = errors - errorsSeen;
        errorsSeen = errors;
        foreach (var line in rt.Log.Recent.Reverse().Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).Take(fresh))
            if (line.Contains(" threw", StringComparison.Ordinal) || line.Contains(" failed in ", StringComparison.Ordinal))
                return line.Split('\n')[0];
        return null;
    }
}
