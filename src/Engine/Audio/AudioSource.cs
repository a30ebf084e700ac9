namespace SweetTrouble.Engine;

/// <summary>
/// Plays one clip. The play position advances with time inside the engine (real time unless
/// <see cref="FollowTimeScale"/> is set), so <see cref="IsPlaying"/> turns false by itself when a
/// one-shot ends, with or without a sound device. The backend mirrors sources to the device.
/// </summary>
public sealed class AudioSource : Component
{
    [SceneField] AudioClip? clip;
    [SceneField] bool loop;
    [SceneField] float volume = 1f;
    [SceneField] bool mute;
    [SceneField] bool playOnAwake = true;
    [SceneField] float pitch = 1f;
    [SceneField] float minDistance = 1f;
    [SceneField] float maxDistance = 500f;
    [SceneField] AudioRolloff rolloffMode;
    [SceneField] bool followTimeScale;

    double time;
    bool playing, paused;
    AudioSystem? system;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing) Stop();
            clip = value;
            time = 0;
        }
    }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>0..1, multiplied with the master volume.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    public bool Mute { get => mute; set => mute = value; }

    /// <summary>Starts the clip when the source is enabled (added, activated).</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.01f, 8f); }

    public float MinDistance { get => minDistance; set => minDistance = value; }
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }
    public AudioRolloff RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    /// <summary>When set the sound pauses with the time scale (slow-motion effects); normally sound runs in real time.</summary>
    public bool FollowTimeScale { get => followTimeScale; set => followTimeScale = value; }

    /// <summary>True from <see cref="Play"/> until the clip ends (one-shot), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Play position in seconds within the clip.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            double len = clip?.Length ?? 0;
            time = Math.Clamp(value, 0, len);
            Generation++;
            system?.Note(this, AudioChange.Seeked);
        }
    }

    /// <summary>Bumps on every start and seek: a backend restarts its voice at <see cref="Time"/> when it changes.</summary>
    public int Generation { get; private set; }

    /// <summary>What the listener hears: volume × master volume, 0 while muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume * (system?.MasterVolume ?? 1f);

    /// <summary>Plays the clip from the start (again, if it was playing).</summary>
    public void Play()
    {
        if (clip == null)
        {
            Runtime.Log.Once(LogLevel.Warning, $"audio-noclip:{Owner.Name}", $"AudioSource on '{Owner.Name}' played without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Once(LogLevel.Warning, $"audio-inactive:{Owner.Name}", $"AudioSource on '{Owner.Name}' cannot play while disabled or inactive");
            return;
        }
        time = 0;
        playing = true;
        paused = false;
        Generation++;
        Attach().Note(this, AudioChange.Started);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        bool was = playing;
        playing = false;
        paused = false;
        time = 0;
        if (was) system?.Note(this, AudioChange.Stopped);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        system?.Note(this, AudioChange.Paused);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        system?.Note(this, AudioChange.Resumed);
    }

    /// <summary>Moves the play position by the frame's time; called by the audio system once per frame.</summary>
    internal void Advance(float unscaledDt, float scaledDt)
    {
        if (!IsPlaying || clip == null) return;
        double len = clip.Length;
        time += (followTimeScale ? scaledDt : unscaledDt) * pitch;
        if (time < len) return;
        if (loop && len > 0) time %= len;
        else
        {
            playing = false;
            time = 0;
            system?.Note(this, AudioChange.Ended);
        }
    }

    AudioSystem Attach()
    {
        if (system == null)
        {
            system = Runtime.GetSystem<AudioSystem>();
            system.Add(this);
        }
        return system;
    }

    protected internal override void OnEnable()
    {
        Attach();
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        system?.Remove(this);
        system = null;
    }

    public override string ToString() => $"AudioSource '{Owner?.Name}' {clip?.Name ?? "(no clip)"}{(IsPlaying ? " playing" : "")}";
}
