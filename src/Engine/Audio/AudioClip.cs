namespace SweetTrouble.Engine;

/// <summary>
/// A sound ready to play: interleaved 16-bit PCM at <see cref="SampleRate"/>, what the sound card
/// takes and half the memory of floats (a music loop is megabytes). Clips are immutable, so a
/// backend may upload one once and key its copy by reference. A clip that can read its samples
/// again (a music loop kept on disk) may let them go while nothing plays it.
/// </summary>
public sealed class AudioClip : ISceneAsset<AudioClip>
{
    /// <summary>The rate every clip is rendered or converted to.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>A clip of float samples in -1..1 (louder ones are clipped, broken ones silenced).</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate, string origin = "code")
        : this(name, Quantize(samples), channels, sampleRate, origin) { }

    /// <summary>A clip of the float samples in a part of a larger buffer (a rendering's work space).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int channels, int sampleRate, string origin) =>
        new(name, Quantize(samples), channels, sampleRate, origin);

    /// <summary>A clip of 16-bit samples; the array becomes the clip's own.</summary>
    public AudioClip(string name, short[] pcm, int channels = 1, int sampleRate = DefaultSampleRate, string origin = "code")
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (pcm.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(pcm));
        Name = name;
        pcm_ = pcm;
        Frames = pcm.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
        Origin = origin;
    }

    /// <summary>The clip's own name without its folder: "ding" for the resource "sound\ding".</summary>
    public string Name { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    short[]? pcm_;
    Func<short[]>? readAgain;
    readonly Lock gate = new();

    /// <summary>Interleaved 16-bit samples (frame-major: left, right, left, ...); read again first when they were let go.</summary>
    public short[] Pcm => pcm_ ?? ReadAgain();

    /// <summary>Whether the samples are in memory now.</summary>
    public bool SamplesHeld => pcm_ != null;

    /// <summary>Lets <see cref="ReleaseSamples"/> drop the samples, which <paramref name="read"/> gives back (the same ones) when next wanted.</summary>
    public AudioClip CanReadAgain(Func<short[]> read)
    {
        readAgain = read;
        return this;
    }

    /// <summary>Drops the samples when they can be read again; the clip stays whole for whoever holds it.</summary>
    public bool ReleaseSamples()
    {
        if (readAgain == null || pcm_ == null) return false;
        pcm_ = null;
        return true;
    }

    short[] ReadAgain()
    {
        lock (gate)
        {
            if (pcm_ != null) return pcm_;
            var again = readAgain!();
            // A reading that does not match what was played before is silence of the same length, never a wrong clip.
            if (again.Length != Frames * Channels) again = new short[Frames * Channels];
            return pcm_ = again;
        }
    }

    /// <summary>The samples as new floats in -1..1, for whoever measures or mixes them.</summary>
    public float[] ToFloats()
    {
        var f = new float[Pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = Pcm[i] / 32768f;
        return f;
    }

    static short[] Quantize(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767) : (short)0;
        }
        return pcm;
    }

    /// <summary>Where the sound came from: "sfx", "music", "wav", "ogg", "placeholder" or "code".</summary>
    public string Origin { get; }

    public bool IsPlaceholder => Origin == "placeholder";

    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>Loads a clip by resource name ("sound\ding") through the catalog's clip cache.</summary>
    public static AudioClip FromAsset(AssetCatalog catalog, string name) => AudioClips.For(catalog).Load(name);

    /// <summary>A short, soft beep that stands in for a sound that could not be found or read.</summary>
    public static AudioClip Placeholder(string name)
    {
        const float seconds = 0.18f;
        int n = (int)(seconds * DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)DefaultSampleRate;
            float env = MathF.Min(1, t / 0.005f) * MathF.Min(1, (seconds - t) / 0.03f);
            s[i] = 0.3f * env * MathF.Sin(2 * MathF.PI * 880 * t);
        }
        return new AudioClip(name, s, 1, DefaultSampleRate, "placeholder");
    }

    public override string ToString() => $"{Name} ({Length:0.00} s, {Channels} ch, {Origin})";
}
