/*
 * Plays real level scenes to check pausing and what happens when settings can't be written or
 * read. Level builds a runtime, swaps in a store if given one, and returns a driver once the
 * opening fade is over. FullDiskStore makes saving fail on demand, while the last test uses a real
 * file store on an unreadable path.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>A store whose disk is full until the test frees it.</summary>
public sealed class FullDiskStore : MemorySettingsStore
{
    /// <summary>
    /// Clearing it lets the next attempt to save succeed.
    /// </summary>
    public bool Full = true;

    /// <summary>
    /// Throws in place of writing. The values set before remain readable in memory, which the win
    /// test relies on.
    /// </summary>
    protected override void Persist()
    {
        if (Full) throw new IOException("No space left on device");
    }
}

/// <summary>The pause panel, and a win whose save fails, in the real level scenes.</summary>
public class PauseAndSaveTests
{
    static ScriptDriver Level(string scene, ISettingsStore? store = null)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        // Swapped in before the scene loads, so the level starts from this store's values.
        if (store != null) rt.Settings = store;
        var play = new ScriptDriver(rt);
        play.Scene(scene);
        play.Wait(1.1f);
        return play;
    }

    [Theory]
    [InlineData("click btnPauseClose")]
    [InlineData("key escape")]
    public void PauseShowsItsPanelAndResumingClosesIt(string resume)
    {
        var play = Level("level2");
        play.Click("btnPause");
        // Frames go on running here although the time scale is 0.
        play.Wait(1);
        play.Expect("active PanelPause");
        Assert.Equal(0, play.Runtime.Time.Scale);

        play.RunSteps(resume);
        play.Expect("inactive PanelPause");
        // Escape must use itself up on the panel and not also leave the level.
        play.Expect("scene level2");
        Assert.Equal(1, play.Runtime.Time.Scale);
    }

    [Fact]
    public void AWinWhoseSaveFailsKeepsItsProgressShowsANoticeAndIsSavedLater()
    {
        var store = new FullDiskStore();
        var play = Level("level3", store);
        // Plays the recorded solution of level 3, which ends in a win.
        play.Run(Script.Load(Path.Combine(RepoAssets.Root, "..", "tests", "scripts", "level3.play")));

        Assert.True(GameData.getInstance().isWin);
        // Winning level 3 stores 4, the level that opens next.
        Assert.Equal(4, store.GetInt(Keys.levelPassed));
        Assert.InRange(store.GetInt(Keys.levelScore(3)), 1, 600);
        Assert.InRange(store.GetInt(Keys.levelStar(3)), 1, 3);
        Assert.Equal(1, store.GetInt(Keys.rateAppear));
        Assert.True(store.IsDirty);
        play.Expect("active saveNotice");
        Assert.Equal(Localization.Get("saveFailed"), SceneLookup.LabelOf(play.Runtime.Find("saveNotice"))!.Text);

        store.Full = false;
        // The retry happens on its own within two frames, with no new win or setting needed.
        play.Frames(2);
        Assert.False(store.IsDirty);
        play.Expect("inactive saveNotice");
    }

    [Fact]
    public void ASettingsFileThatCannotBeReadIsNotSavedOverAndTheLevelSaysSo()
    {
        var dir = Directory.CreateTempSubdirectory("unread-settings").FullName;
        try
        {
            // Reading this link fails with an I/O error, as a bad sector or a lost mount would.
            var path = Path.Combine(dir, "settings.json");
            File.CreateSymbolicLink(path, "/proc/self/mem");
            var play = Level("level3", new FileSettingsStore(path, new Log()));
            play.Expect("active saveNotice");
            Assert.Equal(Localization.Get("saveWithheld"), SceneLookup.LabelOf(play.Runtime.Find("saveNotice"))!.Text);
            // A save that replaced the file would have removed the link, so an intact target shows
            // that nothing was written over it.
            Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        }
        finally { Directory.Delete(dir, true); }
    }
}
