/*
 * Plays the tutorial scene with real input and checks which Intro panel shows, whether input is
 * locked, and where the camera, tree, key and item bar are. Start builds a fresh runtime and waits
 * out the opening fade; ReachStep then performs the player's actions up to a wanted step, so a
 * test can begin in the middle. The handler's Step advances together with the panels Intro1 to
 * Intro8. GameData comes from getInstance and not from the runtime, so the full walk compares its
 * levelPassed with the value read before playing.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>The tutorial played from its scene file with real taps, drags and drops.</summary>
public class Level0Tests
{
    /// <summary>
    /// Camera x on the second page, reached with the right arrow. The glide test uses it both as a
    /// bound not yet reached and as the final position.
    /// </summary>
    const float Page1X = 17.78f;

    /// <summary>
    /// The stored callback runs before LoadNow so that the scene starts with those settings in
    /// place. An empty LevelMenu is registered when the runtime has none, because the tutorial ends
    /// by going to a scene of that name.
    /// </summary>
    static (Runtime rt, ScriptDriver play) Start(Action<ISettingsStore>? stored = null)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        if (!rt.Scenes.Exists("LevelMenu")) rt.Scenes.Register("LevelMenu", _ => { });
        stored?.Invoke(rt.Settings);
        Assert.True(rt.Scenes.LoadNow("Level0"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        // The opening fade covers the screen and takes taps for a second.
        play.Wait(1.1f);
        return (rt, play);
    }

    static level0Handler Handler(Runtime rt) => rt.Find("sceneContainer")!.GetComponent<level0Handler>()!;

    static SceneObject Obj(Runtime rt, string name) => SceneLookup.Anywhere(rt, name)!;

    /// <summary>
    /// ActiveInHierarchy also counts a panel as hidden when its parent is switched off. Names come
    /// back in ascending order, so comparing the result with a single name also proves that the
    /// other seven panels are off.
    /// </summary>
    static string[] ActivePanels(Runtime rt) =>
        Enumerable.Range(1, 8).Select(i => "Intro" + i).Where(n => Obj(rt, n).ActiveInHierarchy).ToArray();

    /// <summary>
    /// The query is lazy and looks at the sources each time it is enumerated, so several checks on
    /// the same moment need a ToList first. Sources without a clip are skipped before the name is
    /// read.
    /// </summary>
    static IEnumerable<string> PlayingSounds(Runtime rt) =>
        Obj(rt, "music").GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name);

    // The walk up to the start of a step, the way a player gets there.
    static void ReachStep(ScriptDriver play, int step)
    {
        // These conditions add up: step 4 runs the lines for 2, 3 and 4 and ends with btnNext3,
        // while step 1 runs none. The scene must therefore still be in its first step when this is
        // called. Both page turns wait for the next panel, which appears only when the camera has
        // arrived.
        if (step >= 2) play.Click("btnNext1");
        if (step >= 3) { play.Click("btnTurnRight"); play.WaitUntil("active Intro3", 1); }
        if (step >= 4) play.Click("btnNext3");
        if (step >= 5) play.Drag("tree1", "treeZone");
        if (step >= 6) { play.Wait(0.3f); play.Tap("key"); }
        if (step >= 7) { play.Click("btnTurnLeft"); play.WaitUntil("active Intro7", 1); }
        if (step >= 8) { play.Wait(0.3f); play.Drop("key", "girl"); }
        Assert.Equal(step, Handler(play.Runtime).Step);
    }

    /// <summary>
    /// Steps the runtime by hand, because the 1.1 s wait in Start would run far past the first
    /// frame.
    /// </summary>
    [Fact]
    public void TheFirstPictureShowsNoPanel()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("Level0"), rt.Scenes.LastError);
        string[]? drawn = null;
        // The panels are read from inside the step, not after it. If the callback were not called,
        // drawn would stay null and Assert.Empty would fail.
        rt.Step(1 / 60f, () => drawn = ActivePanels(rt));
        Assert.Empty(drawn!);
        rt.Step(1 / 60f);
        Assert.Equal(["Intro1"], ActivePanels(rt));
    }

    [Fact]
    public void TheWholeTutorialEndsInTheLevelSelectAndStoresNothing()
    {
        // Distinct values are stored first so that a write by the tutorial would show at the end:
        // a new score for level 0, for example, would replace the 321.
        var (rt, play) = Start(s =>
        {
            s.SetInt(Keys.levelPassed, 3);
            s.SetInt(Keys.levelScore(0), 321);
            s.SetInt(Keys.levelStar(0), 2);
        });
        var data = GameData.getInstance();
        int passedBefore = data.levelPassed;

        Assert.Equal(["Intro1"], ActivePanels(rt));
        play.Expect("locked");
        play.Expect("inactive btnTurnRight");
        play.Expect("inactive btnTurnLeft");
        Assert.Contains(PlayingSounds(rt), n => n.EndsWith("bgmusic1"));

        play.Click("btnNext1");
        Assert.Equal(["Intro2"], ActivePanels(rt));
        play.Expect("not locked");
        play.Expect("active btnTurnRight");

        play.Click("btnTurnRight");
        play.WaitUntil("active Intro3", 1);
        Assert.Equal(["Intro3"], ActivePanels(rt));
        play.Expect("locked");
        play.Expect("inactive btnTurnLeft");

        play.Click("btnNext3");
        Assert.Equal(["Intro4"], ActivePanels(rt));
        play.Expect("not locked");

        play.Drag("tree1", "treeZone");
        Assert.Equal(["Intro5"], ActivePanels(rt));
        play.Expect("inactive tree1fake");
        Assert.False(Obj(rt, "tree1").GetComponent<DragMove>()!.canDrag);
        Assert.True(Obj(rt, "key").GetComponent<BoxCollider2D>()!.Enabled);

        var bar = Obj(rt, "items").Transform;
        // Read before the key is tapped, since picking up the key makes the bar slide. It has to
        // be more than 100 local units higher 0.3 s after the tap.
        float barFolded = bar.LocalPosition.Y;
        play.Wait(0.3f);
        play.Tap("key");
        Assert.Equal(["Intro6"], ActivePanels(rt));
        play.Expect("items 1");
        play.Expect("inactive key");
        play.Expect("active btnTurnLeft");
        play.Expect("inactive btnTurnRight");
        play.Wait(0.3f);
        Assert.True(bar.LocalPosition.Y > barFolded + 100, "the item bar slides into view with the key");

        play.Click("btnTurnLeft");
        play.WaitUntil("active Intro7", 1);
        play.Expect("page 0");
        play.Expect("inactive btnTurnLeft");
        play.Wait(0.3f);
        play.Drop("key", "girl");
        // Taken as a list so that both sounds are looked for in the same moment, just after the
        // key is given.
        var sounds = PlayingSounds(rt).ToList();
        Assert.Contains(sounds, n => n.EndsWith("ding"));
        Assert.Contains(sounds, n => n.EndsWith("xiexie"));
        Assert.Equal(["Intro8"], ActivePanels(rt));
        play.Expect("shown girlbow");
        play.Expect("hidden girlAwkard");
        play.Expect("hidden askKey");
        play.Expect("items 0");

        play.Click("btnNext8");
        play.Expect("active mask");
        // The menu comes roughly two seconds after btnNext8: the scene is still Level0 after 1.8 s
        // and LevelMenu after 2.2 s.
        play.Wait(1.8f);
        play.Expect("scene Level0");
        play.Wait(0.4f);
        play.Expect("scene LevelMenu");

        play.Expect("not won");
        Assert.Equal(passedBefore, data.levelPassed);
        Assert.Equal(3, rt.Settings.GetInt(Keys.levelPassed, 0));
        Assert.Equal(321, rt.Settings.GetInt(Keys.levelScore(0), 0));
        Assert.Equal(2, rt.Settings.GetInt(Keys.levelStar(0), 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    public void TappingTheGirlChangesNothing(int step)
    {
        var (rt, play) = Start();
        ReachStep(play, step);
        play.Wait(0.3f);
        var h = Handler(rt);
        // Tuples compare element by element, but an array inside one would compare by reference,
        // so the panel names and shown sprites are joined into strings. The same tuple is built
        // again after the taps.
        var before = (h.Step, panels: string.Join(",", ActivePanels(rt)), rt.Scenes.ActiveScene.Name,
            shown: string.Join(",", new[] { "girlAwkard", "girlbow", "askKey" }.Where(n => play.Check("shown " + n).Holds)),
            GameData.getInstance().itemPicked.Count);

        play.Tap("girl");
        play.Tap("girl");
        play.Wait(0.3f);

        var after = (h.Step, panels: string.Join(",", ActivePanels(rt)), rt.Scenes.ActiveScene.Name,
            shown: string.Join(",", new[] { "girlAwkard", "girlbow", "askKey" }.Where(n => play.Check("shown " + n).Holds)),
            GameData.getInstance().itemPicked.Count);
        Assert.Equal(before, after);
        play.Expect("not failed");
    }

    /// <summary>
    /// Looks at the scene straight after the click and again when Intro3 appears. Between the two,
    /// Step is still 2 and input is locked; on arrival LastPage is 1.
    /// </summary>
    [Fact]
    public void AnArrowInTheSecondStepMovesOnOnlyWhenTheCameraHasArrived()
    {
        var (rt, play) = Start();
        ReachStep(play, 2);
        var cam = rt.Find(Camera.MainCameraName)!.Transform;

        play.Click("btnTurnRight");
        // Mid-glide: still the arrow panel, input held.
        Assert.True(cam.Position.X < Page1X - 0.01f);
        Assert.Equal(2, Handler(rt).Step);
        play.Expect("locked");

        play.WaitUntil("active Intro3", 1);
        Assert.Equal(Page1X, cam.Position.X, 2);
        Assert.Equal(1, Handler(rt).LastPage);
        // A second arrow does nothing more: the arrows are gone and input is held.
        play.Expect("inactive btnTurnLeft");
        play.Expect("locked");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheTreeStaysWhereItIsBeforeItsStep(int step)
    {
        var (rt, play) = Start();
        ReachStep(play, step);
        // The pages' opening glide releases the lock a few frames in; the first panel keeps it.
        play.Wait(1f);
        play.Expect("locked");
        var tree = Obj(rt, "tree1").Transform;
        var at = tree.Position;
        // Only step 3 tries the drag, against locked input; in step 1 the scene is just left to
        // run for a second. The position is compared without tolerance, so even a slight shift
        // fails.
        if (step == 3) play.Drag("tree1", "treeZone");
        Assert.Equal(at, tree.Position);
        Assert.Equal(step, Handler(rt).Step);
    }

    /// <summary>
    /// Counted from the start of step 4, the checks fall at 0.5 s (touching), 1.5 s (sliding), 2.1
    /// s (touching) and 3.1 s (sliding), which fits a cycle of about two seconds.
    /// </summary>
    [Fact]
    public void TheDragHintRepeatsUntilTheTreeIsPlacedAndThenStopsForGood()
    {
        var (rt, play) = Start();
        ReachStep(play, 4);
        var touching = Obj(rt, "hand4_1");
        var sliding = Obj(rt, "hand4_2");
        var arrow = Obj(rt, "arrowPush1");
        var rest = sliding.Transform.Position;

        // The touching hand for a second, then the sliding hand moving left, then again.
        play.Wait(0.5f);
        Assert.True(touching.ActiveSelf && !sliding.ActiveSelf && !arrow.ActiveSelf);
        play.Wait(1f);
        Assert.True(!touching.ActiveSelf && sliding.ActiveSelf && arrow.ActiveSelf);
        // Half a second into the slide the hand should be about half a unit to the left, with a
        // quarter of a unit allowed either way.
        Assert.InRange(sliding.Transform.Position.X, rest.X - 0.75f, rest.X - 0.25f);
        play.Wait(0.6f);
        Assert.True(touching.ActiveSelf && !sliding.ActiveSelf);
        // The hand has to be back at its starting point for the next round, or it would creep
        // further left with each cycle.
        Assert.Equal(rest, sliding.Transform.Position);

        play.Wait(1f);
        Assert.True(sliding.ActiveSelf, "placed while the hand slides");
        play.Drag("tree1", "treeZone");
        Assert.Equal(5, Handler(rt).Step);
        // Taken once the tree is placed. A glide still running on the hidden hand would change
        // this position and be caught after the loop.
        var frozen = sliding.Transform.Position;
        // At sixty frames a second this is five seconds, more than two cycles of the hint.
        // Checking after each frame catches even a hand that flashes up briefly.
        for (int i = 0; i < 5 * 60; i++)
        {
            play.Frames(1);
            Assert.False(touching.ActiveSelf || sliding.ActiveSelf || arrow.ActiveSelf, $"a hand came back {i} frames after the tree was placed");
        }
        Assert.Equal(frozen, sliding.Transform.Position);
        // The tree settled on its outline.
        Assert.Equal(Obj(rt, "tree1fake").Transform.Position.X, Obj(rt, "tree1").Transform.Position.X, 2);
    }

    [Fact]
    public void TheGiveHintGoesFromTheBarTowardsTheGirlUntilTheKeyIsGiven()
    {
        var (rt, play) = Start();
        ReachStep(play, 7);
        var touching = Obj(rt, "hand7_1");
        var sliding = Obj(rt, "hand7_2");
        var rest = sliding.Transform.Position;

        play.Wait(0.4f);
        Assert.True(touching.ActiveSelf && !sliding.ActiveSelf);
        play.Wait(1.1f);
        Assert.True(!touching.ActiveSelf && sliding.ActiveSelf);
        var moved = sliding.Transform.Position - rest;
        // Nearly equal x and y mean the hand moves diagonally, up and to the right, from the bar
        // towards the girl.
        Assert.True(moved.X > 0.3f && Math.Abs(moved.X - moved.Y) < 0.05f, $"moved by {moved}");

        play.Drop("key", "girl");
        // Three seconds outlast a whole cycle, so a hint that was still repeating would show up
        // here.
        for (int i = 0; i < 3 * 60; i++)
        {
            play.Frames(1);
            Assert.False(touching.ActiveSelf || sliding.ActiveSelf || Obj(rt, "arrowPush2").ActiveInHierarchy);
        }
    }
}
