/*
 * Exercises the level select: which levels are open, won or locked, how stars are drawn, how pages
 * turn, and which scene each button leads to. Open writes progress into the store before LevelMenu
 * loads, so the menu builds itself from those values. Tests then click, drag or press keys through
 * the fixture and advance its clock, because scene changes and page turns take time. Results are
 * read from the menu component, the button objects and the name of the current scene.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class LevelMenuTests
{
    /// <summary>
    /// Scene names handed to the fixture, covering the places the tests leave for: level1 to
    /// level20, the tutorial, the main menu and the comic.
    /// </summary>
    static readonly string[] Levels = Enumerable.Range(1, 20).Select(n => "level" + n).Append("Level0").Append("MainMenu").Append("startCutScene").ToArray();

    /// <summary>
    /// A levelPassed of 0 writes nothing, so the menu meets a store without that key, as on a first
    /// start. The extra action runs last and can add to or replace the progress.
    /// </summary>
    static MenuFixture Open(int levelPassed = 0, Action<ISettingsStore>? more = null) =>
        new MenuFixture(s =>
        {
            if (levelPassed > 0) s.SetInt(Keys.levelPassed, levelPassed);
            more?.Invoke(s);
        }, Levels).Open("LevelMenu");

    /// <summary>
    /// Only buttons directly under an object named page are kept, which leaves out arrows, dots and
    /// the other menu buttons. Callers use index n - 1 for level n; the progress test checks that
    /// order through the printed numbers.
    /// </summary>
    static List<SceneObject> Buttons(MenuFixture f) =>
        f.Rt.FindAll<Button>().Select(b => b.Owner).Where(o => o.Transform.Parent?.Name == "page").ToList();

    /// <summary>
    /// With no progress level 1 is still open, and a stored 27 is held to the 20 levels that exist.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "level1")]
    [InlineData(5, 5, "level5")]
    [InlineData(20, 20, "level20")]
    [InlineData(27, 20, "level20")]
    public void ProgressOpensLevelsAndContinueStartsTheFurthest(int levelPassed, int open, string continued)
    {
        var f = Open(levelPassed);
        var buttons = Buttons(f);
        Assert.Equal(20, buttons.Count);
        for (int level = 1; level <= 20; level++)
        {
            var b = buttons[level - 1];
            var number = b.GetComponentInChildren<Label>(true)!;
            Assert.Equal(level.ToString(), number.Text);
            bool isOpen = level <= open;
            // Only open levels carry their own name. Locked ones share "levelButton", so they
            // can't be looked up by name and have to be reached through the list.
            Assert.Equal(isOpen ? "level" + level : "levelButton", b.Name);
            // A locked level's number stays, dimmed.
            Assert.True(number.Enabled);
            Assert.Equal(isOpen, number.Color.A >= 1);
            Assert.Equal(!isOpen, b.Transform.Find("lock")!.Owner.GetComponent<Image>()!.Enabled);
        }

        f.Play.Click("confirm");
        f.Play.Wait(1.2f);
        Assert.Equal(continued, f.Scene);
        // The slice drops "level", so "level20" gives 20; the game data must agree with the scene
        // that was loaded.
        Assert.Equal(int.Parse(continued[5..]), GameData.getInstance().cLevel);
    }

    [Fact]
    public void WithEveryLevelWonTheLastButtonStartsTheLastLevel()
    {
        // Pages hold 8, 8 and 4 buttons, so level 20 is on the third page and takes two turns to
        // reach.
        var f = Open(20);
        for (int i = 0; i < 2; i++)
        {
            f.Play.Click("btnRight");
            f.Play.Wait(0.4f);
        }
        f.Play.Click("level20");
        f.Play.Wait(1.2f);
        Assert.Equal("level20", f.Scene);
    }

    [Fact]
    public void OpenLevelStartsAfterTheFadeAndLockedOnesDoNothing()
    {
        var f = Open(5);
        f.Play.TapAt(ScreenOf(f, Buttons(f)[5]));   // level 6: locked
        f.Play.Wait(1.5f);
        Assert.Equal("LevelMenu", f.Scene);

        f.Play.Click("level3");
        f.Play.Click("level2");                     // during the fade: ignored
        // The two waits bracket the load: still in the menu 0.9 s after the clicks, in the level
        // 0.3 s later.
        f.Play.Wait(0.9f);
        Assert.Equal("LevelMenu", f.Scene);
        f.Play.Wait(0.3f);
        Assert.Equal("level3", f.Scene);
        Assert.Equal(new[] { "LevelMenu", "level3" }, f.Loads);
    }

    // Level 3 is won with no star; level 20 passes nothing on, so only its score says it was won.
    [Theory]
    [InlineData(5, "WWWWNLLL", 0)]
    [InlineData(1, "NLLLLLLL", 0)]
    [InlineData(20, "WWWWWWWW", 20)]
    public void EveryButtonShowsWonNextOpenOrLocked(int levelPassed, string firstPage, int scoredLast)
    {
        // With 5 passed, levels 1 to 4 count as won, 5 is next and 6 to 8 are locked, giving
        // WWWWNLLL. Only level 1 gets stars here, so the other wins must come from progress alone.
        var f = Open(levelPassed, s =>
        {
            if (levelPassed > 1) s.SetInt(Keys.levelStar(1), 3);
            if (scoredLast > 0) s.SetInt(Keys.levelScore(scoredLast), 310);
        });
        var buttons = Buttons(f);
        string Shown(SceneObject b)
        {
            bool won = b.Transform.Find("won")!.Owner.GetComponent<Image>()!.Enabled;
            bool next = b.Transform.Find("next")!.Owner.ActiveSelf;
            bool locked = b.Transform.Find("lock")!.Owner.GetComponent<Image>()!.Enabled;
            Assert.True((won ? 1 : 0) + (next ? 1 : 0) + (locked ? 1 : 0) <= 1, b.Name);
            // The assertion above allows one mark at most, so the order of these choices can't
            // hide a second one. "O" means no mark at all; no expected string contains it, so such
            // a button fails the test.
            return won ? "W" : next ? "N" : locked ? "L" : "O";
        }
        Assert.Equal(firstPage, string.Concat(buttons.Take(8).Select(Shown)));
        var menu = f.Obj("Canvas").GetComponent<LevelMenu>()!;
        // MarkOf and the drawn button are checked against the same rule, so the menu's state and
        // its picture can't drift apart.
        Assert.Equal(scoredLast > 0 ? LevelMark.Won : levelPassed >= 20 ? LevelMark.Next : LevelMark.Locked, menu.MarkOf(20));
        Assert.Equal(scoredLast > 0 ? "W" : levelPassed >= 20 ? "N" : "L", Shown(buttons[19]));
    }

    [Fact]
    public void StarsFollowTheStore()
    {
        var f = Open(4, s =>
        {
            s.SetInt(Keys.levelStar(1), 3);
            s.SetInt(Keys.levelStar(2), 1);
            s.SetInt(Keys.levelStar(3), 0);
        });
        int Shown(string level) => Enumerable.Range(1, 3).Count(k => f.Obj(level).Transform.Find("star" + k)!.Owner.GetComponent<Image>()!.Enabled);
        Assert.Equal(3, Shown("level1"));
        Assert.Equal(1, Shown("level2"));
        Assert.Equal(0, Shown("level3"));
        // A count of one doesn't say which star is lit; stars must fill from the first.
        Assert.True(f.Obj("level2").Transform.Find("star1")!.Owner.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public async Task AHugeStoredStarCountShowsThreeStarsInsteadOfHanging()
    {
        // The star loop's counter once wrapped at int.MaxValue and never ended; run it aside so a
        // hang fails the test instead of stopping the suite.
        var shown = Task.Run(() =>
        {
            var f = Open(4, s => s.SetInt(Keys.levelStar(3), int.MaxValue));
            var log = f.Rt.Log;
            return (Enumerable.Range(1, 3).Count(k => f.Obj("level3").Transform.Find("star" + k)!.Owner.GetComponent<Image>()!.Enabled),
                log.Recent.Count(l => l.Contains("levelStar_3 = 2147483647 is out of range", StringComparison.Ordinal)));
        });
        // The pair is the number of lit stars and the number of matching log lines: the value is
        // cut to three and reported once. WaitAsync throws when the 30 s run out.
        Assert.Equal((3, 1), await shown.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void ArrowsAndDotsTurnPagesButNeverPastTheEnds()
    {
        var f = Open();
        var menu = f.Get<LevelMenu>("Canvas");
        // pages is the index of the last page, not their number: 2 goes with three dots, and page
        // counts from 0.
        Assert.Equal(2, menu.pages);
        Assert.Equal(3, menu.pageDots.Count);
        Assert.Equal(new[] { 8, 8, 4 }, menu.gContainer.Select(p => p.Transform.Children.Count(c => c.Owner.ActiveSelf)).ToArray());

        f.Play.Click("btnLeft");
        f.Play.Wait(0.5f);
        Assert.Equal(0, menu.page);
        for (int i = 0; i < 4; i++)
        {
            f.Play.Click("btnRight");
            f.Play.Wait(0.4f);
        }
        Assert.Equal(2, menu.page);
        AssertShowing(f, 2);
        // The dot of the current page is opaque, the others half transparent.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f }, menu.pageDots.Select(d => d.GetComponent<Image>()!.Color.A).ToArray());

        f.Play.Click("dot_0/btn");
        f.Play.Wait(0.4f);
        Assert.Equal(0, menu.page);
        AssertShowing(f, 0);
    }

    /// <summary>
    /// Distance and frame count together set the outcome. The last two rows move equally fast, 800
    /// in 120 frames and 80 in 12, both about 6.7 per frame, while the one that springs back covers
    /// 100 in 120, under 1 per frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 200, 12, 1)]     // a flick to the left turns right
    [InlineData(0, 200, 1000, 12, 0)]     // nothing left of the first page
    [InlineData(2, 200, 1000, 12, 1)]
    [InlineData(2, 1000, 200, 12, 2)]     // nothing right of the last page
    [InlineData(1, 700, 600, 120, 1)]     // a slow short drag springs back
    [InlineData(1, 1100, 300, 120, 2)]    // a slow long one turns
    [InlineData(1, 700, 620, 12, 2)]      // a quick short one is a flick
    public void SwipesTurnOnePageAtMost(int startPage, float fromX, float toX, int frames, int expected)
    {
        var f = Open();
        var menu = f.Get<LevelMenu>("Canvas");
        for (int i = 0; i < startPage; i++)
        {
            f.Play.Click("btnRight");
            f.Play.Wait(0.4f);
        }
        // Between the rows of buttons, so the drag starts on the board.
        Drag(f, new Vector2(fromX, 370), new Vector2(toX, 370), frames);
        f.Play.Wait(0.5f);
        Assert.Equal(expected, menu.page);
        // After the drag the menu must be ready for input again, whether it turned or sprang back.
        Assert.True(menu.canmove);
        Assert.False(menu.isMoving);
        AssertShowing(f, expected);
    }

    [Fact]
    public void ADragThatEndsOnALevelButtonDoesNotStartIt()
    {
        var f = Open(5);
        var p = f.Play.ScreenPoint("level2");
        // The pointer goes out to 90 and returns to where it was pressed, so press and release
        // points are equal. Comparing only those two would take this for a tap; the path between
        // has to count. The plain click afterwards shows that the button still works.
        f.Play.PressAt(p);
        for (int i = 1; i <= 6; i++)
        {
            f.Rt.Input.SetPointer(p + new Vector2(i * 15, 0), true);
            f.Play.Frames(1);
        }
        for (int i = 5; i >= 0; i--)
        {
            f.Rt.Input.SetPointer(p + new Vector2(i * 15, 0), true);
            f.Play.Frames(1);
        }
        f.Play.ReleaseAt(p);
        f.Play.Wait(1.5f);
        Assert.Equal("LevelMenu", f.Scene);

        f.Play.Click("level2");
        f.Play.Wait(1.2f);
        Assert.Equal("level2", f.Scene);
    }

    [Theory]
    [InlineData("btnTutorial", "Level0")]
    [InlineData("btnComic", "startCutScene")]
    [InlineData("btnBack", "MainMenu")]
    public void TheOtherButtonsFadeToTheirScene(string button, string scene)
    {
        var f = Open();
        f.Play.Click(button);
        f.Play.Wait(0.5f);
        Assert.True(f.Obj("mask").ActiveSelf);
        f.Play.Wait(0.7f);
        Assert.Equal(scene, f.Scene);
    }

    [Fact]
    public void BackKeyGoesToTheMainMenu()
    {
        var f = Open();
        f.Play.Key(Key.Escape);
        // Two frames are enough here: the key leaves at once, while btnBack goes through the fade.
        f.Play.Frames(2);
        Assert.Equal("MainMenu", f.Scene);
    }

    /// <summary>
    /// Moves the pointer in equal steps, one per frame, so fewer frames mean a faster swipe. The
    /// last step already lands on b, and the release adds no movement of its own.
    /// </summary>
    static void Drag(MenuFixture f, Vector2 a, Vector2 b, int frames)
    {
        f.Play.PressAt(a);
        for (int i = 1; i <= frames; i++)
        {
            f.Rt.Input.SetPointer(Vector2.Lerp(a, b, i / (float)frames), true);
            f.Play.Frames(1);
        }
        f.Play.ReleaseAt(b);
    }

    // The page in view sits at the canvas centre, whatever drags moved it by.
    static void AssertShowing(MenuFixture f, int page)
    {
        var menu = f.Get<LevelMenu>("Canvas");
        Assert.Equal(Viewport.ReferenceWidth / 2, menu.groups[page].Transform.Position.X, 1f);
    }

    static Vector2 ScreenOf(MenuFixture f, SceneObject o)
    {
        // A failed lookup stops the test here instead of letting it tap at a meaningless point.
        Assert.True(Pointer.TryGetScreenPoint(o, out var p));
        return p;
    }
}
