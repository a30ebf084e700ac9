/*
 * Plays the spider level with taps and drops of the spray and checks how and when each ending
 * comes. A sprayed spider falls for a second and then crawls to the girl's feet: smashed on the
 * ground it counts towards the three needed to win, left alone it is stamped on and the level
 * fails. Spraying or touching the girl and tapping tree2 fail as well. Start loads the scene and
 * runs a walk, TakeSpray when the test needs the spray. TimeToFeet works out from the scene's own
 * positions how long a crawl takes, and the waits are built on it.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The spiders played through real taps and drops on the real scene.</summary>
public class Level11Tests
{
    // The round tree pushed aside and the spray taken from behind it.
    const string TakeSpray = """
        wait 1.1
        tap tree1
        wait 1.1
        tap Insecticide
        expect items 1
        """;

    /// <summary>
    /// Seconds from the spray until the spider lands. Tests wait 0.1 s longer before tapping,
    /// because a falling spider cannot be smashed.
    /// </summary>
    const float Fall = 1f;

    /// <summary>
    /// The default walk only waits out the opening. A walk passed in replaces it, so it has to
    /// begin with that wait itself, as TakeSpray does.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level11Handler Level) Start(string walk = "wait 1.1")
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level11");
        play.Frames(1);
        var level = rt.FindFirst<level11Handler>()!;
        play.RunSteps(walk);
        return (rt, play, level);
    }

    static Vector3 At(Runtime rt, string name) => rt.Find(name)!.Transform.Position;

    // Seconds a spider sprayed now needs, from the spray, to reach the girl's feet.
    static float TimeToFeet(Runtime rt, string spider)
    {
        // The spider is taken to land straight below its present x at FloorY and to crawl in a
        // straight line to footpos, with z left out. Landing 3 units away gives 1 + 3 / CrawlSpeed
        // seconds. Ask right after the spray, since a later call still adds the whole fall.
        var feet = At(rt, "footpos");
        var landing = new Vector2(At(rt, spider).X, level11Handler.FloorY);
        return Fall + Vector2.Distance(landing, new Vector2(feet.X, feet.Y)) / level11Handler.CrawlSpeed;
    }

    /// <summary>
    /// The seconds count from the moment of the call. With 2 the level must not have failed at 1.93
    /// s and must have failed by 2.03 s. A failed level must also leave levelPassed unstored.
    /// </summary>
    static void AssertFailsAt(ScriptDriver play, float seconds, string why)
    {
        play.Wait(seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
        Assert.Equal(0, play.Runtime.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void ThreeSpidersSprayedAndSmashedWinTwoSecondsAfterTheLast()
    {
        var (rt, play, level) = Start(TakeSpray);
        play.Expect("shown girlScareDown");
        for (int n = 1; n <= 3; n++)
        {
            play.Drop("Insecticide", "spider" + n);
            Assert.True(Played("zi"));
            play.Expect("shown smoke");
            play.Expect("not locked");
            // The extra 0.1 s makes sure the spider is down, as only a landed one can be smashed.
            play.Wait(Fall + 0.1f);
            Assert.True(level.OnGround(n));
            play.Tap("spider" + n);
            Assert.Equal(n, level.Smashed);
            Assert.False(rt.Find("spider" + n)!.GetComponent<BoxCollider2D>()!.Enabled);
            // A smashed spider loses its animation and its collider is switched off, so it neither
            // moves its legs nor takes another tap.
            Assert.Null(rt.Find("spider" + n)!.GetComponent<FrameAnimation>());
            Assert.NotNull(rt.Find("bloodstain(Clone)"));
        }
        play.Expect("locked");
        play.Expect("shown girlstandhappy");
        play.Expect("hidden girlScareDown");
        Assert.True(Played("wow"));
        // The heart rises a second later; the win panel another second on.
        play.Wait(0.95f);
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        play.Wait(0.85f);
        play.ExpectNot("won");
        // Since the third smash 0.95 + 0.1 + 0.85 = 1.9 s had passed without a win; this brings it
        // to 2.05 s, just past the two seconds.
        play.Wait(0.15f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.Equal(12, rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(3, rt.Settings.GetInt("levelStar_11", 0));
        // The stains fade away and are gone.
        Assert.Null(rt.Find("bloodstain(Clone)"));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void SmashingASpiderSquelchesOnceAndTheFirstOneTwice(int spider, int squelches)
    {
        var (rt, play, _) = Start(TakeSpray);
        play.Drop("Insecticide", "spider" + spider);
        play.Wait(Fall + 0.1f);
        // No squelch may be playing before the tap, so the count after it comes from the smash
        // alone.
        Assert.Equal(0, Playing(rt, "cai"));
        play.Tap("spider" + spider);
        Assert.Equal(squelches, Playing(rt, "cai"));
        // A second tap on the squashed spider does nothing more.
        play.Tap("spider" + spider);
        Assert.Equal(squelches, Playing(rt, "cai"));
    }

    /// <summary>
    /// Each spider hangs at its own place, so its arrival time is worked out and not written as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASpiderLeftToCrawlIsStampedOnAndFailsTheLevel(int n)
    {
        var (rt, play, level) = Start(TakeSpray);
        var spider = "spider" + n;
        play.Drop("Insecticide", spider);
        // Sprayed, it falls straight down from where it hung.
        float arrives = TimeToFeet(rt, spider);
        play.Wait(arrives - 0.1f);
        play.Expect("shown " + spider);
        play.Expect("not locked");
        // The first wait ended 0.1 s before the arrival, so this one ends 0.05 s after it. That
        // 0.05 s is taken off the failure time further down.
        play.Wait(0.15f);
        play.Expect("hidden " + spider);
        play.Expect("locked");
        play.Expect("shown bloodstains");
        play.Expect("hidden girlScareDown");
        Assert.True(Played("cai") && Played("aghh"));
        Assert.Equal(At(rt, "footpos").X, At(rt, spider).X, 2);
        // She stamps, one foot then the other, for a second.
        var frames = new HashSet<string>();
        // Fifty frames stay inside the second of stamping. The set collects the poses seen and
        // must end up with both, while the check in the loop makes sure they are not shown
        // together.
        for (int i = 0; i < 50; i++)
        {
            play.Frames(1);
            foreach (var pose in new[] { "girltrample1", "girltrample2" })
                if (play.Check("shown " + pose).Holds) frames.Add(pose);
            Assert.False(play.Check("shown girltrample1").Holds && play.Check("shown girltrample2").Holds);
        }
        Assert.Equal(2, frames.Count);
        // Failure comes two seconds after the arrival. The 0.05 s already past and the fifty
        // frames of the loop are subtracted.
        AssertFailsAt(play, 2f - 0.05f - 50 * ScriptDriver.FrameSeconds, "the spider arrived");
        play.Expect("shown girlscare");
        play.Expect("hidden girltrample1");
        play.Expect("hidden girltrample2");
        Assert.False(level.Crawl(n) != null);
    }

    /// <summary>
    /// The seconds run from the end of the fatal step, which must lock input at once although the
    /// failure itself comes later.
    /// </summary>
    [Theory]
    [InlineData("spray the girl", "drop Insecticide on girlScareDown", 2f)]
    [InlineData("the second tree", "tap tree2", 1f)]
    [InlineData("touch the girl", "tap girlScareDown", 1.1f)]
    public void EveryOtherEndingFailsOnTime(string why, string fatal, float seconds)
    {
        var (_, play, _) = Start(TakeSpray);
        play.RunSteps(fatal);
        play.Expect("locked");
        AssertFailsAt(play, seconds, why);
    }

    [Fact]
    public void SprayingTheGirlStopsEveryCrawlingSpiderAndSheShoutsAtTheBoy()
    {
        var (rt, play, level) = Start(TakeSpray);
        play.Drop("Insecticide", "spider3");
        // After 1.5 s the spider has landed and crawled for half a second, so there is a crawl to
        // be stopped.
        play.Wait(Fall + 0.5f);
        Assert.NotNull(level.Crawl(3));
        play.Drop("Insecticide", "girlScareDown");
        var stopped = At(rt, "spider3");
        Assert.Null(level.Crawl(3));
        Assert.True(Played("zi") && Played("ei"));
        play.Expect("shown girlscare");
        play.Expect("hidden girlScareDown");
        play.Wait(1.05f);
        play.Expect("shown girlcallout");
        play.Expect("hidden girlscare");
        Assert.True(Played("angrydoubt"));
        // Here the result serves as a generous limit: it includes a whole fall although the spider
        // is already on the floor, so a crawl still running would have reached her feet. The
        // position must be exactly the same.
        play.Wait(TimeToFeet(rt, "spider3"));
        Assert.Equal(stopped, At(rt, "spider3"));
        play.Expect("hidden girltrample1");
        play.Expect("shown girlcallout");
    }

    [Fact]
    public void TheGiantSpiderLeapsAtTheScreenAndCracksIt()
    {
        var (rt, play, _) = Start();
        var cam = rt.Find(Camera.MainCameraName)!;
        // The pattern fails both when the effect is missing and when it is present but not
        // applied, so either is accepted before the leap.
        Assert.False(cam.GetComponent<BrokenGlassEffect>() is { IsApplied: true });
        Assert.True(Playing(rt, "bgmusic1") == 1);
        play.Tap("tree2");
        play.Expect("shown spider4");
        Assert.True(Played("break"));
        Assert.Equal(0, Playing(rt, "bgmusic1"));
        play.Wait(0.35f);
        Assert.True(cam.GetComponent<BrokenGlassEffect>() is { IsApplied: true });
        Assert.Equal(3f, rt.Find("spider4")!.Transform.LocalScale.X, 2);
        // Once the scene has stopped shaking it hangs in the middle of the screen, sliding slowly down.
        play.Wait(0.3f);
        float y = At(rt, "spider4").Y;
        Assert.InRange(y, -0.2f, 0.01f);
        play.Wait(1f);
        Assert.Equal(80f, rt.Find("tree2")!.Transform.EulerAngles.Z, 1);
        // The range proves a slow slide: within a second the spider must sink by at least 0.05 and
        // at most 0.4 units.
        Assert.InRange(At(rt, "spider4").Y, y - 0.4f, y - 0.05f);
    }

    [Fact]
    public void TheSprayStaysBehindTheTreeUntilItIsPushedOnceAside()
    {
        var (rt, play, level) = Start();
        var x = At(rt, "tree1").X;
        // The tree still covers the spray, so this tap must not pick it up.
        play.Tap("Insecticide");
        play.Expect("items 0");
        play.Tap("tree1");
        Assert.True(level.Tree1Moved);
        play.Wait(1.1f);
        Assert.Equal(x - 1, At(rt, "tree1").X, 3);
        play.Tap("tree1");
        play.Wait(1.1f);
        // Still one unit from the start and not two: the second tap on the tree must not push it
        // again.
        Assert.Equal(x - 1, At(rt, "tree1").X, 3);
        play.Tap("Insecticide");
        play.Expect("items 1");
    }

    [Fact]
    public void AHangingSpiderCannotBeSmashedAndALandedOneCannotBeSprayedAgain()
    {
        var (rt, play, level) = Start(TakeSpray);
        play.Tap("spider2");
        Assert.Equal(0, level.Smashed);
        // The spider goes on swinging along its path after the tap; the spray below is what stops
        // that movement.
        Assert.True(rt.Find("spider2")!.GetComponent<PathMover>()!.IsPlaying);
        play.Drop("Insecticide", "spider2");
        Assert.False(rt.Find("spider2")!.GetComponent<PathMover>()!.IsPlaying);
        // Falling, it is still out of reach.
        play.Wait(0.5f);
        play.Tap("spider2");
        Assert.Equal(0, level.Smashed);
        play.Wait(0.6f);
        var crawl = level.Crawl(2);
        Assert.NotNull(crawl);
        play.Drop("Insecticide", "spider2");
        // Being the same object shows that the second spray neither restarted nor replaced the
        // crawl.
        Assert.Same(crawl, level.Crawl(2));
        Assert.Equal(level11Handler.FloorY, At(rt, "spider2").Y, 0);
    }

    [Fact]
    public void ASecondSprayWhileASpiderFallsStartsNoSecondCrawl()
    {
        var (rt, play, level) = Start(TakeSpray);
        play.Drop("Insecticide", "spider1");
        float arrives = TimeToFeet(rt, "spider1");
        play.Wait(0.3f);
        play.Drop("Insecticide", "spider1");
        // This ends 1.3 s after the first spray but only 1 s after the second. The spider can be
        // smashed now because its fall counts from the first.
        play.Wait(Fall);
        play.Tap("spider1");
        Assert.Equal(1, level.Smashed);
        // Long enough for a second crawl, had the second spray started one, to reach her feet and
        // for the failure two seconds later to show.
        play.Wait(arrives + 3f);
        play.ExpectNot("failed");
        play.ExpectNot("locked");
    }

    [Fact]
    public void ASpiderSmashedJustInTimeStaysWhereItWasAndTheThirdSmashWinsLongAfter()
    {
        var (rt, play, level) = Start(TakeSpray);
        play.Drop("Insecticide", "spider3");
        float arrives = TimeToFeet(rt, "spider3");
        // Stops 0.35 s short of the arrival, so the smash comes when the spider is almost at her
        // feet.
        play.Wait(arrives - 0.35f);
        play.Tap("spider3");
        Assert.Equal(1, level.Smashed);
        var at = At(rt, "spider3");
        Assert.True(Vector3.Distance(at, At(rt, "footpos")) < 0.5f, "smashed close to her feet");
        // Covers the 0.35 s of crawl that was left and the two seconds to failure, so a smash that
        // did not cancel the crawl would show as a move or a failed level.
        play.Wait(3f);
        Assert.True(at == At(rt, "spider3"), $"{at} then {At(rt, "spider3")}");
        play.ExpectNot("failed");
        Assert.Equal(0f, rt.Find("spider3")!.GetComponent<SpriteRenderer>()!.Color.A, 2);

        // The third spider went first, which shows that the win depends on the number smashed and
        // not on their order. The 4 s wait after the last one covers the two seconds to the win.
        foreach (var n in new[] { 1, 2 })
        {
            play.Drop("Insecticide", "spider" + n);
            play.Wait(Fall + 0.1f);
            play.Tap("spider" + n);
            play.Wait(4f);
        }
        Assert.Equal(3, level.Smashed);
        play.Expect("won");
    }
}
