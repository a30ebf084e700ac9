/*
 * Holds the settings of one voice as plain fields with usable defaults, which VoiceRenderer reads
 * while it renders. Apply overwrites only the fields its words name, so it can run again on the
 * same voice or on a Clone to layer settings, and a repeated key keeps its last value. A fault
 * throws at once and leaves the words before it applied.
 */
using System.Globalization;

namespace SweetTrouble.Engine;

/// <summary>
/// One synthesised voice: an oscillator, its envelope and its treatment. An effect layer is one;
/// a music instrument is one whose pitch and length come from the notes.
/// </summary>
sealed class VoiceSpec
{
    public Waveform Wave = Waveform.Sine;
    public Sweep Freq = new(440);
    /// <summary>
    /// Freq has a default, so its value cannot tell whether a recipe set it. Noise needs to know:
    /// with neither a given frequency nor a note it is plain white noise, otherwise it is held in
    /// steps at that pitch.
    /// </summary>
    public bool FreqGiven;
    public float Duty = 0.5f;
    /// <summary>
    /// Times are in seconds. Decay falls exponentially at 5 / Decay, so after Decay seconds under
    /// 1% of the way to Sustain is left; with Sustain at 1 it changes nothing.
    /// </summary>
    public float Attack = 0.005f, Decay = 0.1f, Sustain = 1f, Release = 0.05f;
    public float Length = 0.2f;
    public float Volume = 1f;
    public float At;
    /// <summary>
    /// Null leaves the filter out. Those set run in the order highpass, lowpass, bandpass and share
    /// Q.
    /// </summary>
    public Sweep? Lowpass, Highpass, Bandpass;
    public float Q = 0.707f;
    public float Vibrato, VibratoDepth;
    public float Tremolo, TremoloDepth;
    public float FmRatio;
    /// <summary>
    /// The default of 0 silences the modulation, so fm= is heard only together with index=.
    /// </summary>
    public Sweep FmIndex = new(0);
    /// <summary>
    /// The outer index is the vowel in the sweep, the inner one the formant; the renderer reads
    /// formants 0 to 2 of each vowel.
    /// </summary>
    public (float f, float g)[][]? Vowel;
    public float Distort;
    public int Repeat = 1;
    /// <summary>
    /// Seconds from start to start, not a gap: Repeat 3 and Every 0.25 with the default length and
    /// release give an End of 0.75.
    /// </summary>
    public float Every;
    public float Vary;
    public float Fade = 1f;
    public float Pan;
    /// <summary>
    /// Cents to either side of the pitch: 3 voices with Detune 10 play at -10, 0 and +10. A single
    /// voice ignores it.
    /// </summary>
    public float Detune;
    public int Voices = 1;
    /// <summary>
    /// Null stretches the sweeps over the gate, or over the release when the gate is 0.
    /// </summary>
    public float? SweepTime;
    public float Gate = 0.9f;
    public int Seed;
    /// <summary>The recipe line the voice was declared on.</summary>
    public int Line;

    /// <summary>
    /// The renderer raises shorter attacks to this, so even attack=0 ramps up over about 44 samples
    /// instead of jumping.
    /// </summary>
    public const float MinAttack = 0.001f;

    /// <summary>Seconds from the first start to the end of the last repeat's release.</summary>
    public float End => At + (Repeat - 1) * Every + Length + Release;

    /// <summary>
    /// A shallow copy is enough: sweeps and vowel tables are shared, but Apply replaces them whole
    /// and does not edit them, so changing the copy leaves this voice alone.
    /// </summary>
    public VoiceSpec Clone() => (VoiceSpec)MemberwiseClone();

    /// <summary>Reads key=value words into this voice; faults name the file and line.</summary>
    public void Apply(IEnumerable<RecipeWord> words, string file)
    {
        foreach (var w in words)
        {
            var (key, value) = RecipeText.KeyValue(w, file);
            int l = w.Line;
            float Num(float min = float.MinValue, float max = float.MaxValue) => RecipeText.Number(value, l, file, key, min, max);
            switch (key)
            {
                case "wave":
                    Wave = value.ToLowerInvariant() switch
                    {
                        "sine" => Waveform.Sine, "square" => Waveform.Square, "triangle" => Waveform.Triangle,
                        "saw" => Waveform.Saw, "noise" => Waveform.Noise,
                        _ => throw new SoundRecipeException(file, l, $"unknown wave '{value}' (sine, square, triangle, saw, noise)"),
                    };
                    break;
                // Each point may be a note name or a number. The glide is exponential: A4>880
                // passes 622 Hz halfway, not 660.
                case "freq": Freq = Sweep.Parse(value, l, file, key, Notes.Frequency, 1, 20000, exponential: true); FreqGiven = true; break;
                case "duty": Duty = Num(0.01f, 0.99f); break;
                case "attack": Attack = Num(0, 30); break;
                case "decay": Decay = Num(0, 30); break;
                case "sustain": Sustain = Num(0, 1); break;
                case "release": Release = Num(0, 30); break;
                case "length": Length = Num(0, 120); break;
                case "vol": Volume = Num(0, 4); break;
                case "at": At = Num(0, 120); break;
                case "lowpass": Lowpass = Sweep.Parse(value, l, file, key, null, 20, 20000, exponential: true); break;
                case "highpass": Highpass = Sweep.Parse(value, l, file, key, null, 20, 20000, exponential: true); break;
                case "bandpass": Bandpass = Sweep.Parse(value, l, file, key, null, 20, 20000, exponential: true); break;
                case "q": Q = Num(0.3f, 30); break;
                case "vibrato": Vibrato = Num(0, 100); break;
                case "vibdepth": VibratoDepth = Num(0, 24); break;
                case "tremolo": Tremolo = Num(0, 200); break;
                case "tremdepth": TremoloDepth = Num(0, 1); break;
                case "fm": FmRatio = Num(0, 32); break;
                // Linear, unlike the frequency sweeps, because an index may be 0 and an
                // exponential glide needs points above 0.
                case "index": FmIndex = Sweep.Parse(value, l, file, key, null, 0, 50); break;
                case "vowel": Vowel = ParseVowels(value, l, file); break;
                case "distort": Distort = Num(0, 50); break;
                // The cast drops any fraction, so 2.9 repeats twice.
                case "repeat": Repeat = (int)Num(1, 200); break;
                case "every": Every = Num(0, 30); break;
                case "vary": Vary = Num(0, 24); break;
                case "fade": Fade = Num(0, 2); break;
                case "pan": Pan = Num(-1, 1); break;
                case "detune": Detune = Num(0, 100); break;
                case "voices": Voices = (int)Num(1, 5); break;
                case "sweep": SweepTime = Num(0.001f, 120); break;
                case "gate": Gate = Num(0.05f, 1); break;
                case "seed": Seed = (int)Num(0, int.MaxValue); break;
                default: throw new SoundRecipeException(file, l, $"unknown setting '{key}'");
            }
        }
        // Checked after the loop so that repeat and every may come in either order, or from an
        // earlier Apply.
        if (Repeat > 1 && Every <= 0) throw new SoundRecipeException(file, words.LastOrDefault().Line, "repeat needs every=SECONDS");
    }

    static (float f, float g)[][] ParseVowels(string value, int line, string file)
    {
        var parts = value.ToLowerInvariant().Split('>');
        var result = new (float f, float g)[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
            result[i] = Vowels.Find(parts[i]) ?? throw new SoundRecipeException(file, line, $"unknown vowel '{parts[i]}' ({string.Join(", ", Vowels.Names)})");
        return result;
    }

    /// <summary>
    /// Shows only the first point of a pitch sweep.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Wave} {Freq.First} Hz");
}
