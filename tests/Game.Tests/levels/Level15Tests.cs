/*
 * Plays level 15 from loading to the verdict and checks what is shown, heard, logged and stored.
 * Start seeds the runtime, loads the scene and hands back the driver and the level; TakeEveryPole
 * then puts the four loose poles into the bar, and the tests drop them on slots. The verdict rests
 * on two strings: level.Order, the drawn sequence of slots, and level.Filled, the sequence played
 * so far, both beginning with the 3 of the slot that is taken from the start. Waits add up within
 * a test, so an extra wait shifts the timing checks after it.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The window poles played through real taps, drops and shakes on the real scene.</summary>
public class Level15Tests
{
    /// <summary>
    /// Pole 3 is left out because it stands fixed in slot 3 from the start and cannot be picked up.
    /// The numbers name scene objects, so they are not a gapless index: position 3 in this array is
    /// pole 4.
    /// </summary>
    static readonly int[] LoosePoles = { 0, 1, 2, 4 };

    /// <summary>
    /// The seed has to be set before the scene loads, since the level draws its order of slots from
    /// rt.Random; the same seed then gives the same order. The wait lets the opening pass before
    /// the first tap.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level15Handler Level) Start(int seed = 0)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random.Reseed(seed);
        var play = new ScriptDriver(rt);
        play.Scene("level15");
        play.Wait(1.1f);
        return (rt, play, rt.FindFirst<level15Handler>()!);
    }

    // The stuck pole shaken down and every loose pole taken into the bar.
    static void TakeEveryPole(ScriptDriver play)
    {
        // Pole 4 is stuck and ignores taps until a shake frees it, so the shake comes first, and
        // the two seconds let it land before it is tapped. Without them the bar would hold three
        // items rather than four.
        play.Shake();
        play.Wait(2f);
        foreach (var j in LoosePoles) play.Tap("pole" + j);
        play.Expect("items 4");
    }

    // The slots still open, in the order the flocks show.
    static int[] DrawnSlots(level15Handler level) => level.Order.Skip(1).Select(c => c - '0').ToArray();

    /// <summary>
    /// Counts matching log entries, so a message written once per frame gives the number of frames
    /// in which it happened.
    /// </summary>
    static int Lines(Runtime rt, string text) => rt.Log.Recent.Count(l => l.Contains(text));

    /// <summary>
    /// The pole must be active in the scene: Runtime.Find passes over inactive objects, and a pole
    /// lying in the bar is inactive, so calling this for one would end in a null reference.
    /// </summary>
    static Rigidbody2D Body(Runtime rt, int pole) => rt.Find("pole" + pole)!.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void FillingTheSlotsInTheFlocksOrderWinsTwoSecondsAfterTheLastPole()
    {
        var (rt, play, level) = Start();
        TakeEveryPole(play);
        var order = DrawnSlots(level);
        // Poles are taken backwards, 4, 2, 1, 0, while slots follow the drawn order. With an order
        // of 30241, pole 4 goes to slot 0, pole 2 to slot 2, pole 1 to slot 4 and pole 0 to slot
        // 1.
        for (int n = 0; n < 4; n++)
        {
            // Any pole fits any slot: only the order of the slots counts.
            play.Drop("pole" + LoosePoles[3 - n], "place" + order[n]);
            Assert.True(level.IsPlaced(order[n]));
        }
        // Each accepted drop appends its slot digit to Filled. For an order of 30241 it grows from
        // 3 through 30, 302 and 3024 to 30241.
        Assert.Equal(level.Order, level.Filled);
        play.Expect("items 0");
        play.Expect("locked");
        play.Expect("shown girlstandhappy");
        play.Expect("hidden girlback");
        Assert.True(Played("wow"));
        Assert.True(rt.Log.Contains("right"));
        // Every pole stands in its slot, upright and held.
        for (int n = 0; n < 4; n++)
        {
            var pole = rt.Find("pole" + LoosePoles[3 - n])!.Transform;
            var slot = rt.Find("place" + order[n])!.Transform;
            Assert.Equal(slot.Position.X, pole.Position.X, 3);
            Assert.Equal(0f, pole.LocalEulerAngles.Z, 1);
            Assert.True(Body(rt, LoosePoles[3 - n]).IsKinematic);
        }
        // The checks bracket each moment: the heart appears between 0.95 and 1.05 s after the last
        // drop, the win between 1.9 and 2.05 s.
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
        // A win stores the level's number plus one; after a failure the key still reads its
        // default of 0.
        Assert.Equal(16, rt.Settings.GetInt("levelPassed", 0));
    }

    /// <summary>
    /// Each row says which drawn slot is filled at each step. With slots drawn as 0, 2, 4, 1, the
    /// row 1, 0, 2, 3 fills 2, 0, 4, 1. A row must name all four positions once, or a slot stays
    /// open and no verdict comes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 2, 3 })] // the first two swapped
    [InlineData(new[] { 3, 2, 1, 0 })] // backwards
    [InlineData(new[] { 0, 1, 3, 2 })] // only the last two swapped
    public void AnyOtherOrderDropsThePolesAndFailsASecondLater(int[] shuffle)
    {
        var (rt, play, level) = Start();
        TakeEveryPole(play);
        var order = DrawnSlots(level);
        for (int n = 0; n < 4; n++)
        {
            // A wrong slot is not punished at once: the level stays playable until the fourth drop
            // completes the sequence, and then the whole of it is judged.
            play.Expect("not locked");
            play.Drop("pole" + LoosePoles[n], "place" + order[shuffle[n]]);
        }
        Assert.NotEqual(level.Order, level.Filled);
        play.Expect("locked");
        Assert.True(rt.Log.Contains("wrong"));
        Assert.True(Played("break") && Played("sigh"));
        play.Expect("shown girlUnhappy");
        play.Expect("hidden girlback");
        // The loop runs over all five poles, as the fixed pole 3 is let go along with the loose
        // ones.
        for (int j = 0; j < 5; j++) Assert.False(Body(rt, j).IsKinematic);
        var was = rt.Find("pole3")!.Transform.Position;
        play.Wait(0.95f);
        play.ExpectNot("failed");
        // Out of the frame they fall, onto the floor.
        Assert.True(Vector3.Distance(rt.Find("pole3")!.Transform.Position, was) > 1);
        play.Wait(0.1f);
        play.Expect("failed");
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
        // They topple as they fall: none of the poles from the frame is left standing on the floor.
        play.Wait(1.5f);
        for (int j = 0; j < 5; j++)
        {
            // This is the pole's own long axis in world space. Its Y is 1 or -1 when the pole is
            // vertical, and 0.9 corresponds to a lean of about 26 degrees, so the check demands at
            // least that much.
            var along = Vector3.Transform(Vector3.UnitY, Body(rt, j).Owner.Transform.Rotation);
            Assert.True(MathF.Abs(along.Y) < 0.9f, $"pole{j} still stands: {along}");
        }
    }

    [Fact]
    public void TouchingTheGirlEarnsASlapAndFails()
    {
        var (_, play, _) = Start();
        play.Tap("girlback");
        play.Expect("locked");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlback");
        // The second slap picture replaces the first within 0.15 s; counted from the tap, the
        // failure then falls between 1.05 and 1.2 s.
        play.Wait(0.15f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        play.Wait(0.9f);
        play.ExpectNot("failed");
        play.Wait(0.15f);
        play.Expect("failed");
    }

    [Fact]
    public void APoleDroppedOnAFilledSlotComesBackToTheBarAndCountsNothing()
    {
        var (rt, play, level) = Start();
        play.Tap("pole0");
        play.Tap("pole1");
        // Slot 3 is occupied from the start, so this drop is refused. Its number is still logged,
        // but Remaining stays at 4 and the pole goes back to the bar, which is why it is inactive
        // in the scene.
        play.Drop("pole0", "place3");
        Assert.True(rt.Log.Contains("当前你所放位置：3"));
        Assert.Equal(4, level.Remaining);
        Assert.Equal("3", level.Filled);
        play.Expect("items 2");
        play.Expect("inactive pole0");
        var open = DrawnSlots(level)[0];
        play.Drop("pole1", "place" + open);
        // The slot was filled one line earlier by pole 1. The refusal must leave the digit in
        // Filled once, and the one item left in the bar is pole 0.
        play.Drop("pole0", "place" + open);
        Assert.Equal(3, level.Remaining);
        Assert.Equal("3" + open, level.Filled);
        play.Expect("items 1");
        // A pole in its slot is no item any more; the fixed one never was.
        play.Tap("pole1");
        play.Tap("pole3");
        play.Expect("items 1");
        play.Expect("not locked");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void TheOrderIsAShuffleOfTheOpenSlotsAndEachFlockShowsItsSlotPlusOneBirds(int seed)
    {
        var (rt, _, level) = Start(seed);
        Assert.Equal('3', level.Order[0]);
        // The Order call here is the LINQ sort, not level.Order. Comparing the sorted slots with
        // 0, 1, 2, 4 proves that each open slot was drawn exactly once.
        Assert.Equal(new[] { 0, 1, 2, 4 }, DrawnSlots(level).Order());
        Assert.True(rt.Log.Contains(level.Order));
        var flocks = rt.Find("yanpos")!.Transform.Children;
        Assert.Equal(4, flocks.Count);
        for (int i = 0; i < 4; i++)
        {
            var birds = flocks[i].Children;
            // The extra bird keeps slot 0 visible, as one bird instead of an empty flock. Slots
            // drawn as 2, 0, 4, 1 show flocks of 3, 1, 5 and 2 birds.
            Assert.Equal(DrawnSlots(level)[i] + 1, birds.Count);
            Assert.All(birds, b => Assert.InRange(b.LocalPosition.Y, -0.6f, 0.6f));
            // Flocks are spaced along the flight; birds of one flock side by side.
            Assert.Equal(4f * i, flocks[i].LocalPosition.X, 3);
            for (int k = 0; k < birds.Count; k++) Assert.Equal(0.3f * k, birds[k].LocalPosition.X, 3);
        }
    }

    [Fact]
    public void DifferentPlaysDrawDifferentOrders()
    {
        var orders = new HashSet<string>();
        // Four open slots allow 24 orders, so a few of the twelve seeds may coincide; the check
        // asks for no more than four different ones.
        for (int seed = 0; seed < 12; seed++) orders.Add(Start(seed).Level.Order);
        Assert.True(orders.Count > 3, string.Join(", ", orders));
    }

    [Fact]
    public void TheFlocksFlyLeftAndStartOverEveryTwentySeconds()
    {
        var (rt, play, _) = Start();
        var yanpos = rt.Find("yanpos")!.Transform;
        float x0 = yanpos.Position.X;
        play.Wait(10f);
        Assert.True(yanpos.Position.X < x0 - 5);
        // With the 1.1 s spent in Start this reaches 19.9 s, just before the flight ends at its
        // left limit. The next second crosses the restart.
        play.Wait(8.8f);
        Assert.InRange(yanpos.Position.X, level15Handler.FlightEndX, level15Handler.FlightEndX + 1);
        play.Wait(1f);
        Assert.True(yanpos.Position.X > x0 - 2, $"starts over from {x0}: {yanpos.Position.X}");
    }

    [Fact]
    public void TheStuckPoleCanOnlyBeTakenAfterAShakeAndEachShakenFrameDropsIt()
    {
        var (rt, play, _) = Start();
        Assert.True(rt.ShowMotionHint);
        float high = rt.Find("pole4")!.Transform.Position.Y;
        play.RunSteps("tap pole4");
        play.Expect("items 0");
        Assert.True(Body(rt, 4).IsKinematic);

        // Held still, the phone shakes nothing.
        play.Wait(0.5f);
        Assert.Equal(0, Lines(rt, "Shake event detected"));

        play.Shake();
        Assert.Equal(ScriptDriver.ShakeFrames, Lines(rt, "Shake event detected"));
        Assert.False(Body(rt, 4).IsKinematic);
        Assert.False(Played("itemdrop"));
        play.Wait(0.25f);
        Assert.True(Played("itemdrop"));
        // Each shaken frame starts its own drop sound, so as many sources play at once as there
        // were shaken frames.
        Assert.Equal(ScriptDriver.ShakeFrames, rt.Find("music")!.GetComponents<AudioSource>()
            .Count(s => s.IsPlaying && s.Clip != null && s.Clip.Name.EndsWith("itemdrop")));
        play.Wait(2f);
        Assert.True(rt.Find("pole4")!.Transform.Position.Y < high - 4, "it fell to the floor");
        play.Tap("pole4");
        play.Expect("items 1");
    }

    [Fact]
    public void ShakingAfterTheStuckPoleIsInItsSlotMakesItFallOutButTheSlotStaysFilled()
    {
        var (rt, play, level) = Start();
        TakeEveryPole(play);
        var order = DrawnSlots(level);
        play.Drop("pole4", "place" + order[0]);
        Assert.True(Body(rt, 4).IsKinematic);
        float y = rt.Find("pole4")!.Transform.Position.Y;
        // The shake frees pole 4 even from a slot. What counts for the verdict is the recorded
        // sequence, not where the pole hangs, so the level can still be won.
        play.Shake();
        Assert.False(Body(rt, 4).IsKinematic);
        play.Wait(1.5f);
        Assert.True(rt.Find("pole4")!.Transform.Position.Y < y - 1);
        Assert.True(level.IsPlaced(order[0]));
        // Pole 4 has already served slot order[0], so the remaining slots 1 to 3 take
        // LoosePoles[0] to LoosePoles[2], which are poles 0, 1 and 2.
        for (int n = 1; n < 4; n++) play.Drop("pole" + LoosePoles[n - 1], "place" + order[n]);
        play.WaitUntil("won", 2.5f);
        play.ExpectNot("failed");
    }

    /// <summary>
    /// The lock holds back taps but not the shake handling, so pole 4 drops while pole 0 stays
    /// where it is.
    /// </summary>
    [Fact]
    public void ShakingWorksWhileTheLevelIsLockedAndATapDoesNothingThen()
    {
        var (rt, play, level) = Start();
        play.Tap("girlback");
        play.Expect("locked");
        play.Shake();
        Assert.False(Body(rt, 4).IsKinematic);
        play.Tap("pole0");
        play.Expect("items 0");
        Assert.Equal(4, level.Remaining);
    }
}
