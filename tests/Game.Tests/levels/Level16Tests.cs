/*
 * Plays level 16, where a shake stops the clock and a tap swats the circling mosquito, and checks
 * which ending follows and when. A swat wins if the clock is stopped and the mosquito's angle lies
 * close to the second hand's; other swats run through the self-slap sequence that AssertSelfSlap
 * follows picture by picture. The small helpers read and set positions and angles by object name,
 * and ArrivesAfter pins an outcome to a narrow window. Expected times count from the tap, so waits
 * already spent are subtracted before the final check.
 */
using System.Numerics;
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The mosquito and the clock played through real taps and shakes on the real scene.</summary>
public class Level16Tests
{
    // From the swat: a second for the blindfold, then the closing second and the win panel's second.
    const float SwatToWin = 3f;
    // From a bad swat: 1.5 s of flying in, the 0.1 s slap, a second of aftermath, the closing second.
    const float SwatToSelfSlapFailure = 3.6f;
    /// <summary>
    /// A tenth of a second to the second slap picture, then the closing second.
    /// </summary>
    const float SlapToFailure = 1.1f;

    /// <summary>
    /// The first frame has to run on its own: it sets the hands to random angles and starts the
    /// first buzz. The 1.1 s wait follows it, which the buzz timing below counts on.
    /// </summary>
    static (Runtime Rt, ScriptDriver Play, level16Handler Level) Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level16");
        play.Frames(1);
        play.Wait(1.1f);
        return (rt, play, rt.FindFirst<level16Handler>()!);
    }

    /// <summary>
    /// Gives the stored local angle, 0 to 360, and finds inactive objects as well.
    /// </summary>
    static float Z(Runtime rt, string name) => ScriptObjects.Find(rt, name, includeInactive: true)!.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Overwrites the whole rotation, so X and Y become zero. The object must be active, because
    /// rt.Find passes over inactive ones.
    /// </summary>
    static void SetZ(Runtime rt, string name, float z) =>
        rt.Find(name)!.Transform.LocalEulerAngles = new Vector3(0, 0, z);

    /// <summary>
    /// Includes inactive objects because the sockets and the mosquito are switched off during the
    /// self-slap, while their positions are still compared afterwards.
    /// </summary>
    static Vector3 At(Runtime rt, string name) => ScriptObjects.Find(rt, name, includeInactive: true)!.Transform.Position;

    /// <summary>
    /// The condition must be false 0.08 s before the given time and true 0.04 s after it. For 2 s
    /// that means false at 1.92 s and true at 2.04 s. The time given must exceed 0.08 s, or the
    /// first wait would be negative.
    /// </summary>
    static void ArrivesAfter(ScriptDriver play, string condition, float seconds, string why)
    {
        play.Wait(seconds - 0.08f);
        play.ExpectNot(condition);
        play.Wait(0.12f);
        Assert.True(play.Check(condition).Holds, $"{why}: not {condition} after {seconds} s");
    }

    [Fact]
    public void TheClockStoppedByAShakeAndTheMosquitoSwattedOverTheSecondHandWins()
    {
        var (rt, play, level) = Start();
        play.Shake();
        Assert.True(level.ClockStopped);
        Assert.True(rt.Log.Contains("Shake event detected at time "));
        float hand = Z(rt, "secondNeedle");
        // A full round takes the mosquito 18 s, so within 20 s it passes the stopped hand wherever
        // it began.
        play.WaitUntil("near mosquitoe secondTip 0.15", 20);
        Assert.Equal(hand, Z(rt, "secondNeedle"));
        play.Tap("mosquitoe");
        play.Expect("locked");
        play.Expect("inactive mosquitoe");
        Assert.Null(ScriptObjects.Find(rt, "mosquitoe", includeInactive: true)!.Transform.Parent);
        Assert.True(Played("slap"));
        play.Expect("inactive btnTurnLeft");
        play.Expect("inactive btnTurnRight");
        play.Expect("shown girlblind");
        play.Wait(0.9f);
        play.Expect("shown girlblind");
        play.Wait(0.15f);
        play.Expect("hidden girlblind");
        play.Expect("shown girlrelease");
        Assert.True(Played("release"));
        // The 0.9 and 0.15 s waited above come off the three seconds, and two frames more, which
        // leaves just under 1.95 s.
        ArrivesAfter(play, "won", SwatToWin - 1.05f - 2 * ScriptDriver.FrameSeconds, "good swat");
        play.ExpectNot("failed");
        Assert.Equal(17, rt.Settings.GetInt("levelPassed", 0));
    }

    [Theory]
    // Angles are the stored ones, 0 to 360: a mosquito just past the top does not count for a hand just before it.
    [InlineData(100f, 112f, true)]
    [InlineData(100f, 88f, true)]
    [InlineData(100f, 117f, false)]
    [InlineData(100f, 83f, false)]
    [InlineData(5f, 355f, false)]
    [InlineData(355f, 3f, false)]
    [InlineData(355f, 345f, true)]
    public void OnlyASwatWithinFifteenDegreesOfTheStoppedSecondHandWins(float hand, float mosquito, bool wins)
    {
        var (rt, play, level) = Start();
        play.Shake();
        // The angles are set after the shake because a running clock would move the hand on by a
        // degree every frame. The mosquito's centre keeps turning, so the rows stay at least two
        // degrees clear of the limit of fifteen.
        SetZ(rt, "secondNeedle", hand);
        SetZ(rt, "mosCenter", mosquito);
        play.Tap("mosquitoe");
        // One wait serves both endings: a win comes after 3 s, a failure after 3.6 s, and 3.7 s is
        // past both.
        play.Wait(SwatToSelfSlapFailure + 0.1f);
        Assert.Equal(wins, play.Check("won").Holds);
        Assert.Equal(!wins, play.Check("failed").Holds);
    }

    [Fact]
    public void ASwatBeforeTheClockStopsFailsEvenOverTheSecondHand()
    {
        var (rt, play, level) = Start();
        play.WaitUntil("near mosquitoe secondTip 0.15", 20);
        Assert.False(level.ClockStopped);
        play.Tap("mosquitoe");
        play.Expect("locked");
        AssertSelfSlap(rt, play);
    }

    [Fact]
    public void ASwatAwayFromTheStoppedHandSendsTheMosquitoOntoHerFaceAndSheSlapsHerself()
    {
        var (rt, play, _) = Start();
        play.Shake();
        // Fifteen degrees on the mosquito's circle of radius 1.3 is about 0.34, so a gap of 1.5 is
        // far outside the winning range.
        play.WaitUntil("not near mosquitoe secondTip 1.5", 20);
        play.Tap("mosquitoe");
        AssertSelfSlap(rt, play);
    }

    // The bad swat, from the frame after the tap.
    static void AssertSelfSlap(Runtime rt, ScriptDriver play)
    {
        // Call this directly after the bad swat, with no wait in between, since the waits below
        // are measured from there. The mosquito is still active then, and the reference stays
        // usable once it is switched off.
        var mosquito = rt.Find("mosquitoe")!;
        Assert.Null(mosquito.Transform.Parent);
        Assert.Equal(Quaternion.Identity, mosquito.Transform.LocalRotation);
        var eyes = (At(rt, "eyeSocketL") + At(rt, "eyeSocketR")) / 2;
        // Her place while blindfolded is the reference: each later picture of her must be brought
        // to exactly this position.
        var girl = At(rt, "girlblind");
        play.Wait(1.45f);
        play.Expect("shown girlblind");
        play.Expect("active mosquitoe");
        play.Wait(0.1f);
        play.Expect("hidden girlblind");
        play.Expect("inactive eyeSocketL");
        play.Expect("inactive eyeSocketR");
        play.Expect("hidden girleyeL");
        play.Expect("hidden girleyeR");
        Assert.Equal(girl, At(rt, "girlslapshelf1"));
        play.Expect("shown girlslapshelf1");
        // The sound belongs to the second picture, a tenth of a second later, so hearing it here
        // would mean it came too early.
        Assert.False(Played("slap"));
        play.Wait(0.1f);
        play.Expect("hidden girlslapshelf1");
        play.Expect("inactive mosquitoe");
        Assert.True(Played("slap"));
        Assert.Equal(girl, At(rt, "girlslapshelf2"));
        // Two seconds from the swat to her eyes; it had almost arrived when she slapped.
        Assert.True(Vector3.Distance(eyes, At(rt, "mosquitoe")) < 0.5f);
        play.Wait(0.9f);
        // At about 2.55 s the last picture has not yet been moved to her place, which shows that
        // it is brought there as part of the sequence and does not lie there from the start.
        Assert.NotEqual(girl, At(rt, "girlkillmos"));
        play.Wait(0.1f);
        play.Expect("hidden girlslapshelf2");
        Assert.Equal(girl, At(rt, "girlkillmos"));
        play.Expect("shown girlkillmos");
        Assert.True(Played("ah"));
        // The waits above add up to 1.45 + 0.1 + 0.1 + 0.9 + 0.1 = 2.65 s, so a little under 0.95
        // s is left.
        ArrivesAfter(play, "failed", SwatToSelfSlapFailure - 2.65f - ScriptDriver.FrameSeconds, "bad swat");
        play.ExpectNot("won");
    }

    [Fact]
    public void TappingTheGirlEarnsASlapAndSilencesTheMosquito()
    {
        var (rt, play, _) = Start();
        play.Tap("girlblind");
        play.Expect("shown girlslap1");
        play.Expect("hidden girlblind");
        Assert.True(Played("slap"));
        Assert.Empty(PlayingBuzz(rt));
        play.Wait(0.1f);
        play.Expect("shown girlslap2");
        play.Expect("hidden girlslap1");
        ArrivesAfter(play, "failed", SlapToFailure - 0.1f - ScriptDriver.FrameSeconds, "slap");
        // The buzz is not replayed after the slap.
        play.Wait(Mosquito.BuzzSeconds + 0.5f);
        // The wait exceeds a whole clip length, so a replay still running on its timer would have
        // started by now.
        Assert.Empty(PlayingBuzz(rt));
    }

    /// <summary>
    /// Looks at the sources on the music object and its children, inactive ones included; a source
    /// without a clip is simply skipped.
    /// </summary>
    static List<AudioSource> PlayingBuzz(Runtime rt) =>
        rt.Find("music")!.GetComponentsInChildren<AudioSource>(true)
            .Where(s => s.Clip?.Name == "mosquito" && s.IsPlaying).ToList();

    [Fact]
    public void TheBuzzIsReplayedEveryClipLengthWhileTheMosquitoFlies()
    {
        var (rt, play, _) = Start();
        var started = new HashSet<AudioSource>();
        // The replacement must step the runtime itself, as it stands in for the driver's frame.
        // Sampling after each step collects the distinct sources that played the buzz, so a replay
        // shows up as one more source in the set.
        play.StepFrame = (r, dt) => { r.Step(dt); started.UnionWith(PlayingBuzz(r)); };
        started.UnionWith(PlayingBuzz(rt));
        Assert.Single(started);
        // The first buzz came at the end of the first frame, 1.1 s ago.
        play.Wait(Mosquito.BuzzSeconds - 1.1f - 0.1f);
        Assert.Single(started);
        play.Wait(0.2f);
        Assert.Equal(2, started.Count);
        play.Wait(Mosquito.BuzzSeconds);
        Assert.Equal(3, started.Count);
    }

    [Fact]
    public void TheSecondHandStepsADegreeAFrameAndCarriesTheMinuteAndHourHandsAtNinety()
    {
        var (rt, play, _) = Start();
        SetZ(rt, "secondNeedle", 95.5f);
        SetZ(rt, "minuteNeedle", 96.5f);
        SetZ(rt, "hourNeedle", 200f);
        play.Frames(4);
        Assert.Equal(91.5f, Z(rt, "secondNeedle"), 3);
        Assert.Equal(96.5f, Z(rt, "minuteNeedle"), 3);
        // The fifth frame brings the second hand to 90.5, which reads 90.
        play.Frames(1);
        // Both slower hands lose six degrees in the same frame: 96.5 becomes 90.5 and 200 becomes
        // 194.
        Assert.Equal(90.5f, Z(rt, "minuteNeedle"), 3);
        Assert.Equal(194f, Z(rt, "hourNeedle"), 3);
        // The second hand is now at 89.5 and no longer reads 90, so the minute hand must not be
        // carried a second time.
        play.Frames(1);
        Assert.Equal(90.5f, Z(rt, "minuteNeedle"), 3);
        // Past zero the angle goes on from 360, as stored.
        SetZ(rt, "secondNeedle", 0.5f);
        play.Frames(1);
        Assert.Equal(359.5f, Z(rt, "secondNeedle"), 3);
        // Stopped for good: the phone at rest again does not restart it.
        play.Shake();
        float stopped = Z(rt, "secondNeedle");
        play.Wait(2f);
        Assert.Equal(stopped, Z(rt, "secondNeedle"));
    }

    [Fact]
    public void TheMosquitoCirclesTheClockInEighteenSecondsUprightAndWatched()
    {
        var (rt, play, _) = Start();
        var clock = At(rt, "clock");
        float a0 = Z(rt, "mosCenter");
        play.Wait(4.5f);
        // The remainder is taken twice because C# keeps the sign of a negative one. From 30 down
        // past zero to 300 the difference is -270, and adding 360 gives the 90 degrees really
        // turned.
        float turned = ((a0 - Z(rt, "mosCenter")) % 360 + 360) % 360;
        Assert.InRange(turned, 89f, 91f); // clockwise, 20 degrees a second
        var m = rt.Find("mosquitoe")!;
        Assert.Equal(1.3f, Vector3.Distance(clock with { Z = 0 }, m.Transform.Position with { Z = 0 }), 2);
        // The mosquito hangs from a turning centre, so its world up axis staying at 1 shows that
        // the turn is cancelled out for the picture.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, m.Transform.Rotation).Y, 0.999f, 1.001f);
        // Flipped to face the girl exactly while it is not left of her.
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 0.9 s cover half a round, 18 degrees at a time, so the flip and the
            // pupils are checked at ten different places.
            play.Wait(0.9f);
            bool right = m.Transform.Position.X >= At(rt, "girlblind").X;
            Assert.Equal(right, m.GetComponent<SpriteRenderer>()!.FlipX);
            // Each pupil leans 0.026 towards the mosquito.
            foreach (var (pupil, socket) in new[] { ("girleyeL", "eyeSocketL"), ("girleyeR", "eyeSocketR") })
            {
                var s = At(rt, socket);
                var off = At(rt, pupil) - s;
                Assert.Equal(level16Handler.PupilReach, off.Length(), 4);
                var toward = Vector3.Normalize((m.Transform.Position - s) with { Z = 0 });
                Assert.Equal(Math.Sign(toward.X) >= 0, off.X >= 0);
                Assert.Equal(Math.Sign(toward.Y) >= 0, off.Y >= 0);
                // Dividing the offset by the reach gives back a unit direction. For a direction
                // with X 0.6 the pupil moves 0.0156 sideways, which is 0.6 of 0.026.
                Assert.Equal(Math.Abs(toward.X), Math.Abs(off.X) / level16Handler.PupilReach, 2);
            }
        }
    }

    [Fact]
    public void StopClockStopsItLikeAShakeAndTheHandsStartAnywhere()
    {
        var (rt, play, level) = Start();
        // The message calls the method by name on the container, without any motion, so the clock
        // stops and no shake line may appear in the log.
        rt.Find("sceneContainer")!.SendMessage("stopClock");
        Assert.True(level.ClockStopped);
        float z = Z(rt, "secondNeedle");
        play.Frames(10);
        Assert.Equal(z, Z(rt, "secondNeedle"));
        Assert.False(rt.Log.Contains("Shake event detected"));
        // The three hands were set at random once the first frame was done.
        var hands = new[] { "hourNeedle", "minuteNeedle", "secondNeedle" }.Select(h => Z(rt, h)).ToArray();
        Assert.All(hands, a => Assert.InRange(a, 0f, 360f));
        Assert.Equal(3, hands.Distinct().Count());
    }
}
