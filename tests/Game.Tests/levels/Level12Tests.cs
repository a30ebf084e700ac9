/*
 * Checks level 12 from the player's side: a tilt slides a book along a shelf, and the tests follow
 * where it falls and whether the level is won or failed. Start builds a fresh runtime with the
 * scene loaded and returns it with the script driver and the level12Handler. A test then acts
 * through the driver, or moves the book directly, lets game time pass, and reads scene objects,
 * the handler's flags and the GameData singleton. Waits inside a test build on one another, so
 * changing one shifts the checks after it.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The book on the high shelf, played through real taps, drops and tilts on the real scene.</summary>
public class Level12Tests
{
    /// <summary>
    /// The closing wait of 1.1 s outlasts the opening fade, which takes taps for a second, so a
    /// caller can tap as soon as this returns.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level12Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level12");
        play.Frames(1);
        var level = rt.FindFirst<level12Handler>()!;
        play.Wait(1.1f);
        return (rt, play, level);
    }

    static GameData Data => GameData.getInstance();

    static SceneObject Book(Runtime rt) => rt.Find("booklv12")!;

    static Vector3 At(Runtime rt, string name) => rt.Find(name)!.Transform.Position;

    // Runs frames until the condition holds; the frames it took, or a failure after the timeout.
    static float FramesUntil(ScriptDriver play, Func<bool> condition, float timeout, string what)
    {
        float t = 0;
        while (!condition())
        {
            // The condition is tested before each frame, so one that already holds costs no frame
            // and returns 0. Without this limit a book that stayed on the shelf would keep the
            // loop running for good.
            Assert.True(t < timeout, $"{what} did not happen within {timeout} s");
            play.Frames(1);
            t += ScriptDriver.FrameSeconds;
        }
        return t;
    }

    /// <summary>
    /// Counts from the moment of the call, so callers subtract the time already spent since the
    /// event. It looks 0.07 s before the due time and 0.03 s after it: for 0.95 s that is at 0.88 s
    /// and 0.98 s.
    /// </summary>
    static void AssertFailsAt(ScriptDriver play, float seconds, string why)
    {
        play.Wait(seconds - 0.07f);
        Assert.False(Data.isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(Data.isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
        Assert.Equal(0, play.Runtime.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// Counted from the drop, the checks fall at 0.95 s and 1.05 s for the heart, then at 1.90 s
    /// and 2.05 s for the win, which puts them at one and two seconds.
    /// </summary>
    [Fact]
    public void TheBookTiltedOffTheFarEndLandsAndGivenToHerWinsTwoSecondsLater()
    {
        var (rt, play, level) = Start();
        Assert.True(rt.ShowMotionHint);
        Assert.Equal(1, Playing(rt, "bgmusic1"));
        // Tapping the book while it is still up on the shelf picks nothing.
        play.Tap("booklv12");
        play.Expect("items 0");

        play.Tilt(1);
        FramesUntil(play, () => level.Grounded, 5, "the book landing on the floor");
        play.Tilt(0);
        // A landing without a hit is what makes the book pickable and leaves input unlocked; after
        // a hit the same fall does neither.
        Assert.False(level.Hitted);
        Assert.True(Book(rt).GetComponent<ItemInteractable>()!.pickable);
        Assert.True(At(rt, "booklv12").X > At(rt, "girllookside").X + 2, "the book fell on the far side");
        play.Expect("not locked");

        play.Tap("booklv12");
        play.Expect("items 1");
        Assert.True(level.BookPicked);
        play.Drop("booklv12", "girllookside");
        play.Expect("shown girlstandhappy");
        play.Expect("hidden girllookside");
        Assert.True(Played("wow"));
        play.Wait(0.95f);
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        play.Wait(0.85f);
        play.ExpectNot("won");
        play.Wait(0.15f);
        play.Expect("won");
        play.ExpectNot("failed");
        // The stored progress is one more than this level's number.
        Assert.Equal(13, rt.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void TheBookTiltedTowardsHerHitsHerHeadAndFailsTwoSecondsLater()
    {
        var (rt, play, level) = Start();
        var root = rt.Find("sceneContainer")!.Transform;
        play.Tilt(-1);
        FramesUntil(play, () => level.Hitted, 6, "the book hitting her");
        play.Tilt(0);
        play.Expect("locked");
        play.Expect("shown girlbehitup");
        play.Expect("hidden girllookside");
        Assert.True(Played("aiyo"));
        Assert.False(Played("angrydoubt"));
        // The shake needs some frames to move the scene's root away from zero.
        play.Frames(3);
        Assert.NotEqual(Vector3.Zero, root.Position);

        play.Wait(0.9f);
        play.Expect("shown girlbehitup");
        play.Wait(0.1f);
        play.Expect("hidden girlbehitup");
        play.Expect("shown girlcallout");
        Assert.True(Played("angrydoubt"));
        // The three frames and the two waits above have used up a little more than the first
        // second, so 0.05 s come off the next one.
        AssertFailsAt(play, 1f - 0.05f, "the book hit her");
        Assert.Equal(Vector3.Zero, root.Position);
        // The book has gone on to the floor, but after the hit it is not to be picked.
        Assert.True(At(rt, "booklv12").Y < -2);
        // The height shows that the book did come down, yet a landing after the hit does not count
        // as grounded.
        Assert.False(level.Grounded);
        Assert.False(Book(rt).GetComponent<ItemInteractable>()!.pickable);
    }

    /// <summary>
    /// After the tap the frames are looked at after 0.9 s and 1.05 s, and the failure at about 1.93
    /// s and 2.03 s: one second to the second frame, one more to the failure.
    /// </summary>
    [Fact]
    public void TappingTheGirlSlapsAndTheSecondFrameComesAfterAFullSecond()
    {
        var (rt, play, _) = Start();
        play.Tap("girllookside");
        play.Expect("locked");
        play.Expect("shown girlslap1");
        play.Expect("hidden girllookside");
        play.Wait(0.9f);
        play.Expect("shown girlslap1");
        play.Expect("hidden girlslap2");
        play.Wait(0.15f);
        play.Expect("hidden girlslap1");
        play.Expect("shown girlslap2");
        AssertFailsAt(play, 1f - 0.05f, "she was touched");
    }

    [Fact]
    public void ABookLostBelowTheSceneMakesHerShoutAndFailsASecondLater()
    {
        var (rt, play, level) = Start();
        var book = Book(rt);
        // Knocked clear of the room: nothing under it any more.
        book.GetComponent<Rigidbody2D>()!.Simulated = false;
        // With the body's simulation off nothing moves the book from here, so the handler meets
        // exactly this position on the next frame.
        book.Transform.Position = new Vector3(12, -10.5f, 0);
        play.Frames(1);
        // Losing the book sets the same flag as picking it up, although no tap took place and the
        // bar got nothing.
        Assert.True(level.BookPicked);
        play.Expect("locked");
        play.Expect("hidden girllookside");
        play.Expect("shown girlcallout");
        Assert.Equal(At(rt, "girllookside"), At(rt, "girlcallout"));
        AssertFailsAt(play, 1f - ScriptDriver.FrameSeconds, "the book was lost");
    }

    /// <summary>
    /// At the values tested the speed is twice the tilt, up to a tilt of 1, and a tilt of 0.1 moves
    /// nothing. A tilt of 0.5 gives 1 unit a second, so 0.5 units in half a second; a tilt of 3
    /// gives the same 1 unit as a tilt of 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    public void ATiltSlidesTheBookAtTwoUnitsASecondAtMostAndSmallOnesNotAtAll(float tilt, float unitsInHalfASecond)
    {
        var (rt, play, level) = Start();
        float x0 = At(rt, "booklv12").X;
        play.Tilt(tilt);
        play.Wait(0.5f - ScriptDriver.FrameSeconds);
        Assert.Equal(unitsInHalfASecond, At(rt, "booklv12").X - x0, 1);
        // Turned at most a degree a second: the book still lies flat on the shelf.
        float z = Book(rt).Transform.EulerAngles.Z;
        // A slight turn the other way can read as just under 360 degrees, so the smaller distance
        // to 0 or 360 counts: 359.5 is a turn of 0.5.
        Assert.True(MathF.Min(MathF.Abs(z), MathF.Abs(360 - z)) < 1f, $"turned {z} degrees");
        Assert.False(level.Grounded);
    }

    /// <summary>
    /// FlipX is true while the book is to her right. The two x values, -6 and -1, lie on either
    /// side of her, and the body's simulation is off so that the book stays where it is put.
    /// </summary>
    [Fact]
    public void SheFacesTheBookOnWhicheverSideItIs()
    {
        var (rt, play, _) = Start();
        var look = rt.Find("girllookside")!.GetComponent<SpriteRenderer>()!;
        var book = Book(rt);
        Assert.True(look.FlipX);
        book.GetComponent<Rigidbody2D>()!.Simulated = false;
        book.Transform.Position = new Vector3(-6, 2.8f, 0);
        play.Frames(1);
        Assert.False(look.FlipX);
        book.Transform.Position = new Vector3(-1, 2.8f, 0);
        play.Frames(1);
        Assert.True(look.FlipX);
    }

    /// <summary>
    /// Touching her is not enough for a hit: a book that starts 0.6 under the head marker passes
    /// through her, grounds as usual and can still win the level.
    /// </summary>
    [Fact]
    public void ABookThatBrushesHerBelowTheHeadStillLandsAndCanBeGiven()
    {
        var (rt, play, level) = Start();
        var book = Book(rt);
        // Dropped from below her head straight through her zone onto the floor.
        book.Transform.Position = new Vector3(At(rt, "girllookside").X, At(rt, "girlhead").Y - 0.6f, 0);
        FramesUntil(play, () => level.Grounded, 2, "the book landing");
        Assert.False(level.Hitted);
        play.Expect("not locked");
        play.Expect("shown girllookside");
        play.Tap("booklv12");
        play.Expect("items 1");
        play.Drop("booklv12", "girllookside");
        play.Expect("shown girlstandhappy");
        play.WaitUntil("won", 3);
    }
}
