namespace SweetTrouble.Engine;

/// <summary>
/// One line of a script, read and checked: its verb ("tap", "wait-until", ...), its words, the
/// condition of an <c>expect</c> or <c>wait-until</c>, and the number of a <c>wait</c>, <c>tilt</c>
/// or timeout.
/// </summary>
public sealed record ScriptStep(string? File, int Line, string Verb, IReadOnlyList<string> Args, string Text)
{
    public ScriptCondition? Condition { get; init; }
    public float Number { get; init; }
    public Key Key { get; init; }

    public override string ToString() => Text;
}
