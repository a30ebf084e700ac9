/*
 * Holds the game's real sounds to rules on length, loudness, clipping, clean endings and loop
 * joins. The name lists and the clips come from GameSounds, whose AudioClips instance is shared,
 * so a sound is not rendered again for each test.
 */
namespace SweetTrouble.Engine.Tests.Audio;

public class GameSoundTests
{
    static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    static void AssertAudible(AudioClip clip)
    {
        // Comes first because the placeholder is an audible beep and could pass the loudness check
        // below.
        Assert.False(clip.IsPlaceholder, $"{clip.Name} has no recipe or its recipe is broken");
        Assert.True(Rms(clip.ToFloats()) > 0.01, $"{clip.Name} is silent");
        Assert.True(clip.ToFloats().All(s => MathF.Abs(s) <= 1f), $"{clip.Name} clips");
        Assert.True(clip.ToFloats().All(float.IsFinite), $"{clip.Name} has broken samples");
    }

    [Theory]
    [MemberData(nameof(GameSounds.EffectNames), MemberType = typeof(GameSounds))]
    public void EveryEffectRendersShortAudibleAndUnclipped(string name)
    {
        var clip = GameSounds.Clips.Load("sound\\" + name);
        AssertAudible(clip);
        Assert.Equal(name, clip.Name);
        // Long effects have their own minimum, so boil must last 4.2 to 10 s; the others must stay
        // under 3 s.
        if (GameSounds.LongEffects.TryGetValue(name, out var atLeast)) Assert.InRange(clip.Length, atLeast, 10f);
        else Assert.InRange(clip.Length, 0.02f, 2.99f);
        // A one-shot ends in silence, not in the middle of a wave.
        Assert.True(MathF.Abs(clip.ToFloats()[^1]) < 0.01f, $"{name} ends with a click");
    }

    [Theory]
    [MemberData(nameof(GameSounds.MusicNames), MemberType = typeof(GameSounds))]
    public void EveryMusicLoopLastsHalfAMinuteToAMinuteAndJoinsItsStart(string name)
    {
        var clip = GameSounds.Clips.Load("sound\\" + name);
        AssertAudible(clip);
        Assert.Equal(1, clip.Channels);      // a stereo loop costs twice the memory for little gain in a small game
        Assert.InRange(clip.Length, 30f, 60f);
        LoopAssert.JoinsWithoutJump(clip);
    }

    [Fact]
    public void NoRecipeFileIsLeftOverOrMisnamed()
    {
        // Ordinal comparison makes case count: a recipe named gamewin would be reported, since the
        // list has gameWin.
        var known = GameSounds.Effects.Concat(GameSounds.Music).ToHashSet(StringComparer.Ordinal);
        var files = GameSounds.Clips.Names();
        Assert.DoesNotContain(files, n => !known.Contains(n));
        Assert.All(GameSounds.Music, m => Assert.True(File.Exists(Path.Combine(GameSounds.AssetsFolder(), "sound", m + ".music")), m));
    }

    [Fact]
    public void EffectsAreDistinct()
    {
        // Two names sharing one sound is a copy-paste slip; compare a coarse fingerprint.
        var seen = new Dictionary<string, string>();
        foreach (var n in GameSounds.Effects)
        {
            var c = GameSounds.Clips.Load(n);
            // Frame count plus loudness to four decimals, such as 4410:0.1234; two sounds collide
            // only when both parts agree.
            var key = $"{c.Frames}:{Rms(c.ToFloats()):0.0000}";
            Assert.False(seen.TryGetValue(key, out var other), $"{n} sounds like {other}");
            seen[key] = n;
        }
    }
}
