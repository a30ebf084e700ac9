namespace SweetTrouble.Engine;

/// <summary>A fault in a sound recipe, reported as "file:line: what is wrong".</summary>
public sealed class SoundRecipeException : Exception
{
    public SoundRecipeException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
