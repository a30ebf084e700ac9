/*
 * Steps a bare Runtime by hand to check the core rules: life-cycle order, deferred destruction,
 * routines that wait in scaled time, and world placement through parents. Two private components
 * write their calls into lists, so a test compares the order of events as well as their presence.
 */
using System.Collections;
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Core;

public class CoreSmokeTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("awake");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void Start() => calls.Add("start");
        protected internal override void Update() => calls.Add("update");
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
        /// <summary>
        /// Reached by its name through SendMessage, so renaming it means changing the string in the
        /// test.
        /// </summary>
        void hello(string who) => calls.Add("hello " + who);
    }

    sealed class Waiter : Component
    {
        public readonly List<string> done = new();
        public IEnumerator waitFor(float s) { yield return Wait.Seconds(s); done.Add($"{s}"); }
    }

    [Fact]
    public void LifeCycleRunsInOrderAndDestroyIsDeferred()
    {
        var rt = new Runtime();
        var o = new SceneObject("a", rt);
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "awake", "enable" }, r.calls);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, r.calls);
        o.SendMessage("hello", "you");
        // The message ran at once, but destruction waits: the object gets one more update in the
        // next step before disable and destroy.
        rt.Destroy(o);
        Assert.False(o.IsDestroyed);
        rt.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "hello you", "update", "disable", "destroy" }, r.calls);
    }

    [Fact]
    public void SecondWaitsEndInOrderAndPauseAtScaleZero()
    {
        var rt = new Runtime();
        var w = new SceneObject("w", rt).AddComponent<Waiter>();
        // The longer wait starts first, so the results show that waits end by time and not by
        // starting order. 59 steps make 0.983 s, and the 60th ends the 1 s wait.
        w.StartRoutine("waitFor", 2f);
        w.StartRoutine("waitFor", 1f);
        for (int i = 0; i < 59; i++) rt.Step(1 / 60f);
        Assert.Empty(w.done);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "1" }, w.done);
        rt.Time.Scale = 0;
        for (int i = 0; i < 200; i++) rt.Step(1 / 60f);
        Assert.Equal(new[] { "1" }, w.done);
        rt.Time.Scale = 1;
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        Assert.Equal(new[] { "1", "2" }, w.done);
    }

    [Fact]
    public void WorldPositionFollowsParents()
    {
        var rt = new Runtime();
        var p = new SceneObject("p", rt);
        var c = new SceneObject("c", rt);
        c.Transform.SetParent(p.Transform);
        p.Transform.LocalPosition = new Vector3(1, 2, 0);
        // A quarter turn takes the child's local (1, 0) to (0, 1); adding the parent's (1, 2)
        // gives (1, 3).
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        var w = c.Transform.Position;
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(3f, w.Y, 4);
        // The way back: the origin lies at (-1, -2) from the parent, and undoing the quarter turn
        // makes that (-2, 1).
        c.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(-2f, c.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, c.Transform.LocalPosition.Y, 4);
        Assert.Equal(90f, c.Transform.EulerAngles.Z, 3);
        Assert.Same(c, rt.Find("p/c"));
    }
}
