/*
 * Plays the broken-light level on its real scene, through the purchase of a new bulb, the endings
 * that lose and the timing of the people who pass the window. The step scripts build on one
 * another: taking the hair leads to earning the coin, and that to buying the bulb, so a test can
 * start at the stage it needs. Start does not wait for the opening fade, which is why the scripts
 * begin with a wait of 1.1 s. After the script, tests move the clock by fixed waits and look on
 * either side of an expected change. The lock, the fail flag and the sounds live in shared
 * singletons, which some tests change directly to set up a case.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The broken light played through real taps and drops on the real scene.</summary>
public class Level9Tests
{
    // The hair taken from the portrait on page 1; back on page 0, 1.7 s in.
    const string TakeHair = """
        wait 1.1
        click btnTurnRight
        wait 0.2
        tap hair
        expect items 1
        click btnTurnLeft
        wait 0.2
        """;

    // The bald man is well inside the window 17.5 s in; the hair given, the coin comes 3 s later.
    const string EarnCoin = TakeHair + """

        wait 15.5
        drop hair on mansidebuld
        wait 3.1
        expect items 1
        """;

    // The coin paid at the door; the new bulb comes 1.5 s later.
    const string BuyBulb = EarnCoin + """

        tap door
        drop coin on workerStand
        wait 1.6
        expect items 1
        click btnTurnRight
        wait 0.2
        """;

    // The cracked bulb from the closet, and page 1 with the dead bulb out of the socket.
    const string TakeSpare = """
        wait 1.1
        tap closet
        expect active closet1
        tap bulbbroken
        click btnTurnRight
        wait 0.2
        tap brokenBulb
        expect items 2
        """;

    static (Runtime Rt, ScriptDriver Play, level9Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level9");
        play.Frames(1);
        return (rt, play, rt.FindFirst<level9Handler>()!);
    }

    /// <summary>
    /// Looked up at each use, so the tests read and write the same state object the level handler
    /// sees.
    /// </summary>
    static GameData Data => GameData.getInstance();

    [Fact]
    public void TheNewBulbBoughtWithTheMansCoinLightsTheRoomAndWinsFourSecondsLater()
    {
        var (rt, play, level) = Start();
        // The scripts end without a line break, so steps added to them must start with one. Taking
        // the dead bulb out frees the socket and makes two items; the drop uses up the new one.
        play.RunSteps(BuyBulb + "\ntap brokenBulb\nexpect items 2\ndrop newgoodbulb on socket");
        play.Expect("locked");
        play.Expect("shown bulbfixedon");
        play.Expect("items 1");
        // The waits add up from the drop: the lamp changes after 1 s, the girl turns happy after
        // 2, the heart comes after 3 and the win after 4. The checks fall at 1.05, 2.05, 2.95,
        // 3.05, 3.95 and 4.1 s.
        play.Wait(1.05f);
        play.Expect("hidden bulbfixedon");
        play.Expect("shown buldgood");
        play.Wait(1f);
        play.Expect("shown girlstandhappy");
        play.Expect("hidden girlback");
        Assert.True(Played("wow"));
        play.Wait(0.9f);
        play.Expect("hidden heart2");
        play.Wait(0.1f);
        play.Expect("shown heart2");
        Assert.True(Played("giveheart"));
        play.Wait(0.9f);
        play.ExpectNot("won");
        play.Wait(0.15f);
        play.Expect("won");
        play.ExpectNot("failed");
        Assert.True(level.GotCoin && level.DoorOpened && level.BulbOccupied);
        Assert.Equal(10, rt.Settings.GetInt("levelPassed", 0));
        // The heart floats up from where it was.
        play.Wait(1.1f);
        Assert.True(rt.Find("heart2")!.Transform.Position.Y > 0.9f);
    }

    /// <summary>
    /// The walk must leave the level undecided; the time is counted from the fatal step alone. For
    /// the opened door the checks fall at 6.93 s and 7.03 s after the tap.
    /// </summary>
    [Theory]
    [InlineData("the door opened before the coin", "wait 1.1", "tap door", 7.0f)]
    [InlineData("the cracked bulb put in", TakeSpare, "drop bulbbroken on socket", 6.0f)]
    [InlineData("the girl touched", "wait 1.1\nclick btnTurnRight\nwait 0.2", "tap girlback", 1.1f)]
    public void EveryOtherEndingFailsOnTime(string why, string walk, string fatal, float seconds)
    {
        var (rt, play, _) = Start();
        play.RunSteps(walk);
        play.ExpectNot("failed");
        play.RunSteps(fatal);
        play.Expect("locked");
        play.Wait(seconds - 0.07f);
        Assert.False(Data.isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(Data.isFail, $"{why}: not failed after {seconds} s");
        play.Wait(1.2f);
        play.ExpectNot("won");
        Assert.Equal(0, rt.Settings.GetInt("levelPassed", 0));
    }

    [Fact]
    public void WithoutTheCoinTheHandymanFixesTheLightHimselfAndWinsTheGirl()
    {
        var (rt, play, _) = Start();
        play.RunSteps("wait 1.1\ntap door");
        play.Expect("shown dooropen");
        play.Expect("shown workerStand");
        Assert.True(Played("kata"));
        // Nothing answers while he is at work, not even the girl.
        play.Wait(1.05f);
        // No button was clicked: the view has turned to the room by itself to follow the handyman.
        play.Expect("page 1");
        play.Expect("hidden workerStand");
        play.Expect("shown workersideIdle");
        play.Wait(0.35f);
        // The girl touched in open play fails the level, so this tap shows that the lock holds her
        // off too.
        play.Tap("girlback");
        play.Expect("hidden girlslap1");
        play.Wait(1.7f);
        play.Expect("shown workfix");
        Assert.True(Played("screw"));
        play.Wait(1f);
        play.Expect("hidden brokenBulb");
        play.Expect("shown bulbfixedon");
        play.Expect("shown workerStand");
        // He stands exactly where the bashful figure waits, so the later swap of the two happens
        // on the spot.
        Assert.Equal(rt.Find("workershy")!.Transform.Position, rt.Find("workerStand")!.Transform.Position);
        play.Wait(1f);
        play.Expect("shown buldgood");
        play.Expect("shown girlbacktouch");
        play.Expect("hidden girlback");
        Assert.True(rt.Find("girlbacktouch")!.GetComponent<SpriteRenderer>()!.FlipX);
        play.Wait(1f);
        play.Expect("shown workershy");
        play.Expect("hidden workerStand");
        play.Expect("shown heart");
        Assert.True(Played("boysmile") && Played("wow"));
        play.Expect("locked");
        // Brings the clock just past 7 s from the tap on the door, the same moment the table of
        // failing endings uses.
        play.Wait(1.05f);
        Assert.True(rt.Find("heart")!.Transform.LocalScale.X > 9.9f);
        play.Expect("failed");
    }

    [Fact]
    public void TheCrackedBulbFlickersTwentyTimesThenBurstsIntoPiecesThatFlyApartAndFall()
    {
        var (rt, play, level) = Start();
        play.RunSteps(TakeSpare + "\ndrop bulbbroken on socket");
        play.Expect("active bulbBad");
        play.Expect("items 1");
        play.Wait(2.05f);
        Assert.Equal(0, level.BlinkCount);
        var seen = new List<int>();
        int frames = 0;
        // Twenty flickers at six frames each need about 120 frames; the limit of 180 ends the loop
        // if the flicker stalls, and the count below then fails.
        while (level.BlinkCount < level9Handler.Blinks && frames++ < 180)
        {
            int before = level.BlinkCount;
            play.Frames(1);
            if (level.BlinkCount != before) seen.Add(frames);
        }
        // The list gains one entry per frame in which the counter moved, so an equal count also
        // means that no frame counted two flickers.
        Assert.Equal(level9Handler.Blinks, seen.Count);
        // One flicker every 0.1 s: six frames apart, give or take the frame a wait ends on.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 5, 7);
        // One more frame lets the burst happen, and the counter must not go beyond its limit.
        play.Frames(1);
        Assert.Equal(level9Handler.Blinks, level.BlinkCount);
        play.Expect("inactive buldgood");
        Assert.Equal(RigidbodyType2D.Dynamic, rt.Find("bulbBad")!.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.True(Played("break"));
        Assert.Equal("", GameManager.getInstance().musicName);

        var pieces = rt.FindAll<FracturePiece>().ToList();
        Assert.Equal(10, pieces.Count);
        // The list is built at once on purpose. Left lazy, the centres would be read after the
        // wait and no piece would seem to have moved.
        var start = pieces.Select(p => p.WorldCenter).ToList();
        play.Wait(0.15f);
        // Away from the socket: every piece moves outwards from the burst point.
        var centre = level.ExplosionPosition;
        // A positive dot product means movement away from the burst point. Falling is accepted as
        // well, since a piece thrown upwards may already be on its way down.
        for (int i = 0; i < pieces.Count; i++)
        {
            var moved = pieces[i].WorldCenter - start[i];
            var outwards = start[i] - centre;
            Assert.True(Vector2.Dot(moved, outwards) > 0 || moved.Y < 0, $"piece {i} moved {moved} towards the burst point");
        }
        // Guards against pieces that merely drop together: that would leave the spread as it was,
        // while the burst must more than double it.
        float spreadBefore = Spread(start), spreadAfter = Spread(pieces.Select(p => p.WorldCenter).ToList());
        Assert.True(spreadAfter > spreadBefore * 2, $"the pieces spread from {spreadBefore} to {spreadAfter} only");
        play.Wait(1.5f);
        Assert.All(pieces, p => Assert.True(p.WorldCenter.Y < 0, "a piece is still up in the air"));
        play.Expect("shown girlangryback");
        play.Expect("shown angrymark");
        play.Expect("hidden girlback");
        Assert.True(Played("angrydoubt"));
    }

    /// <summary>
    /// The mean distance of the points from their own middle, so a shift common to all changes
    /// nothing: (0,0) and (2,0) give 1, and still 1 when both drop by 3. An empty list makes
    /// Average throw; the caller has checked for ten pieces.
    /// </summary>
    static float Spread(List<Vector2> points)
    {
        var mid = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
        return points.Average(p => (p - mid).Length());
    }

    [Fact]
    public void TheSocketTakesABulbOnlyOnceTheDeadOneIsOut()
    {
        var (rt, play, level) = Start();
        play.RunSteps(BuyBulb);
        // The dead bulb still in: neither bulb goes in, and nothing locks.
        play.Drop("newgoodbulb", "socket");
        play.ExpectNot("locked");
        play.Expect("hidden bulbfixedon");
        // A refused drop costs nothing; the new bulb is still in the bar.
        play.Expect("items 1");
        play.Tap("brokenBulb");
        Assert.False(level.BulbOccupied);
        play.Expect("items 2");
        // Put back, it hangs where it was and the socket is full again.
        play.Drop("brokenBulb", "socket");
        play.Expect("active brokenBulb");
        play.Expect("items 1");
        Assert.True(level.BulbOccupied);
        // With the dead bulb back in place the new one is refused again, so occupancy is judged at
        // each drop and not remembered from the first removal.
        play.Drop("newgoodbulb", "socket");
        play.Expect("hidden bulbfixedon");
        play.ExpectNot("locked");
        play.Tap("brokenBulb");
        play.Drop("newgoodbulb", "socket");
        play.Expect("shown bulbfixedon");
        play.Wait(4.2f);
        play.Expect("won");
    }

    [Fact]
    public void WithTheCoinInHandTheHandymanWaitsAtTheDoorAndNothingLocks()
    {
        var (rt, play, level) = Start();
        play.RunSteps(EarnCoin + "\ntap door");
        Assert.True(level.GotCoin);
        play.Expect("shown workerStand");
        play.ExpectNot("locked");
        // Longer than the 7 s in which the handyman without a coin in play fixes the light and
        // ends the level.
        play.Wait(8f);
        play.Expect("page 0");
        play.Expect("hidden workersideIdle");
        play.ExpectNot("failed");
        // The open door covers the closed one: it cannot be opened again.
        GameManager.getInstance().sfxdic.Remove("kata");
        play.Tap("door");
        // The door's sound was removed from the dictionary before the tap, so finding it again
        // would mean a second opening.
        Assert.False(Played("kata"));
        play.Expect("shown workerStand");
        play.Drop("coin", "workerStand");
        play.Expect("hidden workerStand");
        play.Expect("shown workergive1");
        play.Expect("items 0");
        // The way to the other page is shut during the exchange and opens again once the bulb is
        // in the bar, 1.5 s after the coin.
        play.Expect("inactive btnTurnRight");
        play.Wait(1.05f);
        play.Expect("shown workergive2");
        play.Expect("hidden workergive1");
        play.Wait(0.5f);
        play.Expect("items 1");
        play.Expect("shown workerStand");
        play.Expect("active btnTurnRight");
        Assert.True(Played("ding"));
    }

    [Fact]
    public void GivingMoneyBeforeTheDoorIsOpenDoesNothing()
    {
        var (rt, play, level) = Start();
        play.Wait(1.1f);
        // Sent straight to the scene's handler, without a coin or a drag, to show that the handler
        // itself checks for the open door.
        rt.Find("sceneContainer")!.SendMessage("useItem", "giveMoney");
        // Longer than the 1.5 s a real exchange takes, so one started by mistake would be visible
        // by now.
        play.Wait(2f);
        play.Expect("hidden workergive1");
        play.Expect("hidden workergive2");
        play.Expect("active btnTurnRight");
        play.Expect("items 0");
        Assert.False(level.DoorOpened);
    }

    [Fact]
    public void TheManSetsOffFifteenSecondsInAndGivesTheCoinThreeSecondsAfterTheHair()
    {
        var (rt, play, level) = Start();
        var man = rt.Find("manContainer")!.Transform;
        float x0 = man.Position.X;
        play.RunSteps(TakeHair);
        // The script ends at about 1.7 s, so this reaches 14.9 s, just before he sets off. The
        // next wait leads to 15.2 s, when he has gone a short way.
        play.Wait(13.2f);
        Assert.Equal(x0, man.Position.X);
        play.Wait(0.3f);
        Assert.InRange(man.Position.X - x0, 0.05f, 0.3f);
        play.Wait(2f);
        play.Drop("hair", "mansidebuld");
        play.Expect("shown manFace");
        play.Expect("hidden mansidebuld");
        play.Expect("items 0");
        play.Expect("inactive btnTurnRight");
        float stopped = man.Position.X;
        // At 2 s the giving pose replaces the face, and one second later the coin changes hands;
        // he must not move in the meantime.
        play.Wait(2.05f);
        Assert.Equal(stopped, man.Position.X);
        play.Expect("shown mangive");
        play.Expect("hidden manFace");
        Assert.True(Played("hehehehe"));
        Assert.False(level.GotCoin);
        play.Wait(1f);
        Assert.True(level.GotCoin);
        play.Expect("items 1");
        play.Expect("inactive coin");
        play.Expect("shown manside");
        play.Expect("hidden mangive");
        play.Expect("active btnTurnRight");
        play.ExpectNot("locked");
        // He walks on with his new hair, and is gone once he reaches the wall beside the closet.
        play.Wait(0.5f);
        Assert.True(man.Position.X > stopped + 0.3f);
        float stopX = level.closet1!.Transform.Position.X - 1;
        // The limit allows one second for each unit still to walk, and one to spare.
        play.WaitUntil("inactive manContainer", stopX - stopped + 1);
        Assert.Equal(stopX, man.Position.X, 2);
        play.Expect("hidden manside");
    }

    [Fact]
    public void TheCoinReachesTheBarEvenWhenInputIsLockedAtTheHandOver()
    {
        var (_, play, level) = Start();
        play.RunSteps(TakeHair + "\nwait 15.5\ndrop hair on mansidebuld\nwait 2.9");
        // Set at 2.9 s, just before the coin is handed over at 3 s. The coin must arrive
        // regardless, and the lock must be gone afterwards.
        Data.isLock = true;
        play.Wait(0.2f);
        Assert.True(level.GotCoin);
        play.Expect("items 1");
        play.ExpectNot("locked");
    }

    [Fact]
    public void TheNewBulbIsLostWhenInputIsLockedAsTheHandymanHandsItOver()
    {
        var (_, play, _) = Start();
        play.RunSteps(EarnCoin + "\ntap door\ndrop coin on workerStand\nwait 1.3");
        // The bulb is due 1.5 s after the coin is paid and the lock falls at 1.3 s. Unlike the
        // man's coin, it then stays in the scene and does not enter the bar.
        Data.isLock = true;
        play.Wait(0.3f);
        play.Expect("items 0");
        play.Expect("active newgoodbulb");
        play.Expect("shown workerStand");
    }

    /// <summary>
    /// The man sets off at 15 s: hair given to the girl at 9.5 s keeps him away, while at 15.6 s he
    /// is already walking.
    /// </summary>
    [Theory]
    [InlineData(9.5f, false)]
    [InlineData(15.6f, true)]
    public void HairForTheLittleGirlPuzzlesHerAndKeepsTheManAwayIfHeHasNotSetOff(float at, bool manComes)
    {
        var (rt, play, _) = Start();
        var loli = rt.Find("loliContainer")!.Transform;
        var man = rt.Find("manContainer")!.Transform;
        play.RunSteps(TakeHair);
        // Takes off the 1.7 s the script has used, so that the first column can be read on the
        // level's clock.
        play.Wait(at - 1.7f);
        play.Drop("hair", "loliside");
        play.Expect("shown loliface");
        play.Expect("hidden loliside");
        // The hair stays in hand for the man.
        play.Expect("items 1");
        Assert.True(Played("doubt"));
        float stopped = loli.Position.X;
        play.Wait(0.95f);
        Assert.Equal(stopped, loli.Position.X);
        play.Wait(0.1f);
        play.Expect("shown loliside");
        play.Expect("hidden loliface");
        play.Wait(0.5f);
        Assert.True(loli.Position.X > stopped + 0.3f);
        // Together with the waits above this brings both rows to about 19 s, when a man who set
        // off at 15 s is clearly past his starting place.
        play.Wait(17.5f - at);
        Assert.Equal(manComes, man.Position.X > -8.1f);
        play.ExpectNot("failed");
    }

    [Fact]
    public void APasserByGoneBeyondTheWindowIsGoneForGood()
    {
        var (rt, play, level) = Start();
        var loli = rt.Find("loliContainer")!.Transform;
        play.RunSteps(TakeHair);
        play.WaitUntil("inactive loliContainer", 20);
        // She vanishes at the same spot as the man, one unit left of the opened closet.
        Assert.Equal(level.closet1!.Transform.Position.X - 1, loli.Position.X, 2);
        // Nothing is left to give the hair to where she vanished.
        play.Wait(1f);
        play.Expect("inactive loliContainer");
        play.Expect("hidden loliside");
        play.ExpectNot("failed");
    }

    [Fact]
    public void ASlapEarlyOnStopsThePassersByBeforeTheySetOff()
    {
        var (rt, play, _) = Start();
        var loli = rt.Find("loliContainer")!.Transform;
        float x0 = loli.Position.X;
        play.RunSteps("wait 1.1\nclick btnTurnRight\nwait 0.2\ntap girlback");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlback");
        Assert.True(Played("slap"));
        play.Wait(0.12f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        // Runs well past the 15 s at which the man would set off; exact equality shows the girl
        // outside never took a step.
        play.Wait(20f);
        Assert.Equal(x0, loli.Position.X);
        play.Expect("failed");
    }

    [Fact]
    public void TheOpenClosetShowsTheCrackedBulbAndOpensOnlyOnce()
    {
        var (_, play, _) = Start();
        play.Wait(1.1f);
        play.Tap("closet");
        play.Expect("active closet1");
        Assert.True(Played("openCloset"));
        GameManager.getInstance().sfxdic.Remove("openCloset");
        play.Tap("closet");
        // The earlier sound was taken out of the dictionary, so its absence shows that the second
        // tap did not open the closet again.
        Assert.False(Played("openCloset"));
        play.Tap("bulbbroken");
        play.Expect("items 1");
        play.ExpectNot("locked");
    }
}
