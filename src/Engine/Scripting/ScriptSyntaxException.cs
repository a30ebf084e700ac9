namespace SweetTrouble.Engine;

/// <summary>A script that cannot be read; every fault names the file and the line.</summary>
public sealed class ScriptSyntaxException : Exception
{
    public ScriptSyntaxException(IReadOnlyList<string> faults) : base(string.Join('\n', faults)) => Faults = faults;

    /// <summary>One "file:line: what is wrong" text per faulty line.</summary>
    public IReadOnlyList<string> Faults { get; }
}
