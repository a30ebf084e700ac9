namespace SweetTrouble.Engine;

/// <summary>
/// Game time. It advances only when the host steps the runtime, so tests and scripts drive it
/// and nothing reads the wall clock.
/// </summary>
public sealed class Time
{
    float scale = 1f;

    /// <summary>Seconds of scaled time since start (inside a fixed step: the fixed-step time).</summary>
    public float Elapsed => (float)(InFixedStep ? fixedElapsed : ElapsedExact);
    internal double ElapsedExact { get; private set; }

    /// <summary>Scaled seconds of this frame (inside a fixed step: the fixed step).</summary>
    public float Delta { get; private set; }
    public float UnscaledElapsed => (float)UnscaledExact;
    internal double UnscaledExact { get; private set; }
    public float UnscaledDelta { get; private set; }

    /// <summary>Real seconds since the runtime started, as the host reports them.</summary>
    public float RealSinceStartup => (float)UnscaledExact;

    /// <summary>0 pauses scaled time: routines waiting seconds and scaled tweens stand still.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>A frame longer than this is cut to it, so a stall does not warp the game.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    internal double fixedAccumulator;
    double fixedElapsed;
    float frameDelta;

    internal void BeginFrame(float realDt)
    {
        FrameCount++;
        UnscaledDelta = Math.Clamp(realDt, 0, MaxDelta);
        UnscaledExact += UnscaledDelta;
        frameDelta = UnscaledDelta * scale;
        Delta = frameDelta;
        ElapsedExact += frameDelta;
        fixedAccumulator += frameDelta;
    }

    internal void EnterFixed() { InFixedStep = true; Delta = FixedDelta; fixedElapsed += FixedDelta; }
    internal void LeaveFixed() { InFixedStep = false; Delta = frameDelta; }
}
