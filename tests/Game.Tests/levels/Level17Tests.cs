/*
 * Plays level 17 on its own clock: knocking, the door opening on the boy with the knife, the
 * television switched until the police programme distracts him, then the hit and the kick. Start
 * loads the level, and ToOpenDoor, SwitchToPolice and ToDistracted carry a test to later stages,
 * each relying on the stage before. Results are read from the shown pictures, the recorded sounds
 * and the shared GameData flags for lock and failure. One theory plays five ways to lose and
 * checks that they all end with the girl giving in and the fail panel a second later.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The knock at the door, played through real taps on the real scene.</summary>
public class Level17Tests
{
    // The door opens 7.4 s into the level; the opening fade has taken 1.1 s of that.
    const float ToDoorOpen = 6.4f;

    /// <summary>
    /// Seeding comes before loading so that the television's random switching repeats from run to
    /// run. The first frame and the 1.1 s wait then set the zero point for the times in the tests.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level17Handler Level) Start(int seed = 0)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random.Reseed(seed);
        var play = new ScriptDriver(rt);
        play.Scene("level17");
        play.Frames(1);
        var level = rt.FindFirst<level17Handler>()!;
        play.Wait(1.1f);
        return (rt, play, level);
    }

    static GameData Data => GameData.getInstance();

    // Inactive objects too, which Runtime.Find passes over.
    static SceneObject Obj(Runtime rt, string path) => rt.Find("sceneContainer")!.Transform.Find(path)!.Owner;

    /// <summary>
    /// True if either arrow is active, so a false result means that both are gone and the page
    /// cannot be turned.
    /// </summary>
    static bool Arrows(Runtime rt)
    {
        var pages = rt.Find("sceneContainer")!.GetComponent<SceneContainer>()!;
        return pages.btnLeft!.Owner.ActiveSelf || pages.btnRight!.Owner.ActiveSelf;
    }

    /// <summary>
    /// Empties the shared record of sound effects, so that the Played checks after it tell of new
    /// sounds and not of ones heard earlier in the level.
    /// </summary>
    static void Forget() => GameManager.getInstance().sfxdic.Clear();

    /// <summary>
    /// False as well when the object is missing, inactive or has no sprite renderer, so it answers
    /// whether the picture can be seen.
    /// </summary>
    static bool Shown(Runtime rt, string name) => rt.Find(name)?.GetComponent<SpriteRenderer>() is { Enabled: true };

    static int Playing(Runtime rt, string music) =>
        rt.Find("music")!.GetComponents<AudioSource>().Count(s => s.IsPlaying && s.Clip != null && s.Clip.Name.EndsWith(music));

    /// <summary>
    /// The wait runs about a second past the opening because the arrows stay hidden that long, and
    /// the next stage has to click one of them.
    /// </summary>
    static void ToOpenDoor(ScriptDriver play)
    {
        play.Wait(ToDoorOpen + 1.1f);
        Assert.True(Shown(play.Runtime, "dooropen"));
        Assert.True(Shown(play.Runtime, "boyknife"));
    }

    // Back to the television and switched until the police programme is on; the switches it took.
    static int SwitchToPolice(ScriptDriver play)
    {
        play.Click("btnTurnLeft");
        play.Wait(0.5f);
        // The draw is random, so the number of switches varies with the seed. The cap turns a
        // programme that does not come up into a clear failure instead of an endless loop.
        for (int n = 1; n <= 100; n++)
        {
            play.Tap("remote");
            play.Wait(0.1f);
            // Obj is needed here because the programmes that are off are inactive, and the police
            // programme starts out as one of them.
            if (Obj(play.Runtime, "shows/police").ActiveSelf) return n;
        }
        throw new Xunit.Sdk.XunitException("the police programme never came up");
    }

    // The police programme on: a second later the boy turns to it, and the camera is at the door 0.3 s after.
    static void ToDistracted(ScriptDriver play)
    {
        ToOpenDoor(play);
        SwitchToPolice(play);
        Assert.True(Data.isLock);
        play.Wait(1.3f);
        Assert.True(Shown(play.Runtime, "boyknifelook"));
        Assert.False(Data.isLock);
    }

    /// <summary>
    /// The failure must be absent 0.07 s before the given time and present 0.03 s after it.
    /// </summary>
    static void AssertFailsAt(ScriptDriver play, float seconds, string why)
    {
        play.Wait(seconds - 0.07f);
        Assert.False(Data.isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(Data.isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
    }

    [Fact]
    public void TheBoyHitWhileHeWatchesThePoliceAndKickedRightAfterWinsFourSecondsLater()
    {
        var (rt, play, level) = Start();
        Assert.Equal(1, Playing(rt, "bgmusic1"));
        Assert.True(Shown(rt, "girlback"));
        Assert.True(Obj(rt, "shows/yujia").ActiveSelf);
        Assert.False(Obj(rt, "remote").ActiveSelf);
        // She starts out at the remote's place on the television page; once she has run to the
        // door, her X matches girlsurround instead.
        Assert.Equal(Obj(rt, "remote").Transform.Position, rt.Find("girlback")!.Transform.Position);

        ToDistracted(play);
        Assert.True(Played("policecar") && Played("doubtman"));
        Assert.Equal(1, Playing(rt, "bgtense"));
        play.Tap("boyknifelook");
        Assert.True(Shown(rt, "boyhurt"));
        Assert.False(Obj(rt, "boyAnim/boyknife").ActiveSelf);
        Assert.True(Played("eren"));

        play.Wait(0.5f);
        // Clearing the record here means that the sounds checked after the tap must come from the
        // kick.
        Forget();
        play.Tap("girlback");
        Assert.True(Shown(rt, "girlkick"));
        Assert.False(Shown(rt, "girlback"));
        Assert.True(Shown(rt, "boyfly"));
        Assert.True(Played("osh") && Played("yaa") && Played("boyfail"));
        Assert.True(Data.isLock);

        // The boy shrinks away in 2 s, the heart rises a second later, the panel a second after that.
        play.Wait(2.95f);
        Assert.False(Shown(rt, "heart"));
        play.Wait(0.1f);
        Assert.True(Shown(rt, "heart"));
        play.Wait(0.9f);
        play.ExpectNot("won");
        play.Wait(0.1f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.Equal(18, rt.Settings.GetInt("levelPassed", 0));
        // The surrounding picture belongs to the failure, so it must stay hidden through a win.
        Assert.False(Shown(rt, "girlsurround"));
    }

    [Fact]
    public void TheKnockingRunsOnItsClockAndTheDoorOpensOnTheBoyAtSevenPointFourSeconds()
    {
        var (rt, play, _) = Start();
        play.Wait(0.8f);
        Assert.True(Arrows(rt));
        play.Wait(0.2f);
        Assert.True(Played("shutdoor"));
        Assert.False(Arrows(rt));
        play.Wait(1.0f);
        Assert.Equal(1, rt.Find("sceneContainer")!.GetComponent<SceneContainer>()!.cPage);
        play.Wait(1.0f);
        Assert.True(Shown(rt, "girlrun"));
        play.Wait(0.6f);
        Assert.False(Shown(rt, "girlrun"));
        Assert.True(Shown(rt, "girlback"));
        Assert.True(Obj(rt, "remote").ActiveSelf);
        Assert.Equal(rt.Find("girlsurround")!.Transform.Position.X, rt.Find("girlback")!.Transform.Position.X, 2);

        // The waits so far come to 3.6 s, and 2.55 s more makes 6.15 s, with the door still shut.
        // It must then open within the next 0.2 s.
        play.Wait(ToDoorOpen - 3.75f - 0.1f);
        Assert.True(Shown(rt, "door"));
        Assert.False(Shown(rt, "boyknife"));
        play.Wait(0.2f);
        Assert.False(Shown(rt, "door"));
        Assert.True(Shown(rt, "dooropen") && Shown(rt, "boyknife") && Shown(rt, "surperise"));
        Assert.True(Played("kata") && Played("threat"));
        // The arrows stay away for a second after the door opens, along with the surprise mark,
        // and come back when it goes.
        Assert.False(Arrows(rt));
        play.Wait(1.0f);
        Assert.True(Arrows(rt));
        Assert.False(Shown(rt, "surperise"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ThePoliceNeverComeInTheFirstFiveSwitchesAndNoSwitchRepeatsTheProgramme(int seed)
    {
        var (rt, play, level) = Start(seed);
        ToOpenDoor(play);
        play.Click("btnTurnLeft");
        play.Wait(0.5f);
        // The list follows the order of the children, so an index of 0 stands for the police
        // programme throughout this test.
        var shows = Obj(rt, "shows").Transform.Children.Select(c => c.Owner).ToList();
        Assert.Equal("police", shows[0].Name);
        int on = shows.FindIndex(s => s.ActiveSelf);
        Assert.Equal(4, on);
        // Ends early once the police programme is on. If it never comes within a hundred switches,
        // the index is not 0 and the check after the loop fails.
        for (int n = 1; n <= 100 && on != 0; n++)
        {
            play.Tap("remote");
            play.Wait(0.1f);
            int now = shows.FindIndex(s => s.ActiveSelf);
            // Exactly one programme is on after each switch: the old one has to be turned off as
            // the new one starts.
            Assert.Single(shows, s => s.ActiveSelf);
            Assert.NotEqual(on, now);
            if (n <= 5) Assert.NotEqual(0, now);
            on = now;
        }
        Assert.Equal(0, on);
        Assert.True(level.Switched > 5);
    }

    /// <summary>
    /// Each value names a wrong move or a missed one, and the switch in the theory below plays it.
    /// </summary>
    public enum Failure { TouchKnife, TapGirlWhileThreatened, TapGirlWhileDistracted, DistractionRunsOut, HitButNoKick }

    // What the player does, then how long until the girl gives in; the controller fails a second later.
    [Theory]
    [InlineData(Failure.TouchKnife, 1.0f)]
    [InlineData(Failure.TapGirlWhileThreatened, 0f)]
    [InlineData(Failure.TapGirlWhileDistracted, 0f)]
    [InlineData(Failure.DistractionRunsOut, 2.6f)]
    [InlineData(Failure.HitButNoKick, 3.0f)]
    public void EveryFailureEndsWithTheGirlGivingInThenTheFailPanel(Failure how, float givesIn)
    {
        var (rt, play, _) = Start();
        ToOpenDoor(play);
        play.Wait(1.1f);
        Forget();
        switch (how)
        {
            case Failure.TouchKnife:
                play.Tap("boyknife");
                Assert.True(Data.isLock);
                Assert.True(Shown(rt, "boyenvade"));
                Assert.True(Played("eiboy"));
                break;
            case Failure.TapGirlWhileThreatened:
                play.Tap("girlback");
                break;
            // He is looking away here but has not been hit, and without the hit a tap on the girl
            // leads to giving in, not to a kick.
            case Failure.TapGirlWhileDistracted:
                ToDistractedFromHere(play);
                Forget();
                play.Tap("girlback");
                break;
            case Failure.DistractionRunsOut:
                // The boy turned 0.3 to 0.4 s ago; he looks for 2 s, then threatens for a second.
                ToDistractedFromHere(play);
                play.Wait(1.4f);
                Assert.True(Shown(rt, "boyknifelook"));
                play.Wait(0.3f);
                Assert.True(Shown(rt, "boyknife"));
                Assert.True(Data.isLock);
                // The 1.4 and 0.3 s just waited come off the 2.6 s, leaving 0.9 s until she gives
                // in.
                givesIn -= 1.7f;
                break;
            case Failure.HitButNoKick:
                ToDistractedFromHere(play);
                play.Tap("boyknifelook");
                // The hit stopped the distraction's clock: no threat comes back at its end.
                play.Wait(1.2f);
                Assert.False(Shown(rt, "boyknife"));
                Assert.True(Data.isLock);
                // A tap half a second after the hit still kicks in the winning test; at 1.2 s the
                // level is locked and the tap must do nothing.
                play.Tap("girlback");
                Assert.False(Shown(rt, "girlkick"));
                play.Wait(0.9f);
                Assert.True(Shown(rt, "boysearch"));
                // Of the three seconds since the hit, 1.2 and 0.9 have passed, so 0.9 s remain.
                givesIn -= 2.1f;
                break;
        }
        // Zero means that she gives in at the tap itself, with nothing to wait for. Otherwise the
        // moment is bracketed from 0.07 s before to 0.03 s after.
        if (givesIn > 0)
        {
            play.Wait(givesIn - 0.07f);
            Assert.False(Shown(rt, "girlsurround"), $"{how}: gave in early");
            play.Wait(0.1f);
        }
        Assert.True(Shown(rt, "girlsurround"), $"{how}: did not give in");
        Assert.False(Shown(rt, "girlback"));
        Assert.True(Played("osh"));
        Assert.True(Data.isLock);
        // In the timed cases 0.03 s of the closing second has already gone by, hence 0.97 instead
        // of 1.
        AssertFailsAt(play, givesIn > 0 ? 0.97f : 1f, how.ToString());
    }

    /// <summary>
    /// For a test that already stands at the open door; ToDistracted would wait for the opening all
    /// over again.
    /// </summary>
    static void ToDistractedFromHere(ScriptDriver play)
    {
        SwitchToPolice(play);
        play.Wait(1.3f);
        Assert.True(Shown(play.Runtime, "boyknifelook"));
    }

    [Fact]
    public void TappingTheGirlBeforeTheDoorOpensDoesNothingOnEitherPage()
    {
        var (rt, play, _) = Start();
        // On page 0, with the remote in her hands.
        play.Tap("girlback");
        // On page 1 at the shut door, while the knocking goes on.
        play.Wait(4.5f);
        Assert.Equal(1, rt.Find("sceneContainer")!.GetComponent<SceneContainer>()!.cPage);
        play.Tap("girlback");
        Assert.True(Shown(rt, "girlback"));
        Assert.False(Shown(rt, "girlsurround"));
        Assert.False(Played("osh"));
        Assert.False(Data.isLock);
        // Carries on to three seconds after the opening, 9.4 s in all, so a failure set off late
        // by either tap would show up by then.
        play.Wait(ToDoorOpen - 4.5f + 3f);
        play.ExpectNot("failed");
    }
}
