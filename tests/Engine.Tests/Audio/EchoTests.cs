namespace SweetTrouble.Engine.Tests.Audio;

public class EchoTests
{
    // The echo as first written: a whole second buffer of wet samples, filled before it is mixed in.
    static float[] Reference(float[] dry, int channels, float delay, float feedback, float mix)
    {
        var s = (float[])dry.Clone();
        int d = Math.Max(1, (int)(delay * Mixing.Rate)) * channels;
        if (d >= s.Length) return s;
        var wet = new float[s.Length];
        for (int n = d; n < s.Length; n++) wet[n] = s[n - d] + feedback * wet[n - d];
        for (int n = 0; n < s.Length; n++) s[n] += mix * wet[n];
        return s;
    }

    [Theory]
    [InlineData(1, 0.01f, 0.6f, 0.5f, 4000)]
    [InlineData(2, 0.013f, 0.9f, 0.3f, 6001)]
    [InlineData(1, 0.1f, 0.5f, 0.5f, 4410)]   // a delay exactly as long as the sound: no echo at all
    [InlineData(1, 0.00001f, 0.2f, 1f, 50)]    // the shortest delay, one sample
    public void TheEchoSoundsExactlyAsTheWholeBufferOneDid(int channels, float delay, float feedback, float mix, int samples)
    {
        var rng = new Random(3);
        var dry = Enumerable.Range(0, samples).Select(_ => (float)rng.NextDouble() * 2 - 1).ToArray();
        var s = (float[])dry.Clone();
        Mixing.Echo(s, channels, delay, feedback, mix);
        Assert.Equal(Reference(dry, channels, delay, feedback, mix), s);
    }
}
