using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>Renders one sounding of a voice (one repeat of a layer, one note) into a mono buffer.</summary>
static class VoiceRenderer
{
    const int Rate = AudioClip.DefaultSampleRate;
    const int CoefficientStep = 16;

    /// <summary>Frames one sounding with this gate takes, release included.</summary>
    public static int Frames(VoiceSpec v, float gate) => (int)MathF.Ceiling((gate + v.Release) * Rate) + 1;

    /// <summary>
    /// Adds one sounding to <paramref name="dest"/> from <paramref name="offset"/>: held for
    /// <paramref name="gate"/> seconds, pitched by <paramref name="freqScale"/> (a note or a varied repeat).
    /// Noise and phases are seeded, so the same call always gives the same samples. Compiled
    /// optimised at once: a sound renders once, before tiered compilation would get to the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(VoiceSpec v, float gate, float? noteFreq, float freqScale, float gain, uint seed, float[] dest, int offset)
    {
        int frames = Math.Min(Frames(v, gate), dest.Length - offset);
        if (frames <= 0 || gain <= 0) return;
        float span = MathF.Max(1e-4f, v.SweepTime ?? (gate > 0 ? gate : gate + v.Release));
        float attack = MathF.Max(v.Attack, VoiceSpec.MinAttack);
        float decayK = v.Decay > 0 ? 5f / v.Decay : float.PositiveInfinity;
        float releaseK = v.Release > 0 ? 5f / v.Release : 0;
        float atGate = Level(gate, attack, decayK, v.Sustain);

        int voices = v.Voices;
        Span<double> phase = stackalloc double[voices];
        Span<float> detune = stackalloc float[voices];
        for (int k = 0; k < voices; k++)
        {
            float spread = voices == 1 ? 0 : (k / (float)(voices - 1) - 0.5f) * 2f;
            detune[k] = MathF.Pow(2, spread * v.Detune / 1200f);
            phase[k] = voices == 1 ? 0 : k / (double)voices;   // spread phases so a chorus does not start with a spike
        }
        double modPhase = 0;
        uint rng = seed * 2654435761u + 0x9E3779B9u;
        if (rng == 0) rng = 1;
        float held = 0;
        double holdPhase = 1;

        var low = new Svf(); var high = new Svf(); var band = new Svf();
        Svf f1 = new(), f2 = new(), f3 = new();
        (float f, float g) v1 = default, v2 = default, v3 = default;
        float vib = v.Vibrato, vibDepth = v.VibratoDepth;
        float tremRate = v.Tremolo, tremDepth = v.TremoloDepth;
        float distortNorm = v.Distort > 0 ? 1f / MathF.Tanh(v.Distort) : 1;
        float freq = 0, fmIndex = 0, trem = 1;
        float sustain = v.Sustain;
        float decayCurve = 1, decayStep = float.IsPositiveInfinity(decayK) ? 0 : MathF.Exp(-decayK / Rate);
        float releaseCurve = 1, releaseStep = MathF.Exp(-releaseK / Rate);

        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Rate;
            float u = MathF.Min(1, t / span);

            if (i % CoefficientStep == 0)
            {
                // Pitch, modulation depth and tremolo change slowly: once per block is enough.
                freq = (noteFreq ?? v.Freq.At(u)) * freqScale;
                if (vibDepth > 0) freq *= MathF.Pow(2, vibDepth * MathF.Sin(2 * MathF.PI * vib * t) / 12f);
                fmIndex = v.FmIndex.At(u);
                trem = tremDepth > 0 ? 1 - tremDepth * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * tremRate * t)) : 1;
                if (v.Lowpass != null) low.Tune(v.Lowpass.At(u), v.Q);
                if (v.Highpass != null) high.Tune(v.Highpass.At(u), v.Q);
                if (v.Bandpass != null) band.Tune(v.Bandpass.At(u), v.Q);
                if (v.Vowel != null)
                {
                    v1 = Formant(v.Vowel, 0, u); v2 = Formant(v.Vowel, 1, u); v3 = Formant(v.Vowel, 2, u);
                    f1.Tune(v1.f, 6); f2.Tune(v2.f, 8); f3.Tune(v3.f, 10);
                }
            }

            float dt = freq / Rate;

            float s;
            if (v.Wave == Waveform.Noise)
            {
                // A given frequency turns white noise into held steps: coarser, pitched hiss.
                if (!v.FreqGiven && noteFreq == null) s = NextNoise(ref rng);
                else
                {
                    holdPhase += dt;
                    if (holdPhase >= 1) { holdPhase -= Math.Floor(holdPhase); held = NextNoise(ref rng); }
                    s = held;
                }
            }
            else
            {
                float fm = 0;
                if (v.FmRatio > 0)
                {
                    modPhase += dt * v.FmRatio;
                    if (modPhase >= 1) modPhase -= 1;
                    fm = fmIndex * MathF.Sin(2 * MathF.PI * (float)modPhase) / (2 * MathF.PI);
                }
                s = 0;
                for (int k = 0; k < voices; k++)
                {
                    float d = dt * detune[k];
                    double p = phase[k] + d;
                    if (p >= 1) p -= Math.Floor(p);
                    phase[k] = p;
                    float ph = (float)p + fm;
                    ph -= MathF.Floor(ph);
                    s += Oscillate(v.Wave, ph, d, v.Duty);
                }
                if (voices > 1) s /= MathF.Sqrt(voices);
            }

            if (v.Highpass != null) s = high.High(s);
            if (v.Lowpass != null) s = low.Low(s);
            if (v.Bandpass != null) s = band.Band(s);
            if (v.Vowel != null) s = f1.Band(s) * v1.g + f2.Band(s) * v2.g + f3.Band(s) * v3.g;
            if (v.Distort > 0) s = MathF.Tanh(s * v.Distort) * distortNorm;

            // The exponential parts of the envelope advance by a constant factor per sample,
            // which is the same curve as exp() at a fraction of its cost.
            float env;
            if (t < gate)
            {
                if (t < attack) env = t / attack;
                else
                {
                    env = sustain + (1 - sustain) * decayCurve;
                    decayCurve *= decayStep;
                }
            }
            else
            {
                float rt = t - gate;
                env = v.Release > 0 && rt < v.Release ? atGate * releaseCurve * (1 - rt / v.Release) : 0;
                releaseCurve *= releaseStep;
            }
            env *= trem;
            dest[offset + i] += s * env * gain;
        }
    }

    static float Level(float t, float attack, float decayK, float sustain)
    {
        if (t < attack) return t / attack;
        float d = t - attack;
        return float.IsPositiveInfinity(decayK) ? sustain : sustain + (1 - sustain) * MathF.Exp(-d * decayK);
    }

    static (float f, float g) Formant((float f, float g)[][] vowels, int k, float u)
    {
        if (vowels.Length == 1) return vowels[0][k];
        float p = u * (vowels.Length - 1);
        int i = Math.Min((int)p, vowels.Length - 2);
        float x = p - i;
        var a = vowels[i][k]; var b = vowels[i + 1][k];
        return (a.f + (b.f - a.f) * x, a.g + (b.g - a.g) * x);
    }

    static float Oscillate(Waveform w, float p, float dt, float duty)
    {
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(2 * MathF.PI * p);
            case Waveform.Triangle: return p < 0.5f ? 4 * p - 1 : 3 - 4 * p;
            case Waveform.Saw: return 2 * p - 1 - Blep(p, dt);
            default:
                float q = p + (1 - duty); q -= MathF.Floor(q);
                return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
        }
    }

    // Band-limited step correction: takes the harsh buzz out of saw and square edges.
    static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x >> 8) / 8388608f - 1f;
    }

    /// <summary>A state-variable filter that stays stable while its cutoff moves.</summary>
    struct Svf
    {
        float a1, a2, a3, k, ic1, ic2;

        public void Tune(float cutoff, float q)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10, Rate * 0.45f) / Rate);
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        void Tick(float v0, out float band, out float lowOut)
        {
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            band = v1;
            lowOut = v2;
        }

        public float Low(float x) { Tick(x, out _, out var l); return l; }
        public float High(float x) { Tick(x, out var b, out var l); return x - k * b - l; }
        /// <summary>Unit gain at the centre frequency.</summary>
        public float Band(float x) { Tick(x, out var b, out _); return b * k; }
    }
}
