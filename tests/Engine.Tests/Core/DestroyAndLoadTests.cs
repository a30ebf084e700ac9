/*
 * Pins the moment within a frame at which destruction and scene changes take hold. Destruction
 * follows the late updates and comes before the draw callback, while a requested scene load comes
 * after drawing. Most of the checks step a Runtime frame by frame and compare what Hooks
 * components wrote into a shared Journal. A Hooks component picks its journal up from
 * Journal.Current when it is built, so that has to be set first; Hooked does so itself.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class DestroyAndLoadTests
{
    [Fact]
    public void DestroyTakesEffectAfterTheLateUpdatesBeforeDrawing()
    {
        var rt = new Runtime();
        var j = new Journal();
        var victim = rt.Hooked("victim", j);
        var child = rt.Hooked("child", j, victim.Owner);
        rt.Step(CoreFixture.Frame);
        j.Clear();
        // The journal is cleared after the first frame and the killer acts in the third, so the
        // victim logs one whole frame, then the update and late update of its last one, then its
        // end.
        rt.Hooked("killer", j).onUpdate = k => { if (k.Runtime.Time.FrameCount == 3) k.Runtime.Destroy(victim.Owner); };
        rt.Step(CoreFixture.Frame);
        bool destroyedAtDraw = false;
        rt.Step(CoreFixture.Frame, () => destroyedAtDraw = victim.Owner.IsDestroyed);
        Assert.True(destroyedAtDraw);
        Assert.Equal(new[] { "update", "late", "update", "late", "disable", "destroy" }, j.Of("victim"));
        Assert.Equal(new[] { "disable", "destroy" }, j.Of("child").TakeLast(2));
        Assert.Null(rt.Find("victim"));
        Assert.False(victim.Owner.Alive());
        Assert.False(child.Alive());
    }

    [Fact]
    public void ATimedDestroyWaitsScaledTime()
    {
        var rt = new Runtime();
        var o = new SceneObject("smoke", rt);
        rt.Destroy(o, 0.5f);
        // 29 frames make 0.483 s, just short of the delay. The 100 frames at scale 0 add nothing,
        // and one more at scale 1 reaches 0.5 s and destroys the object within that same step.
        rt.Frames(29);
        Assert.False(o.IsDestroyed);
        rt.Time.Scale = 0;
        rt.Frames(100);
        Assert.False(o.IsDestroyed);
        rt.Time.Scale = 1;
        rt.Step(CoreFixture.Frame);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var rt = new Runtime();
        var j = new Journal();
        var h = rt.Hooked("a", j);
        rt.Destroy(h);
        // Until the next step the component is still attached and can be found.
        Assert.Same(h, h.Owner.GetComponent<Hooks>());
        rt.Step(CoreFixture.Frame);
        Assert.Null(h.Owner.GetComponent<Hooks>());
        Assert.False(h.Owner.IsDestroyed);
        Assert.True(h.IsDestroyed);
    }

    [Fact]
    public void ASceneLoadTakesEffectAtTheEndOfTheFrameAndKeepsObjectsKeptAcrossLoads()
    {
        var rt = new Runtime();
        var j = new Journal();
        rt.Scenes.Register("menu", r => rt.Hooked("button", j));
        rt.Scenes.Register("level", r => rt.Hooked("girl", j));
        Assert.True(rt.Scenes.LoadNow("menu"));
        // Made after the menu was built, and it would go with that scene if it were not marked to
        // be kept.
        var music = rt.Hooked("music", j);
        rt.KeepAcrossLoads(music.Owner);
        rt.Step(CoreFixture.Frame);
        rt.Scenes.Load("level");
        // Load only files a request; the menu stays active through the next frame, drawing
        // included.
        Assert.Equal("menu", rt.Scenes.ActiveScene.Name);
        bool buttonAtDraw = false;
        rt.Step(CoreFixture.Frame, () => buttonAtDraw = rt.Find("button") != null);
        Assert.True(buttonAtDraw);
        Assert.Equal("level", rt.Scenes.ActiveScene.Name);
        Assert.Null(rt.Find("button"));
        Assert.NotNull(rt.Find("girl"));
        Assert.Same(music.Owner, rt.Find("music"));
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "update", "late", "disable", "destroy" }, j.Of("button"));
        rt.Step(CoreFixture.Frame);
        // The girl woke during the load at the end of the previous frame, but her Start had to
        // wait for this step.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, j.Of("girl"));
    }

    [Fact]
    public void AnUnknownSceneLeavesTheRunningOneAndSaysWhy()
    {
        // Without a console the expected error stays out of the test output.
        var rt = new Runtime(log: new Log { Console = null });
        rt.Scenes.Register("menu", r => new SceneObject("button", r));
        rt.Scenes.LoadNow("menu");
        rt.Scenes.Load("cellar");
        // Load reports nothing by itself: the failure shows in LastError once the frame has ended.
        // LoadNow answers false at once.
        rt.Step(CoreFixture.Frame);
        Assert.Equal("menu", rt.Scenes.ActiveScene.Name);
        Assert.Equal("Unknown scene 'cellar'", rt.Scenes.LastError);
        Assert.False(rt.Scenes.LoadNow("cellar"));
        Assert.NotNull(rt.Find("button"));
    }

    [Fact]
    public void ASceneThatThrowsWhileBuildingLeavesNothingHalfBuilt()
    {
        var rt = new Runtime(log: new Log { Console = null });
        rt.Scenes.Register("bad", r => { new SceneObject("half", r); throw new InvalidOperationException("broken build"); });
        Assert.False(rt.Scenes.LoadNow("bad"));
        Assert.Contains("broken build", rt.Scenes.LastError);
        // Looks through the full list because Find would miss an object that was merely inactive;
        // entries already destroyed are allowed.
        Assert.DoesNotContain(rt.AllObjects(), o => o.Name == "half" && !o.IsDestroyed);
    }

    [Fact]
    public void AThrowingLoadedListenerIsLoggedAndTheOthersStillHearTheLoad()
    {
        var rt = new Runtime(log: new Log { Console = null });
        rt.Scenes.Register("level", r => new SceneObject("girl", r));
        var heard = new List<string>();
        // The faulty listener is added first on purpose: a plain event call would stop at its
        // exception and never reach the second.
        rt.Scenes.Loaded += _ => throw new InvalidOperationException("listener broke");
        rt.Scenes.Loaded += s => heard.Add(s.Name);
        rt.Scenes.Load("level");
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "level" }, heard);
        Assert.True(rt.Log.Contains("listener broke"));
        Assert.NotNull(rt.Find("girl"));
    }

    public sealed class LeavesSmoke : Component
    {
        /// <summary>
        /// Makes a new object in the middle of a tear-down, the moment at which it could slip into
        /// the next scene.
        /// </summary>
        protected internal override void OnDestroy()
        {
            var smoke = new SceneObject("smoke", Runtime);
            smoke.AddComponent<Hooks>();
        }
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsTornDownGoWithIt()
    {
        var rt = new Runtime();
        var j = new Journal();
        Journal.Current = j;
        rt.Scenes.Register("room", r => new SceneObject("vase", r).AddComponent<LeavesSmoke>());
        rt.Scenes.Register("hall", r => new SceneObject("door", r));
        rt.Scenes.LoadNow("room");
        // Leaving the room destroys the vase, and that creates the smoke. The smoke wakes and is
        // enabled but must be gone before its Start; the two frames that follow would show an
        // update if it had survived.
        rt.Scenes.LoadNow("hall");
        rt.Frames(2);
        Assert.DoesNotContain("smoke:update", j.lines);
        Assert.Null(rt.Find("smoke"));
        Assert.Equal(new[] { "awake", "enable", "disable", "destroy" }, j.Of("smoke"));
    }
}
