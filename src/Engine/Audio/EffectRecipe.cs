/*
 * Turns the text of a sound effect into a finished mono clip in two stages. Parse reads the
 * statements into layers and a few overall settings, and rejects a recipe that has no layer or
 * whose layers run past 30 s. Render works from those fields and the clip name: it mixes the
 * layers' repeats into one buffer, adds the echo, fades a forced cut and levels the result, in
 * that order. MusicRecipe also uses Single and ParseEcho, so changing their ranges or errors
 * changes music recipes too.
 */
namespace SweetTrouble.Engine;

/// <summary>
/// A sound effect recipe (.sfx): layers of voices mixed, then an optional echo, then levelled.
/// The format is described in assets/sound/README.md.
/// </summary>
sealed class EffectRecipe
{
    public readonly List<VoiceSpec> Layers = new();
    public float Peak = 0.8f;
    public float Loudness = 0.32f;
    public (float delay, float feedback, float mix)? Echo;
    public float? Length;

    /// <summary>
    /// Layer lines add up, while a second peak, loudness, length or echo line replaces the first.
    /// </summary>
    public static EffectRecipe Parse(string text, string file)
    {
        var r = new EffectRecipe();
        foreach (var st in RecipeText.Read(text, file))
        {
            switch (st.Keyword.ToLowerInvariant())
            {
                case "layer":
                    var v = new VoiceSpec { Line = st.Line };
                    v.Apply(st.Args, file);
                    r.Layers.Add(v);
                    break;
                case "peak": r.Peak = Single(st, file, 0.05f, 1f); break;
                case "loudness": r.Loudness = Single(st, file, 0.01f, 1f); break;
                case "length": r.Length = Single(st, file, 0.01f, 30f); break;
                case "echo": r.Echo = ParseEcho(st, file); break;
                default: throw new SoundRecipeException(file, st.Line, $"unknown statement '{st.Keyword}' (layer, peak, loudness, length, echo)");
            }
        }
        if (r.Layers.Count == 0) throw new SoundRecipeException(file, 1, "an effect needs at least one layer");
        var longest = r.Layers.Max(l => l.End);
        if (longest > 30) throw new SoundRecipeException(file, r.Layers.First(l => l.End == longest).Line, $"the effect would last {longest:0.0} s; effects stay under 30 s");
        return r;
    }

    internal static float Single(RecipeStatement st, string file, float min, float max)
    {
        if (st.Args.Length != 1) throw new SoundRecipeException(file, st.Line, $"'{st.Keyword}' takes one number");
        return RecipeText.Number(st.Args[0], file, st.Keyword, min, max);
    }

    internal static (float, float, float) ParseEcho(RecipeStatement st, string file)
    {
        float delay = 0.15f, feedback = 0.3f, mix = 0.3f;
        foreach (var w in st.Args)
        {
            var (k, val) = RecipeText.KeyValue(w, file);
            switch (k)
            {
                case "delay": delay = RecipeText.Number(val, w.Line, file, k, 0.01f, 2f); break;
                case "feedback": feedback = RecipeText.Number(val, w.Line, file, k, 0f, 0.9f); break;
                case "mix": mix = RecipeText.Number(val, w.Line, file, k, 0f, 1f); break;
                default: throw new SoundRecipeException(file, w.Line, $"unknown echo setting '{k}' (delay, feedback, mix)");
            }
        }
        return (delay, feedback, mix);
    }

    public AudioClip Render(string name)
    {
        const int rate = Mixing.Rate;
        float end = Layers.Max(l => l.End);
        if (Echo is { } e) end += Mixing.EchoTail(e.delay, e.feedback);
        // A set length overrides both the layers and the echo tail, shorter or longer. Without it,
        // layers ending at 0.4 s with an echo of delay 0.1 and feedback 0.5 give 0.4 + 7 × 0.1 =
        // 1.1 s.
        if (Length is float cut) end = cut;
        var s = new float[Math.Max(1, (int)MathF.Ceiling(end * rate))];
        for (int i = 0; i < Layers.Count; i++)
        {
            var v = Layers[i];
            for (int r = 0; r < v.Repeat; r++)
            {
                // The seed comes from the clip name, layer position, repeat and the voice's own
                // seed, so renaming a sound or reordering its layers changes its random parts.
                uint seed = Mixing.Seed(name, i, r, v.Seed);
                // Vary is in semitones either way: Vary 2 with a draw of 0.5 scales by 2^(1/12),
                // about 1.059.
                float scale = v.Vary > 0 ? MathF.Pow(2, v.Vary * Mixing.Signed(seed ^ 0xABCDu) / 12f) : 1f;
                float gain = v.Volume * MathF.Pow(v.Fade, r);
                int at = (int)((v.At + r * v.Every) * rate);
                if (at < s.Length) VoiceRenderer.Render(v, v.Length, null, scale, gain, seed, s, at);
            }
        }
        if (Echo is { } echo) Mixing.Echo(s, 1, echo.delay, echo.feedback, echo.mix);
        if (Length != null)
        {
            // A hard length fades its last 10 ms so the cut does not click.
            int fade = Math.Min(s.Length, rate / 100);
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        }
        // Levelling comes last because overlapping layers and the echo both change the peak.
        Mixing.Normalize(s, Peak, Loudness);
        return new AudioClip(name, s, 1, rate, "sfx");
    }
}
