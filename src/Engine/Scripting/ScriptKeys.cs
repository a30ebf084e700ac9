namespace SweetTrouble.Engine;

/// <summary>Key names a script can press: the <see cref="Key"/> names in any case, digits, and a few common words.</summary>
public static class ScriptKeys
{
    static readonly Dictionary<string, Key> extra = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape,
        ["back"] = Key.Escape,
        ["return"] = Key.Enter,
        ["0"] = Key.Num0, ["1"] = Key.Num1, ["2"] = Key.Num2, ["3"] = Key.Num3, ["4"] = Key.Num4,
        ["5"] = Key.Num5, ["6"] = Key.Num6, ["7"] = Key.Num7, ["8"] = Key.Num8, ["9"] = Key.Num9,
    };

    public static bool TryParse(string name, out Key key)
    {
        if (extra.TryGetValue(name, out key)) return true;
        if (!name.All(char.IsLetterOrDigit)) { key = Key.None; return false; }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    public static IEnumerable<string> Names => Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => n.ToLowerInvariant());
}
