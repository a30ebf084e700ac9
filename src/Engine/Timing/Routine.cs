using System.Collections;

namespace SweetTrouble.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal double resumeAt;
    internal int yieldFrame;
    internal IWait? waitFor;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The method name, when started by name (only those stop by name).</summary>
    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;
    bool IWait.IsDone => !IsRunning;

    internal enum WaitKind { Frame, Seconds, RealSeconds, EndOfFrame, Condition }
}
