/*
 * Checks how sound files become AudioClip objects: WAV and Ogg decoding, lookup by resource name,
 * synthesis from .sfx and .music recipes, preloading by a component, and the on-disk cache of
 * rendered music. Tests that go through AudioClips write files into a TempAssets folder first,
 * then load by name and look at Origin, IsPlaceholder or the samples to tell which route produced
 * the clip. An AudioClips instance remembers what it loaded, so a test that changes files on disk
 * builds a second instance to see the change. WAV input comes from the Wav helper or from
 * WavReader.Write.
 */
using System.Buffers.Binary;

namespace SweetTrouble.Engine.Tests.Audio;

public class AudioClipsTests
{
    /// <summary>A WAV file of the given encoding holding a ramp from -0.5 to 0.5.</summary>
    static byte[] Wav(int format, int bits, int channels, int rate, int frames)
    {
        // dataBytes covers all channels: 1000 stereo 16-bit frames take 1000 * 2 * 2 = 4000 bytes,
        // placed after the 44-byte header.
        int bytes = bits / 8, dataBytes = frames * channels * bytes;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < frames * channels; i++)
        {
            // The integer division i / channels gives the samples of one frame the same value, so
            // a stereo file carries the ramp on both sides. Dividing by frames - 1 makes the last
            // frame land on 0.5; frames must therefore be at least 2.
            float v = -0.5f + (i / channels) / (float)(frames - 1);
            var at = b.AsSpan(44 + i * bytes);
            switch (format, bits)
            {
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(at, v); break;
                // 8-bit WAV is unsigned around 128, unlike the wider encodings: -0.5 gives -63.5,
                // rounded to -64 and stored as 64, while 0.5 is stored as 192.
                case (1, 8): at[0] = (byte)(128 + (int)MathF.Round(v * 127)); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(at, (short)MathF.Round(v * 32767)); break;
                // There is no 24-bit integer to write, so the low three bytes go out lowest first.
                // The dropped top byte only repeats the sign.
                case (1, 24): int x = (int)MathF.Round(v * 8388607); at[0] = (byte)x; at[1] = (byte)(x >> 8); at[2] = (byte)(x >> 16); break;
                // Takes the pairs not listed above, here (1, 32), as 32-bit integers; a further
                // encoding needs its own case before this one.
                default: BinaryPrimitives.WriteInt32LittleEndian(at, (int)MathF.Round(v * 2147483000)); break;
            }
        }
        return b;
    }

    [Theory]
    [InlineData(1, 8, 1, 44100)]
    [InlineData(1, 16, 2, 44100)]
    [InlineData(1, 24, 1, 44100)]
    [InlineData(1, 32, 1, 44100)]
    [InlineData(3, 32, 2, 44100)]
    [InlineData(1, 16, 1, 22050)]   // converted to the engine's rate
    public void WavEncodingsDecodeToTheSameRamp(int format, int bits, int channels, int rate)
    {
        // rate / 10 frames last a tenth of a second at either rate, so the same length is expected
        // after the 22050 Hz case is converted.
        var clip = WavReader.Read(Wav(format, bits, channels, rate, rate / 10), "ramp", "ramp.wav");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.Equal(0.1f, clip.Length, 2);
        Assert.Equal(-0.5f, clip.ToFloats()[0], 2);
        // The middle sample sits just off zero: with 4410 stereo frames, index 4410 is frame 2205,
        // and -0.5 + 2205 / 4409 is about 0.0001. One decimal of precision absorbs that.
        Assert.Equal(0f, clip.ToFloats()[clip.ToFloats().Length / 2], 1);
        Assert.Equal(0.5f, clip.ToFloats()[^1], 1);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a RIFF WAVE")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "missing fmt")]
    public void BrokenWavNamesTheFile(byte[] data, string problem)
    {
        // The second input is a bare 12-byte RIFF header with no chunks after it, so it passes the
        // signature check and fails only at the format chunk.
        var e = Assert.Throws<AudioFormatException>(() => WavReader.Read(data, "x", "sound/x.wav"));
        Assert.Contains("sound/x.wav", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ATruncatedWavKeepsTheFramesItHas()
    {
        var full = Wav(1, 16, 2, 44100, 1000);
        // A frame is 4 bytes here (two 16-bit channels), so this leaves 401 whole frames and 3
        // bytes of the next one. The reader has to go by the bytes present and drop the partial
        // frame.
        var cut = full.AsSpan(0, 44 + 401 * 4 + 3).ToArray();   // the data chunk still claims 1000 frames
        var clip = WavReader.Read(cut, "cut", "cut.wav");
        Assert.Equal(401, clip.Frames);
        Assert.Equal(-0.5f, clip.ToFloats()[0], 2);
    }

    [Fact]
    public void OggVorbisDecodes()
    {
        // A quarter second of a 440 Hz sine at half level, encoded by an external tool.
        var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "tone440.ogg"));
        var clip = OggReader.Read(data, "tone", "sound/tone.ogg");
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.25f, clip.Length, 2);
        var samples = clip.ToFloats();
        Assert.InRange(samples.Max(MathF.Abs), 0.45f, 0.55f);
        // A sine changes sign twice per cycle: 440 Hz for 0.25 s is 110 cycles, or about 220
        // crossings. Together with the peak check this catches a wrong rate or a wrong level.
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++) if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        Assert.InRange(crossings, 215, 225);

        var broken = data.AsSpan(0, 200).ToArray();
        var e = Assert.Throws<AudioFormatException>(() => OggReader.Read(broken, "tone", "sound/tone.ogg"));
        Assert.Contains("sound/tone.ogg", e.Message);
    }

    [Fact]
    public void WrittenWavReadsBack()
    {
        var src = new AudioClip("t", new[] { 0f, 0.5f, -0.5f, 1f }, 2);
        var back = WavReader.Read(WavReader.Write(src), "t", "t.wav");
        Assert.Equal(2, back.Channels);
        // The tolerance is wider than one 16-bit step (1/32767, about 0.00003), so rounding on the
        // way to the file and back passes.
        Assert.Equal(src.ToFloats(), back.ToFloats(), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void ResourceNamesWithBackslashLoadOnceAndShareTheClip()
    {
        using var assets = new TempAssets();
        assets.Write("sound/ding.wav", Wav(1, 16, 1, 44100, 4410));
        var clips = new AudioClips(assets.Catalog, new Log { Console = null });
        var a = clips.Load("sound\\ding");
        Assert.Equal("ding", a.Name);
        Assert.Equal("wav", a.Origin);
        // Backslash, slash and the bare name must reach one cache entry; Assert.Same would fail if
        // a spelling caused a second decode.
        Assert.Same(a, clips.Load("sound/ding"));
        Assert.Same(a, clips.Load("ding"));
        Assert.Same(AudioClip.FromAsset(assets.Catalog, "sound\\ding"), AudioClips.For(assets.Catalog).Load("ding"));
    }

    [Fact]
    public void MissingSoundIsAnAudiblePlaceholderLoggedOnce()
    {
        using var assets = new TempAssets();
        var log = new Log { Console = null };
        var clips = new AudioClips(assets.Catalog, log);
        Assert.Null(clips.TryLoad("sound\\nothing"));
        var beep = clips.Load("sound\\nothing");
        clips.Load("sound\\nothing");
        Assert.True(beep.IsPlaceholder);
        Assert.Equal("nothing", beep.Name);
        Assert.True(beep.ToFloats().Max(MathF.Abs) > 0.1f);
        // Three requests were made, one TryLoad and two Loads, yet the log may hold only one
        // warning, so a sound asked for repeatedly does not flood it.
        Assert.Equal(1, log.WarningCount);
        Assert.True(log.Contains("nothing"));
    }

    [Theory]
    [InlineData("sound\\..\\..\\etc\\passwd")]
    [InlineData("/etc/passwd")]
    public void NamesCannotLeaveTheAssetsFolder(string resource)
    {
        // The first name climbs two levels from inside sound, which ends above the assets root;
        // the second is absolute, and Path.Combine would discard the root in front of it. Both
        // must act like missing sounds, not throw.
        using var assets = new TempAssets();
        var clips = new AudioClips(assets.Catalog, new Log { Console = null });
        Assert.False(clips.Exists(resource));
        Assert.True(clips.Load(resource).IsPlaceholder);
    }
}

public class AudioClipsRecipeTests
{
    [Fact]
    public void ARecordingOfTheSameNameReplacesTheRecipe()
    {
        using var assets = new TempAssets();
        assets.Write("sound/ding.sfx", "layer wave=sine freq=1000 length=0.3");
        var clips = new AudioClips(assets.Catalog, new Log { Console = null });
        Assert.Equal("sfx", clips.Load("sound\\ding").Origin);

        // 4410 silent samples last 0.1 s against the recipe's 0.3 s, so the length shows which
        // file was used. The clip is called x when written, and the name ding must come from the
        // resource instead.
        assets.Write("sound/ding.wav", WavReader.Write(new AudioClip("x", new float[4410])));
        var fresh = new AudioClips(assets.Catalog, new Log { Console = null });
        var clip = fresh.Load("sound\\ding");
        Assert.Equal("wav", clip.Origin);
        Assert.Equal("ding", clip.Name);
        Assert.Equal(0.1f, clip.Length, 3);
    }

    [Fact]
    public void ABrokenRecipePlaysThePlaceholderAndLogsItsLine()
    {
        using var assets = new TempAssets();
        assets.Write("sound/bad.sfx", "# first\nlayer wave=sine\nlayer wave=wobble\n");
        var log = new Log { Console = null };
        var clips = new AudioClips(assets.Catalog, log);
        Assert.True(clips.Load("sound\\bad").IsPlaceholder);
        Assert.True(log.Contains("sound/bad.sfx:3: unknown wave 'wobble'"), string.Join("\n", log.Recent));
        clips.Load("bad");
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void NamesListsEachSoundOnce()
    {
        using var assets = new TempAssets();
        assets.Write("sound/a.sfx", "layer");
        assets.Write("sound/a.wav", WavReader.Write(new AudioClip("a", new float[10])));
        assets.Write("sound/b.music", "tempo 100");
        // The name a has both a recipe and a recording but appears once, and the comparison also
        // fixes the order.
        Assert.Equal(new[] { "a", "b" }, new AudioClips(assets.Catalog).Names());
    }
}

public class SoundPreloadTests
{
    [Fact]
    public void APreloadComponentRendersItsSoundsBeforeTheyArePlayed()
    {
        using var assets = new TempAssets();
        assets.Write("sound/a.sfx", "layer wave=sine length=0.1");
        assets.Write("sound/b.sfx", "layer wave=saw length=0.1");
        var rt = new Runtime(log: new Log { Console = null }) { Assets = assets.Catalog };
        var o = rt.Build(() =>
        {
            var x = new SceneObject("sounds", rt);
            x.AddComponent<SoundPreload>().sounds = new List<string> { "a", "sound\\b" };
            return x;
        });
        rt.WakeTree(o);
        var clips = rt.GetSystem<AudioSystem>().Clips;
        // Rendering may still be going on after WakeTree returns, hence the wait of up to 5 s. Its
        // result is not used because the asserts below fail on a timeout. They also swap the
        // spellings given to the component, so both forms must lead to the same entry.
        SpinWait.SpinUntil(() => clips.IsLoaded("a") && clips.IsLoaded("b"), 5000);
        Assert.True(clips.IsLoaded("sound\\a"));
        Assert.True(clips.IsLoaded("b"));
        Assert.Equal("sfx", clips.Load("b").Origin);
    }
}

public class RenderedClipCacheTests
{
    /// <summary>
    /// Other tests replace C5 with D5 in this text to get a second valid recipe, so the note must
    /// stay in it.
    /// </summary>
    const string Loop = """
        tempo 240
        instrument lead wave=square
        section A
        lead | C4 E4 G4 C5 |
        song A
        """;

    [Fact]
    public void AMusicLoopIsRenderedOnceAndReadBackByTheNextRun()
    {
        using var assets = new TempAssets();
        assets.Write("sound/loop.music", Loop);
        var folder = Path.Combine(assets.Root, "cache");
        // Earlier builds' folders, the first used longest ago: only the ones used last survive.
        var earlierBuilds = Enumerable.Range(0, RenderedClipCache.KeptOtherBuilds + 2)
            .Select(i => Path.Combine(folder, new string((char)('a' + i), 32))).ToArray();
        for (int i = 0; i < earlierBuilds.Length; i++)
        {
            Directory.CreateDirectory(earlierBuilds[i]);
            File.WriteAllBytes(Path.Combine(earlierBuilds[i], "old.wav"), new byte[44]);
            // Set after old.wav is written, because creating a file in a folder renews the
            // folder's own write time. Index 0 becomes the oldest and the last index is one day
            // old.
            Directory.SetLastWriteTimeUtc(earlierBuilds[i], DateTime.UtcNow.AddDays(i - earlierBuilds.Length));
        }
        var first = new AudioClips(assets.Catalog, new Log { Console = null }) { Rendered = new RenderedClipCache(folder) }.Load("loop");
        // There are KeptOtherBuilds + 2 old folders, so saving the new render must remove exactly
        // the two oldest.
        Assert.Equal(earlierBuilds.Skip(2), earlierBuilds.Where(Directory.Exists));
        var kept = Assert.Single(Directory.GetFiles(folder, "*.wav", SearchOption.AllDirectories), f => !f.EndsWith("old.wav"));

        // The next run must take the kept file, not render again: make it recognisably different.
        var marked = first.ToFloats();
        marked[0] = 0.5f;
        File.WriteAllBytes(kept, WavReader.Write(new AudioClip("loop", marked, first.Channels)));
        // Both the AudioClips and the cache object are new, so the 0.5 put into the first sample
        // can only arrive from disk. Origin must still say music, although the data was read from
        // a WAV.
        var again = new AudioClips(assets.Catalog, new Log { Console = null }) { Rendered = new RenderedClipCache(folder) }.Load("loop");
        Assert.Equal("music", again.Origin);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(0.5f, again.ToFloats()[0], 3);
    }

    [Theory]
    [InlineData("changed recipe")]
    [InlineData("damaged file")]
    [InlineData("unwritable folder")]
    public void AMissOrAFaultOfTheCacheOnlyCostsARender(string fault)
    {
        using var assets = new TempAssets();
        assets.Write("sound/loop.music", Loop);
        var folder = Path.Combine(assets.Root, "cache");
        var cache = new RenderedClipCache(folder);
        // The expected result is rendered directly, without the cache, and compared below with no
        // tolerance. That holds only while rendering is deterministic.
        var fresh = Synth.RenderMusic(Loop, "sound/loop.music", "loop");
        switch (fault)
        {
            case "changed recipe":
                cache.Write(Loop.Replace("C5", "D5"), fresh);
                // The cache path depends on the recipe text, so an edited recipe misses the old
                // entry instead of playing it.
                Assert.NotEqual(cache.PathOf(Loop), cache.PathOf(Loop.Replace("C5", "D5")));
                break;
            case "damaged file":
                Directory.CreateDirectory(Path.GetDirectoryName(cache.PathOf(Loop))!);
                File.WriteAllBytes(cache.PathOf(Loop), new byte[] { 1, 2, 3 });
                break;
            default:
                // A plain file occupies the folder's path, so the cache can neither create its
                // directory nor store the render; Load must still return the clip.
                File.WriteAllText(folder, "a file where the folder should be");
                break;
        }
        var clip = new AudioClips(assets.Catalog, new Log { Console = null }) { Rendered = cache }.Load("loop");
        Assert.False(clip.IsPlaceholder);
        Assert.Equal(fresh.ToFloats(), clip.ToFloats());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MusicNoSourcePlaysLetsItsSamplesGoAndReadsThemBackFromTheKeptFile(bool fileLost)
    {
        using var assets = new TempAssets();
        assets.Write("sound/loop.music", Loop);
        assets.Write("sound/other.music", Loop.Replace("C5", "D5"));
        assets.Write("sound/ding.sfx", "layer wave=sine freq=880 length=0.05");
        var folder = Path.Combine(assets.Root, "cache");
        var clips = new AudioClips(assets.Catalog, new Log { Console = null }) { Rendered = new RenderedClipCache(folder) };
        var playing = clips.Load("loop");
        var other = clips.Load("other");
        // Copied before the release, since the clip gives up its own samples there and nothing
        // would be left to compare with.
        var samples = other.Pcm.ToArray();
        clips.Load("ding");

        // Only other is let go: loop is in the list of clips to keep, and ding is an effect, not
        // music, so it stays loaded without being listed.
        Assert.Equal(1, clips.ReleaseMusicExcept(new[] { playing }));
        Assert.True(clips.IsLoaded("loop"));
        Assert.True(clips.IsLoaded("ding"));
        Assert.False(clips.IsLoaded("other"));
        Assert.False(other.SamplesHeld);
        // A stopped source still holds the clip: it must sound the same when played again, even
        // when the kept file went meanwhile (then it is rendered again).
        if (fileLost) Directory.Delete(folder, true);
        // The same object has to be refilled rather than replaced, otherwise a source still
        // holding it would be left without samples.
        Assert.Same(other, clips.Load("other"));
        Assert.Equal(samples, other.Pcm);
        Assert.True(other.SamplesHeld);
        Assert.Equal(samples.Length / other.Channels, other.Frames);
    }

    [Fact]
    public void FloatSamplesAreClippedAndBrokenOnesSilenced()
    {
        // Values beyond full scale are limited to 1 or -1, and NaN becomes 0 so that it cannot
        // spread through later mixing.
        var clip = new AudioClip("x", new[] { 2f, -2f, float.NaN, 0.5f });
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f }, clip.ToFloats(), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
