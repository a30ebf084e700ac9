namespace SweetTrouble.Engine;

/// <summary>
/// A scripted step that did not hold: an expectation seen false, a wait that ran out, an object
/// that could not be placed on screen. Names the script file and line when the step came from one.
/// </summary>
public class ScriptFailure : Exception
{
    public ScriptFailure(string? file, int line, string step, string detail, bool sceneFault = false)
        : base(Format(file, line, step, detail))
    {
        File = file;
        Line = line;
        Step = step;
        Detail = detail;
        SceneFault = sceneFault;
    }

    public string? File { get; }
    public int Line { get; }
    public string Step { get; }
    public string Detail { get; }

    /// <summary>The scene itself could not be loaded (unknown name, broken file): a setup fault, not a failed expectation.</summary>
    public bool SceneFault { get; }

    static string Format(string? file, int line, string step, string detail) =>
        file == null ? $"{step}: {detail}" : $"{file}:{line}: {step}: {detail}";
}
