namespace SweetTrouble.Engine;

/// <summary>Tween helpers that act on targets rather than on one tween handle.</summary>
public static class Tweens
{
    static TweenSystem SystemFor(object? target)
    {
        var rt = target switch
        {
            SceneObject o => o.Runtime,
            Component c => c.Owner?.Runtime,
            Transform t => t.Owner.Runtime,
            _ => null,
        } ?? Runtime.Current ?? throw new InvalidOperationException("Tweens need a runtime on this thread");
        return rt.GetSystem<TweenSystem>();
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (a transform, a renderer, or an object with all
    /// its tweens); returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false) => SystemFor(target).Kill(target, complete);

    public static bool IsTweening(object target) => SystemFor(target).IsTweening(target);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; by default in real time, like a tween set to ignore the time scale.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = true)
    {
        var t = Tween.Register(new IntervalTween(seconds), null);
        t.ignoreTimeScale = ignoreTimeScale;
        t.onComplete = action;
        return t;
    }
}
