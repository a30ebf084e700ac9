namespace SweetTrouble.Engine;

/// <summary>
/// Plays named states of sprite frames on the object's sprite renderer and moves between them by
/// named triggers: <c>cookover.GetComponent&lt;Animator&gt;().SetTrigger("cookover")</c>. A trigger
/// no transition can take yet stays set until one can (or it is reset). Follows the time scale.
/// Enabling the object again starts over at the entry state.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    /// <summary>The state played first; empty means the first state.</summary>
    public string EntryState = "";

    /// <summary>Speed factor of every state.</summary>
    public float Speed = 1f;

    /// <summary>The renderer that shows the frames; the object's own one when not set.</summary>
    public SpriteRenderer? Renderer;

    readonly List<string> triggers = new();
    readonly KeyPlayer keys = new();
    AnimatorState? state;
    float time;
    int shownFrame = -1;

    /// <summary>The name of the state playing now ("" before the first update).</summary>
    public string CurrentState => state?.Name ?? "";

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => time;

    public bool IsInState(string name) => state != null && state.Name == name;

    /// <summary>Sets a trigger; a transition from the current state (or from any) with that trigger fires at once.</summary>
    public void SetTrigger(string name)
    {
        EnsureEntered();
        if (!triggers.Contains(name)) triggers.Add(name);
        TakeTriggers();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Jumps to the state <paramref name="name"/> from its start.</summary>
    public void Play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            Runtime.Log.Once(LogLevel.Warning, $"animator:{Transform.Path}:{name}", $"Animator on '{Transform.Path}' has no state '{name}'");
            return;
        }
        Enter(s);
    }

    protected internal override void OnEnable()
    {
        triggers.Clear();
        state = null;
        EnsureEntered();
    }

    // States set from code after the component was added arrive after its enable.
    void EnsureEntered()
    {
        if (state != null || States.Count == 0) return;
        var entry = EntryState.Length > 0 ? Find(EntryState) : null;
        entry ??= States.Count > 0 ? States[0] : null;
        if (entry != null) Enter(entry);
    }

    protected internal override void OnDisable() => keys.Reset(Transform);

    protected internal override void LateUpdate()
    {
        EnsureEntered();
        if (state == null) return;
        time += Runtime.Time.Delta * Speed;
        float length = state.Length;
        if (!state.Loop && length > 0 && time >= length && state.Next.Length > 0)
        {
            var next = Find(state.Next);
            if (next != null && next != state) { Enter(next); return; }
        }
        Show();
    }

    AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    void TakeTriggers()
    {
        for (int guard = 0; guard < 8 && triggers.Count > 0; guard++)
        {
            AnimatorTransition? hit = null;
            foreach (var t in Transitions)
                if (triggers.Contains(t.Trigger) && (t.From.Length == 0 || (state != null && t.From == state.Name))) { hit = t; break; }
            if (hit == null) return;
            triggers.Remove(hit.Trigger);
            Play(hit.To);
        }
    }

    void Enter(AnimatorState s)
    {
        keys.Reset(Transform);
        state = s;
        time = 0;
        shownFrame = -1;
        Show();
        TakeTriggers();
    }

    void Show()
    {
        var s = state!;
        if (s.Frames.Count > 0)
        {
            int frame = FrameAt(s.Frames.Count, s.FrameRate, time, s.Loop);
            if (frame != shownFrame)
            {
                shownFrame = frame;
                var r = Renderer ?? GetComponent<SpriteRenderer>();
                if (r != null) r.Sprite = s.Frames[frame];
            }
        }
        if (s.Keys.Count > 0)
        {
            float len = KeyPlayer.Length(s.Keys);
            keys.Apply(Transform, s.Keys, s.Loop && len > 0 ? time % len : time);
        }
    }

    /// <summary>The frame to show after <paramref name="time"/> seconds: wraps when looping, else holds the last.</summary>
    internal static int FrameAt(int count, float rate, float time, bool loop)
    {
        if (count <= 1 || rate <= 0) return 0;
        int i = (int)MathF.Floor(time * rate + 1e-4f);
        return loop ? i % count : Math.Min(i, count - 1);
    }
}
