/*
 * Tests the game's state and text helpers: language file parsing, GameData's par times, language
 * choice, reset and clock lock, the Localization table, delayed calls and TextLocalizer labels.
 * Most tests build a bare Runtime and add only the objects they need. GameData.getInstance() and
 * Localization.Instance take no runtime argument, yet they work on the one the test has just
 * created, so the Runtime must come first.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class GameStateTests
{
    /// <summary>
    /// An empty component, needed only because a routine has to be started on one.
    /// </summary>
    public sealed class Probe : Component { }


    [Fact]
    public void LanguageFileFollowsItsFormat()
    {
        // The doubled backslash puts a literal \n in the file text, which the parser turns into a
        // line break. Ends are trimmed, a line splits at its first equals sign (a=b=c gives b=c),
        // and an empty key is kept. The blank line and the one without a sign are skipped, leaving
        // four entries.
        var t = LanguageFile.Parse("title = Hello\\nWorld \n a=b=c\r\n=empty key\n   \nprose without sign\r\nlast = x\r\n");
        Assert.Equal("Hello\nWorld", t["title"]);
        Assert.Equal("b=c", t["a"]);
        Assert.Equal("empty key", t[""]);
        Assert.Equal("x", t["last"]);
        Assert.Equal(4, t.Count);
    }

    [Fact]
    public void CrlfAndLfFilesGiveTheSameTable()
    {
        var lf = LanguageFile.Parse("a = 1\nb = two\n");
        var crlf = LanguageFile.Parse("a = 1\r\nb = two\r\n");
        // Compares the entries, so a carriage return left at the end of a value would show up as a
        // difference.
        Assert.Equal(lf, crlf);
    }

    /// <summary>
    /// Among these cases only level13 and level4 have a time of their own. The rest get 10 seconds,
    /// including LevelMenu, which has no number at all.
    /// </summary>
    [Theory]
    [InlineData("level13", 120)]
    [InlineData("level4", 22)]
    [InlineData("level8", 10)]
    [InlineData("level14", 10)]
    [InlineData("level0", 10)]
    [InlineData("Level0", 10)]
    [InlineData("LevelMenu", 10)]
    public void ParTimeComesFromTheSceneName(string scene, int seconds)
    {
        var rt = new Runtime();
        rt.Scenes.Register(scene, _ => { });
        rt.Scenes.LoadNow(scene);
        Assert.Equal(seconds, GameData.getInstance().getLevelBestScore());
    }

    [Theory]
    [InlineData(-1, "zh-TW", 1)]
    [InlineData(-1, "zh-CN", 1)]
    [InlineData(-1, "zh", 1)]
    [InlineData(-1, "ja-JP", 0)]
    [InlineData(-1, "en-US", 0)]
    [InlineData(0, "zh-CN", 0)]
    [InlineData(1, "en-US", 1)]
    public void LanguageIsTheStoredChoiceElseTheDevice(int stored, string device, int expected)
    {
        var rt = new Runtime();
        // Here -1 stands for "nothing stored", so the key is left unwritten. A stored 0 is a real
        // choice and keeps English even on a zh-CN device.
        if (stored != -1) rt.Settings.SetInt(Keys.language, stored);
        DeviceLanguage.Override = device;
        // The override is static and would leak into later tests, so it is cleared even when the
        // assertion fails.
        try { Assert.Equal(expected, GameData.getInstance().GetSystemLaguage()); }
        finally { DeviceLanguage.Override = null; }
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", null, "en_US.UTF-8", true)]
    [InlineData("", "zh_TW.UTF-8", "en_US.UTF-8", true)]
    [InlineData(null, null, "zh_CN.GB18030@pinyin", true)]
    [InlineData(null, null, "en_GB.UTF-8", false)]
    [InlineData("C", null, "zh_CN.UTF-8", false)]
    [InlineData(null, null, null, false)]
    public void TheDesktopLocaleNamesTheDeviceLanguageTheFirstSetVariableWinning(string? lcAll, string? lcMessages, string? lang, bool chinese)
    {
        // The order is lcAll, lcMessages, lang. An empty string counts as unset, so the second
        // case falls through to zh_TW, but "C" counts as set and hides the Chinese lang behind it.
        Assert.Equal(chinese, DeviceLanguage.IsChineseName(DeviceLanguage.FromLocale(lcAll, lcMessages, lang)));
    }

    [Fact]
    public void ResetKeepsProgressAndLockGameDrivesTheClock()
    {
        var rt = new Runtime();
        var d = GameData.getInstance();
        d.coin = 55; d.levelPassed = 4; d.cLevel = 3; d.lvStar.Add(2);
        var items = d.itemPicked;
        d.isWin = true; d.isFail = true; d.isLock = true; d.cLvShowedTip = true;
        d.resetData();
        Assert.Equal((55, 4, 3, 1), (d.coin, d.levelPassed, d.cLevel, d.lvStar.Count));
        Assert.False(d.isWin || d.isFail || d.isLock || d.cLvShowedTip);
        // Reset puts a new object in itemPicked, so a reference taken before the reset no longer
        // points to the current one.
        Assert.NotSame(items, d.itemPicked);

        d.lockGame(true);
        Assert.Equal(0f, rt.Time.Scale);
        d.lockGame(false);
        Assert.Equal(1f, rt.Time.Scale);
        // With false as second argument the lock is set but the clock is left alone, so the scale
        // stays at the 1 from the unlock above.
        d.lockGame(true, false);
        Assert.True(d.isLock);
        Assert.Equal(1f, rt.Time.Scale);
    }

    [Fact]
    public void TextTableLooksUpAndFallsBackToTheKey()
    {
        var rt = new Runtime();
        var o = new SceneObject("texts", rt);
        var loc = rt.Build(() => o.AddComponent<Localization>());
        loc.languages = new[] { new TextAsset("en", "hi = Hello"), new TextAsset("zh", "hi = 你好") };
        int raised = 0;
        loc.onLocalize += () => raised++;
        Assert.Equal("Hello", loc.GetString("hi"));
        // The first lookup raises the event once, so handlers can run without any call to
        // SetLanguage.
        Assert.Equal(1, raised);
        loc.SetLanguage(1);
        Assert.Equal("你好", Localization.Get("hi"));
        Assert.Equal("missingKey", loc.GetString("missingKey"));
        Assert.Equal("missingKey", loc.GetString("missingKey"));
        // The key was looked up twice but is logged once, which keeps a label that asks repeatedly
        // from flooding the log.
        Assert.Equal(1, rt.Log.Recent.Count(l => l.Contains("zh: no text for key 'missingKey'")));
        // Only indexes 0 and 1 exist. An index out of range keeps the current language and raises
        // no event, so the count stays at 2.
        loc.SetLanguage(2);
        Assert.Equal("你好", loc.GetString("hi"));
        Assert.Equal(2, raised);
    }

    [Fact]
    public void ASecondTextTableDestroysItsOwnObject()
    {
        var rt = new Runtime();
        new SceneObject("a", rt).AddComponent<Localization>();
        var second = new SceneObject("b", rt);
        second.AddComponent<Localization>();
        rt.Step(1 / 60f);
        Assert.True(second.IsDestroyed);
        Assert.Equal("a", Localization.Instance!.Owner.Name);
    }

    [Fact]
    public void DelayedCallsRunNextFrameAtTheEarliestAndInOrder()
    {
        var rt = new Runtime();
        var host = new SceneObject("h", rt).AddComponent<Probe>();
        var order = new List<string>();
        // Started with the longest delay first, so the final order can only come from the delays,
        // not from the order of starting.
        host.StartRoutine(Util.DelayToInvokeDo(() => order.Add("2s"), 2));
        host.StartRoutine(Util.DelayToInvokeDo(() => order.Add("1s"), 1));
        host.StartRoutine(Util.DelayToInvokeDo(() => order.Add("0s"), 0));
        Assert.Empty(order);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "0s" }, order);
        // 130 steps of 1/60 second come to about 2.17 seconds, enough for the two-second call.
        for (int i = 0; i < 130; i++) rt.Step(1 / 60f);
        Assert.Equal(new[] { "0s", "1s", "2s" }, order);
    }
}

public class TextLocalizerTests
{
    [Fact]
    public void LabelsFollowTheLanguageAndAnEmptyKeyRemovesTheComponent()
    {
        var rt = new Runtime();
        var loc = new SceneObject("texts", rt).AddComponent<Localization>();
        loc.languages = new[] { new TextAsset("en", "hi = Hello"), new TextAsset("zh", "hi = 你好") };
        var a = new SceneObject("a", rt);
        var label = a.AddComponent<Label>();
        var l10n = rt.Build(() => a.AddComponent<TextLocalizer>());
        l10n.key = "hi";
        // The key was set after the component was added; switching the object off and on makes the
        // localizer apply it. The later language change reaches the label without this.
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal("Hello", label.Text);
        loc.SetLanguage(1);
        Assert.Equal("你好", label.Text);

        var b = new SceneObject("b", rt);
        b.AddComponent<Label>();
        // The key is left unset, and within one step the localizer destroys itself.
        var empty = b.AddComponent<TextLocalizer>();
        rt.Step(1 / 60f);
        Assert.True(empty.IsDestroyed);
    }
}
