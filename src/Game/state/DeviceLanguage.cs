using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The device's language as the game sees it: the process culture, unless the command line
/// names one (the desktop has no phone setting to read). The choice belongs to the current runtime.
/// </summary>
public static class DeviceLanguage
{
    sealed class Choice
    {
        public string? Name;
    }

    /// <summary>A culture name such as "zh-CN" or "en-GB"; null means the process's UI culture.</summary>
    public static string? Override
    {
        get => Runtime.Current?.Service<Choice>().Name;
        set => Set(GameState.Runtime, value);
    }

    /// <summary>Names the device language of <paramref name="rt"/> (null: the process's UI culture).</summary>
    public static void Set(Runtime rt, string? culture) => rt.Service<Choice>().Name = culture;

    public static string Current => Override ?? (CultureInfo.CurrentUICulture.Name is { Length: > 0 } name ? name : FromLocale(
        Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG")));

    /// <summary>
    /// The language the desktop's locale settings name for messages, as a culture name ("zh_CN.UTF-8"
    /// gives "zh-CN"); "" for none, C or POSIX. The game runs without the runtime's culture data
    /// (a few megabytes resident for nothing else), so the process culture is always the neutral
    /// one and the choice is read where the runtime itself would read it, the first one set wins.
    /// </summary>
    public static string FromLocale(string? lcAll, string? lcMessages, string? lang)
    {
        foreach (var value in (ReadOnlySpan<string?>)[lcAll, lcMessages, lang])
        {
            if (string.IsNullOrEmpty(value)) continue;
            var name = value.Split('.', '@')[0];
            return name is "C" or "POSIX" ? "" : name.Replace('_', '-');
        }
        return "";
    }

    /// <summary>Chinese, Chinese Simplified and Chinese Traditional all count.</summary>
    public static bool IsChinese => IsChineseName(Current);

    public static bool IsChineseName(string culture) =>
        culture.Equals("zh", StringComparison.OrdinalIgnoreCase) || culture.StartsWith("zh-", StringComparison.OrdinalIgnoreCase)
        || culture.StartsWith("zh_", StringComparison.OrdinalIgnoreCase);
}
