/*
 * Exercises the building blocks of a level: dragging, triggers, shaking, binding by name, routines
 * and the input lock. Each test makes a LevelFixture, adds the objects it needs through the extra
 * callback, and then drives them with f.Play. Results are read from the objects themselves or from
 * the handler's got list, which records the words that reached it. GameData is shared between
 * tests, so a test that sets the lock must clear it again.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class BehaviourTests
{
    static GameData Data => GameData.getInstance();

    /// <summary>
    /// Makes a child of root with a sprite, a collider and a DragMove. The setup callback runs
    /// last, when the other components are already in place.
    /// </summary>
    static SceneObject Draggable(SceneObject root, string name, Vector3 at, Action<DragMove> setup)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(name, 100, 100);
        o.AddComponent<BoxCollider2D>();
        setup(o.AddComponent<DragMove>());
        return o;
    }

    [Fact]
    public void ASliderDragKeepsItsAxisRangeAndOffset()
    {
        // The slider moves only along y, between -2 and 3.
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
            Draggable(root, "slider", new Vector3(0, 0, 0), d => { d.lockX = true; d.min = -2; d.max = 3; }));
        var cam = Camera.Main(f.Rt)!;
        // The grab point is 0.3 above the slider's centre, and that offset must last for the whole
        // drag.
        var start = cam.WorldToScreen(new Vector3(0.2f, 0.3f, 0));
        f.Play.PressAt(start);
        f.Play.Frames(1);
        // Pointer heights 1.3, 5 and -4 become 1.0, 4.7 and -4.3 once the offset is taken off, and
        // the limits turn the last two into 3 and -2. The pointer's x of 1.5 must have no effect.
        foreach (var y in new[] { 1.3f, 5f, -4f })
        {
            var p = cam.WorldToScreen(new Vector3(1.5f, y, 0));
            f.Rt.Input.SetPointer(p, true);
            f.Play.Frames(1);
            var pos = f.Obj("slider").Transform.Position;
            Assert.Equal(0f, pos.X, 3);
            Assert.Equal(Math.Clamp(y - 0.3f, -2, 3), pos.Y, 2);
        }
        f.Play.ReleaseAt(cam.WorldToScreen(new Vector3(0, -4, 0)));
    }

    [Fact]
    public void AFreeDragFollowsWithTheOffsetAndALockedOneDoesNotStart()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
            Draggable(root, "box", new Vector3(-2, 0, 0), _ => { }));
        var cam = Camera.Main(f.Rt)!;
        // The press is 0.2 right of and 0.1 above the centre, so a release at (2.2, 1.1) leaves
        // the box at (2, 1).
        f.Play.DragBetween(cam.WorldToScreen(new Vector3(-1.8f, 0.1f, 0)), cam.WorldToScreen(new Vector3(2.2f, 1.1f, 0)));
        var p = f.Obj("box").Transform.Position;
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(1f, p.Y, 2);

        Data.isLock = true;
        f.Play.DragBetween(cam.WorldToScreen(new Vector3(2, 1, 0)), cam.WorldToScreen(new Vector3(-3, -1, 0)));
        // Unlocked before the asserts, so a failing one does not leave the shared record locked
        // for later tests.
        Data.isLock = false;
        Assert.Equal(2f, f.Obj("box").Transform.Position.X, 2);
        Assert.False(f.Obj("box").GetComponent<DragMove>()!.IsDragging);
    }

    [Fact]
    public void TheBoxIsPulledOntoItsMarkOnceAndStopsBeingDraggable()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            var zone = new SceneObject("crosscircle");
            zone.Transform.SetParent(root.Transform);
            zone.Transform.Position = new Vector3(3, 0, 0);
            // The mark is a trigger area at x = 3 that the box is dropped into.
            zone.AddComponent<BoxCollider2D>().IsTrigger = true;
            zone.AddComponent<Trigger2D>();
            var box = Draggable(root, "boxClose", new Vector3(-3, 0, 0), _ => { });
            box.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        });
        var cam = Camera.Main(f.Rt)!;
        // The drop is 0.2 short of the mark on x, so ending at exactly 3 shows that the box was
        // pulled there.
        f.Play.DragBetween(cam.WorldToScreen(new Vector3(-3, 0, 0)), cam.WorldToScreen(new Vector3(2.8f, 0.2f, 0)));
        f.Play.Wait(0.4f);
        Assert.Equal(3f, f.Obj("boxClose").Transform.Position.X, 2);
        Assert.False(f.Obj("boxClose").GetComponent<DragMove>()!.canDrag);
        // Comparing the filtered list with a single entry proves that the message came once,
        // whatever else was recorded.
        Assert.Equal(new[] { "boxPlaced" }, f.Handler.got.Where(g => g == "boxPlaced"));
        Assert.Equal(1, f.Find<musicScript>("music").asgroups.Count(s => s.Clip?.Name == "push"));
    }

    [Fact]
    public void AShakeIsAJoltNotARest()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) => root.AddComponent<DetectShake>());
        // A second at rest comes first, so that a detector which fires without a jolt is caught.
        f.Play.Wait(1f);
        Assert.DoesNotContain("shake", f.Handler.got);
        f.Play.Shake();
        f.Play.Wait(0.1f);
        Assert.Contains("shake", f.Handler.got);
    }

    [Fact]
    public void BindingByNameTakesActiveNamesakesOnly()
    {
        using var f = new LevelFixture(marks: 1, extra: (root, rt) =>
        {
            var girl = new SceneObject("girl");
            girl.Transform.SetParent(root.Transform);
            // This object has the name of the handler's boxed field but is inactive, so it must
            // not replace the reference set below.
            var inactive = new SceneObject("boxed");
            inactive.Transform.SetParent(root.Transform);
            inactive.SetActive(false);
            var editorRef = new SceneObject("editorBox");
            editorRef.Transform.SetParent(root.Transform);
            root.GetComponent<RecordingHandler>()!.boxed = editorRef;
        });
        Assert.Equal("girl", f.Handler.girl!.Name);
        Assert.Equal("editorBox", f.Handler.boxed!.Name);
    }

    [Fact]
    public void StoppingANamedRoutineLeavesItsDelayedCallsButAStoppingCloseCancelsThem()
    {
        using var f = new LevelFixture(settled: true, marks: 1);
        var h = f.Handler;
        // The routine is stopped after 0.5 s. Its delayed call must still arrive, but its last
        // step must not.
        h.StartRoutine("named");
        f.Play.Wait(0.5f);
        h.StopRoutine("named");
        f.Play.Wait(2f);
        Assert.Contains("delayed", h.got);
        Assert.DoesNotContain("named ended", h.got);

        // Emptied so that the "delayed" entry of the first half cannot be mistaken for a new one.
        h.got.Clear();
        h.StartRoutine("named");
        h.StartRoutine("gameWin");
        // As long as the 0.5 s and 2 s of the first half together, so a delayed call that was not
        // cancelled would have shown up.
        f.Play.Wait(2.5f);
        Assert.DoesNotContain("delayed", h.got);
        f.Play.Expect("won");
    }

    [Fact]
    public void UseItemDoesNothingWhileLocked()
    {
        using var f = new LevelFixture(settled: true, marks: 1);
        Data.isLock = true;
        f.Handler.useItem("touchMe");
        Data.isLock = false;
        f.Handler.useItem("touchMe");
        // One entry shows that the locked call was dropped, not kept for later.
        Assert.Equal(new[] { "touchMe" }, f.Handler.got);
    }

    [Fact]
    public void TheHiddenTapSequenceOpensTheTestScene()
    {
        using var f = new LevelFixture(settled: true, marks: 1, extra: (root, _) =>
        {
            foreach (var (name, x) in new[] { ("window", -3f), ("tree", 3f) })
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(root.Transform);
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider2D>();
                o.AddComponent<TestAdsTrick>();
            }
        });
        // An empty scene under this name gives the sequence somewhere to go.
        f.Rt.Scenes.Register("TestAdsScene", _ => { });
        void Taps(string name, int n) { for (int i = 0; i < n; i++) f.Play.Tap(name); }
        // A wrong rhythm of 4, 4 and 2 taps must leave the level open.
        Taps("window", 4);
        Taps("tree", 4);
        Taps("window", 2);
        f.Play.Frames(2);
        Assert.Equal("level4", f.Rt.Scenes.ActiveScene.Name);

        // Switching the window off and on separates the wrong attempt from the right one, which is
        // 3 taps on the window, 4 on the tree and 3 on the window.
        f.Obj("window").SetActive(false);
        f.Obj("window").SetActive(true);
        Taps("window", 3);
        Taps("tree", 4);
        Taps("window", 3);
        f.Play.Frames(2);
        Assert.Equal("TestAdsScene", f.Rt.Scenes.ActiveScene.Name);
    }
}

