namespace SweetTrouble.Engine;

/// <summary>
/// Tweens and callbacks placed on one time line:
/// <c>Tween.Sequence().Append(a).Join(b).Insert(1f, c).AppendCallback(f).AppendInterval(0.5f)</c>.
/// Its own ease is linear; tweens inside it are driven only by it. Its delay repeats every cycle.
/// It ends quietly with the object of its first tween (or the target given by <c>SetTarget</c>);
/// a later item whose object is gone is skipped.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> items = new();
    float end, lastStart, leadIn;
    float cursor;

    internal Sequence() => ease = Ease.Linear;

    /// <summary>Puts <paramref name="tween"/> at the current end; its delay adds to its place.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Place(tween, end + tween.delay);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Place(tween, lastStart + tween.delay);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> at <paramref name="at"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (!Adopt(tween)) return this;
        Place(tween, Math.Max(0, at) + tween.delay);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(end, callback);

    /// <summary>Calls <paramref name="callback"/> when playback passes <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (!Editable()) return this;
        lastStart = Math.Max(0, at);
        Add(new Item { At = lastStart, Callback = callback });
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!Editable()) return this;
        end += Math.Max(0, seconds);
        duration = end + leadIn;
        return this;
    }

    /// <summary>Adds empty time before everything placed so far.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!Editable()) return this;
        float s = Math.Max(0, seconds);
        foreach (var i in items) i.At += s;
        end += s;
        lastStart += s;
        duration = end + leadIn;
        return this;
    }

    internal override void SetDelayCore(float seconds)
    {
        if (!Editable()) return;
        leadIn = Math.Max(0, seconds);
        delay = leadIn;
        duration = end + leadIn;
    }

    bool Editable()
    {
        if (!started) return true;
        Warn("a sequence cannot change once it has started");
        return false;
    }

    bool Adopt(Tween t)
    {
        if (!Editable()) return false;
        if (t == this || t.parent != null || t.killed || t.started)
        {
            Warn("a tween can join one sequence only, before it has started");
            return false;
        }
        if (t.loops < 0)
        {
            Warn("an endless tween inside a sequence plays once");
            t.loops = 1;
        }
        t.parent = this;
        return true;
    }

    void Warn(string what) => (system?.Runtime ?? Runtime.Current)?.Log.Warning($"Sequence: {what}");

    void Place(Tween t, float at)
    {
        // Without a target of its own a sequence lives as long as the object of its first tween,
        // so a scene change never leaves its callbacks running into a torn-down scene.
        if (Target == null && ownerObject == null && t.ownerObject != null)
        {
            ownerObject = t.ownerObject;
            ownerComponent = t.ownerComponent;
        }
        lastStart = at;
        end = Math.Max(end, at + t.SequenceLength);
        duration = end + leadIn;
        Add(new Item { At = at, Tween = t });
    }

    // Kept sorted by time; items at the same time keep the order they were added in.
    void Add(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    protected override void ReadStart() => cursor = -leadIn;

    internal override void BeginCycle(int k)
    {
        foreach (var i in items) i.Fired = false;
        if (loopType == LoopType.Yoyo && (k & 1) == 1) return; // plays back from where it is
        // Restart: put everything back in reverse order so earlier items win on shared values.
        for (int n = items.Count - 1; n >= 0; n--)
        {
            var t = items[n].Tween;
            if (t != null && t.started && !t.killed) t.GotoTime(0);
        }
        cursor = -leadIn;
    }

    protected override void Apply(float eased, int increment)
    {
        float to = eased * duration - leadIn;
        bool forward = to >= cursor;
        cursor = to;
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            if (killed) return;
            if (item.Callback != null)
            {
                if (item.Fired) continue;
                if (forward ? to >= item.At : to <= item.At)
                {
                    item.Fired = true;
                    item.Callback();
                }
                continue;
            }
            var t = item.Tween!;
            if (t.killed) continue;
            if (t.TargetGone) { t.KillQuietly(); continue; }
            double local = to - item.At;
            double len = t.SequenceLength;
            if (forward)
            {
                if (local < 0) continue;
                if (t.complete && local >= len) continue;
                t.GotoTime(Math.Min(local, len));
            }
            else
            {
                if (!t.started) continue;
                if (local > len) local = len;
                if (local < 0) { if (t.position <= 0) continue; local = 0; }
                t.GotoTime(local);
            }
        }
    }
}
