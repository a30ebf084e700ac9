using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A running animation of some value over time, advanced once per frame by its runtime's
/// <see cref="TweenSystem"/>. Keep the handle to kill, pause or wait for it; settings chain:
/// <c>t.MoveX(3, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(...)</c>.
/// </summary>
public abstract class Tween : IWait
{
    internal TweenSystem? system;
    internal Sequence? parent;
    internal SceneObject? ownerObject;
    internal Component? ownerComponent;
    internal bool pauseWhileInactive;

    internal float duration, delay, delayLeft;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool ignoreTimeScale, autoKill = true, relative, paused;
    internal Action? onComplete, onUpdate, onKill, onStepComplete, onStart;

    internal bool started, complete, killed;
    internal double position;
    int cycle;

    /// <summary>What the tween animates (a transform, a renderer, or what <c>SetTarget</c> named); kill-by-target matches it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => duration;
    public float Delay => delay;

    /// <summary>Number of cycles; -1 loops for ever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool IgnoresTimeScale => ignoreTimeScale;

    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Elapsed => (float)position;

    /// <summary>Cycles played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>False once killed (auto-kill kills a tween when it completes).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused && !complete;
    public bool IsComplete => complete;

    /// <summary>Done once complete or killed; a routine can <c>yield return tween.WaitForCompletion()</c>.</summary>
    bool IWait.IsDone => complete || killed;

    /// <summary>Something a routine can yield to wait until this tween completes or is killed.</summary>
    public IWait WaitForCompletion() => this;

    internal double TotalTime => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>The length this tween takes inside a sequence (delay excluded).</summary>
    internal float SequenceLength => duration * Math.Max(1, loops);

    // ---- Factories ----------------------------------------------------------------------------

    /// <summary>Tweens a value through a getter and setter: <c>Tween.To(() => v, x => v = x, 1f, 2f)</c>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, default, end, duration), null);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, default, end, duration), null);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, default, end, duration), null);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(getter, setter, default, end, duration), null);

    /// <summary>Drives a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        Register(new ValueTween<float>(null, onValue, from, to, duration), null);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Register(new ValueTween<Vector3>(null, onValue, from, to, duration), null);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        Register(new ValueTween<Color>(null, onValue, from, to, duration), null);

    /// <summary>An empty sequence to fill: <c>Tween.Sequence().Append(a).Join(b).AppendCallback(f)</c>.</summary>
    public static Sequence Sequence() => Register(new Sequence(), null);

    internal static T Register<T>(T tween, object? target) where T : Tween
    {
        Runtime? rt = null;
        if (target != null) tween.Bind(target);
        if (tween.ownerObject != null) rt = tween.ownerObject.Runtime;
        rt ??= Runtime.Current ?? throw new InvalidOperationException("Tweens need a runtime on this thread");
        rt.GetSystem<TweenSystem>().Add(tween);
        return tween;
    }

    /// <summary>Ties the tween's life to <paramref name="target"/>: once its object is destroyed the tween ends quietly.</summary>
    internal void Bind(object target)
    {
        Target = target;
        switch (target)
        {
            case Transform t: ownerObject = t.Owner; ownerComponent = null; break;
            case SceneObject o: ownerObject = o; ownerComponent = null; break;
            case Component c: ownerObject = c.Owner; ownerComponent = c; break;
        }
    }

    internal bool TargetGone =>
        ownerObject != null && (ownerObject.IsDestroyed || (ownerComponent != null && ownerComponent.IsDestroyed));

    // ---- Control ------------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it is and its completion
    /// never fires; with it, it jumps to the end and fires completion (endless loops just stop).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && loops >= 0 && !this.complete)
        {
            delayLeft = 0;
            Safe(() => GotoTime(TotalTime));
            if (killed) return;
        }
        if (parent != null) { killed = true; return; }
        killed = true;
        Invoke(onKill);
    }

    /// <summary>Ends the tween without any callback but its kill callback; used when its target is gone.</summary>
    internal void KillQuietly()
    {
        if (killed) return;
        killed = true;
        if (parent == null) Invoke(onKill);
    }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Jumps to the end and fires completion, as if the time had run out.</summary>
    public void Complete()
    {
        if (killed || complete || loops < 0) return;
        delayLeft = 0;
        Safe(() => GotoTime(TotalTime));
    }

    /// <summary>Goes back to the start (keeping the start values it read) and plays again, delay included.</summary>
    public void Restart()
    {
        if (killed) return;
        delayLeft = delay;
        paused = false;
        if (!started) return;
        position = 0;
        cycle = 0;
        CompletedLoops = 0;
        complete = false;
        BeginCycle(0);
        Render(0, 0);
    }

    // ---- Timing -------------------------------------------------------------------------------

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds; leftover delay time carries on.</summary>
    internal void Advance(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        GotoTime(position + dt);
    }

    /// <summary>
    /// Plays to <paramref name="to"/> seconds after the delay (across cycles): fires step-complete for
    /// every cycle passed, the update callback, and completion when the last cycle ends.
    /// </summary>
    internal void GotoTime(double to)
    {
        if (killed) return;
        if (!started)
        {
            started = true;
            ReadStart();
            Invoke(onStart);
            if (killed) return;
        }
        double total = TotalTime;
        if (to > total) to = total;
        if (to < 0) to = 0;
        if (to < total) complete = false;
        else if (complete) return;

        int targetCycle;
        double local;
        if (duration <= 0)
        {
            targetCycle = loops < 0 ? 0 : loops - 1;
            local = 0;
            to = total = loops < 0 ? 0 : total;
        }
        else if (to >= total) { targetCycle = loops - 1; local = duration; }
        else
        {
            targetCycle = (int)(to / duration);
            local = to - targetCycle * (double)duration;
        }
        position = to;

        while (cycle < targetCycle)
        {
            Render(cycle, 1);
            cycle++;
            CompletedLoops = cycle;
            Invoke(onStepComplete);
            if (killed) return;
            BeginCycle(cycle);
        }
        if (cycle > targetCycle)
        {
            cycle = targetCycle;
            CompletedLoops = Math.Min(CompletedLoops, cycle);
            BeginCycle(cycle);
        }

        Render(cycle, duration <= 0 ? 1 : (float)(local / duration));
        Invoke(onUpdate);
        if (killed) return;

        if (loops >= 0 && to >= total && !complete)
        {
            complete = true;
            CompletedLoops = loops;
            Invoke(onStepComplete);
            if (killed) return;
            Invoke(onComplete);
            if (autoKill && parent == null && !killed)
            {
                killed = true;
                Invoke(onKill);
            }
        }
    }

    /// <summary>Shows cycle <paramref name="k"/> at progress <paramref name="t"/> (0..1, before easing).</summary>
    void Render(int k, float t)
    {
        bool backwards = loopType == LoopType.Yoyo && (k & 1) == 1;
        float u = backwards ? 1 - t : t;
        // The ends are exact so that a yoyo lands on its start and a tween on its target.
        float eased = u >= 1 ? 1 : u <= 0 ? 0 : Eases.Evaluate(ease, u);
        Apply(eased, loopType == LoopType.Incremental ? k : 0);
    }

    /// <summary>Reads the start values; called on the first update after the delay.</summary>
    protected abstract void ReadStart();

    /// <summary>Sets the animated value at eased progress <paramref name="eased"/> of incremental cycle <paramref name="increment"/>.</summary>
    protected abstract void Apply(float eased, int increment);

    /// <summary>A new cycle begins (sequences rewind their items).</summary>
    internal virtual void BeginCycle(int k) { }

    internal virtual void SetDelayCore(float seconds)
    {
        delay = Math.Max(0, seconds);
        if (!started) delayLeft = delay;
    }

    void Invoke(Action? a)
    {
        if (a != null) a();
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFailure(e); }
    }

    internal void ReportFailure(Exception e)
    {
        var log = (ownerObject?.Runtime ?? system?.Runtime ?? Runtime.Current)?.Log;
        log?.Error($"Tween on {Describe()} threw: {e}");
        KillQuietly();
    }

    internal string Describe() => ownerObject != null ? $"'{ownerObject.Name}'" : Target?.ToString() ?? "no target";

    /// <summary>Unclamped interpolation that is exact at both ends (yoyos must land on their start).</summary>
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
    internal static float Lerp(float a, float b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
}
