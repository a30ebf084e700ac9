using System.Runtime.InteropServices;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Mirrors the engine's audio sources on the sound card: each playing source gets a voice that
/// starts, stops, loops, seeks and follows the source's volume and pitch. Without a sound device
/// the game runs silently and says so once.
/// </summary>
public sealed unsafe class SoundDevice : IDisposable
{
    sealed class ClipData
    {
        public byte* Wav;
        public int Length;
    }

    sealed class Voice
    {
        public Music Music;
        public AudioClip Clip = null!;
        public int Generation = -1;
    }

    readonly Log log;
    readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);

    public SoundDevice(Log log, bool open = true)
    {
        this.log = log;
        if (!open) return;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Once(LogLevel.Warning, "audio.device", "No sound device could be opened; the game runs silently");
    }

    public bool Ready { get; }
    public int VoiceCount => voices.Count;

    /// <summary>Whether the device is playing a source's voice now, and where (tests look at it).</summary>
    internal (bool Playing, float Position, bool Looping)? VoiceOf(AudioSource s) =>
        voices.TryGetValue(s, out var v) ? (Raylib.IsMusicStreamPlaying(v.Music), Raylib.GetMusicTimePlayed(v.Music), v.Music.Looping) : null;

    /// <summary>Brings the device in line with the sources after a frame.</summary>
    public void Sync(Runtime runtime)
    {
        if (!Ready) return;
        var system = runtime.FindSystem<AudioSystem>();
        if (system == null) return;
        foreach (var e in system.Events)
            if (e.Change == AudioChange.Removed && voices.Remove(e.Source, out var dead)) Drop(dead);

        foreach (var s in system.Sources)
        {
            voices.TryGetValue(s, out var v);
            if (s.Clip == null || !s.IsPlaying && !s.IsPaused)
            {
                if (v != null) Raylib.StopMusicStream(v.Music);
                continue;
            }
            if (v != null && !ReferenceEquals(v.Clip, s.Clip))
            {
                voices.Remove(s);
                Drop(v);
                v = null;
            }
            if (v == null)
            {
                var made = Make(s.Clip);
                if (made == null) continue;
                v = made;
                voices[s] = v;
            }
            v.Music.Looping = s.Loop;
            if (v.Generation != s.Generation)
            {
                // A start or a seek: the voice starts over at the source's position.
                v.Generation = s.Generation;
                Raylib.StopMusicStream(v.Music);
                Raylib.PlayMusicStream(v.Music);
                if (s.Time > 0.001f) Raylib.SeekMusicStream(v.Music, s.Time);
            }
            if (s.IsPaused) Raylib.PauseMusicStream(v.Music);
            else if (!Raylib.IsMusicStreamPlaying(v.Music)) Raylib.ResumeMusicStream(v.Music);
            Raylib.SetMusicVolume(v.Music, s.EffectiveVolume);
            Raylib.SetMusicPitch(v.Music, s.Pitch);
            Raylib.UpdateMusicStream(v.Music);
        }
    }

    /// <summary>Holds every voice where it is (the game is paused) or lets them go on.</summary>
    public void Hold(bool hold)
    {
        if (!Ready) return;
        foreach (var (source, v) in voices)
        {
            if (hold) Raylib.PauseMusicStream(v.Music);
            // A source the game itself paused stays paused.
            else if (source.IsPlaying) Raylib.ResumeMusicStream(v.Music);
        }
    }

    Voice? Make(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var data))
        {
            int size = WavReader.Size(clip);
            data = new ClipData { Wav = (byte*)NativeMemory.Alloc((nuint)size), Length = size };
            WavReader.Write(clip, new Span<byte>(data.Wav, size));
            clips[clip] = data;
        }
        // The stream decodes from this memory for as long as it lives, so the copy stays until the last voice of the clip goes.
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            log.Once(LogLevel.Warning, "audio.clip:" + clip.Name, $"Sound '{clip.Name}' could not be handed to the sound device");
            return null;
        }
        return new Voice { Music = music, Clip = clip };
    }

    /// <summary>Stops a voice that left <see cref="voices"/>, and frees its clip's copy once no voice plays it.</summary>
    void Drop(Voice v)
    {
        Unload(v);
        foreach (var other in voices.Values)
            if (ReferenceEquals(other.Clip, v.Clip)) return;
        if (clips.Remove(v.Clip, out var data)) NativeMemory.Free(data.Wav);
    }

    static void Unload(Voice v)
    {
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        foreach (var d in clips.Values) NativeMemory.Free(d.Wav);
        clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
