/*
 * Walks through the main menu as a player would: first start, Start button, title language,
 * dialogs, music and the idle animation of the girl. Each test builds its own MenuFixture, and
 * values stored before the scene opens steer the result; StartCutPlayed decides whether Start
 * leads to the comic or to the level select. Clicks are followed by waits because scene changes
 * run behind a fade. The list of loads shows that nothing was loaded twice or out of turn.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class MainMenuTests
{
    [Fact]
    public void FirstStartRunsSplashMenuComicThenTheTutorial()
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow("splash");
        f.Play.Wait(1.2f);
        // The splash loads "mainMenu" while the tests open "MainMenu". String comparison is
        // case-sensitive, so both spellings appear in the expected loads below.
        Assert.Equal("mainMenu", f.Scene);

        f.Play.Click("btnStart");
        f.Play.Wait(1.2f);
        Assert.Equal("startCutScene", f.Scene);
        // The flag is still unset when the comic begins and is 1 once the tutorial has loaded, so
        // merely starting the comic doesn't count as having seen it.
        Assert.Equal(0, f.Store.GetInt(Keys.StartCutPlayed, 0));
        Assert.Contains("ShowBaiAD", HostCalls.getInstance().Recent);

        f.Play.Wait(22f);
        Assert.Equal("Level0", f.Scene);
        Assert.Equal(1, f.Store.GetInt(Keys.StartCutPlayed, 0));

        f.Open("MainMenu");
        f.Play.Click("btnStart");
        f.Play.Wait(1.2f);
        Assert.Equal("LevelMenu", f.Scene);
        Assert.Equal(new[] { "splash", "mainMenu", "startCutScene", "Level0", "MainMenu", "LevelMenu" }, f.Loads);
    }

    [Fact]
    public void StartTappedTwiceLoadsOnce()
    {
        // With the comic marked as played, Start goes straight to the level select. The second
        // click comes 0.3 s into the fade and must add neither a load nor another host call.
        var f = new MenuFixture(s => s.SetInt(Keys.StartCutPlayed, 1)).Open("MainMenu");
        f.Play.Click("btnStart");
        f.Play.Wait(0.3f);
        f.Play.Click("btnStart");
        f.Play.Wait(2.5f);
        Assert.Equal(new[] { "MainMenu", "LevelMenu" }, f.Loads);
        Assert.Single(HostCalls.getInstance().Recent, c => c == "ShowBaiAD");
    }

    [Fact]
    public void StartDuringTheFadeInDoesNothing()
    {
        var f = new MenuFixture();
        // The scene is loaded directly, so that the click can come just 0.3 s in, while the mask
        // still covers the buttons.
        f.Rt.Scenes.LoadNow("MainMenu");
        f.Play.Wait(0.3f);
        f.Play.Click("btnStart");   // lands on the fade mask
        f.Play.Wait(2f);
        Assert.Equal("MainMenu", f.Scene);
        Assert.False(f.Obj("mask").ActiveSelf);
    }

    /// <summary>
    /// A stored of -1 leaves the key out, and the device language decides. Otherwise the stored
    /// value wins over the device: 0 shows the English title even on zh-TW, 1 the Chinese one even
    /// on en-US.
    /// </summary>
    [Theory]
    [InlineData(-1, "en-US", "titleEN")]
    [InlineData(-1, "zh-CN", "titleCN")]
    [InlineData(1, "en-US", "titleCN")]
    [InlineData(0, "zh-TW", "titleEN")]
    public void TitleFollowsTheLanguage(int stored, string device, string shown)
    {
        var f = new MenuFixture(s => { if (stored >= 0) s.SetInt(Keys.language, stored); });
        DeviceLanguage.Override = device;
        f.Open("MainMenu");
        Assert.True(f.Obj(shown).ActiveSelf);
        Assert.False(f.Obj(shown == "titleEN" ? "titleCN" : "titleEN").ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void RateButtonShowsOnceEarned(bool earned, bool shown)
    {
        var f = new MenuFixture(s => { if (earned) s.SetInt(Keys.rateAppear, 1); }).Open("MainMenu");
        Assert.Equal(shown, f.Obj("btnRate").ActiveSelf);
        if (!shown) return;
        f.Play.Click("btnRate");
        f.Play.Wait(1.2f);
        Assert.Equal("MainMenu", f.Scene);
    }

    [Theory]
    [InlineData("btnSetting", "PanelSetting")]
    [InlineData("btnShop", "PanelBuyCoin")]
    public void ButtonsOpenTheirDialogs(string button, string dialog)
    {
        var f = new MenuFixture().Open("MainMenu");
        Assert.False(f.Obj(dialog).ActiveSelf);
        f.Play.Click(button);
        Assert.True(f.Obj(dialog).ActiveSelf);
        Assert.Contains("click", f.Effects);
    }

    [Fact]
    public void TheCoinShopOpensOverTheMenuAndClosesBackToIt()
    {
        var f = new MenuFixture(s => s.SetInt(Keys.StartCutPlayed, 1)).Open("MainMenu");
        f.Play.Click("btnShop");
        f.Play.Wait(1.2f);
        f.Play.Click("btnClose");
        f.Play.Wait(1.2f);
        Assert.False(f.Obj("PanelBuyCoin").ActiveSelf);
        // Closing must leave time at normal speed, and the Start click then shows that nothing of
        // the shop still blocks the menu.
        Assert.Equal(1f, f.Rt.Time.Scale);
        f.Play.Click("btnStart");
        f.Play.Wait(1.2f);
        Assert.Equal("LevelMenu", f.Scene);
    }

    [Fact]
    public void MoreAndReviewChangeNothingAndTheLeaderboardIsAsked()
    {
        var f = new MenuFixture().Open("MainMenu");
        // Set before the clicks, so that a debug line written by one of them is kept for the check
        // at the end.
        f.Rt.Log.KeepDebug = true;
        foreach (var b in new[] { "btnMore", "btnReview", "btnGC" }) f.Play.Click(b);
        f.Play.Wait(1.2f);
        Assert.Equal(new[] { "MainMenu" }, f.Loads);
        Assert.False(f.Obj("PanelSetting").ActiveSelf);
        Assert.Contains(f.Rt.Log.Recent, l => l.Contains("showLeaderboard"));
    }

    [Fact]
    public void MenuMusicPlaysAndKeepsPlayingIntoTheLevelSelect()
    {
        var f = new MenuFixture(s => s.SetInt(Keys.StartCutPlayed, 1)).Open("MainMenu");
        var gm = GameManager.getInstance();
        Assert.Equal("bgmusic", gm.musicName);
        var source = gm.bgMusic!;
        Assert.True(source.IsPlaying);
        f.Play.Click("btnStart");
        f.Play.Wait(1.5f);
        Assert.Equal("LevelMenu", f.Scene);
        // The same source must still be playing and only one musicScript may exist: the level
        // select takes the music over instead of starting a second copy.
        Assert.Same(source, gm.bgMusic);
        Assert.True(source.IsPlaying);
        Assert.Single(f.Rt.FindAll<musicScript>());
    }

    [Fact]
    public void TheGirlIdlesForeverOnePoseAtATime()
    {
        var f = new MenuFixture().Open("MainMenu", 0.1f);
        var names = new[] { "girlsitfront", "girlsitside", "girlwalk", "girlhello", "girlstandease" };
        var poses = names.Select(n => f.Get<SpriteRenderer>(n)).ToArray();
        var seen = new List<string>();
        float furthest = float.MinValue;
        f.RunFor(90, _ =>
        {
            var shown = poses.Where(p => p.Enabled).ToList();
            Assert.Single(shown);
            var name = shown[0].Owner.Name;
            // Only changes are recorded, so a pose held for many frames gives one entry and the
            // list reads as the order of poses.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
            // Half her width, 1.2, beyond the edge at 8.9 gives the 10.1 checked below: there her
            // whole figure is out of view.
            if (name == "girlwalk") furthest = Math.Max(furthest, shown[0].Transform.Position.X);
        });
        // The view ends at x 8.9 and she is about 2.4 units wide.
        Assert.True(furthest > 10.1f, $"she walks off screen (furthest x {furthest})");
        // Every round trip ends seated from the side and then from the front.
        for (int i = 0; i + 1 < seen.Count; i++)
            if (seen[i] == "girlsitside") Assert.Equal("girlsitfront", seen[i + 1]);
        // As held poses collapse to one entry, three entries mean she came back to the front seat
        // at least twice in the 90 s. On failure the message prints the whole sequence.
        Assert.True(seen.Count(s => s == "girlsitfront") >= 3, string.Join(" > ", seen));
        Assert.Contains(seen, s => s is "girlhello" or "girlstandease");
        // Seated poses are only ever shown at the sofa.
        Assert.Equal(f.Obj("girlsitside").Transform.Position.X, f.Obj("girlsitfront").Transform.Position.X);
    }
}
