namespace SweetTrouble.Engine;

/// <summary>
/// Advances the tweens of one runtime once per frame, after the routines: by the scaled delta, or
/// by the real delta for tweens set to ignore the time scale. Tweens made while it runs start on
/// the next frame; a tween whose target's object is destroyed ends quietly.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> active = new();
    readonly List<Tween> added = new();
    bool updating;

    /// <summary>The generator shakes draw from, apart from the game's own.</summary>
    public Rng Random { get; set; } = new(1);

    /// <summary>Tweens that are running or waiting for their first update (nested ones not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (!t.killed && t.parent == null) n++;
            foreach (var t in added) if (!t.killed && t.parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.system = this;
        (updating ? added : active).Add(t);
    }

    protected internal override void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterRoutines) return;
        Update(Runtime.Time.Delta, Runtime.Time.UnscaledDelta);
    }

    /// <summary>One tween pass; the frame calls it with the frame's deltas.</summary>
    internal void Update(float scaled, float unscaled)
    {
        updating = true;
        try
        {
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = active[i];
                if (t.killed || t.parent != null || t.paused || t.complete) continue;
                if (t.TargetGone) { Quiet(t); continue; }
                if (t.pauseWhileInactive && t.ownerObject != null && !t.ownerObject.ActiveInHierarchy) continue;
                try { t.Advance(t.ignoreTimeScale ? unscaled : scaled); }
                catch (Exception e) { t.ReportFailure(e); }
            }
        }
        finally { updating = false; }

        // Kills during the pass take effect here, at its end.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.killed || t.parent != null) continue;
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    void Quiet(Tween t)
    {
        try { t.KillQuietly(); }
        catch (Exception e) { Runtime.Log.Error($"Kill callback of a tween on {t.Describe()} threw: {e}"); }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (for an object: also those on its transform and components).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = KillIn(active, target, complete);
        return n + KillIn(added, target, complete);
    }

    static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed || t.parent != null || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && t.ownerObject == o);

    /// <summary>Whether some running tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in active) if (!t.killed && t.parent == null && !t.complete && Matches(t, target)) return true;
        foreach (var t in added) if (!t.killed && t.parent == null && Matches(t, target)) return true;
        return false;
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in active.ToArray()) if (t.parent == null) t.Kill(complete);
        foreach (var t in added.ToArray()) if (t.parent == null) t.Kill(complete);
    }
}
