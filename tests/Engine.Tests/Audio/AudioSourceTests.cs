/*
 * Checks the playback state of AudioSource and the events AudioSystem reports, without an audio
 * device: time moves only when a test calls Runtime.Step. Setup builds a runtime with one source
 * holding a silent clip, the test calls Play, and Run steps the clock before position and state
 * are read.
 */
namespace SweetTrouble.Engine.Tests.Audio;

public class AudioSourceTests
{
    static AudioClip Clip(float seconds, string name = "c") =>
        new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    static (Runtime rt, AudioSource src) Setup(float seconds, bool loop = false)
    {
        var rt = new Runtime();
        var src = new SceneObject("music", rt).AddComponent<AudioSource>();
        src.Clip = Clip(seconds);
        src.Loop = loop;
        return (rt, src);
    }

    static void Run(Runtime rt, float seconds, float dt = 0.05f)
    {
        // Rounds because seconds / dt can fall just under a whole number in floating point, and a
        // plain cast would then lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / dt); i++) rt.Step(dt);
    }

    [Fact]
    public void OneShotAdvancesThenStopsByItself()
    {
        var (rt, src) = Setup(0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        Run(rt, 0.3f);
        Assert.True(src.IsPlaying);
        // Six steps of 0.05 s give 0.3 s; the lower bound tolerates a position one step behind.
        Assert.InRange(src.Time, 0.24f, 0.31f);
        Run(rt, 0.3f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
        // A finished source stays registered with the system; it leaves the list when its object
        // is destroyed.
        Assert.Contains(rt.GetSystem<AudioSystem>().Sources, s => s == src);
    }

    [Fact]
    public void LoopWrapsAndKeepsPlaying()
    {
        var (rt, src) = Setup(0.5f, loop: true);
        src.Play();
        Run(rt, 1.2f);
        Assert.True(src.IsPlaying);
        // 1.2 s in a 0.5 s loop is two full passes plus 0.2 s.
        Assert.InRange(src.Time, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData(false, 0.5f)]   // sound runs in real time while a dialog holds the time scale at 0
    [InlineData(true, 0f)]
    public void TimeScaleZeroOnlyHoldsSourcesThatFollowIt(bool follow, float expected)
    {
        var (rt, src) = Setup(2f);
        src.FollowTimeScale = follow;
        src.Play();
        rt.Time.Scale = 0;
        Run(rt, 0.5f);
        Assert.Equal(expected, src.Time, 2);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void PitchSpeedsUpThePosition()
    {
        var (rt, src) = Setup(2f);
        src.Pitch = 2;
        src.Play();
        Run(rt, 0.5f);
        Assert.Equal(1f, src.Time, 2);
    }

    [Fact]
    public void PauseHoldsPositionAndPlayRestarts()
    {
        var (rt, src) = Setup(2f);
        src.Play();
        Run(rt, 0.5f);
        src.Pause();
        Run(rt, 0.5f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.5f, src.Time, 2);
        src.UnPause();
        Run(rt, 0.25f);
        Assert.Equal(0.75f, src.Time, 2);
        int gen = src.Generation;
        src.Play();
        Assert.Equal(0f, src.Time);
        // Playing again from the start must change Generation, which lets a restart be told from
        // playback that merely continued.
        Assert.NotEqual(gen, src.Generation);
    }

    [Fact]
    public void EventsListTheFrameChangesForTheBackend()
    {
        var (rt, src) = Setup(0.1f);
        var sys = rt.GetSystem<AudioSystem>();
        src.Play();
        Assert.True(sys.StartedThisFrame(src));
        rt.Step(0.05f);
        // Events last for one frame: the step clears the start reported above. The next step
        // brings the total to 0.11 s, past the clip's 0.1 s, and reports the end.
        Assert.Empty(sys.Events);
        rt.Step(0.06f);
        Assert.Equal(new[] { new AudioEvent(src, AudioChange.Ended) }, sys.Events);
        Assert.True(sys.StoppedThisFrame(src));

        src.Play();
        rt.Destroy(src.Owner);
        rt.Step(0.01f);
        // Destroying a playing source reports the stop before the removal, and the order is part
        // of the check.
        Assert.Equal(new[] { AudioChange.Stopped, AudioChange.Removed }, sys.Events.Select(e => e.Change));
        Assert.DoesNotContain(src, sys.Sources);
    }

    [Fact]
    public void DisablingStopsAndPlayOnAwakeStartsOnEnable()
    {
        var rt = new Runtime();
        var o = new SceneObject("o", rt);
        // The object is inactive while the component is added, so the clip is already in place
        // when activation triggers PlayOnAwake.
        o.SetActive(false);
        var src = o.AddComponent<AudioSource>();
        src.Clip = Clip(1);
        o.SetActive(true);
        Assert.True(src.IsPlaying);
        o.SetActive(false);
        Assert.False(src.IsPlaying);
        src.PlayOnAwake = false;
        // Enabling again must not resume the earlier playback; with PlayOnAwake off the source
        // stays stopped.
        o.SetActive(true);
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData(0.8f, 0.5f, false, 0.4f)]
    [InlineData(0.8f, 0.5f, true, 0f)]
    public void EffectiveVolumeTakesMasterAndMute(float volume, float master, bool mute, float expected)
    {
        var (rt, src) = Setup(1f);
        rt.GetSystem<AudioSystem>().MasterVolume = master;
        src.Volume = volume;
        src.Mute = mute;
        src.Play();
        // Volume and master multiply, 0.8 * 0.5 = 0.4, and mute forces 0 whatever they are.
        Assert.Equal(expected, src.EffectiveVolume, 4);
    }

    [Fact]
    public void ChangingTheClipStopsTheSource()
    {
        var (_, src) = Setup(1f);
        src.Play();
        src.Clip = Clip(1, "other");
        Assert.False(src.IsPlaying);
    }
}
