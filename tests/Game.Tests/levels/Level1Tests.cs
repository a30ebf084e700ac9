using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>The wish-bubble level played through the real scene file with pointer events.</summary>
public class Level1Tests
{
    const float Frame = ScriptDriver.FrameSeconds;

    static GameData Data => GameData.getInstance();

    static readonly string[] things = { "cell", "lip", "lace" };
    static readonly string[] wishes = { "wishCell", "wishLip", "wishLace" };
    static readonly (string place, string thing)[] hidingPlaces = { ("pillow1", "cell"), ("pillow2", "lip"), ("tree1", "lace") };

    sealed class Level
    {
        public readonly Runtime Rt;
        public readonly ScriptDriver Play;

        public Level(int seed)
        {
            (Rt, _) = RepoAssets.NewRuntime();
            Rt.Random.Reseed(seed);
            Assert.True(Rt.Scenes.LoadNow("level1"), Rt.Scenes.LastError);
            Play = new ScriptDriver(Rt);
            Play.Wait(1.1f); // the opening fade covers the screen for a second
        }

        public level1Handler Handler => Rt.Find("sceneContainer")!.GetComponent<level1Handler>()!;
        public float Now => Rt.Time.Elapsed;
        public SceneObject Obj(string name) => SceneLookup.Anywhere(Rt, name)!;

        /// <summary>Taps every hiding place and picks up the three things.</summary>
        public void UncoverAndPickAll()
        {
            foreach (var (place, thing) in hidingPlaces)
            {
                Play.Tap(place);
                Play.Wait(0.45f);
                Play.Tap(thing);
            }
            Play.Expect("items 3");
        }

        /// <summary>Seconds of frames until <paramref name="condition"/> holds, counted from <paramref name="since"/>.</summary>
        public float SecondsUntil(string condition, float since, float timeout = 8)
        {
            Play.WaitUntil(condition, timeout);
            return Now - since;
        }

        /// <summary>Seconds from <paramref name="since"/> until the level controller is asked to end the level (it calls the host at once).</summary>
        public float SecondsUntilTheControllerIsCalled(float since, float timeout = 3)
        {
            for (int i = 0; i < timeout / Frame && !HostCalls.getInstance().Recent.Contains("ShowBaiAD"); i++) Play.Frames(1);
            Assert.Contains("ShowBaiAD", HostCalls.getInstance().Recent);
            return Now - since;
        }

        /// <summary>Waits for a wish that the bar holds, drops that thing on the girl and says which it was.</summary>
        public int GiveTheWishedThing()
        {
            Play.WaitUntil("active bubble", 4);
            int wish = Handler.Wish;
            Play.Drop(things[wish], "girlSearch");
            return wish;
        }

        /// <summary>The effects and music started so far, by name.</summary>
        public List<string> Sounds() => Rt.Find("music")!.GetComponents<AudioSource>()
            .Where(s => s.Clip != null).Select(s => s.Clip!.Name.Split('/', '\\')[^1]).ToList();
    }

    [Fact]
    public void TheWinningWalkGivesEachThingWhileItsBubbleShowsAndWinsASecondAfterTheThird()
    {
        var l = new Level(seed: 7);
        Assert.Contains("bgmusic1", l.Sounds());
        l.UncoverAndPickAll();

        for (int k = 0; k < 3; k++)
        {
            int wish = l.GiveTheWishedThing();
            float given = l.Now;
            Assert.True(l.Handler.Given(wish));
            Assert.Equal(2 - k, Data.itemPicked.Count);
            l.Play.Expect("inactive bubble");
            if (k < 2)
            {
                l.Play.Expect("not locked");
                // The next wish comes at the loop's next beat (1 s in, then every 3 s) and asks for something not given yet.
                l.Play.WaitUntil("active bubble", 3.1f);
                float beat = (l.Now - 1) % 3;
                Assert.True(beat < 0.05f || beat > 2.95f, $"a wish showed {l.Now:0.00} s in, off the 3 s beat");
                Assert.False(l.Handler.Given(l.Handler.Wish));
            }
            else
            {
                l.Play.Expect("locked");
                l.Play.Expect("active girlHappy");
                l.Play.Expect("inactive girlSearch");
                l.Play.Expect("shown heart");
                Assert.Equal(1, l.SecondsUntilTheControllerIsCalled(given), 0.05f);
                Assert.Equal(2, l.SecondsUntil("won", given, 2), 0.05f);
            }
        }
        l.Play.Expect("active PanelWin");
        l.Play.Expect("setting levelPassed 2");
        var heart = l.Obj("heart");
        Assert.Equal(1f, heart.Transform.Position.Y, 2);
        Assert.Equal(0f, heart.GetComponent<SpriteRenderer>()!.Color.A, 2);
        var sounds = l.Sounds();
        Assert.Equal(3, sounds.Count(s => s == "ding"));
        Assert.Contains("giveheart", sounds);
        Assert.Contains("wow", sounds);
        // The wish loop has stopped: no bubble comes back.
        l.Play.Wait(4);
        l.Play.Expect("inactive bubble");
        l.Play.Expect("not failed");
    }

    [Fact]
    public void AfterTwoThingsAreGivenEveryWishAsksForTheThird()
    {
        var l = new Level(seed: 3);
        l.UncoverAndPickAll();
        var given = new List<int> { l.GiveTheWishedThing(), l.GiveTheWishedThing() };
        int left = 3 - given.Sum();
        for (int i = 0; i < 6; i++)
        {
            l.Play.WaitUntil("active bubble", 3.1f);
            Assert.Equal(left, l.Handler.Wish);
            l.Play.Expect("shown " + wishes[left]);
            foreach (var g in given) l.Play.Expect("hidden " + wishes[g]);
            l.Play.Wait(2.9f); // into the next beat, where the bubble pops again
        }
    }

    [Fact]
    public void AWishPopsUpOneSecondInAndFadesItsThingInWithinASecond()
    {
        var l = new Level(seed: 1);
        // Built at half size: it pops to 0.5 and shows only the wished thing, fully opaque after its 1 s fade.
        var bubble = l.Obj("bubble");
        Assert.True(bubble.ActiveSelf);
        l.Play.Wait(0.25f);
        Assert.Equal(0.5f, bubble.Transform.LocalScale.X, 2);
        l.Play.Wait(0.7f);
        int wish = l.Handler.Wish;
        for (int i = 0; i < 3; i++)
        {
            var r = bubble.Transform.GetChild(i).Owner.GetComponent<SpriteRenderer>()!;
            Assert.Equal(i == wish, r.Enabled);
            if (i == wish) Assert.Equal(1f, r.Color.A, 2);
        }
    }

    public static TheoryData<string, float, string, string[]> Failures => new()
    {
        // what the player does, seconds until the level fails, the pose she ends in, the sounds it plays
        { "a thing the bubble does not show", 1f, "girlUnHappy", new[] { "wrong", "sigh" } },
        { "a thing while no bubble shows", 1f, "girlUnHappy", new[] { "wrong", "sigh" } },
        { "a tap on the girl", 0.54f, "girlSlap2", new[] { "slap" } },
        { "a tap on the drawing", 4.5f, "girlBackAngry", new[] { "break", "angrydoubt" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailureArrivesOnTime(string what, float seconds, string pose, string[] sounds)
    {
        var l = new Level(seed: 11);
        float since;
        switch (what)
        {
            case "a thing the bubble does not show":
                l.UncoverAndPickAll();
                l.Play.WaitUntil("active bubble", 4);
                l.Play.Drop(things[(l.Handler.Wish + 1) % 3], "girlSearch");
                since = l.Now;
                break;
            case "a thing while no bubble shows":
                l.UncoverAndPickAll();
                int first = l.GiveTheWishedThing();
                l.Play.Expect("inactive bubble");
                l.Play.Drop(things[(first + 1) % 3], "girlSearch");
                since = l.Now;
                break;
            case "a tap on the girl":
                l.Play.Tap("girlSearch");
                since = l.Now - Frame;
                l.Play.Expect("not locked"); // the slap does not lock input by itself
                break;
            default:
                l.Play.Tap("draw");
                since = l.Now - Frame;
                break;
        }
        Assert.Equal(seconds, l.SecondsUntil("failed", since), 0.05f);
        l.Play.Expect("active " + pose);
        l.Play.Expect("inactive girlSearch");
        l.Play.Expect("inactive bubble");
        foreach (var s in sounds) Assert.Contains(s, l.Sounds());
        l.Play.Wait(1.1f);
        l.Play.Expect("active PanelFail");
        l.Play.Expect("not won");
    }

    [Fact]
    public void TheBrokenDrawingStopsTheMusicAndBringsHerRunningToIt()
    {
        var l = new Level(seed: 2);
        var draw = l.Obj("draw").Transform;
        float drawY = draw.Position.Y;
        l.Play.Tap("draw");
        l.Play.Expect("locked");
        Assert.False(GameManager.getInstance().bgMusic!.IsPlaying);
        l.Play.Wait(0.85f);
        Assert.Equal(drawY - 1, draw.Position.Y, 2);
        Assert.Equal(-5f, NormalizedZ(draw.EulerAngles.Z), 1);
        // A second later she runs from where she searched to the drawing.
        l.Play.Wait(1.05f);
        l.Play.Expect("active girlRun");
        l.Play.Expect("inactive girlSearch");
        l.Play.Wait(0.7f);
        l.Play.Expect("inactive girlRun");
        l.Play.Expect("active girlBack");
        Assert.Equal(l.Obj("girlBackAngry").Transform.Position.X, l.Obj("girlRun").Transform.Position.X, 2);
    }

    static float NormalizedZ(float z) => z > 180 ? z - 360 : z;

    [Fact]
    public void HidingPlacesMoveOnceAndIgnoreEverythingWhileTheyMove()
    {
        var l = new Level(seed: 5);
        var pillow1 = l.Obj("pillow1").Transform;
        var pillow2 = l.Obj("pillow2").Transform;
        float x1 = pillow1.Position.X, x2 = pillow2.Position.X;

        l.Play.Tap("pillow1");
        l.Play.Expect("locked");
        l.Play.Expect("active cell");
        // During the 0.4 s slide the other pillow, the drawing and the girl are all ignored.
        l.Play.Tap("pillow2");
        l.Play.Tap("draw");
        l.Play.Tap("girlSearch");
        l.Play.Wait(0.4f);
        l.Play.Expect("not locked");
        l.Play.Expect("inactive lip");
        Assert.Equal(x2, pillow2.Position.X, 3);
        Assert.Equal(x1 + 0.7f, pillow1.Position.X, 2);

        // A second tap does nothing; the ignored pillow still works afterwards.
        l.Play.Tap("pillow1");
        l.Play.Expect("not locked");
        l.Play.Wait(0.5f);
        Assert.Equal(x1 + 0.7f, pillow1.Position.X, 2);
        l.Play.Tap("pillow2");
        l.Play.Wait(0.45f);
        Assert.Equal(x2 - 0.4f, pillow2.Position.X, 2);
        l.Play.Tap("tree1");
        l.Play.Wait(0.45f);
        l.Play.Expect("active lace");
        l.Play.Expect("not failed");
    }

    [Fact]
    public void AfterTheSlapMessagesAreStillHandledButTheLevelFailsAndStaysLocked()
    {
        var l = new Level(seed: 4);
        var pillow1 = l.Obj("pillow1").Transform;
        float x = pillow1.Position.X;
        l.Play.Tap("girlSearch");
        l.Play.Wait(0.2f);
        // Still open to input: the pillow slides, and its slide ends after the failure.
        l.Play.Tap("pillow1");
        l.Play.Wait(0.6f);
        Assert.Equal(x + 0.7f, pillow1.Position.X, 2);
        l.Play.Expect("failed");
        l.Play.Expect("locked");
        l.Play.Expect("inactive bubble");
        l.Play.Wait(3);
        l.Play.Expect("inactive bubble");
    }

    [Fact]
    public void AThingAlreadyOfferedCannotBeOfferedAgain()
    {
        var l = new Level(seed: 9);
        l.UncoverAndPickAll();
        int wish = l.GiveTheWishedThing();
        // The bubble is hidden now, so a second offer of the same thing would count as a wrong one.
        l.Rt.Find("sceneContainer")!.SendMessage("useItem", new[] { "giveCell", "giveLip", "giveLace" }[wish]);
        l.Play.Wait(1.2f);
        l.Play.Expect("not failed");
        l.Play.Expect("not locked");
    }

    [Fact]
    public void WishesWaitWhileTheTipsDialogIsOpen()
    {
        var l = new Level(seed: 6);
        l.Play.WaitUntil("active bubble", 1);
        l.Play.Wait(0.4f); // the bubble has popped
        l.Play.Click("btnTips");
        l.Play.Wait(0.6f);
        l.Play.Expect("active PanelTips");
        var bubble = l.Obj("bubble").Transform;
        // With the game paused, no new wish pops up (it would start again from scale 0).
        for (int i = 0; i < 8; i++)
        {
            l.Play.Wait(0.5f);
            Assert.Equal(0.5f, bubble.LocalScale.X, 2);
        }
        l.Play.Click("btnClose");
        l.Play.Wait(0.6f);
        l.Play.Expect("inactive PanelTips");
        l.Play.WaitUntil("not locked", 1);
        l.Play.Expect("not failed");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void RandomPlayKeepsTheLevelWhole(int seed)
    {
        var l = new Level(seed);
        l.Rt.Log.Console = null;
        bool decided = false, wasFailed = false;
        object? play = null;
        l.Play.Monkey(800, seed, _ =>
        {
            // A retry, the menus or the back key start another play; the record starts afresh with it.
            if (l.Rt.Scenes.ActiveScene.Name != "level1" || !ReferenceEquals(play, Data.main))
            {
                play = l.Rt.Scenes.ActiveScene.Name == "level1" ? Data.main : null;
                decided = wasFailed = false;
                return;
            }
            Assert.InRange(Data.itemPicked.Count, 0, 3);
            Assert.False(Data.isWin && Data.isFail, "won and failed at once");
            if (wasFailed) Assert.True(Data.isFail, "a failed level came undone");
            // Once the level is decided, input stays locked (a dialog may have been left open).
            if (decided) Assert.True(Data.isLock, "input opened again after the level was decided");
            wasFailed = Data.isFail;
            decided = Data.isFail || Data.isWin;
        });
        Assert.Equal(0, l.Rt.Log.ErrorCount);
    }
}
