namespace SweetTrouble.Engine;

/// <summary>The answer of a scripted condition: whether it holds, and what was seen (for the failure message).</summary>
public readonly record struct ConditionResult(bool Holds, string Seen)
{
    public static ConditionResult Yes(string seen) => new(true, seen);
    public static ConditionResult No(string seen) => new(false, seen);
}
