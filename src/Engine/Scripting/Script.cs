namespace SweetTrouble.Engine;

/// <summary>
/// A scripted play: steps read from a text file, one per line, "#" starting a comment.
/// Reading checks every line (verbs, numbers, condition words, key names) before anything runs.
/// </summary>
/// <example>
/// <code>
/// scene level4
/// tap sofa
/// wait-until shown girlHappy 10
/// expect not failed
/// </code>
/// </example>
public sealed class Script
{
    /// <summary>The verbs a script knows, with the words they take.</summary>
    public static readonly IReadOnlyList<string> Verbs = new[]
    {
        "scene NAME", "wait SECONDS", "wait-until CONDITION [TIMEOUT]", "tap OBJECT", "down OBJECT", "up OBJECT",
        "drag OBJECT to OBJECT", "drop ITEM on OBJECT", "click CONTROL", "key NAME", "tilt X", "shake",
        "expect [not] CONDITION", "tap-at X Y", "down-at X Y", "up-at X Y", "drag-at X Y to X Y", "set KEY INTEGER", "include FILE",
    };

    public const float DefaultTimeout = 10f;

    /// <summary>The longest wait or timeout a step may ask for: a day of frames still fits a frame counter.</summary>
    public const float MaxWaitSeconds = 24 * 60 * 60;

    Script(string? file, IReadOnlyList<ScriptStep> steps)
    {
        File = file;
        Steps = steps;
    }

    /// <summary>The name the script's messages use for its file (as given, not resolved).</summary>
    public string? File { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>
    /// Reads a script file with the condition words of <paramref name="known"/> (else those of the
    /// current runtime); an unreadable file or any faulty line throws <see cref="ScriptSyntaxException"/>.
    /// </summary>
    public static Script Load(string path, ScriptConditions? known = null) => Load(path, known ?? ScriptHooks.OfCurrent.Conditions, new List<string>());

    static Script Load(string path, ScriptConditions known, List<string> including)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptSyntaxException(new[] { $"{path}: cannot read the script: {e.Message}" });
        }
        return Parse(text, path, known, including);
    }

    /// <summary>
    /// Reads script text; <paramref name="file"/> is the name used in fault messages, and the
    /// folder that <c>include</c> steps are read from.
    /// </summary>
    public static Script Parse(string text, string? file = null, ScriptConditions? known = null) =>
        Parse(text, file, known ?? ScriptHooks.OfCurrent.Conditions, new List<string>());

    static Script Parse(string text, string? file, ScriptConditions known, List<string> including)
    {
        var steps = new List<ScriptStep>();
        var faults = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var step = ParseLine(lines[i], file, i + 1, known, out var error);
            if (error != null) faults.Add($"{file ?? "script"}:{i + 1}: {error}");
            else if (step is { Verb: "include" }) Include(step, known, including, steps, faults);
            else if (step != null) steps.Add(step);
        }
        if (faults.Count > 0) throw new ScriptSyntaxException(faults);
        return new Script(file, steps);
    }

    // The included steps keep their own file and line, so a failure points at the line that failed.
    static void Include(ScriptStep step, ScriptConditions known, List<string> including, List<ScriptStep> steps, List<string> faults)
    {
        var at = $"{step.File ?? "script"}:{step.Line}";
        if (step.File == null)
        {
            faults.Add($"{at}: 'include' needs a script read from a file, to find '{step.Args[0]}' beside it");
            return;
        }
        var self = Path.GetFullPath(step.File);
        var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(self) ?? ".", step.Args[0]));
        if (path == self || including.Contains(path))
        {
            faults.Add($"{at}: '{step.Args[0]}' includes itself, directly or through another script");
            return;
        }
        including.Add(self);
        try { steps.AddRange(Load(path, known, including).Steps); }
        catch (ScriptSyntaxException e) { faults.AddRange(e.Faults.Select(f => $"{f} (included at {at})")); }
        finally { including.Remove(self); }
    }

    /// <summary>Reads one step; null for a blank or comment line. A fault gives <paramref name="error"/> and no step.</summary>
    public static ScriptStep? ParseLine(string line, string? file, int lineNumber, ScriptConditions known, out string? error)
    {
        var words = ScriptTokens.Split(line, out error);
        if (words == null) return null;
        if (words.Count == 0) return null;
        var verb = words[0];
        var args = words.Skip(1).ToArray();
        var text = string.Join(' ', words.Select(ScriptTokens.Quote));
        var step = new ScriptStep(file, lineNumber, verb, args, text);

        switch (verb)
        {
            case "scene" or "tap" or "down" or "up" or "click" or "include":
                if (args.Length != 1) return Fault(out error, $"'{verb}' takes one name (quote a name with spaces)");
                return step;
            case "wait":
                if (args.Length != 1 || !ScriptTokens.TryNumber(args[0], out var seconds) || seconds < 0)
                    return Fault(out error, "'wait' takes a number of seconds, 0 or more");
                if (seconds > MaxWaitSeconds)
                    return Fault(out error, $"'wait {args[0]}' is longer than a day ({MaxWaitSeconds:0} seconds at most)");
                return step with { Number = seconds };
            case "wait-until":
            {
                var c = ScriptCondition.TryRead(args, 0, known, out int used, out var cerr);
                if (c == null) return Fault(out error, cerr!);
                float timeout = DefaultTimeout;
                if (used < args.Length)
                {
                    if (used != args.Length - 1 || !ScriptTokens.TryNumber(args[used], out timeout) || timeout <= 0)
                        return Fault(out error, $"after '{c.Text}' only a timeout in seconds may follow, not '{string.Join(' ', args.Skip(used))}'");
                    if (timeout > MaxWaitSeconds)
                        return Fault(out error, $"the timeout {args[used]} is longer than a day ({MaxWaitSeconds:0} seconds at most)");
                }
                return step with { Condition = c, Number = timeout };
            }
            case "expect":
            {
                var c = ScriptCondition.TryRead(args, 0, known, out int used, out var cerr);
                if (c == null) return Fault(out error, cerr!);
                if (used != args.Length)
                    return Fault(out error, $"'{c.Text}' is followed by unexpected '{string.Join(' ', args.Skip(used))}' (quote words with spaces)");
                return step with { Condition = c };
            }
            case "drag" or "drop":
            {
                string joint = verb == "drag" ? "to" : "on";
                if (args.Length != 3 || args[1] != joint)
                    return Fault(out error, verb == "drag" ? "'drag' reads: drag OBJECT to OBJECT" : "'drop' reads: drop ITEM on OBJECT");
                return step;
            }
            case "key":
                if (args.Length != 1 || !ScriptKeys.TryParse(args[0], out var key))
                    return Fault(out error, $"'key' takes one key name ({string.Join(", ", ScriptKeys.Names)})");
                return step with { Key = key };
            case "tilt":
                if (args.Length != 1 || !ScriptTokens.TryNumber(args[0], out var x))
                    return Fault(out error, "'tilt' takes the sideways acceleration in g (0 ends the tilt)");
                return step with { Number = x };
            case "shake":
                if (args.Length != 0) return Fault(out error, "'shake' takes nothing");
                return step;
            // Screen points (pixels, y down): what a random player touched, replayed exactly.
            case "tap-at" or "down-at" or "up-at":
                if (args.Length != 2 || !ScriptTokens.TryNumber(args[0], out _) || !ScriptTokens.TryNumber(args[1], out _))
                    return Fault(out error, $"'{verb}' takes a screen point: X Y in pixels");
                return step;
            case "drag-at":
                if (args.Length != 5 || args[2] != "to" || !new[] { 0, 1, 3, 4 }.All(i => ScriptTokens.TryNumber(args[i], out _)))
                    return Fault(out error, "'drag-at' reads: drag-at X Y to X Y (pixels)");
                return step;
            case "set":
                if (args.Length != 2 || !int.TryParse(args[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                    return Fault(out error, "'set' takes a stored setting's key and a whole number");
                return step;
            default:
                return Fault(out error, $"unknown step '{verb}' (steps: {string.Join("; ", Verbs)})");
        }
    }

    static ScriptStep? Fault(out string? error, string message)
    {
        error = message;
        return null;
    }
}
