/*
 * Exercises level 13, a memory puzzle: six things stand on three shelves, a kick of the ball
 * throws them to the floor, and the player picks them up and puts them back where they stood.
 * Start seeds the random source, loads the scene and wraps it in a Level, whose Kick, PickAll and
 * PutBack have to run in that order. The sixth thing put back starts the girl's walk, her look and
 * then the verdict, so PutBack returns the game time from which later checks count. The walk and
 * look times come from the handler, so the checks move along when those constants change.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The memory shelves played through real taps and drops on the real scene.</summary>
public class Level13Tests
{
    const float Walk = level13Handler.WalkSeconds, Look = level13Handler.LookSeconds;

    // The ball kicked: 0.2 s before the things jump, at most 0.5 s in the air.
    const float Tumble = 0.75f;

    /// <summary>
    /// Reads the handler's state at the moment of the call and keeps no snapshot. Arrangement sorts
    /// by the home seat (seatIndex, seatPos), which survives the kick, so it can still be asked for
    /// once the things lie on the floor or in the bar.
    /// </summary>
    sealed class Level(Runtime rt, ScriptDriver play, level13Handler handler)
    {
        public Runtime Rt { get; } = rt;
        public ScriptDriver Play { get; } = play;
        public level13Handler Handler { get; } = handler;

        /// <summary>
        /// Single throws unless exactly one thing has the name, so a misspelt name ends the test
        /// here.
        /// </summary>
        public Level13Items Thing(string name) => Handler.Items.Single(x => x.Owner.Name == name);

        public PositionInfo Shelf(int j) => Handler.Seats[j];

        /// <summary>Every thing with the shelf it stood on, shelf by shelf, each shelf from the left: the winning order.</summary>
        public (string Thing, string Shelf)[] Arrangement =>
            Handler.Items.OrderBy(x => x.seatIndex).ThenBy(x => x.seatPos)
                .Select(x => (x.Owner.Name, "seat" + x.seatIndex)).ToArray();

        /// <summary>
        /// Returns once the things have landed and their colliders are back on; taps sent sooner
        /// would pick nothing.
        /// </summary>
        public void Kick()
        {
            Play.Tap("touchStart");
            Play.Wait(Tumble);
        }

        /// <summary>
        /// Needs Kick first. A picked thing turns inactive but stays in Handler.Items, so the list
        /// can be walked while its things are being picked.
        /// </summary>
        public void PickAll()
        {
            foreach (var x in Handler.Items) Play.Tap(x.Owner.Name);
        }

        /// <summary>Drops every thing on its shelf in the given order; returns the game time of the last drop.</summary>
        public float PutBack(IEnumerable<(string Thing, string Shelf)> order)
        {
            // A drop names a shelf and not a place: the thing takes the next free place from the
            // left, so the order of drops within a shelf decides where things end up.
            foreach (var (thing, shelf) in order) Play.Drop(thing, shelf);
            return Rt.Time.Elapsed;
        }

        public float Since(float t) => Rt.Time.Elapsed - t;

        /// <summary>Runs until <paramref name="seconds"/> after <paramref name="t"/>.</summary>
        public void WaitUntil(float t, float seconds) => Play.Wait(seconds - Since(t));
    }

    /// <summary>
    /// The seed is set before the scene loads, so the same seed gives the same arrangement. The
    /// optional callback runs between the load and the first frame, which is the moment to change
    /// shelves or things before the handler lays them out.
    /// </summary>
    static Level Start(int seed = 0, Action<Runtime>? beforeFirstFrame = null)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random.Reseed(seed);
        Assert.True(rt.Scenes.LoadNow("level13"), rt.Scenes.LastError);
        beforeFirstFrame?.Invoke(rt);
        var play = new ScriptDriver(rt);
        play.Frames(1);
        var level = new Level(rt, play, rt.FindFirst<level13Handler>()!);
        // The opening fade covers the screen and takes taps for a second.
        play.Wait(1.1f);
        return level;
    }

    static Vector3 At(Runtime rt, string name) => rt.Find(name)!.Transform.Position;

    /// <summary>
    /// The collider stands for being within reach: off on the shelf and in the air, on once the
    /// thing lies on the floor, off again after it is put back.
    /// </summary>
    static bool ColliderOn(Level13Items x) => x.Owner.GetComponent<BoxCollider2D>()!.Enabled;

    // Where the thing stands when it is the shelf's place-th: the shelf's point is the left end of
    // its first place, on the board.
    static Vector3 PlaceOn(PositionInfo shelf, int place, Level13Items x)
    {
        // Half the sprite's size is added because the shelf's point marks a corner and the thing's
        // position its middle. A sprite 0.8 wide and 1 high at place 2 stands 2 * PlaceWidth + 0.4
        // to the right of that point and 0.5 above it.
        var size = x.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Bounds.Size;
        return shelf.Transform.Position + new Vector3(level13Handler.PlaceWidth * place + size.X / 2, size.Y / 2, -0.1f);
    }

    /// <summary>
    /// Allows a distance of 0.001, since positions reached by adding floats seldom match to the
    /// last digit.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");
    }

    // One of the failing sequences of the verdict, from the last drop.
    static void AssertAngryAt(Level l, float lastDrop)
    {
        // The looks are 0.05 s before and after each due time: the angry pose at Walk + Look, the
        // failure one second later. The last 1.1 s make sure that no win follows the failure.
        var play = l.Play;
        l.WaitUntil(lastDrop, Walk + Look - 0.05f);
        play.Expect("shown girlback");
        play.Expect("hidden girlangryback");
        play.Wait(0.1f);
        play.Expect("hidden girlback");
        play.Expect("shown girlangryback");
        play.Expect("shown angrymark");
        play.Expect("hidden girlstandhappy");
        Assert.True(Played("angrydoubt"));
        Assert.False(Played("wow"));
        // The mark hangs 0.4 to the left of the place where she stops and 1.6 above it.
        AssertNear(At(l.Rt, "girlFinalPos") + new Vector3(-0.4f, 1.6f, 0), At(l.Rt, "angrymark"), "the anger mark");
        l.WaitUntil(lastDrop, Walk + Look + 1 - 0.05f);
        play.Expect("not failed");
        play.Wait(0.1f);
        play.Expect("failed");
        play.Wait(1.1f);
        play.Expect("not won");
        Assert.Equal(0, l.Rt.Settings.GetInt(Keys.levelPassed, 0));
    }

    /// <summary>
    /// Three seeds give the check different home seats to compare with. Counted from the last drop,
    /// the verdict comes at Walk + Look, the heart one second later and the win after one more.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(17)]
    public void EveryThingPutBackInItsOldPlaceMakesHerHappyAndWinsFiveSecondsAfterTheLastDrop(int seed)
    {
        var l = Start(seed);
        var play = l.Play;
        play.Expect("page 0");
        l.Kick();
        l.PickAll();
        play.Expect("items 6");
        // Dropping in the order of Arrangement fills each shelf from the left just as it was first
        // laid out, so the current seats equal the home seats at once, before she has begun to
        // walk.
        float last = l.PutBack(l.Arrangement);
        Assert.True(l.Handler.AllInPlace);
        play.Expect("items 0");
        play.Expect("locked");
        play.Expect("shown girlwalk");
        play.Expect("inactive btnTurnRight");

        // The glide to page 0 releases the lock while she is still on her way.
        l.WaitUntil(last, 0.35f);
        play.Expect("not locked");
        play.Expect("shown girlwalk");
        Assert.True(At(l.Rt, "girlwalk").X > At(l.Rt, "girlFinalPos").X + 1, "she is still walking");

        // The walk has just ended: the walking figure gives way to the one seen from behind, at
        // the x of girlFinalPos, and no verdict has sounded yet.
        l.WaitUntil(last, Walk + 0.05f);
        play.Expect("hidden girlwalk");
        play.Expect("shown girlback");
        Assert.Equal(At(l.Rt, "girlFinalPos").X, At(l.Rt, "girlback").X, 3);
        Assert.False(Played("wow"));

        l.WaitUntil(last, Walk + Look + 0.05f);
        play.Expect("hidden girlback");
        play.Expect("shown girlstandhappy");
        play.Expect("hidden girlangryback");
        Assert.True(Played("wow"));
        AssertNear(At(l.Rt, "girlback"), At(l.Rt, "girlstandhappy"), "the happy girl");

        l.WaitUntil(last, Walk + Look + 1 - 0.05f);
        play.Expect("hidden heart");
        play.Wait(0.1f);
        play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        l.WaitUntil(last, Walk + Look + 2 - 0.05f);
        play.Expect("not won");
        play.Wait(0.1f);
        play.Expect("won");
        play.Expect("not failed");
        Assert.Equal(14, l.Rt.Settings.GetInt(Keys.levelPassed, 0));

        // The heart rises to a height of 1 whatever her height, and fades out.
        play.Wait(1.2f);
        Assert.Equal(1f, At(l.Rt, "heart").Y, 2);
        Assert.Equal(0f, l.Rt.Find("heart")!.GetComponent<SpriteRenderer>()!.Color.A, 2);
    }

    /// <summary>
    /// Several seeds are tried because each may spread the things differently, and the rules for
    /// places have to hold whatever was drawn.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void TheThingsStartOnTheShelvesSideBySideFromTheLeftAndOutOfReach(int seed)
    {
        var l = Start(seed);
        foreach (var shelf in l.Handler.Seats)
        {
            var on = l.Handler.Items.Where(x => x.seatIndex == shelf.myIndex).OrderBy(x => x.seatPos).ToList();
            // Running sum of the widths seen so far, which is where the next thing must begin.
            // With a thing of 3 places and then one of 1, they begin at 0 and 3 and the shelf ends
            // with 4 occupied.
            int place = 0;
            foreach (var x in on)
            {
                Assert.Equal(place, x.seatPos);
                // Before the kick a thing's current seat (cSeatIndex, cSeatPos) equals its home
                // seat; the verdict later depends on the two matching again.
                Assert.Equal((x.seatIndex, x.seatPos), (x.cSeatIndex, x.cSeatPos));
                AssertNear(PlaceOn(shelf, place, x), x.Transform.Position, x.Owner.Name);
                place += x.Occupy;
            }
            Assert.Equal(place, shelf.occupied);
            Assert.True(shelf.occupied <= shelf.seats);
        }
        Assert.Equal(6, l.Handler.Items.Count);
        // With the colliders off, the taps that follow reach nothing and the bar stays empty.
        Assert.All(l.Handler.Items, x => Assert.False(ColliderOn(x)));
        foreach (var x in l.Handler.Items) l.Play.Tap(x.Owner.Name);
        l.Play.Expect("items 0");
    }

    /// <summary>
    /// Asks for four different arrangements out of six seeds and not six, because two seeds may
    /// well draw the same one.
    /// </summary>
    [Fact]
    public void TheArrangementIsDrawnAfreshForEveryPlay()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 6; seed++)
            seen.Add(string.Join(" ", Start(seed).Arrangement));
        Assert.True(seen.Count >= 4, $"only {seen.Count} arrangements in 6 plays");
    }

    [Fact]
    public void KickingTheBallShakesEverythingDownToTheFloorWhereItCanBePicked()
    {
        var l = Start();
        var play = l.Play;
        // Noted before the kick, as each thing is expected to come down straight below the place
        // where it stood.
        var xs = l.Handler.Items.ToDictionary(x => x.Owner.Name, x => x.Transform.Position.X);
        play.Tap("touchStart");
        play.Expect("inactive touchStart");
        Assert.True(Played("clapse"));
        // The shelves are emptied at the moment of the kick, not when the things land, so the
        // places are free for putting back.
        Assert.All(l.Handler.Seats, s => Assert.Equal(0, s.occupied));
        Assert.NotEqual(Vector3.Zero, At(l.Rt, "sceneContainer"));

        // In the air they are still out of reach.
        play.Wait(0.15f);
        Assert.All(l.Handler.Items, x => Assert.False(ColliderOn(x)));
        // Waits out the rest of the tumble; 0.15 s of it have gone by already.
        play.Wait(Tumble - 0.15f);
        float floor = At(l.Rt, "dropPos").Y;
        foreach (var x in l.Handler.Items)
        {
            Assert.True(ColliderOn(x), x.Owner.Name + " can be picked");
            // On the floor z is 0, while on a shelf a thing stands 0.1 in front of the board.
            AssertNear(new Vector3(xs[x.Owner.Name], floor, 0), x.Transform.Position, x.Owner.Name);
        }
        Assert.Equal(Vector3.Zero, At(l.Rt, "sceneContainer"));
        l.PickAll();
        play.Expect("items 6");
        Assert.All(l.Handler.Items, x => Assert.False(x.Owner.ActiveSelf));
    }

    /// <summary>
    /// The book and the candle take one place each and the clock two, so they begin at 0, 1 and 2
    /// and fill the four places of the shelf.
    /// </summary>
    [Fact]
    public void EachThingGoesToTheNextFreePlaceOfItsShelfAndStaysThere()
    {
        var l = Start();
        var play = l.Play;
        l.Kick();
        l.PickAll();
        var shelf = l.Shelf(1);
        var (a, b, c) = (l.Thing("book"), l.Thing("candle"), l.Thing("clock"));
        play.Drop("book", "seat1");
        play.Drop("candle", "seat1");
        play.Drop("clock", "seat1");
        Assert.Equal(4, shelf.occupied);
        Assert.Equal(3, l.Handler.Put);
        var expected = new[] { (a, 0), (b, 1), (c, 2) };
        foreach (var (x, place) in expected)
        {
            // The current seat is set by the drop alone; the home seat plays no part here, and a
            // wrong shelf is accepted as readily as the right one.
            Assert.Equal((1, place), (x.cSeatIndex, x.cSeatPos));
            AssertNear(PlaceOn(shelf, place, x), x.Transform.Position, x.Owner.Name);
            Assert.True(x.Owner.ActiveSelf);
            Assert.False(ColliderOn(x));
        }
        play.Expect("items 3");
        // A thing put back cannot be picked again.
        play.Tap("candle");
        play.Expect("items 3");
        Assert.True(l.Thing("candle").Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("teddy", "clock")]   // 3 places taken, a thing of 2 does not fit
    [InlineData("clock", "teddy")]   // 2 taken, the teddy needs 3
    public void AThingDroppedOnAShelfWithoutRoomGoesBackIntoTheBar(string first, string second)
    {
        var l = Start();
        var play = l.Play;
        l.Kick();
        l.PickAll();
        play.Drop(first, "seat2");
        // Taken before the second drop, so that a refused thing can be shown to leave the shelf's
        // count as it was.
        int taken = l.Shelf(2).occupied;
        play.Drop(second, "seat2");
        Assert.Equal(taken, l.Shelf(2).occupied);
        Assert.Equal(1, l.Handler.Put);
        play.Expect("items 5");
        // The refused thing comes back as the last entry of the bar, wherever it was before the
        // drop.
        Assert.Equal(second, GameData.getInstance().itemPicked[^1].Name);
        play.Expect("inactive " + second);
        play.Expect("not locked");
        // It can still be put somewhere else.
        play.Drop(second, "seat0");
        Assert.Equal(2, l.Handler.Put);
        play.Expect("items 4");
    }

    // Two things of one shelf swapped, a thing on the wrong shelf, a gap left on the left: each
    // makes her angry.
    [Theory]
    [InlineData("swap")]
    [InlineData("wrong shelf")]
    [InlineData("reversed")]
    public void AnythingOutOfItsOldPlaceMakesHerAngryAndFailsFourSecondsAfterTheLastDrop(string how)
    {
        var l = Start();
        var order = l.Arrangement.ToList();
        switch (how)
        {
            // Arrangement lists a shelf's things next to each other, so comparing neighbours is
            // enough. With six things k runs from 0 to 4, which keeps k + 1 inside the list.
            case "swap":
                // The first shelf that holds two things gets them in swapped order.
                int i = Enumerable.Range(0, order.Count - 1).First(k => order[k].Shelf == order[k + 1].Shelf);
                (order[i], order[i + 1]) = (order[i + 1], order[i]);
                break;
            case "wrong shelf":
                // A one-place thing goes to another shelf that still has a place for it at the end.
                var book = order.Single(o => o.Thing == "book");
                // A sum of widths below 4 leaves at least one free place, and the book needs no
                // more than that.
                var other = Enumerable.Range(0, 3).Select(j => "seat" + j)
                    .First(s => s != book.Shelf && order.Where(o => o.Shelf == s).Sum(o => l.Thing(o.Thing).Occupy) < 4);
                order.Remove(book);
                // Added at the end so that it is dropped last and lands behind the things that
                // belong on that shelf; they keep their right places and the book alone is wrong.
                order.Add(("book", other));
                break;
            // Six things on three shelves mean that at least one shelf holds two or more, so
            // reversing the drops is sure to change somebody's place.
            case "reversed":
                order.Reverse();
                break;
        }
        l.Kick();
        l.PickAll();
        float last = l.PutBack(order);
        // All six count as put although they are misplaced: the number put starts the check, and
        // AllInPlace decides how it ends.
        Assert.Equal(6, l.Handler.Put);
        Assert.False(l.Handler.AllInPlace);
        AssertAngryAt(l, last);
    }

    /// <summary>
    /// The second slap frame is looked for at 0.12 s and the failure between 1.05 s and 1.15 s
    /// after the tap.
    /// </summary>
    [Fact]
    public void TouchingHerInTheKitchenSlapsAndFailsOneAndATenthSecondsLater()
    {
        var l = Start();
        var play = l.Play;
        // She cooks on page 1, so the view has to glide there before she can be tapped.
        play.Click("btnTurnRight");
        play.Wait(0.3f);
        play.Expect("page 1");
        play.Tap("girlcook");
        float t = l.Rt.Time.Elapsed;
        play.Expect("locked");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlcook");
        // Unlike the slap in Level14Tests, this one plays no sound of that name.
        Assert.False(Played("slap"));
        l.WaitUntil(t, 0.12f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        l.WaitUntil(t, 1.05f);
        play.Expect("not failed");
        play.Wait(0.1f);
        play.Expect("failed");
    }

    // The verdict's lock is released by the glide to page 0, so she can still be touched on her
    // way in and while she looks; the slap then ends the level and no verdict follows it.
    [Theory]
    [InlineData("girlwalk", 1.0f)]
    [InlineData("girlback", Walk + 0.5f)]
    [InlineData("girlback", Walk + Look - 0.1f)]
    public void TouchingHerDuringTheCheckSlapsAndFailsWithoutAVerdict(string pose, float when)
    {
        var l = Start();
        var play = l.Play;
        l.Kick();
        l.PickAll();
        float last = l.PutBack(l.Arrangement);
        l.WaitUntil(last, when);
        // Read before the tap, because the slap hides this pose and shakes the room.
        var at = At(l.Rt, pose);
        play.Tap(pose);
        float t = l.Rt.Time.Elapsed;
        play.Expect("locked");
        play.Expect("shown girlslap1");
        play.Expect("hidden " + pose);
        // The room shakes with the slap; she slaps where she was.
        AssertNear(at, l.Rt.Find("girlslap1")!.Transform.LocalPosition, "the slap");
        l.WaitUntil(t, 1.05f);
        play.Expect("not failed");
        play.Wait(0.1f);
        play.Expect("failed");
        // Longer than the whole check takes, so a verdict that was still pending would have shown
        // by now.
        play.Wait(Walk + Look + 1);
        play.Expect("hidden girlwalk");
        play.Expect("hidden girlback");
        play.Expect("hidden girlstandhappy");
        play.Expect("hidden girlangryback");
        play.Expect("shown girlslap2");
        Assert.False(Played("wow") || Played("angrydoubt"));
        // The shaking is over, so the world position can be compared exactly where the local one
        // was needed before.
        Assert.Equal(at, At(l.Rt, "girlslap2"));
        play.Expect("not won");
    }

    /// <summary>
    /// One message each for the kick, a touch and a thing. They go straight to useItem with the
    /// lock set by hand, so the handler's own check of the lock is what gets tested.
    /// </summary>
    [Theory]
    [InlineData("touchStart")]
    [InlineData("touchMe")]
    [InlineData("items_3_0")]
    public void WhileInputIsLockedEveryMessageIsIgnored(string param)
    {
        var l = Start();
        l.Kick();
        l.PickAll();
        GameData.getInstance().isLock = true;
        l.Handler.useItem(param);
        GameData.getInstance().isLock = false;
        // A slap fails the level within 1.15 s, so 1.2 s is long enough to reveal one that had
        // started.
        l.Play.Wait(1.2f);
        l.Play.Expect("not failed");
        l.Play.Expect("hidden girlslap1");
        l.Play.Expect("items 6");
        Assert.Equal(0, l.Handler.Put);
        Assert.All(l.Handler.Seats, s => Assert.Equal(0, s.occupied));
    }

    /// <summary>
    /// Covers missing numbers, a letter where a number belongs, numbers beyond the six things (9
    /// and 7), the release messages ending in _up, and empty text.
    /// </summary>
    [Theory]
    [InlineData("items")]
    [InlineData("items_")]
    [InlineData("items_x_0")]
    [InlineData("items_3")]
    [InlineData("items_9_0")]
    [InlineData("items_0_7")]
    [InlineData("touchStart_up")]
    [InlineData("touchMe_up")]
    [InlineData("")]
    public void AMessageOfNoKnownShapeChangesNothing(string param)
    {
        var l = Start();
        l.Kick();
        l.PickAll();
        l.Handler.useItem(param);
        l.Play.Wait(1.2f);
        l.Play.Expect("not failed");
        l.Play.Expect("not locked");
        l.Play.Expect("items 6");
        Assert.Equal(0, l.Handler.Put);
    }

    /// <summary>
    /// The callback narrows the shelves before the handler lays the things out. The numbers 7 to 10
    /// are marks that no seat on these shelves could produce, so finding them again proves that the
    /// handler left the teddy's seats alone.
    /// </summary>
    [Fact]
    public void AThingNoShelfHasRoomForStaysWhereTheSceneHasItWithItsOwnSeat()
    {
        Vector3 before = default;
        var l = Start(0, rt =>
        {
            // Shelves of two places: the teddy, three wide, never fits.
            foreach (var s in rt.FindAll<PositionInfo>()) s.seats = 2;
            var teddy = rt.FindAll<Level13Items>().Single(x => x.Owner.Name == "teddy");
            (teddy.seatIndex, teddy.seatPos, teddy.cSeatIndex, teddy.cSeatPos) = (7, 8, 9, 10);
            // Taken before the first frame; afterwards it would be too late to tell whether the
            // handler moved the teddy.
            before = teddy.Transform.Position;
        });
        var t = l.Thing("teddy");
        Assert.Equal(before, t.Transform.Position);
        Assert.Equal((7, 8, 9, 10), (t.seatIndex, t.seatPos, t.cSeatIndex, t.cSeatPos));
        Assert.All(l.Handler.Seats, s => Assert.True(s.occupied <= s.seats));
        // The others still found places where they fit.
        Assert.Equal((0, 0), (l.Thing("clock").seatPos, l.Thing("cactus").seatPos));
    }
}
