/*
 * Drives routines written as iterators. Start runs a body at once up to its first wait, and
 * Advance records that wait on the Routine; the two resume passes then walk the running list and
 * advance the routines whose wait is over. A live routine sits in two lists, the scheduler's and
 * its owner's: Stop takes it out of the owner's list straight away, while the scheduler's list is
 * swept at the end of a pass.
 */
using System.Collections;

namespace SweetTrouble.Engine;

/// <summary>Runs the routines of every component; one per runtime.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    bool sweepNeeded;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Stopped routines stay in the list until the next sweep, so the list's own length would be
    /// too high.
    /// </summary>
    public int Count => running.Count(r => r.IsRunning);

    internal Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (owner.destroyed || !owner.Owner.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine {name ?? body.GetType().Name} not started: '{owner.Owner.Name}' is inactive");
            return null;
        }
        var r = new Routine(owner, body, name);
        // Both lists must hold the routine before Advance, because the body may end or stop itself
        // in its first step and Stop then has to find it there. The routine returned may therefore
        // already be over.
        owner.routines.Add(r);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null || !r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.routines.Remove(r);
        // Removal from the running list is put off because Stop can be called from inside Resume's
        // loop, where it would shift the indexes.
        sweepNeeded = true;
    }

    internal void StopByName(Component c, string name)
    {
        // Loops over a copy, since Stop removes from this same list.
        foreach (var r in c.routines.ToArray()) if (r.Name == name) Stop(r);
    }

    internal void StopAll(Component c)
    {
        foreach (var r in c.routines.ToArray()) Stop(r);
    }

    /// <summary>Resumes routines waiting for a frame, seconds or a condition.</summary>
    internal void ResumeFrameWaiters() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        var time = runtime.Time;
        int n = running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (endOfFrame != (r.kind == Routine.WaitKind.EndOfFrame)) continue;
            // The frame check makes even a 0 s wait last until a later frame: one yielded in frame
            // 10 resumes in frame 11 at the earliest.
            bool ready = r.kind switch
            {
                Routine.WaitKind.Frame => time.FrameCount > r.yieldFrame,
                Routine.WaitKind.EndOfFrame => true,
                // A small tolerance keeps a 1 s wait at 60 steps of 1/60 s from slipping a frame.
                Routine.WaitKind.Seconds => time.FrameCount > r.yieldFrame && time.ElapsedExact + 1e-6 >= r.resumeAt,
                Routine.WaitKind.RealSeconds => time.FrameCount > r.yieldFrame && time.UnscaledExact + 1e-6 >= r.resumeAt,
                Routine.WaitKind.Condition => time.FrameCount > r.yieldFrame && Done(r.waitFor),
                _ => true,
            };
            if (ready) Advance(r);
        }
        if (sweepNeeded)
        {
            running.RemoveAll(r => !r.IsRunning);
            sweepNeeded = false;
        }
    }

    bool Done(IWait? w)
    {
        try { return w == null || w.IsDone; }
        catch (Exception e)
        {
            runtime.Log.Error($"Wait condition threw: {e}");
            // A condition that throws counts as met, so the routine goes on instead of logging the
            // same error every frame.
            return true;
        }
    }

    /// <summary>Runs the routine to its next wait, descending into nested routines.</summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // The top of the stack is the innermost iterator; those below it wait for it to
            // finish.
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.Log.Error($"Routine {r.Name ?? top.GetType().Name} on '{r.Owner.Owner.Name}' threw: {e}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // it stopped itself
            if (!more)
            {
                r.stack.Pop();
                // When a nested iterator ends, its parent goes on in the same call, without losing
                // a frame; when the last one ends, the routine is over.
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
            var y = top.Current;
            var time = runtime.Time;
            r.yieldFrame = time.FrameCount;
            switch (y)
            {
                case null:
                case Wait.FrameWait:
                    r.kind = Routine.WaitKind.Frame; return;
                case Wait.EndOfFrameWait:
                    r.kind = Routine.WaitKind.EndOfFrame; return;
                case Wait.SecondsWait s:
                    r.kind = s.Real ? Routine.WaitKind.RealSeconds : Routine.WaitKind.Seconds;
                    // An absolute time on the chosen clock: a 0.5 s wait yielded at 2 s resumes at
                    // 2.5 s.
                    r.resumeAt = (s.Real ? time.UnscaledExact : time.ElapsedExact) + s.Seconds;
                    return;
                case IEnumerator nested:
                    // The nested body starts at once, in this same loop.
                    r.stack.Push(nested); continue;
                case IWait w:
                    r.kind = Routine.WaitKind.Condition; r.waitFor = w; return;
                default:
                    // Any other yielded value, such as a number, waits one frame.
                    r.kind = Routine.WaitKind.Frame; return;
            }
        }
    }
}
