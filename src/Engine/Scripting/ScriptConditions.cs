using System.Globalization;

namespace SweetTrouble.Engine;

/// <summary>
/// The words a script may use in <c>expect</c>, <c>expect not</c> and <c>wait-until</c>. The engine
/// registers the generic ones (shown, hidden, active, inactive, scene, setting, log, near); the game adds
/// its own (won, failed, items N, ...). Each runtime has its own (<see cref="ScriptHooks.Conditions"/>).
/// </summary>
public sealed class ScriptConditions
{
    readonly record struct Entry(int ArgCount, Func<Runtime, string[], ConditionResult> Check);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>The engine's words, for a script read with no runtime at hand.</summary>
    internal static readonly ScriptConditions Builtin = new();

    public ScriptConditions()
    {
        Register("shown", 1, (rt, a) => Shown(rt, a[0], true));
        Register("hidden", 1, (rt, a) => Shown(rt, a[0], false));
        Register("active", 1, (rt, a) => Active(rt, a[0], true));
        Register("inactive", 1, (rt, a) => Active(rt, a[0], false));
        Register("scene", 1, (rt, a) =>
        {
            var name = rt.Scenes.ActiveScene.Name;
            return new ConditionResult(name == a[0], $"the scene is '{name}'");
        });
        Register("setting", 2, (rt, a) => Setting(rt.Settings, a[0], a[1]));
        Register("log", 1, (rt, a) => new ConditionResult(rt.Log.Contains(a[0]),
            rt.Log.Contains(a[0]) ? $"the log has '{a[0]}'" : $"no log line has '{a[0]}'"));
        Register("near", 3, (rt, a) => Near(rt, a[0], a[1], a[2]));
    }

    /// <summary>
    /// Adds (or replaces) the condition <paramref name="word"/> taking <paramref name="argCount"/>
    /// words after it. <paramref name="check"/> answers whether it holds and what it saw.
    /// </summary>
    /// <example><c>rt.Scripting.Conditions.Register("items", 1, (rt, a) => ...)</c> makes <c>expect items 3</c> work.</example>
    public void Register(string word, int argCount, Func<Runtime, string[], ConditionResult> check)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(word);
        ArgumentNullException.ThrowIfNull(check);
        if (argCount < 0) throw new ArgumentOutOfRangeException(nameof(argCount));
        if (word == "not" || word.Any(char.IsWhiteSpace)) throw new ArgumentException($"'{word}' cannot be a condition word", nameof(word));
        entries[word] = new Entry(argCount, check);
    }

    /// <summary>The registered words, sorted.</summary>
    public IReadOnlyList<string> Words => entries.Keys.Order(StringComparer.Ordinal).ToArray();

    public bool IsRegistered(string word) => entries.ContainsKey(word);

    internal bool TryGet(string word, out int argCount, out Func<Runtime, string[], ConditionResult>? check)
    {
        if (entries.TryGetValue(word, out var e)) { argCount = e.ArgCount; check = e.Check; return true; }
        argCount = 0; check = null;
        return false;
    }

    /// <summary>Parses and checks <paramref name="condition"/> ("shown girlHappy", "not won") with the runtime's words.</summary>
    public static ConditionResult Evaluate(Runtime runtime, string condition) =>
        ScriptCondition.Parse(condition, runtime.Scripting.Conditions).Evaluate(runtime);

    // A name nobody uses is a fault in the script, never a pass: "hidden typo" must not hold.
    static ConditionResult Shown(Runtime rt, string name, bool wantShown)
    {
        var o = ScriptObjects.Find(rt, name, includeInactive: true);
        if (o == null) return ConditionResult.No(Missing(name, wantShown ? null : "not shown"));
        bool shown = ScriptObjects.IsShown(o);
        return new ConditionResult(shown == wantShown, ScriptObjects.Describe(o));
    }

    static ConditionResult Active(Runtime rt, string name, bool wantActive)
    {
        var o = ScriptObjects.Find(rt, name, includeInactive: true);
        if (o == null) return ConditionResult.No(Missing(name, wantActive ? null : "not active"));
        bool active = o.ActiveInHierarchy;
        return new ConditionResult(active == wantActive, active ? $"'{o.Transform.Path}' is active" : ScriptObjects.Describe(o));
    }

    // Two moving things meeting on screen ("near fly hand 0.3"): world positions, x and y only.
    static ConditionResult Near(Runtime rt, string a, string b, string distance)
    {
        var oa = ScriptObjects.Find(rt, a, includeInactive: true);
        var ob = ScriptObjects.Find(rt, b, includeInactive: true);
        if (oa == null) return ConditionResult.No(Missing(a, null));
        if (ob == null) return ConditionResult.No(Missing(b, null));
        if (!ScriptTokens.TryNumber(distance, out var max) || max < 0)
            return ConditionResult.No($"'{distance}' is not a distance in units");
        var pa = oa.Transform.Position;
        var pb = ob.Transform.Position;
        float d = new System.Numerics.Vector2(pa.X - pb.X, pa.Y - pb.Y).Length();
        return new ConditionResult(d <= max, $"'{a}' and '{b}' are {d.ToString("0.###", CultureInfo.InvariantCulture)} units apart");
    }

    static string Missing(string name, string? gentler) => gentler == null
        ? $"there is no object '{name}'"
        : $"there is no object '{name}' (for one that may be gone, write '{gentler} {name}')";

    static ConditionResult Setting(ISettingsStore s, string key, string want)
    {
        // The store does not say which kind a key holds: a read with two different defaults tells.
        if (s.GetInt(key, 1) == s.GetInt(key, 2))
        {
            int v = s.GetInt(key);
            bool ok = ScriptTokens.TryNumber(want, out var w) && w == v;
            return new ConditionResult(ok, $"setting {key} is {v}");
        }
        if (s.GetFloat(key, 1f) == s.GetFloat(key, 2f))
        {
            float v = s.GetFloat(key);
            bool ok = ScriptTokens.TryNumber(want, out var w) && MathF.Abs(w - v) <= 1e-4f * MathF.Max(1f, MathF.Abs(v));
            return new ConditionResult(ok, $"setting {key} is {v.ToString(CultureInfo.InvariantCulture)}");
        }
        if (s.GetString(key, "\u0001") == s.GetString(key, "\u0002"))
        {
            var v = s.GetString(key);
            return new ConditionResult(v == want, $"setting {key} is '{v}'");
        }
        // A missing key reads as the default of whatever kind the script compares with.
        bool holds = ScriptTokens.TryNumber(want, out var n) ? n == 0 : want.Length == 0;
        return new ConditionResult(holds, $"setting {key} is not stored");
    }
}
