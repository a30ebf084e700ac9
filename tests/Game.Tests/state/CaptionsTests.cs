/*
 * Plays sounds through GameManager in a small scene built in code, and checks the text, style,
 * place and lifetime of their captions. The constructor prepares the assets and runtime, loads the
 * room scene and runs one frame. xUnit creates a new instance for each test, so no runtime or
 * caption carries over, and Dispose releases the assets. After a sound starts, the tests run
 * frames before looking, either through Shown or through the driver's Expect.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Captions of sounds played through the sound manager, on a small scene of their own.</summary>
public sealed class CaptionsTests : IDisposable
{
    /// <summary>
    /// The number is the sound's length in seconds. Two gaps are deliberate test data: purr has no
    /// caption text in either language, and only growl is listed in the style file, so hello and
    /// knock get their styles without an entry.
    /// </summary>
    readonly TestAssets assets = new TestAssets()
        .Sound("hello", 0.5f).Sound("knock", 2f).Sound("growl", 2f).Sound("purr", 2f)
        .Text("lang/en.txt", "caption_hello = Hello there\ncaption_knock = [knock knock]\ncaption_growl = Grr...\n")
        .Text("lang/zh.txt", "caption_hello = 你好\ncaption_knock = [咚咚]\ncaption_growl = 呜……\n")
        .Text(CaptionStyles.File, "# the dark one\ngrowl = dark\n");

    readonly Runtime rt;
    readonly ScriptDriver play;

    public CaptionsTests()
    {
        rt = new Runtime(new MemorySettingsStore()) { Assets = assets.Catalog };
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        GameSetup.RegisterScripting(rt);
        rt.Scenes.Register("room", _ =>
        {
            var cam = new SceneObject(Camera.MainCameraName) { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().OrthographicSize = 5;
            new SceneObject("texts").AddComponent<Localization>();
            new SceneObject("music").AddComponent<musicScript>();
            new SceneObject("speaker").Transform.Position = new Vector3(4, 1, 0);
        });
        rt.Scenes.LoadNow("room");
        play = new ScriptDriver(rt);
        play.Frames(1);
    }

    public void Dispose() => assets.Dispose();

    static GameManager Sound => GameManager.getInstance();

    /// <summary>
    /// Gives an empty list when the captions object or component does not exist, so an empty result
    /// covers both "never created" and "nothing showing".
    /// </summary>
    IReadOnlyList<CaptionView> Shown => rt.Find(Captions.ObjectName)?.GetComponent<Captions>()?.Current ?? [];

    [Theory]
    [InlineData("knock", "[knock knock]", CaptionStyle.Note, 2f)]
    [InlineData("growl", "Grr...", CaptionStyle.Dark, 2f)]
    // A short sound stays long enough to be read.
    [InlineData("hello", "Hello there", CaptionStyle.Speech, Captions.MinSeconds)]
    public void ACaptionShowsInItsStyleWhileItsSoundPlays(string sound, string text, CaptionStyle style, float seconds)
    {
        Sound.playSfx(sound);
        play.Frames(1);
        var c = Assert.Single(Shown);
        Assert.Equal((text, style), (c.Text, c.Style));
        play.Expect($"caption \"{text}\"");
        // Checks just before and just after the end. A two-second knock is still captioned at
        // about 1.9 seconds and gone at about 2.1, while hello lasts MinSeconds instead of its own
        // half second.
        play.Wait(seconds - 0.1f);
        play.Expect($"caption \"{text}\"");
        play.Wait(0.2f);
        play.Expect($"not caption \"{text}\"");
        Assert.Empty(Shown);
    }

    [Fact]
    public void SpeechShowsOverItsSpeakerAndEverythingElseAtTheBottom()
    {
        Sound.playSfx("hello", rt.Find("speaker"));
        Sound.playSfx("knock");
        Sound.playSfx("growl");
        play.Frames(1);
        var speaker = Camera.Main(rt)!.WorldToScreen(new Vector3(4, 1, 0));
        var over = Shown.Single(c => c.Sound == "hello").Centre;
        // Screen y runs down, canvas y up: the bubble's centre is above and a little right of the speaker.
        Assert.InRange(over.X - speaker.X, 0, 200);
        // Subtracting from 720 turns the speaker's screen y into canvas y. A speaker at screen y
        // 300 sits at 420 on the canvas, so its bubble must be centred between 440 and 540.
        Assert.InRange(over.Y - (720 - speaker.Y), 20, 120);
        var bottom = Shown.Where(c => c.Sound != "hello").OrderBy(c => c.Centre.Y).ToList();
        Assert.All(bottom, c => Assert.Equal(640, c.Centre.X, 1));
        Assert.True(bottom[0].Centre.Y < 60 && bottom[1].Centre.Y > bottom[0].Centre.Y + 20, "bottom captions stack, not overlap");
    }

    [Fact]
    public void ASpeakersNewLineReplacesTheOneStillShowing()
    {
        var speaker = rt.Find("speaker");
        // Growl lasts two seconds, so its caption would still be up when hello starts a frame
        // later; only replacement by the same speaker leaves a single caption.
        Sound.playSfx("growl", speaker);
        play.Frames(1);
        Sound.playSfx("hello", speaker);
        play.Frames(1);
        Assert.Equal("Hello there", Assert.Single(Shown).Text);
    }

    [Fact]
    public void ACaptionFollowsTheLanguageAndEndsWhenItsSoundIsStopped()
    {
        Sound.playSfx("knock");
        play.Frames(1);
        // The language changes while the caption is up, and the sound is not played again, so the
        // visible caption itself must change its text.
        Localization.Instance!.SetLanguage(1);
        play.Frames(1);
        play.Expect("caption [咚咚]");
        // Captions have a minimum reading time. It has to pass first, or the caption could outlast
        // the stopped sound and the check would fail.
        play.Wait(Captions.MinSeconds + 0.1f);
        Sound.stopAllSFX();
        play.Frames(1);
        Assert.Empty(Shown);
    }

    [Fact]
    public void SoundsWithoutAKeyShowNothingAndTheSettingTurnsCaptionsOff()
    {
        Sound.playSfx("purr");
        play.Frames(1);
        Assert.Empty(Shown);
        // Written straight to the settings while the scene runs, so the new value has to take
        // effect without a reload.
        rt.Settings.SetInt(Keys.captions, 0);
        Sound.playSfx("knock");
        play.Frames(1);
        Assert.Empty(Shown);
    }

    [Fact]
    public void WithEffectsOffTheCaptionStillShowsForTheSoundsLength()
    {
        var sound = Sound;
        // Despite the name, 1 means effects are off. No source is returned, so the caption has to
        // take its two seconds from the sound's length rather than from playback.
        GameData.getInstance().isSfxOn = 1;
        Assert.Null(sound.playSfx("growl"));
        play.Frames(1);
        play.Expect("caption Grr...");
        play.Wait(1.9f);
        play.Expect("caption Grr...");
        play.Wait(0.2f);
        Assert.Empty(Shown);
    }
}
