/*
 * Drives the settings dialog of the MainMenu scene with clicks and taps, and compares the controls
 * with the stored settings, the live state of GameManager and GameData, and the text on screen.
 * Most tests start in OpenDialog, which builds a fixture, opens the menu and waits for the dialog
 * to settle. GameManager is fetched only after the fixture exists, since the fixture creates the
 * runtime. The stored flags differ in sense: for sound and sfx 1 means off, while for captions 1
 * means on.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class SettingsDialogTests
{
    static MenuFixture OpenDialog(Action<ISettingsStore>? stored = null, string device = "en-US")
    {
        var f = new MenuFixture(stored);
        // Must come after the fixture is built, because its constructor sets the override to
        // en-US, and before MainMenu opens, where the language is first needed.
        DeviceLanguage.Override = device;
        f.Open("MainMenu");
        f.Play.Click("btnSetting");
        // The panel drops in after the click and ignores its close button while moving, so tests
        // wait until it rests.
        f.Play.Wait(0.4f);
        return f;
    }

    static Toggle T(MenuFixture f, string name) => f.Get<Toggle>(name);

    [Theory]
    [InlineData("en-US", "Radio 0")]
    [InlineData("zh-CN", "Radio 1")]
    public void NothingStoredShowsFullVolumeBothOnAndTheDeviceLanguage(string device, string radio)
    {
        var f = OpenDialog(null, device);
        Assert.Equal(1f, f.Get<Slider>("Slider").Value);
        Assert.True(T(f, "ToggleMusic").IsOn);
        Assert.True(T(f, "ToggleSfx").IsOn);
        Assert.True(T(f, radio).IsOn);
        Assert.False(T(f, radio == "Radio 0" ? "Radio 1" : "Radio 0").IsOn);
        // Opening changes nothing that is stored.
        Assert.False(f.Store.HasKey(Keys.language));
        Assert.False(f.Store.HasKey(Keys.volume));
    }

    [Fact]
    public void StoredOptionsComeBackWhenTheDialogOpens()
    {
        // Each value differs from what an empty store gives. Language 1 on an en-US device selects
        // Radio 1, which shows that the stored choice outranks the device.
        var f = OpenDialog(s =>
        {
            s.SetInt(Keys.sound, 1);
            s.SetInt(Keys.sfx, 1);
            s.SetFloat(Keys.volume, 0.25f);
            s.SetInt(Keys.language, 1);
        });
        Assert.False(T(f, "ToggleMusic").IsOn);
        Assert.False(T(f, "ToggleSfx").IsOn);
        Assert.Equal(0.25f, f.Get<Slider>("Slider").Value);
        Assert.True(T(f, "Radio 1").IsOn);
        Assert.Null(GameManager.getInstance().bgMusic);   // music stored off: the menu never started it
    }

    [Fact]
    public void MusicToggleStoresAndSwitchesTheMusicAtOnce()
    {
        var f = OpenDialog();
        var gm = GameManager.getInstance();
        var music = gm.bgMusic!;
        Assert.True(music.IsPlaying);

        f.Play.Click("ToggleMusic");
        // The fallback is the opposite of the expected value, here and in the similar checks
        // below. If the toggle stored nothing, GetInt would return 0 and the test would fail.
        Assert.Equal(1, f.Store.GetInt(Keys.sound, 0));
        Assert.Equal(1, GameData.getInstance().isSoundOn);
        Assert.False(music.IsPlaying);
        Assert.Equal("", gm.musicName);

        f.Play.Click("ToggleMusic");
        Assert.Equal(0, f.Store.GetInt(Keys.sound, 1));
        // Reads bgMusic again rather than reusing the earlier variable, so the check holds even if
        // switching on creates a new source.
        Assert.True(gm.bgMusic!.IsPlaying);
        Assert.Equal("bgmusic", gm.musicName);
    }

    [Fact]
    public void EffectsToggleStoresAndStopsWhatIsPlaying()
    {
        var f = OpenDialog();
        var gm = GameManager.getInstance();
        // A long effect, started as a level would; the dialog's own short sounds are over by now.
        var boil = gm.playSfx("boil")!;
        Assert.True(boil.IsPlaying);
        // ToList fixes the set before the click. A lazy query would run again afterwards, find
        // nothing playing, and let Assert.All pass on an empty sequence.
        var playing = gm.currentSFX.Where(s => s.IsPlaying).ToList();

        f.Play.Click("ToggleSfx");
        Assert.Equal(1, f.Store.GetInt(Keys.sfx, 0));
        Assert.All(playing, s => Assert.False(s.IsPlaying));
        // With effects off playSfx returns null, so callers have to allow for a missing source.
        Assert.Null(gm.playSfx("click"));

        f.Play.Click("ToggleSfx");
        Assert.Equal(0, f.Store.GetInt(Keys.sfx, 1));
        Assert.NotNull(gm.playSfx("click"));
    }

    [Fact]
    public void CaptionsToggleIsOnUnlessStoredOffAndTurnsCaptionsOffAtOnce()
    {
        var f = OpenDialog();
        Assert.True(T(f, "ToggleCaptions").IsOn);
        Assert.False(f.Store.HasKey(Keys.captions));
        var gm = GameManager.getInstance();

        f.Play.Click("ToggleCaptions");
        Assert.Equal(0, f.Store.GetInt(Keys.captions, 1));
        gm.playSfx("knock");
        f.Play.Frames(1);
        f.Play.Expect("not caption \"[knock knock]\"");

        f.Play.Click("ToggleCaptions");
        Assert.Equal(1, f.Store.GetInt(Keys.captions, 0));
        gm.playSfx("knock");
        f.Play.Frames(1);
        f.Play.Expect("caption \"[knock knock]\"");

        // A second fixture starts from a store that already holds 0, which tests the reading side
        // apart from the click.
        var again = OpenDialog(s => s.SetInt(Keys.captions, 0));
        Assert.False(T(again, "ToggleCaptions").IsOn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void SliderStoresTheVolumeAndSetsItOnTheMusic(float at)
    {
        // The starting volume always differs from the target: 0.3 when tapping at 1, otherwise 1.
        // The tap therefore has to change the value for the checks to pass.
        var f = OpenDialog(s => s.SetFloat(Keys.volume, at == 1f ? 0.3f : 1f));
        var slider = f.Get<Slider>("Slider");
        var track = f.Obj("Handle Area").GetComponent<RectTransform>()!;
        var canvas = track.Canvas!;
        var r = track.Rect;
        // Goes from the track's local space to the canvas and then to screen pixels. The x is the
        // left edge plus a share of the width, so 0.5 taps the middle of the track.
        var point = canvas.CanvasToScreen(track.LocalToCanvas(new Vector2(r.X + r.Width * at, 0)), f.Rt.Input.ScreenSize);
        f.Play.TapAt(point);
        Assert.Equal(at, slider.Value, 2);
        // The fallback of -1 lies outside the slider's range, so a missing key cannot pass for a
        // stored 0.
        Assert.Equal(at, f.Store.GetFloat(Keys.volume, -1f), 2);
        var gm = GameManager.getInstance();
        Assert.Equal(at, gm.volume_, 2);
        Assert.Equal(at, gm.bgMusic!.Volume, 2);
    }

    [Fact]
    public void ChineseRadioRelabelsTheDialogAndTheMenuAtOnce()
    {
        var f = OpenDialog();
        // The English texts are remembered before the switch, so the test can tell that they
        // changed and later came back without spelling them out.
        string english = f.Get<Label>("Text 1").Text;
        string englishStart = f.Obj("btnStart").GetComponentInChildren<Label>()!.Text;
        Assert.True(f.Obj("titleEN").ActiveSelf);

        f.Play.Click("Radio 1");
        Assert.Equal(1, f.Store.GetInt(Keys.language, -1));
        var loc = Localization.Instance!;
        Assert.Equal(loc.GetString("settingTitle"), f.Get<Label>("Text 1").Text);
        Assert.Equal(f.Get<Label>("Text 1").Text, f.Get<Label>("Text 2").Text);
        Assert.NotEqual(english, f.Get<Label>("Text 1").Text);
        foreach (var key in new[] { "settingMusic", "settingSfx", "settingCaptions", "settingVolume", "settingLanguage" })
            Assert.Equal(loc.GetString(key), f.Get<Label>(key).Text);
        Assert.NotEqual(englishStart, f.Obj("btnStart").GetComponentInChildren<Label>()!.Text);
        Assert.True(f.Obj("titleCN").ActiveSelf);
        Assert.False(f.Obj("titleEN").ActiveSelf);
        Assert.False(T(f, "Radio 0").IsOn);

        f.Play.Click("Radio 0");
        Assert.Equal(0, f.Store.GetInt(Keys.language, -1));
        Assert.Equal(english, f.Get<Label>("Text 1").Text);
        Assert.True(f.Obj("titleEN").ActiveSelf);
    }

    [Fact]
    public void CloseTwiceClosesOnce()
    {
        var f = OpenDialog();
        f.Play.Click("btnNo");
        // The second click lands while the panel is still closing. It must not start another
        // close, which would show as a second menuUp among the effects.
        f.Play.Click("btnNo");
        f.Play.Wait(0.5f);
        Assert.False(f.Obj("PanelSetting").ActiveSelf);
        Assert.Single(f.Effects, e => e == "menuUp");

        // Opened again it drops in once more from where it hid.
        f.Play.Click("btnSetting");
        f.Play.Wait(0.4f);
        Assert.True(f.Obj("PanelSetting").ActiveSelf);
        // The panel's resting height is 0; the last argument is a tolerance of one unit, not a
        // number of decimals.
        Assert.Equal(0f, f.Obj("PanelSetting").Transform.Find("bg")!.LocalPosition.Y, 1f);
    }

    [Fact]
    public void CloseWhileTheDialogStillDropsInIsIgnored()
    {
        var f = new MenuFixture().Open("MainMenu");
        f.Play.Click("btnSetting");
        var bg = f.Obj("PanelSetting").Transform.Find("bg")!;
        // The close button travels with the panel; catch it on its way down.
        f.Play.TapAt(f.Play.ScreenPoint("btnNo"));
        // A height above 0 shows that the tap came during the drop. Had the panel already landed,
        // the rest of the test would prove nothing about early clicks.
        Assert.True(bg.LocalPosition.Y > 0);
        f.Play.Wait(0.5f);
        Assert.True(f.Obj("PanelSetting").ActiveSelf);
        Assert.Equal(0f, bg.LocalPosition.Y, 1f);
    }
}
