using SweetTrouble.Engine;

using static SweetTrouble.Game.Tests.Levels.LevelSounds;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>The dream, played through real taps, arrows and shakes on the real scene.</summary>
public class Level20Tests
{
    static readonly string[] KindCaptions = ["Come with me...", "This way~ it's all right.", "Walk with me a little?"];
    static readonly string[] EvilCaptions = ["Hehe... push me, if you dare.", "Go on... I'm waiting. Heh.", "Touch me and see what happens..."];

    sealed record Level(Runtime Rt, ScriptDriver Play, level20Handler Handler)
    {
        public SceneContainer Pages => Rt.Find("sceneContainer")!.GetComponent<SceneContainer>()!;
        public IReadOnlyList<string> Captions => Rt.Find(Game.Captions.ObjectName)?.GetComponent<Captions>()?.Texts.ToList() ?? [];
        public float Alpha(string name) => Rt.Find(name)!.GetComponent<SpriteRenderer>()!.Color.A;
        public WaveEffect Wave => Camera.Main(Rt)!.Owner.GetComponent<WaveEffect>()!;
        public DreamEffect Dream => Camera.Main(Rt)!.Owner.GetComponent<DreamEffect>()!;
    }

    static Level Start(int seed = 0)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random = new Rng(seed);
        var play = new ScriptDriver(rt);
        play.Scene("level20");
        play.Frames(1);
        var level = new Level(rt, play, rt.FindFirst<level20Handler>()!);
        play.Wait(1f);
        return level;
    }

    static GameData Data => GameData.getInstance();

    static void Arrow(Level l, int step)
    {
        l.Play.Click(step > 0 ? "btnTurnRight" : "btnTurnLeft");
        l.Play.Wait(0.2f);
    }

    /// <summary>Pages to the girl with the arrows and says whether her voice, and its caption, was kind.</summary>
    static bool GoToHer(Level l)
    {
        while (l.Pages.cPage != l.Handler.Place) Arrow(l, l.Handler.Place > l.Pages.cPage ? 1 : -1);
        return Heard(l);
    }

    /// <summary>Pages away from her and back, which draws her mood again.</summary>
    static bool AwayAndBack(Level l)
    {
        int step = l.Pages.cPage < 2 ? 1 : -1;
        Arrow(l, step);
        Arrow(l, -step);
        return Heard(l);
    }

    static bool Heard(Level l)
    {
        var expected = l.Handler.IsKind ? KindCaptions : EvilCaptions;
        Assert.True(l.Captions.Any(expected.Contains), $"kind {l.Handler.IsKind}, captions: {string.Join(" | ", l.Captions)}");
        return l.Handler.IsKind;
    }

    /// <summary>Finds her kind and pushes her; the walk-away takes 2.4 s.</summary>
    static void KindPush(Level l)
    {
        bool kind = GoToHer(l);
        while (!kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");
        l.Play.Expect("locked");
        l.Play.Wait(2.5f);
    }

    static void EvilPush(Level l)
    {
        bool kind = GoToHer(l);
        while (kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");
        l.Play.Wait(2.5f);
    }

    static void AssertArrivesAt(Level l, string what, float seconds)
    {
        l.Play.Wait(seconds - 0.1f);
        l.Play.ExpectNot(what);
        l.Play.Wait(0.2f);
        l.Play.Expect(what);
    }

    // Five kind pushes; the fifth made just now, the judgement 2 s ahead.
    static Level FiveKindPushes()
    {
        var l = Start();
        for (int i = 0; i < 4; i++) KindPush(l);
        bool kind = GoToHer(l);
        while (!kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");
        return l;
    }

    // The dream cleared and the way out tapped: the dizzy girl is there and awake to shakes.
    static Level Dizzy()
    {
        var l = FiveKindPushes();
        l.Play.Wait(5.1f);
        l.Play.Tap("nextArea");
        l.Play.Wait(3.1f);
        Assert.True(l.Handler.Dizzy);
        return l;
    }

    [Fact]
    public void FiveKindPushesClearTheDreamAndAShakeWakesHerIntoTheHug()
    {
        var l = Start();
        Assert.Equal(1, Playing(l.Rt, "bgcalmloop"));
        Assert.True(l.Wave.IsApplied && l.Wave.WaveIntensity > 0 && l.Dream.IsApplied && l.Dream.Distortion > 0);
        float wave0 = l.Wave.WaveIntensity, dream0 = l.Dream.Distortion;
        for (int i = 0; i < 4; i++) KindPush(l);
        Assert.False(l.Handler.AnyWrongPush);
        bool kind = GoToHer(l);
        while (!kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");
        Assert.Equal(5, l.Handler.PushCount);

        // The judgement 2 s after the fifth push, then the dream fades out linearly over 3 s.
        l.Play.Wait(1.9f);
        Assert.False(l.Handler.Clearing);
        l.Play.Wait(0.2f);
        Assert.True(l.Handler.Clearing);
        l.Play.Wait(1.4f);
        Assert.InRange(l.Wave.WaveIntensity / wave0, 0.4f, 0.6f);
        Assert.InRange(l.Dream.Distortion / dream0, 0.4f, 0.6f);
        l.Play.Expect("locked");
        l.Play.Wait(1.6f);
        Assert.False(l.Wave.IsApplied || l.Dream.IsApplied);
        l.Play.Expect("not locked");
        l.Play.Expect("shown nextArea");
        l.Play.Expect("inactive btnTurnLeft");
        l.Play.Expect("inactive btnTurnRight");

        // Darkening 2 s, the dizzy girl 1 s; shakes before she is there count for nothing.
        l.Play.Shake();
        l.Play.Tap("nextArea");
        l.Play.Expect("locked");
        l.Play.Shake();
        l.Play.Wait(2f);
        Assert.Equal(1f, l.Alpha("cover"), 3);
        Assert.False(l.Handler.Dizzy);
        l.Play.Wait(1.1f);
        Assert.Equal(1f, l.Alpha("girldizzy"), 3);
        Assert.Equal(0, l.Handler.ShakenFrames);
        l.Play.Expect("not locked");

        // One shake: crying 1 s later, the end of crying 1 s after, the hug and the last music 2 s after.
        l.Play.Shake();
        AssertArrivesAt(l, "shown girlcry", 1f - ScriptDriver.ShakeFrames * ScriptDriver.FrameSeconds);
        l.Play.Expect("hidden girldizzy");
        l.Play.Expect("locked");
        // Each arrival check ends 0.1 s past its moment.
        AssertArrivesAt(l, "shown girlcryOver", 0.9f);
        AssertArrivesAt(l, "shown girlhug", 1.9f);
        Assert.Equal(1, Playing(l.Rt, "bglastwin"));
        Assert.Equal(1f, l.Alpha("newBG"), 3);
        // The hug 2 s, the closing routine 1 s, the controller's own second.
        l.Play.Wait(2.1f);
        Assert.True(l.Alpha("girlhug") < 1f);
        AssertArrivesAt(l, "won", 1.8f);
        l.Play.Expect("not failed");
    }

    [Fact]
    public void HerVoiceComesOnlyWhenAnArrowBringsTheCameraToHerAndOnEveryReturn()
    {
        var l = Start();
        Assert.Empty(l.Captions);
        // A page without her says nothing.
        int empty = l.Handler.Place == 1 ? 2 : 1;
        while (l.Pages.cPage != empty) Arrow(l, 1);
        Assert.Empty(l.Captions);
        GoToHer(l);
        l.Play.Wait(3f);
        Assert.Empty(l.Captions);
        AwayAndBack(l);
        Assert.NotEmpty(l.Captions);
    }

    [Fact]
    public void OneEvilPushAmongFiveFailsOnlyAfterTheFifthWithTheEvilVoice()
    {
        var l = Start();
        KindPush(l);
        EvilPush(l);
        Assert.True(l.Handler.AnyWrongPush);
        l.Play.Expect("not failed");
        for (int i = 0; i < 2; i++) KindPush(l);
        l.Play.Expect("not failed");
        bool kind = GoToHer(l);
        while (!kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");

        // The walk-away ends at 2.4 s but gives no input back: the judgement at 2 s decides.
        l.Play.Wait(2.1f);
        Assert.Contains(EvilCaptions[0], l.Captions);
        l.Play.Wait(0.5f);
        l.Play.Expect("locked");
        l.Play.Expect("not failed");
        AssertArrivesAt(l, "failed", 0.4f);
        Assert.False(l.Handler.Clearing);
        l.Play.Expect("not won");
    }

    [Fact]
    public void APushBeforeAnyDrawCountsAsWrong()
    {
        // She never stands on the starting page, so only a simulated tap can push her before a draw.
        var l = Start();
        Assert.NotEqual(0, l.Handler.Place);
        l.Rt.Find("girlback")!.GetComponent<ItemInteractable>()!.fakeClick();
        Assert.True(l.Handler.AnyWrongPush);
        Assert.Equal(1, l.Handler.PushCount);
        l.Play.Wait(2.5f);
        for (int i = 0; i < 3; i++) KindPush(l);
        bool kind = GoToHer(l);
        while (!kind) kind = AwayAndBack(l);
        l.Play.Tap("girlback");
        l.Play.Wait(3.1f);
        l.Play.Expect("failed");
    }

    [Fact]
    public void TappingHerHeadSlapsAndFails()
    {
        var l = Start();
        GoToHer(l);
        l.Play.Tap("girlhead");
        l.Play.Expect("locked");
        l.Play.Expect("shown girlslap1");
        l.Play.Expect("hidden girlback");
        Assert.Equal(0, l.Handler.PushCount);
        Assert.True(Played("slap"));
        AssertArrivesAt(l, "shown girlslap2", 0.1f);
        l.Play.Expect("hidden girlslap1");
        // The fail routine's second runs from the second frame.
        AssertArrivesAt(l, "failed", 0.9f);
    }

    [Fact]
    public void TapsWhileLockedAreIgnored()
    {
        var l = Start();
        KindPush(l);
        GoToHer(l);
        l.Play.Tap("girlback");
        // Mid-walk: neither her head nor her back does anything.
        l.Play.Wait(0.9f);
        l.Play.Tap("girlhead");
        l.Play.Tap("girlback");
        Assert.Equal(2, l.Handler.PushCount);
        l.Play.Expect("not failed");
        l.Play.Expect("hidden girlslap1");
    }

    [Fact]
    public void ShakesCountOnlyWhileSheIsDizzyAndOnlyOnce()
    {
        var l = Dizzy();
        var input = l.Rt.Input;
        // Single shaken frames: the third starts the ending 1 s later.
        for (int i = 0; i < 2; i++)
        {
            input.Acceleration = ScriptDriver.ShakeJolt;
            l.Play.Frames(1);
            input.Acceleration = default;
            l.Play.Frames(1);
        }
        Assert.False(l.Handler.Ending);
        input.Acceleration = ScriptDriver.ShakeJolt;
        l.Play.Frames(1);
        input.Acceleration = default;
        Assert.True(l.Handler.Ending);
        // Shakes after that start nothing more and are not counted.
        l.Play.Shake();
        l.Play.Shake();
        Assert.Equal(3, l.Handler.ShakenFrames);
        l.Play.Wait(1f - 9 * ScriptDriver.FrameSeconds - 0.1f);
        l.Play.Expect("hidden girlcry");
        l.Play.Wait(0.2f);
        l.Play.Expect("shown girlcry");
        // The ending runs to the win exactly once, on time.
        l.Play.Wait(1f + 2f + 2f + 1f + 0.8f);
        l.Play.Expect("not won");
        l.Play.Wait(0.3f);
        l.Play.Expect("won");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void HerPlaceIsNeverPageZeroFirstAndNeverTheSameTwiceRunning(int seed)
    {
        var l = Start(seed);
        var places = new List<int> { l.Handler.Place };
        for (int i = 0; i < 4; i++)
        {
            GoToHer(l);
            l.Play.Tap("girlback");
            l.Play.Wait(2.5f);
            places.Add(l.Handler.Place);
        }
        Assert.NotEqual(0, places[0]);
        for (int i = 1; i < places.Count; i++) Assert.NotEqual(places[i - 1], places[i]);
    }
}
