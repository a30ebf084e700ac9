/*
 * Plays the ghost level by pressing, holding, dragging and tapping, and checks each ending against
 * the clock. The ghost drifts to and fro, glides to the window and bumps it every 0.8 s, and the
 * fifth bump decides: with the chair in front and a finger holding the window the ghost gives up,
 * otherwise the window opens and the attack ends in failure. Start returns one frame after the
 * scene loads, so each test has to wait out the opening itself before it touches anything.
 * FailsAfter checks the failure times, which are mostly AttackToFailure less the time already
 * spent.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The ghost at the window played through real presses, holds and drags on the real scene.</summary>
public class Level10Tests
{
    /// <summary>
    /// Script text for RunSteps, one step to a line. ChairAndHold leaves the finger down, so a test
    /// that wants it lifted calls Up itself.
    /// </summary>
    const string Chair = "wait 1.1\ndrag chair to windowClosed";
    const string ChairAndHold = Chair + "\ndown windowClosed";

    // The swelling at the open window, the attack's four swings, then the closing second.
    const float AttackToFailure = 2f + 0.8f + 1f;

    static (Runtime Rt, ScriptDriver Play, level10Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level10");
        play.Frames(1);
        return (rt, play, rt.FindFirst<level10Handler>()!);
    }

    static float X(Runtime rt, string name) => rt.Find(name)!.Transform.Position.X;

    /// <summary>
    /// The % operator keeps the sign of its left side, so 360 is added before the second %: -100
    /// becomes 260, and 370 becomes 10. A turn slightly below zero therefore reads as just under
    /// 360.
    /// </summary>
    static float ChairTurn(Runtime rt) => ((rt.Find("chair")!.Transform.EulerAngles.Z % 360) + 360) % 360;

    /// <summary>
    /// Call it at the moment the seconds count from. With 3.8 the level must not have failed at
    /// 3.73 s and must have failed by 3.83 s, so both an early and a late failure are caught.
    /// </summary>
    static void FailsAfter(ScriptDriver play, float seconds, string why)
    {
        play.Wait(seconds - 0.07f);
        Assert.False(GameData.getInstance().isFail, $"{why}: failed early");
        play.Wait(0.1f);
        Assert.True(GameData.getInstance().isFail, $"{why}: not failed after {seconds} s");
        play.ExpectNot("won");
    }

    [Fact]
    public void TheChairAgainstTheWindowAndTheWindowHeldThroughFiveBumpsWins()
    {
        var (rt, play, level) = Start();
        play.RunSteps(ChairAndHold);
        Assert.True(level.IsBlocking && level.IsHoldingOn);
        play.WaitUntil("shown ghostfail", 16);
        Assert.Equal(5, level.Bumps);
        Assert.True(level.GhostGaveUp && Played("ghostsigh"));
        play.Expect("hidden ghostidle");
        play.Expect("locked");
        play.Expect("hidden windowOpenL");
        var film = Camera.Main(rt)!.Owner.GetComponent<OldFilmEffect>()!;
        Assert.True(film.IsApplied);

        // A second of sighing, then five of drifting off to three units left of the window.
        float from = X(rt, "ghostfail");
        play.Wait(0.95f);
        Assert.Equal(from, X(rt, "ghostfail"), 3);
        // The waits add up to 5.85 s, just short of the drift's end at 6 s, so the girl must not
        // have changed yet. At 6.05 s the drift is over and the film effect gone, and the win
        // follows about two seconds after that.
        play.Wait(4.9f);
        play.Expect("hidden girlsign");
        play.Wait(0.2f);
        Assert.Equal(X(rt, "windowframe") - 3, X(rt, "ghostfail"), 2);
        play.Expect("shown girlsign");
        play.Expect("hidden girlchill");
        Assert.False(film.IsApplied);
        Assert.True(Played("release"));
        play.Wait(1.8f);
        play.ExpectNot("won");
        play.Wait(0.3f);
        play.Expect("won");
        play.ExpectNot("failed");
        // The finger lifted after the win changes nothing.
        play.Up("windowClosed");
        Assert.False(level.WindowOpen);
        // Winning level 10 stores 11 as levelPassed.
        Assert.Equal(11, rt.Settings.GetInt("levelPassed", 0));
        Assert.Equal(3, rt.Settings.GetInt("levelStar_10", 0));
    }

    [Fact]
    public void OnlyTheFifthBumpCountsSoTheWindowMayBeTakenHoldOfLate()
    {
        var (_, play, level) = Start();
        play.RunSteps(Chair);
        while (level.Bumps < 3) play.Frames(1);
        play.Down("windowClosed");
        // Two bumps are left after the third, 1.6 s at 0.8 s each, so 3 s is enough. From giving
        // up to the win takes about 8 s, which fits in the 9 s below.
        play.WaitUntil("shown ghostfail", 3);
        Assert.Equal(5, level.Bumps);
        play.WaitUntil("won", 9);
        Assert.False(level.WindowOpen);
    }

    /// <summary>
    /// The chair falls only in the row where it was dragged to the window; in the other two it must
    /// keep its upright angle.
    /// </summary>
    [Theory]
    [InlineData("nothing done", "wait 1.1", false, true)]
    [InlineData("held without the chair", "wait 1.1\ndown windowClosed", false, true)]
    [InlineData("the chair without holding", Chair, true, false)]
    public void AtTheFifthBumpWithoutBothTheWindowBurstsOpenAndTheGhostAttacks(string why, string walk, bool chairFalls, bool chairStaysPut)
    {
        var (rt, play, level) = Start();
        float chairX = 0;
        play.RunSteps(walk);
        // Read after the walk, because one of the walks moves the chair. Falling turns it to 260
        // degrees but leaves its x where it was.
        chairX = X(rt, "chair");
        play.WaitUntil("shown windowOpenL", 20);
        Assert.Equal(5, level.Bumps);
        play.Expect("shown windowOpenR");
        play.Expect("hidden windowClosed");
        Assert.Equal(10, rt.Find("ghostidle")!.GetComponent<SpriteRenderer>()!.SortingOrder);
        play.Wait(0.5f);
        Assert.Equal(chairFalls, Played("clapse"));
        Assert.Equal(chairFalls, Math.Abs(ChairTurn(rt) - 260) < 1);
        // Upright may read as slightly above 0 or slightly below 360, so both sides are accepted.
        if (chairStaysPut) Assert.True(ChairTurn(rt) < 0.01f || ChairTurn(rt) > 359.99f);
        Assert.Equal(chairX, X(rt, "chair"), 3);
        // The ghost swells at the window for two seconds, then bursts in and the girl falls.
        play.Wait(1.45f);
        play.Expect("shown ghostidle");
        play.Wait(0.1f);
        play.Expect("hidden ghostidle");
        play.Expect("shown ghostattack");
        play.Expect("shown girlsitground");
        play.Expect("hidden girlchill");
        Assert.True(Played("hahaevil") && Played("aghh"));
        // The waits since the window opened come to 0.5 + 1.45 + 0.1 = 2.05 s, which leaves 1.75 s
        // of the 3.8.
        FailsAfter(play, AttackToFailure - 2.05f, why);
    }

    [Fact]
    public void TheGhostDriftsToOneSideTurnsCrossesTurnsAgainAndGlidesToTheGlass()
    {
        var (rt, play, level) = Start();
        float wx = X(rt, "windowframe"), min = float.MaxValue, max = float.MinValue;
        // Minus one means not seen yet. A turn or an arrival that did not happen within the 16 s
        // of the loop makes a difference below zero or negative, and its range check fails.
        int firstTurn = -1, secondTurn = -1, arrival = -1;
        for (int f = 0; f < 60 * 16 && arrival < 0; f++)
        {
            play.Frames(1);
            float x = X(rt, "ghostidle");
            // Only positions during the drift count towards the extremes; the final glide to the
            // window is left out.
            if (level.GhostMoving) { min = Math.Min(min, x); max = Math.Max(max, x); }
            if (level.Rounds == 1 && firstTurn < 0) firstTurn = f;
            if (level.Rounds == 2 && secondTurn < 0) secondTurn = f;
            if (level.GhostStopped) arrival = f;
        }
        Assert.InRange(max, wx + 1.95f, wx + 2f);
        Assert.InRange(min, wx - 2f, wx - 1.95f);
        // Half a unit a second along its drift, four units from one turn to the next.
        Assert.InRange((secondTurn - firstTurn) / 60f, 7.9f, 8.1f);
        // From the far turn to the window at one unit a second.
        Assert.InRange((arrival - secondTurn) / 60f, 1.9f, 2.1f);
        Assert.Equal(wx, X(rt, "ghostidle"), 3);
        Assert.True(level.IsBumping && Played("shutdoor"));
        // A bump every 0.8 s: the fifth comes 4 s after the ghost arrived.
        play.Wait(3.9f);
        // Bumps at 0.8, 1.6, 2.4 and 3.2 s have come by now, and the one at 4.0 s falls within the
        // next wait. With neither chair nor finger in place, that fifth one opens the window.
        Assert.Equal(4, level.Bumps);
        play.Wait(0.15f);
        Assert.Equal(5, level.Bumps);
        Assert.True(level.WindowOpen);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void APressLiftedWithinHalfASecondOpensTheWindowALongerOneDoesNot(float held, bool opens)
    {
        var (_, play, level) = Start();
        play.Wait(1.1f);
        play.Down("windowClosed");
        play.Wait(held);
        // Lifting the finger is what decides: 0.3 s lies under the half-second limit and opens the
        // window, 0.7 s lies over it and merely ends the hold.
        play.Up("windowClosed");
        Assert.Equal(opens, level.WindowOpen);
        play.Expect(opens ? "shown windowOpenL" : "shown windowClosed");
        play.Expect(opens ? "locked" : "not locked");
        Assert.False(level.IsHoldingOn);
    }

    [Fact]
    public void AWindowOpenedEarlyBringsTheGhostStraightToItAndItAttacksOnArrival()
    {
        var (rt, play, level) = Start();
        play.Wait(3f);
        play.Tap("windowClosed");
        // At one unit a second the distance is also the travel time: from 1.5 units away the ghost
        // needs 1.5 s, and the wait below adds 0.1 s.
        float distance = Math.Abs(X(rt, "ghostidle") - X(rt, "windowframe"));
        Assert.False(level.GhostMoving);
        Assert.Equal(1, level.Rounds);
        play.ExpectNot("active btnTurnRight");
        play.Wait(distance + 0.1f);
        Assert.True(level.GhostStopped);
        Assert.False(level.IsBumping);
        // With the window open the girl is past slapping.
        play.Wait(0.4f);
        play.ExpectNot("locked");
        play.Tap("girlchill");
        play.Expect("hidden girlslap1");
        Assert.False(Played("slap"));
        // The attack is timed from the ghost's arrival. Of its 3.8 s, 0.5 s has been waited and
        // two frames have gone on the tap.
        FailsAfter(play, AttackToFailure - 0.5f - 2 * ScriptDriver.FrameSeconds, "opened early");
    }

    [Fact]
    public void LiftingTheFingerDuringTheBumpsOpensTheWindowAtOnce()
    {
        var (_, play, level) = Start();
        play.RunSteps(ChairAndHold);
        while (level.Bumps < 2) play.Frames(1);
        play.Up("windowClosed");
        play.Expect("shown windowOpenL");
        play.Expect("locked");
        Assert.True(level.WindowOpen);
        // The bump whose wait was running when the finger lifted never comes.
        play.Wait(1f);
        // One second is too short for eight more bumps 0.8 s apart, so this 10 is set and not
        // counted up to.
        Assert.Equal(10, level.Bumps);
        // The ghost is already at the window, so the attack starts when the finger lifts; the
        // second waited and the frame used by Up are taken off.
        FailsAfter(play, AttackToFailure - 1f - ScriptDriver.FrameSeconds, "lifted during the bumps");
    }

    [Fact]
    public void TheSlapFailsAndTheGhostStaysWhereItWas()
    {
        var (rt, play, level) = Start();
        play.Wait(2f);
        // The press stops the ghost before that frame's physics steps move it on.
        float x = X(rt, "ghostidle");
        play.Tap("girlchill");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlchill");
        Assert.True(Played("slap"));
        play.Wait(0.1f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        FailsAfter(play, 1.0f - ScriptDriver.FrameSeconds, "slap");
        // This ends about 18 s into the level, later than the 16 s within which an undisturbed
        // ghost reaches the window, so a ghost still moving would have arrived.
        play.Wait(15f);
        Assert.Equal(x, X(rt, "ghostidle"), 3);
        Assert.False(level.GhostStopped);
        Assert.Equal(0, level.Bumps);
    }

    [Fact]
    public void TheChairSlidesOnlyAlongTheFloor()
    {
        var (rt, play, level) = Start();
        float y = rt.Find("chair")!.Transform.Position.Y;
        play.RunSteps(Chair);
        // The drag aims at the window, but only x follows it: y stays the same to three decimals.
        Assert.Equal(y, rt.Find("chair")!.Transform.Position.Y, 3);
        Assert.Equal(X(rt, "windowframe"), X(rt, "chair"), 1);
        play.Frames(2);
        Assert.True(level.IsBlocking);
    }
}
