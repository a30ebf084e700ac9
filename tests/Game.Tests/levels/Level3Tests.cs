/*
 * Plays level 3 from a fresh runtime and checks its endings, the key, the window and the worm
 * through active objects, animator states, sounds and stored settings. The script constants build
 * on one another: TakeKey shakes the key out of the tree, Unlock uses it on the window, and
 * TakeWorm opens the window and picks the worm. A test runs the piece that reaches its state, then
 * makes the deciding tap or drop and checks the moments that follow. Order matters, since the
 * window opens only after the key and the worm can be taken only while it is open.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The hungry bird played through real taps and drops on the real scene.</summary>
public class Level3Tests
{
    // Five shakes drop the key; it lands on the grass and is picked.
    const string TakeKey = """
        wait 1.1
        tap tree
        wait 0.35
        tap tree
        wait 0.35
        tap tree
        wait 0.35
        tap tree
        wait 0.35
        tap tree
        wait 1.5
        tap key
        """;

    // ... and it unlocks the window.
    const string Unlock = TakeKey + """

        drop key on window
        """;

    // The window opened in time, the worm taken as it comes.
    const string TakeWorm = Unlock + """

        tap window
        wait-until active worm 12
        wait 0.2
        tap worm
        expect items 1
        """;

    /// <summary>
    /// Only one frame has run on return, so the scripts and tests begin with their own wait of 1.1
    /// s.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level3Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level3");
        play.Frames(1);
        var level = rt.FindFirst<level3Handler>()!;
        return (rt, play, level);
    }

    [Fact]
    public void TheWormFedWithTheWindowShutWinsWithThreeStarsAndStoresTheProgress()
    {
        var (rt, play, level) = Start();
        // TakeWorm leaves the window open, so this tap shuts it. Without it the same drop would
        // lead to the failing ending in which the bird flies out.
        play.RunSteps(TakeWorm + """

            tap window
            expect active windowLeft
            drop worm on bird
            """);
        Assert.Equal("eat", rt.Find("bird")!.GetComponent<Animator>()!.CurrentState);
        play.Expect("shown girlHappy");
        // Nothing reacts any more while the bird eats.
        play.Tap("bird");
        // From the drop, there is no heart at 0.9 s, a heart at 1.05 s, no win yet at 1.85 s and
        // the win by 2.15 s.
        play.Wait(0.9f);
        play.Expect("hidden heart");
        play.Wait(0.15f);
        play.Expect("shown heart");
        play.Wait(0.8f);
        play.ExpectNot("won");
        play.Wait(0.3f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.False(level.IsWindowOpen);
        Assert.Equal(4, rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(3, rt.Settings.GetInt("levelStar_3", 0));
        Assert.InRange(rt.Settings.GetInt("levelScore_3", 0), 585, 590);
        // A win here counts towards asking for a rating, while a win on level 2 leaves this
        // setting at 0.
        Assert.Equal(1, rt.Settings.GetInt("rateAppear", 0));
        Assert.True(Played("wow") && Played("giveheart"));
    }

    /// <summary>
    /// The scripts in walk and more bring the level to the brink, and fatal is the single losing
    /// action. An empty more adds only a blank line to the script. The last value is the delay in
    /// seconds from the end of fatal to the failure.
    /// </summary>
    [Theory]
    [InlineData("feed the key", TakeKey, "", "drop key on bird", 1.0f)]
    [InlineData("feed with the window open", TakeWorm, "", "drop worm on bird", 5.0f)]
    [InlineData("touch the bird, window shut", "wait 1.1", "", "tap bird", 1.6f)]
    [InlineData("touch the bird, window open", Unlock, "tap window", "tap bird", 3.0f)]
    [InlineData("the worm to the girl", TakeWorm, "", "drop worm on girlNormal", 1.0f)]
    [InlineData("touch the girl", "wait 1.1", "", "tap girlNormal", 0.54f)]
    public void EveryOtherEndingFailsOnTime(string why, string walk, string more, string fatal, float seconds)
    {
        var (rt, play, _) = Start();
        play.RunSteps(walk + "\n" + more);
        play.ExpectNot("failed");
        play.RunSteps(fatal);
        play.Expect("locked");
        // Allows the failure a window of 0.1 s around its moment: for 5.0 s it must be absent at
        // 4.93 s and present at 5.03 s.
        play.Wait(seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.Wait(1.2f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void FedWithTheWindowOpenTheBirdEatsThenFliesOutAndTheGirlTurnsAngry()
    {
        var (rt, play, _) = Start();
        play.RunSteps(TakeWorm + "\ndrop worm on bird");
        var bird = rt.Find("bird")!;
        Assert.Equal("eat", bird.GetComponent<Animator>()!.CurrentState);
        // Counted from the drop, the bird flies by 2.1 s, the girl has turned her back by 3.1 s,
        // and the bird is gone and she is angry by 4.1 s. The failure itself, at 5 s, is left to
        // the timing test.
        play.Wait(2.1f);
        Assert.Equal("fly", bird.GetComponent<Animator>()!.CurrentState);
        play.Wait(1f);
        play.Expect("active girlBack");
        play.Wait(1f);
        play.Expect("inactive bird");
        play.Expect("active girlBackAngry");
        play.Expect("inactive girlBack");
        Assert.True(Played("angrydoubt"));
    }

    [Fact]
    public void TheBirdTouchedBehindAShutWindowFliesAtTheGirlAndScaresHer()
    {
        var (rt, play, _) = Start();
        play.Wait(1.1f);
        play.Tap("bird");
        var bird = rt.Find("bird")!;
        // The sprite is mirrored while the bird flies at the girl and must be turned back by the
        // time she is scared.
        Assert.True(bird.GetComponent<SpriteRenderer>()!.FlipX);
        play.Wait(0.65f);
        play.Expect("active girlScare");
        play.Expect("inactive girlNormal");
        Assert.False(bird.GetComponent<SpriteRenderer>()!.FlipX);
        Assert.True(Played("wing") && Played("ei"));
    }

    [Fact]
    public void FiveShakesDropTheKeyWithinReachAndASixthDoesNothing()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        // Four shakes must not be enough. The 0.35 s after each tap keeps the shakes apart, as the
        // TakeKey script does.
        for (int i = 0; i < 4; i++)
        {
            play.Tap("tree");
            play.Wait(0.35f);
        }
        play.Expect("inactive key");
        play.Tap("tree");
        play.Expect("active key");
        play.Wait(2f);
        // Looked up only after the fifth shake has made the key active, and after 2 s for it to
        // fall and settle.
        var key = rt.Find("key")!;
        // The point the fall is measured from; only its X is used. The key must come to rest
        // between 6.13 and 8.3, at least half a unit to the right.
        var start = new System.Numerics.Vector3(5.63f, 0.65f, 0);
        // Pushed to the right, it lies on the grass on screen, clear of the tree's trunk.
        Assert.InRange(key.Transform.Position.X, start.X + 0.5f, 8.3f);
        Assert.InRange(key.Transform.Position.Y, -2.7f, -2.1f);
        Assert.True(Played("coindrop"));
        play.Tap("tree");
        // The sixth tap must leave the count at five, and the key still lies there to be picked
        // up.
        Assert.Equal(5, level.Shakes);
        play.ExpectNot("locked");
        play.Tap("key");
        play.Expect("items 1");
    }

    [Fact]
    public void TheWindowStaysShutUntilTheKeyUnlocksIt()
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.Tap("window");
        Assert.True(Played("openfail"));
        Assert.False(level.IsWindowOpen);
        play.Expect("active windowLeft");
        play.Expect("inactive windowLeftOpen");
        // The opening wait is cut from the script because this test has already waited it out
        // before trying the locked window.
        play.RunSteps(Unlock.Replace("wait 1.1\n", "") + "\ntap window");
        Assert.True(level.WindowUnlocked && level.IsWindowOpen);
        play.Expect("active windowLeftOpen");
        play.Expect("active windowRightOpen");
        play.Expect("inactive windowRight");
        play.Tap("window");
        Assert.False(level.IsWindowOpen);
        play.Expect("active windowRight");
    }

    [Fact]
    public void AWormBehindAShutWindowCannotBeTakenAndCrawlsOff()
    {
        var (_, play, level) = Start();
        play.RunSteps(Unlock);
        // Waits out what is left until 9.9 s of play, whatever the script has used. Its own waits
        // come to 4.0 s, so at most 5.9 s remain. The worm must then appear within the next 0.3 s.
        play.Wait(9.9f - play.FramesRun * ScriptDriver.FrameSeconds);
        play.Expect("inactive worm");
        play.Wait(0.3f);
        play.Expect("active worm");
        play.Tap("worm");
        // The key was used up on the window, so an empty inventory proves that the tap did not
        // take the worm.
        play.Expect("items 0");
        // Its way back out takes the window's touch away only while it is there.
        play.Tap("window");
        Assert.False(level.IsWindowOpen);
        // Once the worm has gone, the same tap that was just ignored must open the window, which
        // shows that it was blocked and not locked again.
        play.WaitUntil("inactive worm", 8);
        play.Tap("window");
        Assert.True(level.IsWindowOpen);
        play.ExpectNot("failed");
    }

    [Fact]
    public void TheSlapShowsItsSecondFrameAndFails()
    {
        var (_, play, _) = Start();
        play.Wait(1.1f);
        play.Tap("girlNormal");
        // The second frame must have replaced the first by 0.2 s; the check at 0.7 s comes after
        // the failure, due 0.54 s after the tap.
        play.Wait(0.2f);
        play.Expect("active girlSlap2");
        play.Expect("inactive girlSlap1");
        play.Wait(0.5f);
        play.Expect("failed");
    }
}
