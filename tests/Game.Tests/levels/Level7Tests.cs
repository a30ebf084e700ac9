/*
 * Plays the wet-floor level on its real scene and checks its timeline: a floor dried within ten
 * seconds brings the girl in to praise, a wet one makes her slip. The nested Level fixture loads
 * the scene, waits out the fade and turns pointer moves into strokes; the tests then move along
 * its clock and look just before and just after the moment something should change. TakeMop has to
 * come before Scrub or RubOneEnd, because both pick the mop up from its slot in the bar. Sounds,
 * the lock and the fail flag are read from shared game state, not from the fixture.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The wet floor played through real taps and mop strokes on the real scene.</summary>
public class Level7Tests
{
    const float Frame = ScriptDriver.FrameSeconds;

    sealed class Level
    {
        public readonly Runtime Rt;
        public readonly ScriptDriver Play;
        public readonly level7Handler Handler;

        public Level()
        {
            (Rt, _) = RepoAssets.NewRuntime();
            Play = new ScriptDriver(Rt);
            Play.Scene("level7");
            Play.Frames(1);
            Handler = Rt.FindFirst<level7Handler>()!;
            Play.Wait(1.1f); // the opening fade covers the screen for a second
        }

        /// <summary>
        /// At waits for the difference between its target and this clock. A target already past
        /// becomes a wait of zero, so the tests must name their moments in rising order.
        /// </summary>
        public float Now => Rt.Time.Elapsed;

        /// <summary>The frame in which the floor was seen dry during a scrub.</summary>
        public float? DriedAt;

        /// <summary>Plays on until the level's clock reads <paramref name="seconds"/>.</summary>
        public void At(float seconds) => Play.Wait(Math.Max(0, seconds - Now));

        /// <summary>
        /// The null is only silenced here, so a misspelt name shows up as a null reference where
        /// the result is used.
        /// </summary>
        public SceneObject Obj(string name) => SceneLookup.Anywhere(Rt, name)!;

        public void TakeMop()
        {
            Play.Tap("mop");
            Play.Expect("items 1");
            Play.Wait(0.3f); // the bar slides in
        }

        /// <summary>
        /// The bar shows the mop only after TakeMop, and throwing here names the cause instead of
        /// dragging from a meaningless point.
        /// </summary>
        Vector2 Slot() => Rt.Scripting.ItemLocator!(Rt, "mop") ?? throw new InvalidOperationException("the bar does not show the mop");

        /// <summary>
        /// Moves the held pointer in equal steps, one frame per step, so the scene sees the mop
        /// pass over what lies between. Counting from 1 skips the starting point and makes the last
        /// step land exactly on the target; the cast keeps the division from rounding down to 0.
        /// </summary>
        void MoveTo(Vector2 from, Vector2 to)
        {
            for (int i = 1; i <= ScriptDriver.DragFrames; i++)
            {
                Rt.Input.SetPointer(Vector2.Lerp(from, to, i / (float)ScriptDriver.DragFrames), true);
                Play.Frames(1);
                // Checked after every frame because the floor may dry in the middle of a pass. The
                // null test keeps the first such moment, from which the girl's walk is timed.
                if (DriedAt == null && Handler.WaterCleaned) DriedAt = Now;
            }
        }

        /// <summary>
        /// Drags the mop out of the bar onto the puddle's left end, then sweeps from end to end
        /// <paramref name="passes"/> times without letting go, and lets go where it is.
        /// </summary>
        public void Scrub(int passes, Action? whileHeld = null)
        {
            var slot = Slot();
            var left = Play.ScreenPoint("waterLeft");
            var right = Play.ScreenPoint("waterRight");
            Play.PressAt(slot);
            MoveTo(slot, left);
            var at = left;
            for (int i = 0; i < passes; i++)
            {
                // Exact comparison works because the position is only ever a copy of left or
                // right. Three passes go right, left, right, and the mop is let go at the right
                // end.
                var to = at == left ? right : left;
                MoveTo(at, to);
                at = to;
            }
            // Runs after the last pass but before the release, so a test can read the handler
            // while the mop is still held.
            whileHeld?.Invoke();
            Play.ReleaseAt(at);
        }

        /// <summary>Rubs one end of the puddle: onto it and off it (upwards, clear of the water) <paramref name="times"/> times.</summary>
        public void RubOneEnd(string end, int times)
        {
            // The mop is first brought to the point above the water, so that the loop makes the
            // first touch. It also ends there, and the release happens clear of the puddle.
            var slot = Slot();
            var spot = Play.ScreenPoint(end);
            var off = spot + new Vector2(0, -150);
            Play.PressAt(slot);
            MoveTo(slot, off);
            for (int i = 0; i < times; i++)
            {
                MoveTo(off, spot);
                MoveTo(spot, off);
            }
            Play.ReleaseAt(off);
        }
    }

    [Fact]
    public void ADryFloorBringsTheGirlInAtOnceAndHerPraiseWinsTheLevel()
    {
        var l = new Level();
        l.TakeMop();
        // The idle strokes take nothing away; the 20 after them take 0.05 each, which brings the
        // water from 1 to 0.
        l.Scrub(level7Handler.IdleStrokes + 20);
        Assert.True(l.Handler.WaterCleaned);
        float dry = l.DriedAt!.Value;
        // A later moment would mean the ten seconds had run out first, and the times below,
        // counted from the drying, would not apply.
        Assert.True(dry < level7Handler.HomeSeconds, $"dried at {dry}");
        Assert.Equal(0f, l.Handler.WaterLeft);
        l.Play.Expect("locked");
        l.Play.Expect("items 0");
        l.Play.Expect("shown mopUnuse");
        l.Play.Expect("inactive mop");
        l.Play.Expect("inactive __specialSp");

        // She crosses the floor in three seconds and stops on the dry spot.
        var walker = l.Obj("girlwalk").Transform;
        float startX = -7.3f, endX = l.Obj("waters").Transform.Position.X;
        float arrive = dry + level7Handler.WalkSeconds;
        l.At(dry + 1.5f);
        // Halfway through the three-second walk she should be near the middle; the band from 30 to
        // 70 percent leaves room for frame timing.
        Assert.InRange(walker.Position.X, startX + 0.3f * (endX - startX), startX + 0.7f * (endX - startX));
        l.At(arrive - 0.05f);
        l.Play.Expect("shown girlwalk");
        l.Play.Expect("hidden girlback");
        l.At(arrive + 0.05f);
        l.Play.Expect("hidden girlwalk");
        l.Play.Expect("shown girlback");
        Assert.Equal(endX, walker.Position.X, 3);

        // A second later she praises the boy, and the heart rises a second after that.
        l.At(arrive + 0.95f);
        l.Play.Expect("hidden girlpraise");
        l.At(arrive + 1.05f);
        l.Play.Expect("shown girlpraise");
        l.Play.Expect("hidden girlback");
        Assert.True(Played("en"));
        l.At(arrive + 1.95f);
        l.Play.ExpectNot("won");
        l.Play.Expect("hidden heart");
        l.At(arrive + 2.05f);
        l.Play.Expect("shown heart");
        Assert.True(Played("giveheart"));
        Assert.True(GameData.getInstance().isLock);
        // Height noted just after the heart appears, to be compared with its height about a second
        // later.
        float heartY = l.Obj("heart").Transform.Position.Y;
        l.At(arrive + 3.2f);
        l.Play.Expect("won");
        Assert.True(l.Obj("heart").Transform.Position.Y > heartY);

        // The ten seconds were called off: past them and past a second walk, nothing changes.
        l.At(level7Handler.HomeSeconds + level7Handler.WalkSeconds + 1.5f);
        // The clock now reads about 14.5, past the 14.0 at which a wet floor fails the level.
        l.Play.Expect("shown girlpraise");
        l.Play.Expect("hidden girlback");
        l.Play.Expect("hidden girlslipdown");
        l.Play.ExpectNot("failed");
        Assert.False(Played("aiyo"));
        // Winning level 7 stores 8, the number of the next level. The default of 0 is what the
        // failing tests expect to find.
        Assert.Equal(8, l.Rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(3, l.Rt.Settings.GetInt("levelStar_7", 0));
    }

    /// <summary>
    /// Wiping is the stroke count less the three idle ones: 13 strokes give 10 wiping ones, and 10
    /// times 0.05 leaves 0.50. The last row stops one stroke short of a dry floor, so the mop must
    /// still be usable.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1.00f, false)]
    [InlineData(3, 0, 1.00f, false)]
    [InlineData(4, 1, 0.95f, true)]
    [InlineData(13, 10, 0.50f, true)]
    [InlineData(22, 19, 0.05f, true)]
    public void OnlyStrokesAfterTheThirdTakeWaterAway(int strokes, int wiping, float left, bool sound)
    {
        var l = new Level();
        l.TakeMop();
        l.Scrub(strokes);
        Assert.Equal(strokes, l.Handler.Strokes);
        Assert.Equal(left, l.Handler.WaterLeft, 3);
        // Ties the written-out figures to the handler's constant; changing StrokeWater alone
        // breaks one of the two checks.
        Assert.Equal(1f - wiping * level7Handler.StrokeWater, l.Handler.WaterLeft, 3);
        Assert.Equal(sound, Played("mop"));
        Assert.False(l.Handler.WaterCleaned);
        l.Play.ExpectNot("locked");
        l.Play.Expect("items 1");
        l.Play.Expect("hidden mopUnuse");
        // The colour of the water stays; only its amount goes.
        var c = l.Obj("waters").GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
    }

    [Fact]
    public void RubbingOneEndCountsOnceUntilTheOtherEndIsTouched()
    {
        var l = new Level();
        l.TakeMop();
        l.RubOneEnd("waterLeft", 4);
        Assert.Equal(1, l.Handler.SpotsTouched);
        Assert.Equal(0, l.Handler.Strokes);
        // A touched end switches its own collider off, which is why four rubs count once. Touching
        // the other end completes the stroke and switches this one on again.
        Assert.False(l.Obj("waterLeft").GetComponent<BoxCollider2D>()!.Enabled);
        l.RubOneEnd("waterRight", 1);
        Assert.Equal(1, l.Handler.Strokes);
        Assert.True(l.Obj("waterLeft").GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void OnlyTheTwoWetEndsCount()
    {
        var l = new Level();
        l.TakeMop();
        var root = l.Obj("sceneContainer");
        // The collision message is sent straight to the handler's object, so its choice of names
        // is tested without steering the mop over these things.
        foreach (var other in new[] { "girlwalk", "waters", "mopCollider", "mop" })
            root.SendMessage("beCollided", l.Obj(other));
        Assert.Equal(0, l.Handler.SpotsTouched);
        Assert.True(l.Obj("waterLeft").GetComponent<BoxCollider2D>()!.Enabled);
        // A finger on the puddle is not the mop.
        l.Play.Tap("waterLeft");
        l.Play.Tap("waterRight");
        Assert.Equal(0, l.Handler.SpotsTouched);
    }

    /// <summary>
    /// The first row's time is read off the level's clock: ten seconds, a three-second walk and one
    /// second more. The second row's 0 is a filler, replaced once the moment of the tap is known.
    /// </summary>
    [Theory]
    [InlineData("time runs out on a wet floor", false, 14.0f, "aiyo")]
    [InlineData("the girl is tapped", true, 0, "slap")]
    public void TheLevelFailsOnTime(string why, bool tapGirl, float failAt, string sound)
    {
        var l = new Level();
        l.TakeMop();
        // Ten strokes wipe seven times and leave 0.65 of the water, so the floor is still wet when
        // she comes.
        l.Scrub(10);
        float tapped = l.Now;
        if (tapGirl)
        {
            l.Play.Tap("girlwalk");
            l.Play.Expect("locked");
            l.Play.Expect("shown girlslap1");
            l.Play.Expect("hidden girlwalk");
            failAt = tapped + 1.1f;
        }
        // Looks 0.08 s before the expected failure and then, after a wait of 0.15 s, 0.07 s past
        // it.
        l.At(failAt - 0.08f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early, at {l.Now}");
        l.Play.Wait(0.15f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed at {l.Now}");
        Assert.True(Played(sound));
        l.Play.Wait(1.2f);
        l.Play.ExpectNot("won");
        Assert.Equal(0, l.Rt.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void OnAWetFloorTheGirlWalksInAndSlips()
    {
        var l = new Level();
        l.TakeMop();
        l.At(level7Handler.HomeSeconds - 0.05f);
        l.Play.ExpectNot("locked");
        l.Play.Wait(0.1f);
        l.Play.Expect("locked");
        l.Play.Expect("inactive __specialSp");
        l.Play.Expect("shown mopUnuse");
        // The mop is still in the bar but cannot be used any more, and she cannot be tapped.
        l.Play.Expect("items 1");
        l.Scrub(4);
        // Four strokes would have counted a moment earlier; once she is on her way they add
        // nothing.
        Assert.Equal(0, l.Handler.Strokes);
        l.Play.Tap("girlwalk");
        l.Play.Expect("hidden girlslap1");
        l.At(level7Handler.HomeSeconds + level7Handler.WalkSeconds - 0.05f);
        l.Play.Expect("shown girlwalk");
        l.Play.Expect("hidden girlslipdown");
        l.Play.Wait(0.1f);
        l.Play.Expect("hidden girlwalk");
        l.Play.Expect("shown girlslipdown");
        var fall = l.Obj("girlslipdown").GetComponent<Animator>()!;
        Assert.Equal("slip", fall.CurrentState);
        Assert.True(Played("aiyo"));
        l.Play.Wait(0.6f);
        Assert.Equal("girl/slipdown", l.Obj("girlslipdown").GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void AStrokeUnderWayWhenSheComesStopsCounting()
    {
        var l = new Level();
        l.TakeMop();
        l.At(level7Handler.HomeSeconds - 2.5f);
        // A value no stroke count can have, so the comparison below fails if the callback was not
        // run.
        int seen = -1;
        // Twenty passes take longer than what is left of the ten seconds.
        l.Scrub(20, () => seen = l.Handler.Strokes);
        Assert.True(l.Handler.Strokes < 20);
        Assert.Equal(seen, l.Handler.Strokes);
        Assert.False(l.Obj("mopCollider").GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(l.Handler.WaterCleaned);
    }

    [Fact]
    public void AfterTheSlapTheGirlStillComesHomeButTheLevelStaysFailed()
    {
        var l = new Level();
        l.Play.Tap("girlwalk");
        l.Play.Wait(0.2f);
        l.Play.Expect("shown girlslap2");
        l.Play.Expect("hidden girlslap1");
        l.Play.Wait(1.0f);
        l.Play.Expect("failed");
        // About 13.1 s on the clock. The wait of 1.5 s further down then carries it past 14.0,
        // where the slip would fail the level by itself.
        l.At(level7Handler.HomeSeconds + level7Handler.WalkSeconds + 0.1f);
        l.Play.Expect("shown girlslipdown");
        Assert.True(Played("aiyo"));
        l.Play.Wait(1.5f);
        l.Play.Expect("failed");
        l.Play.ExpectNot("won");
    }
}
