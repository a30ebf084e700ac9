/*
 * Plays the level in which cracks spread over four wall spots until one has five, then checks what
 * each choice of spot and moment leads to. Start loads the real scene and passes its first second;
 * FramesUntil then steps to an event and returns the time it took, so tests can check durations as
 * well as outcomes. Cracking turning false marks the fifth crack and makes FullSpot the right
 * answer, so tests wait for it before reading that spot. From there a hit on the right spot wins,
 * another spot fails, and five seconds without a hit bring the stones down.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The trembling room, played through real taps on the real scene.</summary>
public class Level19Tests
{
    static (Runtime Rt, ScriptDriver Play, level19Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level19");
        play.Frames(1);
        var level = rt.FindFirst<level19Handler>()!;
        play.Wait(1.1f);
        return (rt, play, level);
    }

    static GameData Data => GameData.getInstance();

    /// <summary>
    /// Advances one frame at a time and returns the seconds counted, exact to about a frame. The
    /// condition is tested before the first frame, so one that already holds gives 0; passing the
    /// timeout fails the test with the given text.
    /// </summary>
    static float FramesUntil(ScriptDriver play, Func<bool> condition, float timeout, string what)
    {
        float t = 0;
        while (!condition())
        {
            Assert.True(t < timeout, $"{what} did not happen within {timeout} s");
            play.Frames(1);
            t += ScriptDriver.FrameSeconds;
        }
        return t;
    }

    /// <summary>
    /// Counts the stones let loose, not those still moving: a stone that has come back to its start
    /// stays enabled, so the number holds at 30 after the rain.
    /// </summary>
    static int StonesFalling(Runtime rt) => rt.FindAll<StoneFall>().Count(s => s.Enabled);

    // Seconds from the tap until the girl has reached the hole: the swing, then her run.
    static float RunTime(Runtime rt, int spot) =>
        0.1f + MathF.Abs(rt.Find("loc" + spot)!.Transform.Position.X - rt.Find("girlrun")!.Transform.Position.X) / 10f;

    /// <summary>
    /// A missing object or one without a SpriteRenderer counts as not shown, so this can be polled
    /// before the object exists.
    /// </summary>
    static bool shownNow(Runtime rt, string name) => rt.Find(name)?.GetComponent<SpriteRenderer>() is { Enabled: true };

    /// <summary>
    /// Allows a tenth of a second either way: for 0.9 s the state must be absent at 0.8 s and
    /// present at 1.0 s.
    /// </summary>
    static void AssertArrivesAt(ScriptDriver play, string what, float seconds)
    {
        play.Wait(seconds - 0.1f);
        play.ExpectNot(what);
        play.Wait(0.2f);
        play.Expect(what);
    }

    [Fact]
    public void TheSpotWithFiveCracksHitInTimeLetsHerCrawlOutAndWins()
    {
        var (rt, play, level) = Start();
        Assert.Equal(1, Playing(rt, "bgtense"));
        play.Expect("inactive btnTurnRight");
        FramesUntil(play, () => !level.Cracking, 30, "a fifth crack");
        int spot = level.FullSpot;
        // Nine fits a spot that cracks no more often than every other time, on turns 1, 3, 5, 7
        // and 9.
        Assert.True(level.CrackCount >= 9, "no spot can crack five times before the ninth crack");
        Assert.Equal(level.CrackCount, rt.FindFirst<level19Handler>()!.Owner.Transform.Find("bigBG")!.Children.Count);
        Assert.True(Played("crack0") || Played("crack1"));

        // Well inside the five seconds between the fifth crack and the collapse, so the hit still
        // counts.
        play.Wait(2f);
        play.Tap("loc" + spot);
        play.Expect("locked");
        Assert.True(Played("break") && Played("clapse"));
        Assert.True(level.hammer!.ActiveSelf);
        FramesUntil(play, () => shownNow(rt, "girlback"), RunTime(rt, spot) + 0.1f, "her run to the hole");
        play.Expect("hidden girlScareDown");
        Assert.True(rt.Find("wallholemask") != null, "the right hole shows daylight");

        // One crawling pose a second, each lower and smaller than the last.
        var y = new List<float>();
        var size = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each wait starts where the last one ended, so the range applies to every single pose
            // and a slow step cannot be hidden by a quick one.
            float step = FramesUntil(play, () => level.Climbed > i, 1.2f, "crawl step " + i);
            Assert.InRange(step, 0.9f, 1.1f);
            var pose = rt.Find("girlcouch" + i)!;
            y.Add(pose.Transform.Position.Y);
            size.Add(pose.Transform.LocalScale.X);
        }
        Assert.True(y[0] > y[1] && y[1] > y[2]);
        Assert.True(size[0] > size[1] && size[1] > size[2]);
        Assert.Equal(30, StonesFalling(rt));
        Assert.Equal(1, Playing(rt, "bgCollapse"));
        play.Expect("not won");

        // 3 s of falling stones, 1 s of the closing routine, then the controller's own second.
        Assert.InRange(FramesUntil(play, () => Data.isWin, 6, "the win"), 4.9f, 5.1f);
        play.Expect("not failed");
        play.Expect("shown heart");
        Assert.Equal(0, Playing(rt, "bgCollapse"));
        Assert.Equal(20, rt.Settings.GetInt("levelPassed", 0));
        // The long wait after the fifth crack never turns the win into a collapse.
        play.Wait(8f);
        play.Expect("not failed");
    }

    [Fact]
    public void AHitBeforeAnySpotHasFiveCracksLeavesHerStuckWhileTheCracksGoOn()
    {
        var (rt, play, level) = Start();
        play.Wait(1.5f);
        int before = level.CrackCount;
        // At least one crack shows that cracking has begun; fewer than nine means no spot can be
        // full yet, so any spot is a wrong one.
        Assert.True(before is >= 1 and < 9);
        play.Tap("loc2");
        play.Expect("locked");
        // Worked out before she sets off, because RunTime measures from where girlrun stands at
        // the moment of the call and would come out short during the run.
        float reach = RunTime(rt, 2);
        play.Wait(reach + 0.1f);
        play.Expect("shown girlback");
        Assert.Null(rt.Find("wallholemask"));
        Assert.True(level.CrackCount > before, "the cracks go on while she runs");
        play.Wait(1f);
        play.Expect("shown girlcallout");
        play.Expect("hidden girlback");
        Assert.True(Played("angrydoubt"));
        // With the 1.1 s already waited, this puts the failure two seconds after she reaches the
        // hole.
        AssertArrivesAt(play, "failed", 0.9f);
        play.Expect("not won");
        Assert.Equal(0, StonesFalling(rt));
    }

    [Fact]
    public void AHitAtAnotherSpotAfterTheFifthCrackFails()
    {
        var (rt, play, level) = Start();
        FramesUntil(play, () => !level.Cracking, 30, "a fifth crack");
        // The next of the four spots, wrapping from 3 to 0, so it differs from the full one
        // whichever that is.
        int wrong = (level.FullSpot + 1) % 4;
        Assert.True(level.Damage(wrong) < 5);
        play.Tap("loc" + wrong);
        play.Wait(RunTime(rt, wrong) + 1.1f);
        play.Expect("shown girlcallout");
        AssertArrivesAt(play, "failed", 0.9f);
        // The hit stopped the collapse too: no stones, even well past its time.
        play.Wait(6f);
        Assert.Equal(0, StonesFalling(rt));
        play.Expect("not won");
    }

    [Fact]
    public void WaitingAfterTheFifthCrackBringsTheStonesDownAndFails()
    {
        var (rt, play, level) = Start();
        FramesUntil(play, () => !level.Cracking, 30, "a fifth crack");
        int spot = level.FullSpot;
        int cracks = level.CrackCount;
        // The input lock is the sign that the collapse has begun, since nothing has been tapped in
        // this test.
        Assert.InRange(FramesUntil(play, () => Data.isLock, 6, "the collapse"), 4.9f, 5.1f);
        Assert.Equal(30, StonesFalling(rt));
        Assert.Equal(1, Playing(rt, "bgCollapse"));
        Assert.Equal(cracks, level.CrackCount);

        // Too late: the right spot takes no hit once the ceiling is coming down.
        play.Wait(0.5f);
        // The camera has turned to the girl's corner, and no arrow offers a way back.
        Assert.Equal(rt.Find("page4")!.Transform.Position.X, rt.Find(Camera.MainCameraName)!.Transform.Position.X, 2);
        play.Expect("inactive btnTurnLeft");
        play.Expect("inactive btnTurnRight");
        play.Tap("loc" + spot);
        // The failure still comes 4 s after the collapse began.
        Assert.False(level.hammer!.ActiveSelf);
        // Half a second of the four has gone, leaving 3.5 s; the range reaches a little lower for
        // the frames the tap itself uses.
        Assert.InRange(FramesUntil(play, () => Data.isFail, 5, "the failure"), 3.35f, 3.55f);
        play.Expect("not won");
        play.Expect("hidden girlrun");
        Assert.True(rt.Find("coverBG")!.GetComponent<SpriteRenderer>()!.Color.A > 0);
    }

    [Fact]
    public void AStoneThatFallsOutOfTheSceneComesBackNearItsStartAndStaysHidden()
    {
        var (rt, play, level) = Start();
        FramesUntil(play, () => !level.Cracking, 30, "a fifth crack");
        play.Wait(5.1f);
        var stone = rt.FindAll<StoneFall>().First(s => s.Enabled);
        var body = stone.Owner.GetComponent<Rigidbody2D>()!;
        Assert.False(body.IsKinematic);
        // The body is moved by physics while it falls and turns kinematic once it is put back, so
        // this flag marks the return.
        FramesUntil(play, () => body.IsKinematic, 10, "the stone falling below the scene");
        var back = stone.Transform.Position;
        // Compared in x and y only and with some slack, as a stone returns close to its start and
        // not exactly onto it.
        Assert.True(Vector2.Distance(new(back.X, back.Y), new(stone.startPos.X, stone.startPos.Y)) < 0.5f);
        play.Wait(1f);
        Assert.True(Vector3.Distance(back, stone.Transform.Position) < 0.01f, "a returned stone is held");
        Assert.InRange(stone.Transform.LocalScale.X, 0.5f, 1f);
        Assert.False(stone.Owner.GetComponent<SpriteRenderer>()!.Enabled, "a returned stone hangs out of sight");
        // Nothing in front of the wall holds a stone up: the four spots only take taps.
        FramesUntil(play, () => rt.FindAll<StoneFall>().All(s => s.Owner.GetComponent<Rigidbody2D>()!.IsKinematic), 3,
            "every stone falling through the room");
    }

    // Where some stones are at moments of the rain and long after it, with the default seed: the
    // physics of the collapse must not drift when the engine is made faster.
    [Theory]
    [InlineData(0.5f, "-7.6292 1.6272 219.28 | -5.3020 2.7643 184.67 | 0.7811 2.1270 167.57 | -1.0512 2.1675 308.36 | 7.6870 1.9371 151.35 | 12.5704 1.9221 136.00")]
    [InlineData(1.2f, "-7.6292 -5.7411 219.28 | -5.3020 -2.5186 184.67 | 0.8557 -3.5321 164.79 | -1.0024 -5.2309 300.46 | 7.6670 -4.2677 156.59 | 12.3833 -3.7618 120.96")]
    [InlineData(1.6f, "-7.8966 3.3334 43.63 | -5.3020 -7.4681 184.67 | 0.8983 -8.8019 163.25 | -1.1629 3.4631 95.34 | 7.7132 3.0629 0.72 | 12.2570 -8.9672 103.02")]
    [InlineData(12f, "-7.8966 3.3334 43.63 | -5.1014 3.9235 342.56 | 0.8824 3.1558 192.56 | -1.1629 3.4631 95.34 | 7.7132 3.0629 0.72 | 12.4149 3.3885 202.46")]
    public void TheStonesFallAndSettleTheSameWayEveryRun(float afterCollapse, string expected)
    {
        var (rt, play, level) = Start();
        FramesUntil(play, () => !level.Cracking, 30, "a fifth crack");
        FramesUntil(play, () => Data.isLock, 6, "the collapse");
        play.Wait(afterCollapse);
        // The expected text picks stones by index, so it depends on FindAll giving them in the
        // same order on each run.
        var stones = rt.FindAll<StoneFall>().Where(s => s.Enabled).ToList();
        Assert.Equal(level19Handler.Stones, stones.Count);
        string Pose(int i)
        {
            var t = stones[i].Transform;
            // The invariant format keeps a decimal point under any system language, and the fixed
            // number of digits decides how small a drift still passes.
            return FormattableString.Invariant($"{t.Position.X:0.0000} {t.Position.Y:0.0000} {t.EulerAngles.Z:0.00}");
        }
        // The rows can be read against each other. The first stone keeps its x and angle from 0.5
        // s to 1.2 s while y drops from 1.6272 to -5.7411, a free fall; its poses at 1.6 s and 12
        // s are identical, because by then it has been returned and is held.
        Assert.Equal(expected, string.Join(" | ", new[] { 0, 6, 11, 17, 23, 29 }.Select(Pose)));
    }
}
