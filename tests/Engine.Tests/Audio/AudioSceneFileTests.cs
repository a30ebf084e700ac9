/*
 * Takes audio components through the whole scene path: YAML text is prepared into a build,
 * registered as a scene, loaded, and then stepped. It checks that the text's values reach the
 * AudioSource, that the source starts by itself and loops, and that SoundPreload gets its sound
 * ready.
 */
namespace SweetTrouble.Engine.Tests.Audio;

public class AudioSceneFileTests
{
    [Fact]
    public void ASceneFileSetsUpSourcesAndPreloadsSounds()
    {
        using var assets = new TempAssets();
        assets.Write("sound/hum.sfx", "layer wave=sine freq=220 length=2 sustain=1");
        assets.Write("sound/tick.sfx", "layer wave=noise length=0.02");
        var rt = new Runtime(log: new Log { Console = null }) { Assets = assets.Catalog };
        // The scene text refers to components by type name, so both types are registered before it
        // is prepared.
        rt.Components.Register<AudioSource>();
        rt.Components.Register<SoundPreload>();
        var source = YamlSceneSource.Install(rt);
        Assert.True(source.TryPrepareText("""
            objects:
              - name: radio
                components:
                  - type: AudioSource
                    clip: sound\hum
                    loop: true
                    volume: 0.4
                    rolloffMode: Linear
                    maxDistance: 50
              - name: sounds
                components:
                  - type: SoundPreload
                    sounds: [tick]
            """, out var build, out var error), error);
        rt.Scenes.Register("inline", build!);
        Assert.True(rt.Scenes.LoadNow("inline"), rt.Scenes.LastError);

        var radio = rt.Find("radio")!.GetComponent<AudioSource>()!;
        Assert.Equal("hum", radio.Clip!.Name);
        Assert.True(radio.Loop);
        Assert.Equal(0.4f, radio.Volume);
        Assert.Equal(AudioRolloff.Linear, radio.RolloffMode);
        Assert.Equal(50f, radio.MaxDistance);
        Assert.True(radio.IsPlaying);        // plays on awake
        // 150 steps of 0.02 s make 3 s; less one pass of 2.05 s, the position should be about 0.95
        // s.
        for (int i = 0; i < 150; i++) rt.Step(0.02f);
        Assert.True(radio.IsPlaying);
        Assert.InRange(radio.Time, 0.9f, 1.1f);   // 3 s into a 2.05 s loop

        var clips = rt.GetSystem<AudioSystem>().Clips;
        // The preload may finish after the scene has loaded, so allow it up to 5 s.
        Assert.True(SpinWait.SpinUntil(() => clips.IsLoaded("tick"), 5000));
    }
}
