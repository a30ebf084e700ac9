/*
 * Renders short recipe texts to audio clips and judges the samples by measurement: sign changes
 * stand in for pitch, peak and RMS for level, and frames for length. Effect and Music wrap the two
 * render calls with fixed file names, which the fault tests expect back in the exception. The
 * music tests share the Song text and swap parts of it by string replacement, so its wording and
 * line order are part of their input.
 */
namespace SweetTrouble.Engine.Tests.Audio;

public class SynthTests
{
    static AudioClip Effect(string text) => Synth.RenderEffect(text, "sound/t.sfx", "t");

    /// <summary>
    /// Counts sign changes between neighbouring samples from from up to but not including to. Zero
    /// counts as positive, so -0.1, 0, 0.2 is one crossing and 0.1, 0, 0.2 is none. It steps
    /// through raw samples, which suits mono clips only.
    /// </summary>
    static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    public void OscillatorsSoundAtTheirFrequency(string wave)
    {
        // The measured window ends at sample 22250, 200 samples into the release, which lasts 441
        // samples (0.01 s at 44100), so the tone still sounds throughout.
        var c = Effect($"layer wave={wave} freq=441 length=0.5 attack=0.01 sustain=1 release=0.01");
        // 441 Hz crosses zero twice a period: 441 times in half a second, give or take an edge.
        Assert.InRange(ZeroCrossings(c.ToFloats(), 200, 200 + 22050), 437, 445);
    }

    [Fact]
    public void NoteNamesAndSlidesSetThePitch()
    {
        var c = Effect("layer wave=sine freq=A4>A5 length=1 sustain=1 release=0.01");
        // The clip lasts 1.01 s, so a quarter is about 11135 frames. The late window is moved 2000
        // frames earlier to end near frame 42540, before the release begins at 44100.
        int quarter = c.Frames / 4;
        int early = ZeroCrossings(c.ToFloats(), 0, quarter), late = ZeroCrossings(c.ToFloats(), 3 * quarter - 2000, 4 * quarter - 2000);
        Assert.InRange(early, 225, 255);    // about 480 Hz on average over the first quarter second
        Assert.InRange(late, 370, 420);     // about 790 Hz towards the end
    }

    [Fact]
    public void LowpassTakesTheHissOutOfNoise()
    {
        var raw = Effect("layer wave=noise length=0.5 sustain=1");
        var dark = Effect("layer wave=noise length=0.5 sustain=1 lowpass=400");
        // The recipes differ in the filter alone. Fewer sign changes mean less high frequency, and
        // the margin is a factor of five: 10000 crossings in the raw noise would allow fewer than
        // 2000 here.
        Assert.True(ZeroCrossings(dark.ToFloats(), 0, dark.Frames) * 5 < ZeroCrossings(raw.ToFloats(), 0, raw.Frames));
    }

    [Fact]
    public void EnvelopeAttacksDecaysAndReleasesToSilence()
    {
        // A square wave stays at its full height between flips, so the largest sample in a window
        // reads the envelope directly. The peak and loudness lines lift both levelling targets to
        // 1, which makes sustain=0.5 show up as about 0.5.
        var c = Effect("peak 1\nloudness 1\nlayer wave=square freq=100 length=0.4 attack=0.1 decay=0.1 sustain=0.5 release=0.2");
        float Peak(float from, float to) => c.ToFloats().Skip((int)(from * 44100)).Take((int)((to - from) * 44100)).Max(MathF.Abs);
        Assert.True(Peak(0, 0.02f) < 0.3f);                  // still rising
        Assert.InRange(Peak(0.3f, 0.4f), 0.45f, 0.56f);      // held at half of the peak
        // The release runs from 0.4 s to 0.6 s. A straight line down from 0.5 would still stand at
        // 0.125 here, so the limit asks for a quicker fall.
        Assert.True(Peak(0.55f, 0.6f) < 0.1f);               // released
        Assert.Equal(0.6f, c.Length, 1);
    }

    [Fact]
    public void RepeatsAreSpacedAndFade()
    {
        // Copies start at 0, 0.2 and 0.4 s, and each is half as loud as the one before: 1, 0.5,
        // 0.25. The 2205-sample window is one copy's 0.05 s, and the one at 0.1 s falls in the gap
        // after the first copy has ended.
        var c = Effect("peak 1\nloudness 1\nlayer wave=sine freq=1000 length=0.05 decay=0.05 sustain=0 release=0.01 repeat=3 every=0.2 fade=0.5");
        float Peak(float at) => c.ToFloats().Skip((int)(at * 44100)).Take(2205).Max(MathF.Abs);
        Assert.Equal(1f, Peak(0), 2);
        Assert.Equal(0.5f, Peak(0.2f), 1);
        Assert.Equal(0.25f, Peak(0.4f), 1);
        Assert.True(Peak(0.1f) < 0.01f);
    }

    [Theory]
    [InlineData("layer wave=noise length=0.005 decay=0.005 sustain=0", false, 0.8f)]     // a click: levelled by its peak
    [InlineData("peak 0.5\nlayer wave=noise length=0.005 decay=0.005 sustain=0", false, 0.5f)]
    [InlineData("layer wave=square freq=200 length=1 sustain=1", true, 0.32f)]          // a held tone: by its loudness
    [InlineData("loudness 0.2\nlayer wave=square freq=200 length=1 sustain=1", true, 0.2f)]
    public void SoundsAreLevelledByPeakOrLoudness(string recipe, bool byLoudness, float expected)
    {
        var c = Effect(recipe);
        float peak = c.ToFloats().Max(MathF.Abs);
        // The RMS window starts at 0.25 s and spans 0.05 s, ten whole periods of 200 Hz, well
        // inside the held part of the tone.
        Assert.Equal(expected, byLoudness ? Rms(c.ToFloats(), 11025, 2205) : peak, 2);
        Assert.True(peak <= 0.8f);
    }

    /// <summary>
    /// Divides by n even when fewer samples remain, so the window must lie within the clip.
    /// </summary>
    static float Rms(float[] s, int from, int n) => MathF.Sqrt(s.Skip(from).Take(n).Sum(x => x * x) / n);

    [Theory]
    [InlineData("layer freq=100>200 lowpass=500>900 length=0 release=0")]
    [InlineData("layer wave=noise freq=100 length=0 attack=0 release=0.01")]
    [InlineData("layer wave=saw vowel=a>i>u voices=5 detune=100 fm=32 index=50 distort=50 length=0.01")]
    [InlineData("length 0.01\nlayer wave=sine length=5")]
    public void ExtremeButValidRecipesRenderWithoutFaults(string recipe)
    {
        var c = Effect(recipe);
        // A recipe with zero length and zero release must still give a frame, and the samples must
        // stay finite and within full scale however hard the layer is driven.
        Assert.True(c.Frames >= 1);
        Assert.All(c.ToFloats(), x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1));
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        const string recipe = "layer wave=noise length=0.2 vary=3 repeat=2 every=0.1\nlayer wave=saw freq=200 vowel=a>i length=0.2";
        // Noise and vary are the parts that could differ from run to run, so two separate renders
        // of one text are compared sample by sample.
        Assert.Equal(Effect(recipe).ToFloats(), Effect(recipe).ToFloats());
    }

    [Theory]
    [InlineData("layer wave=sinus", 1, "unknown wave 'sinus'")]
    [InlineData("# bell\nlayer wave=sine\n  freq=abc", 3, "freq: 'abc' is not a number")]
    [InlineData("layer wave=sine freq=H4", 1, "freq: 'H4' is not a number")]
    [InlineData("layer vowel=y", 1, "unknown vowel 'y'")]
    [InlineData("layer volume=1", 1, "unknown setting 'volume'")]
    [InlineData("layer length", 1, "expected key=value")]
    [InlineData("layer length=0.1\nboom", 2, "unknown statement 'boom'")]
    [InlineData("layer sustain=2", 1, "outside 0..1")]
    [InlineData("layer repeat=3", 1, "repeat needs every")]
    [InlineData("peak 0.5", 1, "at least one layer")]
    [InlineData("  layer", 1, "indented line")]
    public void EffectFaultsNameFileAndLine(string recipe, int line, string problem)
    {
        var e = Assert.Throws<SoundRecipeException>(() => Effect(recipe));
        Assert.Equal("sound/t.sfx", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"sound/t.sfx:{line}: ", e.Message);
    }

    const string Song = """
        tempo 120
        channels 2
        instrument lead wave=square attack=0.01 release=0.5 vol=0.5
        drum kick wave=sine freq=120>40 length=0.1
        section A
        lead | . C4 E4 G4 | C5 - - - |
        kick | x . x . | X . x . |
        song A A
        """;

    static AudioClip Music(string text) => Synth.RenderMusic(text, "sound/m.music", "m");

    [Fact]
    public void MusicLastsItsBarsAndStartsNotesOnTheBeat()
    {
        // The kick is muted so that what is heard comes from the lead. Replace needs the exact
        // text; a mismatch would leave the kick playing.
        var c = Music(Song.Replace("kick | x . x . | X . x . |", "kick | . . . . | . . . . |"));
        Assert.Equal(2, c.Channels);
        Assert.Equal(8.0f, c.Length, 3);                     // 4 bars of 4 beats at 120
        // Samples of the two channels alternate, so halving an index gives its frame.
        int first = Array.FindIndex(c.ToFloats(), s => MathF.Abs(s) > 0.01f) / 2;
        // The last note's release folds onto the start, so the first beat is not quite silent;
        // the lead's own first note comes on beat 2 (0.5 s).
        Assert.True(c.ToFloats().Skip(2 * 4410).Take(2 * 13000).All(s => MathF.Abs(s) < 0.02f));
        Assert.InRange(first, 0, 22050 + 200);
        Assert.True(c.ToFloats().Skip(2 * 22100).Take(2 * 1000).Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void AHeldLastNoteRingsOverTheLoopPoint()
    {
        // The last note is held to the very end, so without folding its release back onto the
        // start the loop would jump from a full sine to silence.
        var clip = Music("""
            tempo 120
            instrument pad wave=sine attack=0.01 sustain=1 release=1.5 gate=1
            section A
            pad | C4 - - - | E4 - - - |
            song A
            """);
        LoopAssert.JoinsWithoutJump(clip);
        // A loop that began and ended in silence would pass the join check too. The first note is
        // only starting its attack at frame 0, so a level above 0.1 there has to come from the E4
        // tail.
        Assert.True(MathF.Abs(clip.ToFloats()[0]) > 0.1f, "the tail of the last note should sound at the start");
        LoopAssert.JoinsWithoutJump(Music(Song));
    }

    [Theory]
    [InlineData("lead | C4 D4 |", "has 1 bars in section 'A', which has 2")]
    [InlineData("lead | C4 Q4 | C4 |", "'Q4' is not a note")]
    [InlineData("kick | x y | x . |", "drum 'kick' takes x")]
    [InlineData("bass | C2 | C2 |", "unknown statement or instrument 'bass'")]
    [InlineData("lead | C4 | C4", "not closed")]
    [InlineData("lead | | C4 |", "empty bar")]
    public void MusicFaultsNameFileAndLine(string badLine, string problem)
    {
        var text = Song.Replace("lead | . C4 E4 G4 | C5 - - - |", badLine);
        var e = Assert.Throws<SoundRecipeException>(() => Music(text));
        Assert.Equal("sound/m.music", e.File);
        Assert.Equal(6, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("section A", "section B", 8, "unknown section 'A'")]
    [InlineData("tempo 120", "", 1, "needs 'tempo")]
    [InlineData("song A A", "", 1, "needs a 'song' line")]
    public void MusicStructureFaults(string replace, string with, int line, string problem)
    {
        var e = Assert.Throws<SoundRecipeException>(() => Music(Song.Replace(replace, with)));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }
}
