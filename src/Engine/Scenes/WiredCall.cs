namespace SweetTrouble.Engine;

/// <summary>
/// A message a scene file wires up: who sends it (<see cref="What"/>, written at <see cref="Source"/>),
/// where it goes and with which argument. <see cref="BindingCheck"/> holds these against the code
/// that receives them.
/// </summary>
/// <param name="Source">"level9.yaml:90"; empty for a call set up in code.</param>
/// <param name="ArgType">For an argument known only when the call is made (a control's value), its type.</param>
public readonly record struct WiredCall(string Source, string What, SceneObject? Target, string Method, bool HasArg, object? Arg, Type? ArgType = null);

/// <summary>A component that sends messages named in its scene file other than through <see cref="EventList"/>s.</summary>
public interface IWiredCalls
{
    IEnumerable<WiredCall> WiredCalls();
}

/// <summary>
/// The text arguments the component's method <see cref="Method"/> acts on: exact words, and
/// families written as a prefix and "*" ("putPole_*"). A component that declares none for a
/// method has its text arguments unchecked; one that declares an empty list takes none.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class AcceptsAttribute(string method, params string[] words) : Attribute
{
    public string Method { get; } = method;
    public IReadOnlyList<string> Words { get; } = words;

    public bool Takes(string word) => Words.Any(w => w.EndsWith('*') ? word.StartsWith(w[..^1], StringComparison.Ordinal) && word.Length >= w.Length : w == word);
}
