namespace SweetTrouble.Engine;

/// <summary>
/// What a routine can yield. <c>yield return null</c> also waits one frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it nested; yielding a <see cref="Routine"/> or an
/// <see cref="IWait"/> waits until it is done.
/// </summary>
public static class Wait
{
    /// <summary>Resumes next frame, after the updates.</summary>
    public static readonly object Frame = new FrameWait();

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of scaled time: never ends while the time scale is 0; 0 s resumes next frame.</summary>
    public static object Seconds(float s) => new SecondsWait(s, false);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static object RealSeconds(float s) => new SecondsWait(s, true);

    public static IWait Until(Func<bool> done) => new UntilWait(done);
    public static IWait While(Func<bool> busy) => new UntilWait(() => !busy());

    internal sealed class FrameWait { }
    internal sealed class EndOfFrameWait { }
    internal sealed record SecondsWait(float Seconds, bool Real);

    sealed class UntilWait(Func<bool> done) : IWait
    {
        public bool IsDone => done();
    }
}

/// <summary>Something a routine can wait for, checked once per frame (a tween's end, a condition).</summary>
public interface IWait
{
    bool IsDone { get; }
}
