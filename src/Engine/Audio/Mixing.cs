using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>Whole-buffer steps shared by effects and music: echo, peak level, seeds.</summary>
static class Mixing
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Seconds an echo keeps sounding after its input stops (until it falls below 1 %).</summary>
    public static float EchoTail(float delay, float feedback) =>
        feedback <= 0 ? delay : MathF.Min(4f, delay * MathF.Ceiling(MathF.Log(0.01f) / MathF.Log(MathF.Min(feedback, 0.95f))));

    /// <summary>A feedback delay over interleaved samples; each channel echoes on its own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> s, int channels, float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delay * Rate)) * channels;
        if (d >= s.Length) return;
        // Only one delay's worth of the dry input and of the echo is ever looked back at, so two
        // rings of that length do the work of a second buffer as long as the sound.
        var dry = new float[d];
        var wet = new float[d];
        for (int n = 0, k = 0; n < s.Length; n++)
        {
            float w = n >= d ? dry[k] + feedback * wet[k] : 0;
            dry[k] = s[n];
            wet[k] = w;
            s[n] += mix * w;
            if (++k == d) k = 0;
        }
    }

    /// <summary>
    /// Scales so the loudest sample is <paramref name="peak"/>, unless its loudest 50 ms would then
    /// be louder than <paramref name="loudness"/> (RMS): long tones and voices then sit lower, so a
    /// held "wow" is not much louder than a click. Nothing clips.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> s, float peak, float loudness = 1f)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A filter pushed past its limits must cost a glitch, never a broken sound device buffer.
            if (!float.IsFinite(s[i])) s[i] = 0;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max < 1e-9f) return;
        float k = peak / max;
        if (loudness < 1f)
        {
            float loudest = LoudestWindow(s, Rate / 20);
            if (loudest * k > loudness) k = loudness / loudest;
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * k, -1f, 1f);
    }

    static float LoudestWindow(Span<float> s, int window)
    {
        window = Math.Min(window, s.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= window) sum -= (double)s[i - window] * s[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / window);
    }

    /// <summary>A seed from text that is the same in every process (string hashes are not).</summary>
    public static uint Seed(string text, int a, int b, int c)
    {
        uint h = 2166136261;
        foreach (char ch in text) { h ^= ch; h *= 16777619; }
        h ^= (uint)a * 0x9E3779B1u; h *= 16777619;
        h ^= (uint)b * 0x85EBCA77u; h *= 16777619;
        h ^= (uint)c * 0xC2B2AE3Du; h *= 16777619;
        return h == 0 ? 1 : h;
    }

    /// <summary>A uniform number in -1..1 from a seed.</summary>
    public static float Signed(uint seed)
    {
        seed ^= seed >> 16; seed *= 0x7feb352d; seed ^= seed >> 15; seed *= 0x846ca68b; seed ^= seed >> 16;
        return seed / (float)uint.MaxValue * 2 - 1;
    }
}
