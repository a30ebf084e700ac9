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

    public static string Current => Override ?? CultureInfo.CurrentUICulture.Name;

    /// <summary>Chinese, Chinese Simplified and Chinese Traditional all count.</summary>
    public static bool IsChinese => IsChineseName(Current);

    public static bool IsChineseName(string culture) =>
        culture.Equals("zh", StringComparison.OrdinalIgnoreCase) || culture.StartsWith("zh-", StringComparison.OrdinalIgnoreCase)
        || culture.StartsWith("zh_", StringComparison.OrdinalIgnoreCase);
}
