/*
 * Plays sources of a Runtime through a SoundDevice on ALSA's null output and checks that the
 * device's voices follow them. AudioFact prepares that output and skips its tests where no device
 * gets ready. The tests change a source, step the runtime and then call Sync, which carries the
 * change to the device; Hold acts on the voices without a Sync.
 */
using System.Runtime.InteropServices;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// A sound device for tests: the sound library's null output, which plays into nothing (faster
/// than real time), so voices start, move and stop as on a sound card.
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    /// <summary>
    /// The attribute is constructed for each test it marks, but the config file and the probe are
    /// needed once per process.
    /// </summary>
    static readonly Lazy<string?> reason = new(Prepare);

    /// <summary>
    /// On Unix, .NET's own SetEnvironmentVariable does not change the environment that native code
    /// reads, so the C function is called directly.
    /// </summary>
    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>
    /// Returns null when sound tests can run, else the reason to skip them. The variable must be
    /// set before the probe opens, because the sound library looks for its configuration then.
    /// </summary>
    static string? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return "the null sound output is set up for Linux only";
        var conf = Path.Combine(Path.GetTempPath(), $"st-null-sound-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        setenv("ALSA_CONFIG_PATH", conf, 1);
        using var probe = new SoundDevice(new Log { Console = null });
        LoadedLibraries.PinAll();
        return probe.Ready ? null : "no sound library (libasound2) to play into a null output";
    }

    public AudioFactAttribute()
    {
        if (reason.Value is { } why) Skip = why;
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so these never overlap with the window
/// tests in it.
/// </summary>
[Collection("window")]
public class SoundDeviceTests
{
    /// <summary>
    /// Makes 44100 samples for each second: 0.1 s gives 4410.
    /// </summary>
    static AudioClip Tone(float seconds) =>
        new("tone", Enumerable.Range(0, (int)(seconds * 44100)).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray());

    /// <summary>
    /// The sleep lets about as much real time pass for the device as the runtime is stepped.
    /// </summary>
    static void Frames(Runtime rt, SoundDevice device, int n)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Step(1f / 60f);
            device.Sync(rt);
            Thread.Sleep(16);
        }
    }

    [AudioFact]
    public void Sources_are_mirrored_on_the_device_start_seek_pause_stop_and_removal()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        var source = new SceneObject("speaker", rt).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Tone(2f);
        source.Loop = true;
        using var device = new SoundDevice(rt.Log);

        source.Play();
        Frames(rt, device, 1);
        var v = device.VoiceOf(source);
        Assert.NotNull(v);
        Assert.True(v.Value.Playing);
        Assert.True(v.Value.Looping);

        source.Time = 1.5f;
        rt.Step(1f / 60f);
        device.Sync(rt);
        // A little slack is left below 1.5. The upper bound is the clip's length, where the loop
        // would wrap round to 0.
        Assert.InRange(device.VoiceOf(source)!.Value.Position, 1.45f, 2f);

        source.Pause();
        Frames(rt, device, 2);
        Assert.False(device.VoiceOf(source)!.Value.Playing);
        source.UnPause();
        Frames(rt, device, 2);
        Assert.True(device.VoiceOf(source)!.Value.Playing);

        device.Hold(true);
        Assert.False(device.VoiceOf(source)!.Value.Playing);
        device.Hold(false);
        Frames(rt, device, 1);
        Assert.True(device.VoiceOf(source)!.Value.Playing);

        source.Stop();
        Frames(rt, device, 2);
        Assert.False(device.VoiceOf(source)!.Value.Playing);

        rt.Destroy(source.Owner);
        Frames(rt, device, 2);
        Assert.Equal(0, device.VoiceCount);
    }

    [AudioFact]
    public void A_one_shot_played_again_after_it_ended_starts_over_on_the_device()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        var source = new SceneObject("blip", rt).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Tone(0.1f);
        using var device = new SoundDevice(rt.Log);
        source.Play();
        // Twelve frames are 0.2 s, twice the clip's length.
        Frames(rt, device, 12);
        Assert.False(source.IsPlaying);
        // The ended voice can still be looked up. The count of 1 at the end shows that playing
        // again adds no second voice.
        Assert.False(device.VoiceOf(source)!.Value.Playing);

        source.Play();
        rt.Step(1f / 60f);
        device.Sync(rt);
        var v = device.VoiceOf(source)!.Value;
        Assert.True(v.Playing);
        Assert.False(v.Looping);
        Assert.Equal(1, device.VoiceCount);
    }
}
