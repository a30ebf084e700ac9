/*
 * Supplies the tweens that animate plain values or merely let time pass. Tween.GotoTime drives
 * both: it calls ReadStart once, on the first update after the delay, then Apply with eased
 * progress on each render. ValueTween picks its arithmetic per closed type and hands results to
 * the setter, while IntervalTween leaves only the base class's timing and callbacks.
 */
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>A tween of a plain value through a getter (read when it starts) and a setter (every update).</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    static readonly Func<T, T, float, T> lerp = MakeLerp();
    static readonly Func<T, T, T>? add = MakeAdd();

    readonly Func<T>? getter;
    readonly Action<T> setter;
    readonly T given;
    T start, end;

    public ValueTween(Func<T>? getter, Action<T> setter, T from, T to, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        start = from;
        // Kept apart from end because SetRelative is chained after construction; ReadStart
        // resolves it.
        given = to;
        this.duration = Math.Max(0, duration);
    }

    /// <summary>The value of the last update.</summary>
    public T Current { get; private set; }

    protected override void ReadStart()
    {
        // Without a getter, start keeps the constructor's from value.
        if (getter != null) start = getter();
        // Colours have no add, so relative is ignored and given is the end itself.
        end = relative && add != null ? add(start, given) : given;
    }

    protected override void Apply(float eased, int increment)
    {
        // Incremental cycles extrapolate past end: from 0 to 10, cycle 2 at 0.5 gives progress
        // 2.5, so 25 for a float.
        Current = eased == 1 && increment == 0 ? end : lerp(start, end, eased + increment);
        setter(Current);
    }

    static Func<T, T, float, T> MakeLerp()
    {
        object f = typeof(T) == typeof(float) ? new Func<float, float, float, float>(Lerp)
            : typeof(T) == typeof(Vector2) ? new Func<Vector2, Vector2, float, Vector2>(static (a, b, t) => t == 0 ? a : a + (b - a) * t)
            : typeof(T) == typeof(Vector3) ? new Func<Vector3, Vector3, float, Vector3>(Lerp)
            : typeof(T) == typeof(Color) ? new Func<Color, Color, float, Color>(static (a, b, t) => t == 0 ? a : Color.Lerp(a, b, t))
            : throw new NotSupportedException($"No value tween for {typeof(T).Name}");
        // Going through object lets the cast compile; the typeof test ensures it succeeds.
        return (Func<T, T, float, T>)f;
    }

    static Func<T, T, T>? MakeAdd()
    {
        object? f = typeof(T) == typeof(float) ? new Func<float, float, float>(static (a, b) => a + b)
            : typeof(T) == typeof(Vector2) ? new Func<Vector2, Vector2, Vector2>(static (a, b) => a + b)
            : typeof(T) == typeof(Vector3) ? new Func<Vector3, Vector3, Vector3>(static (a, b) => a + b)
            : null;
        return (Func<T, T, T>?)f;
    }
}

/// <summary>A tween that only takes time: delayed calls and waits.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float duration)
    {
        this.duration = Math.Max(0, duration);
        ease = Ease.Linear;
    }

    protected override void ReadStart() { }
    /// <summary>
    /// Completion still fires from GotoTime, which is how DelayedCall runs its action.
    /// </summary>
    protected override void Apply(float eased, int increment) { }
}
