namespace SweetTrouble.Engine;

/// <summary>
/// A condition of <c>expect</c> and <c>wait-until</c>: a registered word, its arguments, and an
/// optional leading "not".
/// </summary>
public sealed record ScriptCondition(bool Negated, string Word, IReadOnlyList<string> Args)
{
    /// <summary>The condition as a script writes it, e.g. "not shown bubble".</summary>
    public string Text => (Negated ? "not " : "") + string.Join(' ', new[] { Word }.Concat(Args).Select(ScriptTokens.Quote));

    public override string ToString() => Text;

    /// <summary>
    /// Reads a condition such as "shown girlHappy" or "not won" with the words of <paramref name="known"/>
    /// (else those of the current runtime); a fault throws <see cref="FormatException"/>.
    /// </summary>
    public static ScriptCondition Parse(string text, ScriptConditions? known = null)
    {
        var words = ScriptTokens.Split(text, out var error) ?? throw new FormatException(error);
        var c = TryRead(words, 0, known ?? ScriptHooks.OfCurrent.Conditions, out int used, out error) ?? throw new FormatException(error);
        if (used != words.Count) throw new FormatException($"'{c.Text}' is followed by unexpected '{string.Join(' ', words.Skip(used))}'");
        return c;
    }

    /// <summary>Reads a condition from <paramref name="words"/> at <paramref name="start"/>; <paramref name="used"/> is where it ends.</summary>
    internal static ScriptCondition? TryRead(IReadOnlyList<string> words, int start, ScriptConditions known, out int used, out string? error)
    {
        used = start;
        error = null;
        bool negated = false;
        if (used < words.Count && words[used] == "not") { negated = true; used++; }
        if (used >= words.Count)
        {
            error = "a condition is missing (known: " + string.Join(", ", known.Words) + ")";
            return null;
        }
        var word = words[used++];
        if (!known.TryGet(word, out int argCount, out _))
        {
            error = $"unknown condition '{word}' (known: {string.Join(", ", known.Words)})";
            return null;
        }
        if (words.Count - used < argCount)
        {
            error = $"condition '{word}' takes {argCount} argument{(argCount == 1 ? "" : "s")}";
            return null;
        }
        var args = words.Skip(used).Take(argCount).ToArray();
        used += argCount;
        return new ScriptCondition(negated, word, args);
    }

    /// <summary>Checks the condition now; "not" flips the answer but keeps what was seen.</summary>
    public ConditionResult Evaluate(Runtime runtime)
    {
        if (!runtime.Scripting.Conditions.TryGet(Word, out _, out var check))
            return ConditionResult.No($"condition '{Word}' is no longer registered");
        ConditionResult r;
        try { r = check!(runtime, Args as string[] ?? Args.ToArray()); }
        catch (Exception e) { return ConditionResult.No($"the check of '{Word}' threw {e.GetType().Name}: {e.Message}"); }
        return Negated ? r with { Holds = !r.Holds } : r;
    }
}
