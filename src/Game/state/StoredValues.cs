using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Reads the stored settings the game keeps, each brought into the range it can mean: a settings
/// file edited by hand or written by an old build must not make a loop run two billion times or a
/// negative coin count appear. A value outside its range is said once in the log.
/// </summary>
public static class StoredValues
{
    /// <summary>The integer stored under <paramref name="key"/>, within its range; <paramref name="defaultValue"/> when missing.</summary>
    public static int GetInt(Runtime rt, string key, int defaultValue = 0)
    {
        var s = rt.Settings;
        if (!s.HasKey(key)) return defaultValue;
        int v = s.GetInt(key, defaultValue);
        if (IntRange(key) is not var (min, max)) return v;
        int kept = Math.Clamp(v, min, max);
        if (kept != v) Report(rt, key, v.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return kept;
    }

    /// <summary>The volume, 0 to 1; a missing or unreadable one reads as <paramref name="defaultValue"/>.</summary>
    public static float GetVolume(Runtime rt, float defaultValue = 1f)
    {
        var s = rt.Settings;
        if (!s.HasKey(Keys.volume)) return defaultValue;
        float v = s.GetFloat(Keys.volume, defaultValue);
        float kept = float.IsNaN(v) ? defaultValue : Math.Clamp(v, 0f, 1f);
        if (kept != v) Report(rt, Keys.volume, v.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return kept;
    }

    /// <summary>The range of an integer key, or null for a key the game does not know.</summary>
    public static (int Min, int Max)? IntRange(string key)
    {
        switch (key)
        {
            case Keys.levelPassed: return (0, GameData.totalLevel);
            case Keys.coin: return (0, int.MaxValue);
            case Keys.language: return (0, 1);
            // Switches: 0 on, 1 off for the sounds; 0 not yet, 1 done for the rest.
            case Keys.sound or Keys.sfx or Keys.StartCutPlayed or Keys.EndCutPlayed or Keys.rateAppear: return (0, 1);
        }
        if (key.StartsWith("levelStar_", StringComparison.Ordinal)) return (0, 3);
        if (key.StartsWith("levelScore_", StringComparison.Ordinal)) return (0, MainScript.MaxScore);
        if (key.StartsWith("level", StringComparison.Ordinal) && key.EndsWith("tips", StringComparison.Ordinal)) return (0, PanelTips.TipCount);
        return null;
    }

    static void Report(Runtime rt, string key, string found, string kept) =>
        rt.Log.Once(LogLevel.Warning, "stored-range:" + key, $"Stored setting {key} = {found} is out of range; using {kept}");
}
