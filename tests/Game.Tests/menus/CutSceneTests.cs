/*
 * Plays the opening and closing comics against the clock and checks what appears when, which scene
 * follows and when the "seen" flag is stored. Record watches the opening comic frame by frame and
 * keeps the first time of each event, which the timetable test compares with a fixed list. The
 * other tests load a comic directly, wait, and read the scene and the store. They lean on that
 * timetable: the fade starts at 19.5 s and the next scene loads at 21.5 s.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class CutSceneTests
{
    /// <summary>When each thing first happened, in seconds from the start of the comic.</summary>
    static Dictionary<string, float> Record(MenuFixture f, float seconds)
    {
        var at = new Dictionary<string, float>();
        // TryAdd keeps the first time and ignores later ones, so marking a picture again in each
        // frame it stays visible does no harm.
        void Mark(string what, float t) => at.TryAdd(what, t);
        var bubbles = new List<(string name, Image img)>();
        for (int i = 0; i < 4; i++) bubbles.Add(("bubble" + i, f.Obj("pic" + i).Transform.Find("bubble")!.Owner.GetComponent<Image>()!));
        // The fifth picture has two bubbles, which are looked up by their own names and recorded
        // as bubble4_0 and bubble4_1.
        bubbles.Add(("bubble4_0", f.Obj("bubble0").GetComponent<Image>()!));
        bubbles.Add(("bubble4_1", f.Obj("bubble1").GetComponent<Image>()!));
        var pics = Enumerable.Range(0, 5).Select(i => f.Get<Image>("pic" + i)).ToArray();
        var bell = f.Get<Image>("dingdong");
        var mask = f.Get<Image>("mask");
        int effects = 0;
        f.RunFor(seconds, t =>
        {
            // Once another scene is active, the images gathered above belong to the scene that was
            // left. The early return records the load and keeps the checks below off them.
            if (f.Scene != "startCutScene") { Mark("load " + f.Scene, t); return; }
            Mark("music " + GameManager.getInstance().musicName, t);
            // Any opacity above zero counts, so the time noted is the start of a fade-in, not its
            // end.
            for (int i = 0; i < 5; i++) if (pics[i].Color.A > 0) Mark("pic" + i, t);
            foreach (var (name, img) in bubbles)
                if (img.Enabled)
                {
                    Mark(name, t);
                    Assert.True(img.Owner.GetComponentInChildren<Label>()!.Enabled, name + " shows its text with it");
                }
            if (bell.Enabled) Mark("bell", t);
            if (mask.Enabled) Mark("mask", t);
            var fx = f.Effects;
            // Carries on from the effects handled in earlier frames, so each new one gets the time
            // of the frame in which it was first seen.
            for (; effects < fx.Count; effects++) Mark(fx[effects], t);
        });
        return at;
    }

    [Fact]
    public void EventsFollowTheTimetableAndTheFirstViewingEndsInTheTutorial()
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow("startCutScene");
        // Runs past the last event at 21.5 s, so that the change of scene is recorded too.
        var at = Record(f, 23f);
        var expected = new (string what, float t)[]
        {
            ("music bgMorning", 0), ("pic0", 0), ("bubble0", 2), ("bell", 4), ("dingdong", 4),
            ("pic1", 5), ("enman", 5), ("bubble1", 6),
            ("pic2", 7), ("erman", 7.5f), ("bubble2", 7.5f),
            ("pic3", 8.5f), ("hiyou", 8.5f), ("bubble3", 9.5f),
            ("pic4", 11.5f), ("boysmile", 12.5f), ("bubble4_0", 12.5f), ("bubble4_1", 14.5f),
            ("mask", 19.5f), ("load Level0", 21.5f),
        };
        foreach (var (what, t) in expected)
        {
            Assert.True(at.ContainsKey(what), $"{what} never happened");
            // Allows a few frames of drift: an event due at 7.5 s may come between 7.44 and 7.56
            // s.
            Assert.True(Math.Abs(at[what] - t) < 0.06f, $"{what} at {at[what]:0.00} s, expected {t} s");
        }
        Assert.Equal(1, f.Store.GetInt(Keys.StartCutPlayed, 0));
    }

    [Fact]
    public void BubblesCarryTheirTextsFromTheTable()
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow("startCutScene");
        // The bubbles are still hidden this early (the first shows at 2 s), so the texts must be
        // set when the scene starts, and the lookups below include inactive labels.
        f.Play.Frames(2);
        var loc = Localization.Instance!;
        for (int i = 0; i < 4; i++)
            Assert.Equal(loc.GetString("startCut" + i), f.Obj("pic" + i).Transform.FindDeep("Text")!.Owner.GetComponent<Label>()!.Text);
        Assert.Equal(loc.GetString("startCut4_0"), f.Obj("bubble0").GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(loc.GetString("startCut4_1"), f.Obj("bubble1").GetComponentInChildren<Label>(true)!.Text);
        // If the table answered a missing text with its key, the comparisons above would agree on
        // both sides. This makes sure that a real text was found.
        Assert.NotEqual("startCut0", loc.GetString("startCut0"));
    }

    [Fact]
    public void LaterViewingsEndInTheLevelSelect()
    {
        // The flag is in the store before the comic starts, which turns the ending from Level0 to
        // LevelMenu.
        var f = new MenuFixture(s => s.SetInt(Keys.StartCutPlayed, 1), "Level0");
        f.Rt.Scenes.LoadNow("startCutScene");
        f.Play.Wait(22f);
        Assert.Equal("LevelMenu", f.Scene);
        Assert.Equal(1, f.Store.GetInt(Keys.StartCutPlayed, 0));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(20.5f)]   // during the fade to black
    public void LeavingEarlyStoresNothing(float leaveAt)
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow("startCutScene");
        f.Play.Wait(leaveAt);
        f.Rt.Scenes.LoadNow("LevelMenu");
        // Far longer than the rest of the comic, so a timer that outlived its scene would have
        // stored the flag or loaded Level0 by now.
        f.Play.Wait(25f);
        Assert.Equal("LevelMenu", f.Scene);
        Assert.False(f.Store.HasKey(Keys.StartCutPlayed));
        Assert.DoesNotContain("Level0", f.Loads);
    }

    /// <summary>Both comics, each with the stored flag that marks it seen and where it leads when seen.</summary>
    public static readonly TheoryData<string, string, bool, string> Skips = new()
    {
        { "startCutScene", Keys.StartCutPlayed, false, "tap" },
        { "startCutScene", Keys.StartCutPlayed, false, "escape" },
        { "startCutScene", Keys.StartCutPlayed, true, "tap" },
        { "startCutScene", Keys.StartCutPlayed, true, "escape" },
        { "endCutScene", Keys.EndCutPlayed, false, "tap" },
        { "endCutScene", Keys.EndCutPlayed, false, "escape" },
        { "endCutScene", Keys.EndCutPlayed, true, "tap" },
        { "endCutScene", Keys.EndCutPlayed, true, "escape" },
    };

    /// <summary>
    /// Each comic is tried seen and unseen, with a tap and with Escape. Seen, the input leads to
    /// the level menu after a short fade. Unseen, it changes nothing, and the comic runs to its
    /// end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skips))]
    public void ASeenComicSkipsOnATapOrEscapeAndTheFirstViewingDoesNot(string comic, string seenKey, bool seen, string how)
    {
        var f = new MenuFixture(s => { if (seen) s.SetInt(seenKey, 1); }, "Level0");
        f.Rt.Scenes.LoadNow(comic);
        f.Play.Wait(3f);
        // The hint is shown exactly when skipping works.
        Assert.Equal(seen, f.Obj("skipHint").ActiveSelf);
        if (how == "tap") f.Play.TapAt(new Vector2(640, 360));
        else f.Play.Key(Key.Escape);
        f.Play.Wait(ComicScene.SkipFadeSeconds + 0.1f);
        if (seen)
        {
            Assert.Equal("LevelMenu", f.Scene);
            Assert.Equal(1, f.Store.GetInt(seenKey, 0));
            return;
        }
        Assert.Equal(comic, f.Scene);
        Assert.False(f.Store.HasKey(seenKey));
        // Still on its timetable: a later tap during the closing fade skips nothing either.
        f.Play.Wait(comic == "endCutScene" ? 25f : 17f);
        // For the opening comic, the 3 s and 17 s waits alone come to 20 s, past the start of the
        // fade at 19.5 s. The ending must still store the flag and load the scene for a first
        // viewing.
        f.Play.Key(Key.Escape);
        f.Play.Wait(2f);
        Assert.Equal(comic == "endCutScene" ? "LevelMenu" : "Level0", f.Scene);
        Assert.Equal(1, f.Store.GetInt(seenKey, 0));
    }
}
