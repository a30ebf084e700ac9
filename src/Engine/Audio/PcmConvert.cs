/*
 * Turns interleaved float samples of any channel count and rate into an AudioClip. ToClip folds
 * the channels first, so that Resample has less to interpolate, then changes the rate and limits
 * the range last.
 */
namespace SweetTrouble.Engine;

/// <summary>Brings decoded recordings to the engine's form: at most two channels at 44100 Hz.</summary>
static class PcmConvert
{
    public static AudioClip ToClip(string name, float[] samples, int channels, int rate, string origin)
    {
        if (channels > 2)
        {
            // Surround files fold down to mono; the game only pans in stereo.
            int frames = samples.Length / channels;
            var mono = new float[frames];
            for (int f = 0; f < frames; f++)
            {
                float sum = 0;
                for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
                mono[f] = sum / channels;
            }
            samples = mono;
            channels = 1;
        }
        if (rate != AudioClip.DefaultSampleRate) samples = Resample(samples, channels, rate, AudioClip.DefaultSampleRate);
        // Works in place: without a fold or resample this is the caller's own array.
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // Clamp would let NaN through, so non-finite samples become silence first.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, channels, AudioClip.DefaultSampleRate, origin);
    }

    /// <summary>Linear interpolation; good enough for effects recorded at 22050 or 48000 Hz.</summary>
    public static float[] Resample(float[] src, int channels, int from, int to)
    {
        int inFrames = src.Length / channels;
        // The product is taken as long because at 44100 Hz an int would overflow beyond 48695
        // input frames.
        int outFrames = (int)((long)inFrames * to / from);
        var dst = new float[outFrames * channels];
        double step = (double)from / to;
        for (int f = 0; f < outFrames; f++)
        {
            double p = f * step;
            int i = (int)p;
            float t = (float)(p - i);
            // The last frame has no successor and is blended with itself: 10 frames at 22050 Hz
            // become 20, and output 19 falls at 9.5, between frame 9 and frame 9.
            int j = Math.Min(i + 1, inFrames - 1);
            for (int c = 0; c < channels; c++)
                dst[f * channels + c] = src[i * channels + c] * (1 - t) + src[j * channels + c] * t;
        }
        return dst;
    }
}
