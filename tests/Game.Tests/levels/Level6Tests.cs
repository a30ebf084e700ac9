/*
 * Plays level 6, where the player must break off a phone call before its 30 s run out, and checks
 * the win, the slap, the walk to the door and the box on the cross mark. Start loads the scene and
 * wraps runtime, driver and handler in a Level, which also knows the time since the handler
 * started and can turn pages and collect radar parts. Tests measure delays either from that start
 * or from a moment they note themselves, because taps and page turns use up game time too. Three
 * parts become the radar, and dropping it on the box wins.
 */
using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The phone call played through real taps, drags and drops on the real scene.</summary>
public class Level6Tests
{
    // The talking spot, the spot beside the cross mark and the front door, as the scene places them.
    const float TalkX = 39.6f, CheckX = 36.6f, DoorX = 57.3f;

    // From the start: 30 s of calling, the glide, the walk to the door, 1 s at the door, 1 s more.
    static readonly float FailAtDoor = 30f + 0.3f + (DoorX - TalkX) / 3f + 1f + 1f;

    /// <summary>
    /// Carries one running game through a test. The start time passed in is the zero point for
    /// Since, so waits given from the start do not drift with the time spent on earlier moves.
    /// </summary>
    sealed class Level(Runtime rt, ScriptDriver play, level6Handler handler, float started)
    {
        public Runtime Rt { get; } = rt;
        public ScriptDriver Play { get; } = play;
        public level6Handler Handler { get; } = handler;

        /// <summary>Seconds of game time since the handler started.</summary>
        public float Since => Rt.Time.Elapsed - started;

        /// <summary>
        /// Read from the container on each access, so GoTo sees the page change between clicks.
        /// </summary>
        public int Page => Rt.Find("sceneContainer")!.GetComponent<SceneContainer>()!.cPage;

        public SceneObject Obj(string name) => SceneLookup.Anywhere(Rt, name)!;

        /// <summary>Waits until <paramref name="seconds"/> have passed since the start.</summary>
        public void WaitUntilSince(float seconds) => Play.Wait(seconds - Since);

        /// <summary>
        /// Turns one page per click and gives each turn 0.3 s: from page 2 to page 0 that is two
        /// clicks to the left and 0.6 s. It does nothing when the page is already showing. The page
        /// must exist, because the loop ends only on reaching it.
        /// </summary>
        public void GoTo(int page)
        {
            while (Page != page)
            {
                Play.Click(Page > page ? "btnTurnLeft" : "btnTurnRight");
                Play.Wait(0.3f);
            }
        }

        /// <summary>Picks a radar part the way a player does: to its page, opening what hides it.</summary>
        public void PickPart(string part)
        {
            // Part 1 lies open on page 0, part 2 is behind the closet on page 1 and part 3 behind
            // the front door on page 3. The cover has to be tapped before the part.
            switch (part)
            {
                case "radarpart1":
                    GoTo(0);
                    break;
                case "radarpart2":
                    GoTo(1);
                    Play.Tap("closetShut");
                    break;
                case "radarpart3":
                    GoTo(3);
                    Play.Tap("frontDoor");
                    break;
            }
            Play.Tap(part);
        }

        /// <summary>
        /// Without arguments the parts are taken in the order 2, 1, 3, which leaves the view on
        /// page 3, so a test that needs the box must go back to page 2. The last wait outlasts the
        /// fifth of a second in which the parts become the radar.
        /// </summary>
        public void PickAllParts(params string[] order)
        {
            foreach (var p in order.Length > 0 ? order : ["radarpart2", "radarpart1", "radarpart3"]) PickPart(p);
            Play.Wait(0.3f);
        }

        /// <summary>
        /// Counts sources instead of answering yes or no, so that a sound started a second time on
        /// another source is noticed.
        /// </summary>
        public int Playing(string sound) =>
            Obj("music").GetComponentsInChildren<AudioSource>(true).Count(s => s.IsPlaying && s.Clip?.Name == sound);
    }

    static Level Start()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("level6"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Frames(1);
        // One frame has already run, so its length is taken off to put the zero point at the
        // beginning of that frame.
        var level = new Level(rt, play, rt.FindFirst<level6Handler>()!, rt.Time.Elapsed - rt.Time.Delta);
        // The opening fade covers the screen and takes taps for a second.
        play.Wait(1.1f);
        return level;
    }

    /// <summary>
    /// The names in the bar in the order they were picked, read afresh on each use.
    /// </summary>
    static string[] Items => GameData.getInstance().itemPicked.Select(o => o.Name).ToArray();

    /// <summary>
    /// The whole winning sequence, timed from the drop of the radar: doubt at about 3 s, anger at 6
    /// s, the boy gone at 7 s, girlNoway and the end of the jamming sound at 8 s, the winning sound
    /// at 9 s. The win itself is in place by 10.2 s.
    /// </summary>
    [Fact]
    public void TheRadarOnTheBoxBreaksTheCallOffAndWinsNineSecondsLater()
    {
        var l = Start();
        var play = l.Play;
        play.Expect("page 2");
        play.Expect("shown girlTalkPhone");
        play.Expect("shown boyphoneHappy");
        Assert.True(l.Playing("bgmusic1") == 1, "the level's music plays");

        l.PickAllParts();
        l.GoTo(2);
        play.Drop("radarComplete", "boxClose");
        var dropped = l.Rt.Time.Elapsed;
        // Time since the drop. Subtracting it from a target makes the next wait end at that
        // target, however many frames the moves in between have used.
        float Jam() => l.Rt.Time.Elapsed - dropped;
        play.Expect("shown radarInBox");
        play.Expect("locked");
        play.Expect("items 0");
        Assert.Equal(1, l.Playing("radar"));

        // The jamming cannot be cut short: a tap on her is not a slap any more.
        play.Tap("girlTalkPhone");
        play.Expect("hidden girlslap1");

        play.Wait(3.05f - Jam());
        play.Expect("shown boyphoneDoubt");
        play.Expect("hidden boyphoneHappy");
        play.Expect("shown girlCheckPhone");
        play.Expect("hidden girlTalkPhone");
        Assert.True(Played("ei"));
        play.Wait(6.05f - Jam());
        play.Expect("shown boyphoneAnger");
        play.Expect("hidden boyphoneDoubt");
        play.Wait(7.05f - Jam());
        play.Expect("hidden boyphoneAnger");
        play.Wait(7.9f - Jam());
        play.Expect("shown girlCheckPhone");
        play.Wait(8.05f - Jam());
        play.Expect("shown girlNoway");
        play.Expect("hidden girlCheckPhone");
        Assert.Equal(0, l.Playing("radar"));
        Assert.True(Played("ah"));

        play.Wait(8.9f - Jam());
        Assert.False(Played("youwin"), "won before the call has broken off");
        play.Wait(9.1f - Jam());
        Assert.True(Played("youwin"));
        play.Wait(1.1f);
        play.Expect("won");
        play.Expect("not failed");
        Assert.Equal(7, l.Rt.Settings.GetInt(Keys.levelPassed, 0));
    }

    /// <summary>
    /// Two parts leave the input free; the third locks it while they are joined. After 0.12 s the
    /// bar is empty, and after 0.22 s it holds the radar alone and the lock is off.
    /// </summary>
    [Theory]
    [InlineData("radarpart1", "radarpart2", "radarpart3")]
    [InlineData("radarpart3", "radarpart2", "radarpart1")]
    [InlineData("radarpart2", "radarpart3", "radarpart1")]
    public void TheThirdPartInAnyOrderTurnsTheThreeIntoTheRadarAFifthOfASecondLater(string first, string second, string third)
    {
        var l = Start();
        l.PickPart(first);
        l.PickPart(second);
        Assert.Equal([first, second], Items);
        l.Play.Expect("not locked");

        l.PickPart(third);
        Assert.Equal(3, l.Handler.RadarParts);
        Assert.Equal([first, second, third], Items);
        l.Play.Expect("locked");
        l.Play.Wait(0.12f);
        Assert.Empty(Items);
        l.Play.Wait(0.1f);
        Assert.Equal(["radarComplete"], Items);
        l.Play.Expect("not locked");
        l.Play.Expect("inactive radarComplete");
    }

    /// <summary>
    /// The assembled radar is in the scene from the start with its renderer on, so the missing
    /// collider is what keeps a tap from taking it.
    /// </summary>
    [Fact]
    public void TheAssembledRadarCannotBeTakenBeforeTheThirdPart()
    {
        var l = Start();
        var radar = l.Obj("radarComplete");
        Assert.Null(radar.GetComponent<Collider2D>());
        Assert.True(radar.GetComponent<SpriteRenderer>()!.Enabled, "a hidden radar could not be picked by the handler");
        l.PickPart("radarpart1");
        l.PickPart("radarpart2");
        // Well beyond the fifth of a second that joining takes, so two parts are shown not to
        // start it.
        l.Play.Wait(0.5f);
        Assert.Equal(["radarpart1", "radarpart2"], Items);
    }

    /// <summary>
    /// Waits are reduced by the time since the tap, so that the failure is pinned between 1.05 s
    /// and 1.15 s after it.
    /// </summary>
    [Fact]
    public void ASlapFailsTheLevelOneAndATenthSecondsLater()
    {
        var l = Start();
        l.Play.Tap("girlTalkPhone");
        var tapped = l.Rt.Time.Elapsed;
        l.Play.Expect("locked");
        l.Play.Expect("hidden girlTalkPhone");
        l.Play.Expect("hidden boyphoneHappy");
        Assert.True(Played("slap"));
        l.Play.Wait(0.12f - (l.Rt.Time.Elapsed - tapped));
        l.Play.Expect("shown girlslap2");
        l.Play.Expect("hidden girlslap1");
        l.Play.Wait(1.05f - (l.Rt.Time.Elapsed - tapped));
        l.Play.Expect("not failed");
        l.Play.Wait(0.1f);
        l.Play.Expect("failed");
        // The call's 30 s were stopped with the slap: nobody walks to the door.
        l.Play.Wait(40f);
        l.Play.Expect("page 2");
        l.Play.Expect("hidden girlwalk");
        l.Play.Expect("hidden boyflower");
    }

    /// <summary>
    /// The second row takes part 3 first, which shuts the door. The ending must open it again for
    /// the other boy all the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeftAloneForThirtySecondsSheOpensTheDoorToTheOtherBoy(bool doorShutByPart)
    {
        var l = Start();
        if (doorShutByPart)
        {
            l.PickPart("radarpart3");
            l.Play.Expect("inactive doorOpen");
            l.GoTo(2);
        }
        l.WaitUntilSince(29.9f);
        l.Play.Expect("not locked");
        l.WaitUntilSince(30.1f);
        l.Play.Expect("locked");
        l.Play.Wait(0.4f);
        l.Play.Expect("page 3");
        l.Play.Expect("shown girlwalk");
        l.Play.Expect("hidden girlTalkPhone");
        l.Play.Expect("hidden boyphoneHappy");
        Assert.False(l.Obj("girlwalk").GetComponent<SpriteRenderer>()!.FlipX, "she walks to the right");
        var x = l.Obj("girlwalk").Transform.Position.X;
        // At about 30.5 s she has walked for 0.2 s after the 0.3 s glide. At 3 units a second that
        // is some 0.6 units past TalkX, well inside the range.
        Assert.InRange(x, TalkX, TalkX + 1.5f);
        // Her way to the door stays locked.
        l.Play.Wait(1f);
        l.Play.Expect("locked");

        // FailAtDoor is 30 + 0.3 + 17.7 / 3 + 1 + 1 = 38.2 s. She has reached the door and stands
        // before it at 37.1 s, the door has opened by 37.3 s, and the failure falls between 38.1 s
        // and 38.3 s.
        l.WaitUntilSince(FailAtDoor - 1.1f);
        l.Play.Expect("shown girlbacktouch");
        l.Play.Expect("inactive doorOpen");
        l.WaitUntilSince(FailAtDoor - 0.9f);
        l.Play.Expect("active doorOpen");
        l.Play.Expect("shown boyflower");
        l.Play.Expect("shown heart");
        Assert.True(Played("hi") && Played("wow") && Played("kata"));
        l.WaitUntilSince(FailAtDoor - 0.1f);
        l.Play.Expect("not failed");
        Assert.True(l.Obj("heart").Transform.LocalScale.X > 3f, "the heart swells over the scene");
        l.WaitUntilSince(FailAtDoor + 0.1f);
        l.Play.Expect("failed");
    }

    /// <summary>
    /// The third part is taken at 29.9 s, so the joining ends after the call's time is up at 30 s.
    /// Joining normally takes the lock off at its end; here it must leave the lock of the walk in
    /// place, and the failure must still come at its usual time.
    /// </summary>
    [Fact]
    public void TheRadarAssembledAsHerTimeRunsOutStillReachesTheBarAndHerWayToTheDoorStaysLocked()
    {
        var l = Start();
        l.PickPart("radarpart1");
        l.PickPart("radarpart2");
        l.GoTo(3);
        l.Play.Tap("frontDoor");
        l.WaitUntilSince(29.9f);
        l.Play.Tap("radarpart3");
        l.WaitUntilSince(30.4f);
        Assert.Equal(["radarComplete"], Items);
        l.Play.Expect("locked");
        l.Play.Expect("shown girlwalk");
        l.WaitUntilSince(FailAtDoor + 0.1f);
        l.Play.Expect("failed");
    }

    /// <summary>
    /// The walk from 39.6 to 36.6 takes 1 s at 3 units a second, and a fresh 30 s count follows it.
    /// Her time therefore runs out 31 s after the box is placed: still free at 30.9 s, locked at
    /// 31.1 s.
    /// </summary>
    [Fact]
    public void TheBoxOnTheCrossMarkMovesHerAndGivesHerThirtySecondsAfresh()
    {
        var l = Start();
        l.WaitUntilSince(29f);
        l.Play.Drag("boxClose", "crosscircle");
        var placed = l.Rt.Time.Elapsed;
        float After() => l.Rt.Time.Elapsed - placed;
        // Once on the mark the box can no longer be dragged, so the fresh count cannot be earned
        // twice by moving it again.
        Assert.False(l.Obj("boxClose").GetComponent<DragMove>()!.canDrag);
        l.Play.Expect("shown girlwalk");
        l.Play.Expect("hidden girlTalkPhone");
        Assert.True(l.Obj("girlwalk").GetComponent<SpriteRenderer>()!.FlipX, "she walks to the left");
        l.Play.Expect("not locked");

        // Still walking where the old count would have run out.
        l.Play.Wait(0.5f);
        l.Play.Expect("not locked");
        l.Play.Wait((TalkX - CheckX) / 3f + 0.05f - After());
        l.Play.Expect("hidden girlwalk");
        l.Play.Expect("shown girlTalkPhone");
        l.Play.Expect("shown boyphoneHappy");
        Assert.True(Played("giggle"));
        var spot = l.Obj("girlTalkPhone").Transform.Position;
        Assert.Equal(CheckX - 0.2f, spot.X, 2);
        // Both slap poses move with her. Otherwise a slap after the walk would show her at the old
        // spot.
        Assert.Equal(spot, l.Obj("girlslap1").Transform.Position);
        Assert.Equal(spot, l.Obj("girlslap2").Transform.Position);
        Assert.Equal(l.Obj("crosscircle").Transform.Position.X, l.Obj("boxClose").Transform.Position.X, 2);

        float fresh = (TalkX - CheckX) / 3f + 30f;
        l.Play.Wait(fresh - 0.1f - After());
        l.Play.Expect("not locked");
        l.Play.Expect("page 2");
        l.Play.Wait(fresh + 0.1f - After());
        l.Play.Expect("locked");
        l.Play.Expect("not failed");
    }

    /// <summary>
    /// The radar lands 0.3 s into a walk of 1 s, so the walk and the jamming overlap. Arriving at
    /// the mark normally starts a new call, and that must not happen once the radar is in the box.
    /// </summary>
    [Fact]
    public void TheRadarDroppedWhileSheWalksDoesNotStartTheCallAgainBehindTheWin()
    {
        var l = Start();
        l.PickAllParts();
        l.GoTo(2);
        l.Play.Drag("boxClose", "crosscircle");
        l.Play.Wait(0.3f);
        l.Play.Expect("shown girlwalk");
        l.Play.Drop("radarComplete", "boxClose");
        l.Play.Wait(12f);
        l.Play.Expect("won");
        // She checks her phone where she stands, beside the box.
        Assert.Equal(CheckX - 0.2f, l.Obj("girlNoway").Transform.Position.X, 2);
        // Longer than a full 30 s call, so a count restarted on arrival would have sent her to the
        // door by now.
        l.Play.Wait(35f);
        l.Play.Expect("page 2");
        l.Play.Expect("hidden girlwalk");
        l.Play.Expect("hidden boyflower");
        l.Play.Expect("not failed");
    }

    /// <summary>
    /// Taking part 3 closes the door and turns its collider off, which is why the later tap has
    /// nothing to hit.
    /// </summary>
    [Fact]
    public void TheBottomPartShutsTheDoorForGood()
    {
        var l = Start();
        l.PickPart("radarpart3");
        l.Play.Expect("inactive doorOpen");
        Assert.False(l.Obj("frontDoor").GetComponent<BoxCollider2D>()!.Enabled);
        l.Play.Wait(0.5f);
        l.Play.Tap("frontDoor");
        l.Play.Expect("inactive doorOpen");
    }

    /// <summary>
    /// The second tap must leave the closet or door open and must not start the sound again, so one
    /// playing source is expected both times.
    /// </summary>
    [Theory]
    [InlineData("closetShut", "closet", "openCloset")]
    [InlineData("frontDoor", "doorOpen", "kata")]
    public void OpeningTwiceSoundsOnce(string target, string opened, string sound)
    {
        var l = Start();
        l.GoTo(target == "closetShut" ? 1 : 3);
        l.Play.Tap(target);
        l.Play.Expect("active " + opened);
        Assert.Equal(1, l.Playing(sound));
        l.Play.Tap(target);
        l.Play.Expect("active " + opened);
        Assert.Equal(1, l.Playing(sound));
    }

    /// <summary>
    /// Calls the handler directly with messages it must ignore: names ending in "_up", an unknown
    /// word and the empty string. The short wait gives a delayed effect time to show before the
    /// state is checked.
    /// </summary>
    [Theory]
    [InlineData("getUp_up")]
    [InlineData("touchMe_up")]
    [InlineData("putRadar_up")]
    [InlineData("openDoor_up")]
    [InlineData("radar")]
    [InlineData("")]
    public void ReleasesAndUnknownParametersChangeNothing(string param)
    {
        var l = Start();
        l.Handler.useItem(param);
        l.Play.Wait(0.3f);
        Assert.Equal(0, l.Handler.RadarParts);
        l.Play.Expect("not locked");
        l.Play.Expect("inactive doorOpen");
        l.Play.Expect("inactive closet");
        l.Play.Expect("shown girlTalkPhone");
        l.Play.Expect("hidden radarInBox");
    }

    /// <summary>
    /// Sets the lock by hand and sends a pick-up and a touch past the input, so the refusal has to
    /// come from the handler itself. The lock is taken off again before the checks, and the ignored
    /// messages must not have been kept for later.
    /// </summary>
    [Fact]
    public void WhileLockedNothingCounts()
    {
        var l = Start();
        GameData.getInstance().isLock = true;
        l.Handler.useItem("getUp");
        l.Handler.useItem("touchMe");
        GameData.getInstance().isLock = false;
        Assert.Equal(0, l.Handler.RadarParts);
        l.Play.Expect("shown girlTalkPhone");
    }
}
