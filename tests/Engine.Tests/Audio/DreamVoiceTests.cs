namespace SweetTrouble.Engine.Tests.Audio;

/// <summary>
/// The dream level's kind and evil voice lines are the only clue to the puzzle: they must stay
/// told apart on a phone's small speaker, which gives almost nothing below about 300 Hz.
/// </summary>
public class DreamVoiceTests
{
    static readonly string[] Kind = ["kind0", "kind1", "kind2"];
    static readonly string[] Evil = ["evil0", "evil1", "evil2"];

    // Two first-order high-passes at 300 Hz: roughly what a small speaker leaves of a voice.
    static float[] SmallSpeaker(AudioClip clip)
    {
        var s = clip.ToFloats();
        float rc = 1f / (2 * MathF.PI * 300), dt = 1f / clip.SampleRate, a = rc / (rc + dt);
        for (int pass = 0; pass < 2; pass++)
        {
            float prevIn = 0, prevOut = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float y = a * (prevOut + s[i] - prevIn);
                prevIn = s[i];
                s[i] = prevOut = y;
            }
        }
        return s;
    }

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// The median pitch of the loud frames, by autocorrelation: periodicity survives the loss of
    /// the fundamental itself, which is why a low voice still sounds low on a small speaker.
    /// </summary>
    static double MedianPitch(float[] s, int rate)
    {
        const int frame = 2048;
        var frames = Enumerable.Range(0, s.Length / frame).Select(i => s.AsMemory(i * frame, frame)).ToList();
        double loudest = frames.Max(f => Rms(f.Span));
        var pitches = new List<double>();
        int minLag = rate / 1000, maxLag = rate / 70;
        foreach (var f in frames.Where(f => Rms(f.Span) > 0.3 * loudest))
        {
            var x = f.Span;
            var r = new double[maxLag + 1];
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double sum = 0;
                for (int i = 0; i + lag < frame; i++) sum += x[i] * x[i + lag];
                r[lag] = sum / (frame - lag);
            }
            double best = r.Skip(minLag).Max();
            // The first lag close to the best peak: the period itself, not a multiple of it.
            int found = Enumerable.Range(minLag, maxLag - minLag + 1).First(l => r[l] >= 0.85 * best && (l == maxLag || r[l] >= r[l + 1]));
            pitches.Add(rate / (double)found);
        }
        pitches.Sort();
        return pitches[pitches.Count / 2];
    }

    [Fact]
    public void KindLinesStayHighAndEvilLinesLowOnASmallSpeaker()
    {
        var pitch = new Dictionary<string, double>();
        foreach (var name in Kind.Concat(Evil))
        {
            var clip = GameSounds.Clips.Load("sound\\" + name);
            var heard = SmallSpeaker(clip);
            Assert.True(Rms(heard) > 0.4 * Rms(clip.ToFloats()), $"{name} mostly vanishes on a small speaker");
            pitch[name] = MedianPitch(heard, clip.SampleRate);
        }
        var seen = string.Join(", ", pitch.Select(p => $"{p.Key} {p.Value:0} Hz"));
        double lowestKind = Kind.Min(n => pitch[n]), highestEvil = Evil.Max(n => pitch[n]);
        // More than an octave apart: no one mistakes one for the other.
        Assert.True(lowestKind > 2 * highestEvil, seen);
    }

    [Fact]
    public void TheLinesLastLongEnoughToBeHeardAndCaptioned()
    {
        foreach (var name in Kind.Concat(Evil))
            Assert.InRange(GameSounds.Clips.Load("sound\\" + name).Length, 1.2f, 2.99f);
    }
}
