namespace SweetTrouble.Engine.Tests.Audio;

static class LoopAssert
{
    /// <summary>The step from the last frame to the first is no bigger than the loop's ordinary steps.</summary>
    public static void JoinsWithoutJump(AudioClip clip)
    {
        int ch = clip.Channels, frames = clip.Frames;
        var s = clip.ToFloats();
        for (int c = 0; c < ch; c++)
        {
            var steps = new float[frames - 1];
            for (int f = 1; f < frames; f++) steps[f - 1] = MathF.Abs(s[f * ch + c] - s[(f - 1) * ch + c]);
            Array.Sort(steps);
            float usual = steps[(int)(steps.Length * 0.999)];
            float join = MathF.Abs(s[c] - s[(frames - 1) * ch + c]);
            Assert.True(join <= MathF.Max(usual, 1e-3f), $"{clip.Name} channel {c}: the loop jumps by {join:0.0000} where steps are at most {usual:0.0000}");
        }
    }
}
