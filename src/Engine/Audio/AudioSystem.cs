namespace SweetTrouble.Engine;

/// <summary>
/// The sources of a runtime and what happened to them this frame. At the start of each frame it
/// advances every play position and forgets the previous frame's events; after
/// <see cref="Runtime.Step"/> a backend reads <see cref="Sources"/> (state) and <see cref="Events"/>
/// (starts, stops, ends, seeks, removals, in order) and mirrors them on the sound device.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> sources = new();
    readonly List<AudioEvent> events = new();
    float master = 1f;

    /// <summary>Every source that has been enabled and is not destroyed, in the order they were first used.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The changes since the start of this frame, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>0..1 over every source.</summary>
    public float MasterVolume { get => master; set => master = Math.Clamp(value, 0f, 1f); }

    /// <summary>The clip cache of the runtime's assets folder.</summary>
    public AudioClips Clips
    {
        get
        {
            var c = AudioClips.For(Runtime.Assets);
            c.Log ??= Runtime.Log;
            return c;
        }
    }

    /// <summary>Renders or reads these sounds now ("sound\ding", "ding"), so the first play does not wait.</summary>
    public void Preload(params string[] resources) => Clips.Preload(resources);

    /// <summary>Renders these sounds on worker threads; a play that comes first waits only for its own sound.</summary>
    public Task PreloadInBackground(IEnumerable<string> resources) => Clips.PreloadInBackground(resources);

    /// <summary>Sources playing right now.</summary>
    public IEnumerable<AudioSource> Playing => sources.Where(s => s.IsPlaying);

    public bool StartedThisFrame(AudioSource s) => events.Any(e => e.Source == s && e.Change == AudioChange.Started);

    public bool StoppedThisFrame(AudioSource s) => events.Any(e => e.Source == s && e.Change is AudioChange.Stopped or AudioChange.Ended or AudioChange.Removed);

    // The scene before is gone by now: music that no source plays on into this one can go too.
    protected internal override void OnSceneLoaded(Scene scene) =>
        Clips.ReleaseMusicExcept(sources.Where(s => s.Clip != null && (s.IsPlaying || s.IsPaused)).Select(s => s.Clip!));

    protected internal override void Run(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        events.Clear();
        var t = Runtime.Time;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(t.UnscaledDelta, t.Delta);
    }

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        if (sources.Remove(s)) events.Add(new AudioEvent(s, AudioChange.Removed));
    }

    internal void Note(AudioSource s, AudioChange change) => events.Add(new AudioEvent(s, change));
}
