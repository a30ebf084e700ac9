/*
 * Checks how GameManager plays, reuses, stops and trims sounds, and a few neighbours: the back
 * key, the single music object, tips earned from advertisements and the loading of stored
 * progress. The constructor gives each test a Runtime with four fake sounds, three empty scenes
 * and one object carrying musicScript. Tests then act through GameManager.getInstance() and read
 * the outcome from the AudioSource components on that object, from the settings or from the active
 * scene. Time moves on when a test calls rt.Step.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class SoundManagerTests : IDisposable
{
    readonly TestAssets assets = new TestAssets().Sound("bgmusic1").Sound("bgtense").Sound("ding").Sound("walk");
    readonly Runtime rt;
    readonly SceneObject music;

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so sources, settings and the
    /// active scene start afresh.
    /// </summary>
    public SoundManagerTests()
    {
        rt = new Runtime { Assets = assets.Catalog };
        rt.Scenes.Register("level4", _ => { });
        rt.Scenes.Register("LevelMenu", _ => { });
        rt.Scenes.Register("MainMenu", _ => { });
        rt.Scenes.LoadNow("level4");
        music = new SceneObject("music", rt);
        music.AddComponent<musicScript>();
    }

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Queried again on each access, so a count taken after a step is current. Index 0 is expected
    /// to be the source added first.
    /// </summary>
    List<AudioSource> Sources => music.GetComponents<AudioSource>();

    [Fact]
    public void MusicIsReusedPerClipAndForcingRestartsIt()
    {
        var gm = GameManager.getInstance();
        gm.playMusic("bgmusic1");
        rt.Step(0.5f);
        gm.playMusic("bgmusic1");
        Assert.Single(Sources);
        Assert.True(Sources[0].Time > 0.1f);
        // The position went past 0.1 s above and a plain replay left it there; forcing puts the
        // same source back to 0.
        gm.playMusic("bgmusic1", isforce: true);
        Assert.Single(Sources);
        Assert.Equal(0f, Sources[0].Time);

        gm.playMusic("bgtense");
        Assert.Equal(2, Sources.Count);
        Assert.False(Sources[0].IsPlaying);
        Assert.Equal("bgtense", gm.musicName);
        // Going back to the first clip finds its old source, so the count stays at 2 instead of
        // growing to 3.
        gm.playMusic("bgmusic1");
        Assert.Equal(2, Sources.Count);
        Assert.True(Sources[0].IsPlaying);
    }

    [Fact]
    public void OnlyTheFirstPlayingOfAnEffectIsFollowed()
    {
        var gm = GameManager.getInstance();
        var first = gm.playSfx("ding");
        var second = gm.playSfx("ding");
        Assert.NotNull(first);
        Assert.NotNull(second);
        // Both plays get their own source, but one entry is kept for the name. stopAllSFX works
        // from that record, so the second "ding" plays on.
        Assert.Single(gm.currentSFX);
        gm.stopAllSFX();
        Assert.False(first!.IsPlaying);
        Assert.True(second!.IsPlaying);

        Assert.Null(gm.playSfx("noSuchSound"));
        // The stored 1 silences effects once init has read it; music is unaffected.
        rt.Settings.SetInt(Keys.sfx, 1);
        gm.init();
        Assert.Null(gm.playSfx("ding"));
        gm.playMusic("bgmusic1");
        Assert.True(gm.bgMusic!.IsPlaying);
    }

    [Fact]
    public void StopByNameStopsTheFirstMatchAndEmptyStopsTheFirstSource()
    {
        var gm = GameManager.getInstance();
        gm.playMusic("bgmusic1");
        var walk = gm.playSfx("walk");
        gm.stopMusic("walk");
        Assert.False(walk!.IsPlaying);
        // Stopping by name must also clear the bookkeeping for the effect: its count goes back to
        // 0 and the cWalk reference is dropped.
        Assert.Equal(0, gm.sfxdic["walk"]);
        Assert.Null(gm.cWalk);
        gm.stopMusic("");
        Assert.False(gm.bgMusic!.IsPlaying);
    }

    [Fact]
    public void StopByNameReachesAReplayWhileAnEarlierPlayingHasEnded()
    {
        var gm = GameManager.getInstance();
        var first = gm.playSfx("ding")!;
        first.Stop(); // played out, still on the music object
        var again = gm.playSfx("ding")!;
        // Two sources now hold "ding", the earlier one stopped. The search has to pass over it and
        // reach the one still playing.
        gm.stopMusic("ding");
        Assert.False(again.IsPlaying);
        // With nothing playing the first of the name is still the one stopped.
        gm.stopMusic("ding");
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void ThirtyOneOneShotsAreCutToSixteen()
    {
        var gm = GameManager.getInstance();
        for (int i = 0; i < 31; i++) gm.playSfx("ding");
        Assert.Equal(31, Sources.Count);
        // Eight frames are about 0.13 s, enough for the trim to remove 15 of the 31 sources.
        for (int i = 0; i < 8; i++) rt.Step(1 / 60f);
        Assert.Equal(16, Sources.Count);
    }

    [Theory]
    [InlineData("level4", "LevelMenu")]
    [InlineData("LevelMenu", "MainMenu")]
    [InlineData("MainMenu", "MainMenu")]
    public void BackKeyLeavesByScene(string from, string to)
    {
        rt.Scenes.LoadNow(from);
        // A frozen clock stands for a paused level. Leaving must work at scale 0 and set it back
        // to 1, or the next scene would start frozen.
        rt.Time.Scale = 0;
        rt.Input.TapKey(Key.Escape);
        rt.Step(1 / 60f);
        Assert.Equal(to, rt.Scenes.ActiveScene.Name);
        Assert.Equal(1f, rt.Time.Scale);
        Assert.False(music.IsDestroyed);
    }

    [Fact]
    public void ASecondMusicObjectRemovesItself()
    {
        var other = new SceneObject("music", rt);
        other.AddComponent<musicScript>();
        rt.Step(1 / 60f);
        Assert.True(other.IsDestroyed);
        Assert.False(music.IsDestroyed);
    }

    [Fact]
    public void ACompletedAdvertisementOpensOneMoreTip()
    {
        GameData.getInstance().cLevel = 5;
        var gm = GameManager.getInstance();
        // The two calls together add one tip, so one of the answers "1" and "0" counts and the
        // other doesn't.
        gm.CompleteMethod("1");
        gm.CompleteMethod("0");
        Assert.Equal(1, rt.Settings.GetInt("level5tips"));
    }

    [Fact]
    public void StartUpLoadsTheStoredProgress()
    {
        // Stored before getInstance is called, because the values are expected in place before
        // init runs.
        rt.Settings.SetInt("levelPassed", 7);
        rt.Settings.SetInt("levelStar_3", 2);
        rt.Settings.SetFloat("volume", 0.4f);
        var gm = GameManager.getInstance();
        var d = GameData.getInstance();
        Assert.Equal(7, d.levelPassed);
        Assert.Equal(21, d.lvStar.Count);
        Assert.Equal(2, d.lvStar[3]);
        Assert.Equal(0.4f, gm.volume_);
        // A second load must refill the 21 star entries, not append to them, which would give 42.
        gm.init();
        Assert.Equal(21, d.lvStar.Count);
    }
}
