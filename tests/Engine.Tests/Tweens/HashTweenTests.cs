/*
 * Exercises HashTween, which starts move, scale, rotate and value tweens from loosely typed name
 * and value options and reports back by calling methods by name. Listener records those calls,
 * with frame numbers where timing matters. TweenWorld steps at 1/60 s, so a one-second tween
 * reaches its end value on step 60 and its completion call arrives on step 61. The tests also
 * cover how tweens end or pause when their object is stopped, replaced, deactivated or destroyed.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class HashTweenTests
{
    /// <summary>
    /// The tweens reach these private methods through the strings passed as "oncomplete",
    /// "onupdate" and "onstart", so renaming one here means changing the matching string in the
    /// tests.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> log = new();
        public readonly List<float> values = new();
        void OnShowCompleted(string who) => log.Add($"shown {who} at frame {Runtime.Time.FrameCount}");
        void OnUpdateTween(float v) => values.Add(v);
        void fadeOutOver() => log.Add($"faded at frame {Runtime.Time.FrameCount}");
        void Began() => log.Add("began");
        void Looped() => log.Add("looped");
    }

    [Fact]
    public void LocalMoveSendsItsCompletionWithParamsToTheTarget()
    {
        var w = new TweenWorld();
        var controller = w.Make("controller");
        var listener = controller.AddComponent<Listener>();
        var panelWin = w.Make("panelWin", new Vector3(5, 0, 0));
        var panel = w.Make("panel");
        panel.Transform.SetParent(panelWin.Transform, false);
        panel.Transform.LocalPosition = new Vector3(1, 500, 2);

        // Giving just "y" leaves local x and z at 1 and 2. The parent stands at x = 5, which is
        // why the world position ends at x = 6.
        HashTween.MoveTo(panel, HashTween.Hash("y", 40f, "time", 1f, "islocal", true, "easetype", "easeOutExpo",
            "ignoretimescale", true, "oncomplete", "OnShowCompleted", "oncompleteparams", "win", "oncompletetarget", controller));
        // A zero scale freezes ordinary game time, so the panel can arrive only because
        // "ignoretimescale" is set.
        w.Rt.Time.Scale = 0;
        w.Step(60);
        Assert.Equal(new Vector3(1, 40, 2), panel.Transform.LocalPosition);
        Assert.Equal(new Vector3(6, 40, 2), panel.Transform.Position);
        // The end value is already in place after step 60, but the completion call belongs to the
        // next frame. The later steps confirm that it isn't repeated and that the finished
        // component is gone.
        Assert.Empty(listener.log);
        w.Step();
        Assert.Equal(new[] { "shown win at frame 61" }, listener.log);
        w.Step(5);
        Assert.Single(listener.log);
        Assert.Null(panel.GetComponent<HashTween>());
    }

    [Fact]
    public void WorldMoveIsTheDefaultAndOptionNamesIgnoreCase()
    {
        var w = new TweenWorld();
        var parent = w.Make("p", new Vector3(10, 0, 0));
        var o = w.Make("o");
        o.Transform.SetParent(parent.Transform, false);
        // The values are deliberately an int and a double, which must be converted to float, and
        // the keys are in mixed case.
        var opts = new Dictionary<string, object> { ["X"] = 2, ["TIME"] = 0.5, ["EaseType"] = "linear" };
        HashTween.MoveTo(o, opts);
        w.Step(15);
        // The object starts at world x = 10 and is halfway to 2 after 0.25 s, hence 6. Read as a
        // local target, 2 would have put it at 11 by now.
        Assert.Equal(6f, o.Transform.Position.X, 3);
        w.Step(20);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void DefaultsAreOneSecondAndOutExpo()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var h = HashTween.MoveTo(o, HashTween.Hash("y", 10))!;
        Assert.Equal(Ease.OutExpo, h.Tween!.Ease);
        Assert.Equal(1f, h.Tween.Duration);
        w.Step(30);
        // Half of the default second has passed, and OutExpo at 0.5 is 0.96875 of the way to 10.
        Assert.Equal(9.6875f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void UnknownEaseFallsBackWithAWarning()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var h = HashTween.MoveTo(o, HashTween.Hash("x", 1, "easetype", "easeWobbly"))!;
        Assert.Equal(Ease.OutExpo, h.Tween!.Ease);
        Assert.True(w.Rt.Log.Contains("easeWobbly"));
        // A number in place of an ease name leaves a value tween at Linear, while the unknown name
        // above leaves a move at OutExpo.
        var v = HashTween.ValueTo(o, HashTween.Hash("from", 0, "to", 1, "onupdate", "x", "easetype", 7))!;
        Assert.Equal(Ease.Linear, v.Tween!.Ease);
    }

    [Fact]
    public void ValueTweenPassesEachValueAndEndsExactlyOnTo()
    {
        var w = new TweenWorld();
        var controller = w.Make("controller");
        var listener = controller.AddComponent<Listener>();
        var mask = w.Make("mask");
        HashTween.ValueTo(mask, HashTween.Hash("from", 1, "to", 0.1, "time", 1f, "easetype", "easeOutExpo",
            "onupdate", "OnUpdateTween", "onupdatetarget", controller, "oncomplete", "fadeOutOver", "oncompletetarget", controller));
        w.Step(60);
        // One value arrives per step, starting after the first advance: the first is about 0.9,
        // not the "from" value of 1. The last must equal 0.1f exactly, with no tolerance.
        Assert.Equal(60, listener.values.Count);
        Assert.Equal(0.1f, listener.values[^1]);
        Assert.True(listener.values[0] < 1 && listener.values[0] > 0.1f);
        Assert.Empty(listener.log);
        w.Step();
        Assert.Equal(new[] { "faded at frame 61" }, listener.log);
        // The completion step brings no extra update, so the count stays at 60.
        Assert.Equal(60, listener.values.Count);
    }

    [Fact]
    public void ValueTweenWithoutItsRequiredOptionsIsRefused()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // "onupdate" is missing, so the call returns null and logs the option's name. The step
        // that follows gives any leftover component time to show up or be removed before the
        // check.
        Assert.Null(HashTween.ValueTo(o, HashTween.Hash("from", 0, "to", 1)));
        Assert.True(w.Rt.Log.Contains("onupdate"));
        w.Step();
        Assert.Null(o.GetComponent<HashTween>());
    }

    [Fact]
    public void DeactivatingTheObjectPausesTheTween()
    {
        var w = new TweenWorld();
        var o = w.Make();
        HashTween.MoveTo(o, HashTween.Hash("x", 4, "time", 1, "easetype", "linear"));
        w.Step(30);
        o.SetActive(false);
        // Sixty inactive steps would be enough to finish the tween if its time kept running. It
        // holds at 2 instead and needs the remaining 30 active steps to reach 4.
        w.Step(60);
        Assert.Equal(2f, o.Transform.Position.X, 3);
        o.SetActive(true);
        w.Step(30);
        Assert.Equal(4f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void DestroyingTheObjectEndsTheTweenSilently()
    {
        var w = new TweenWorld();
        var controller = w.Make("controller");
        var listener = controller.AddComponent<Listener>();
        var o = w.Make();
        HashTween.MoveTo(o, HashTween.Hash("x", 4, "time", 0.5, "oncomplete", "OnShowCompleted", "oncompleteparams", "x", "oncompletetarget", controller));
        w.Step(10);
        // Destroyed after 10 of its 30 steps, the tween must leave the world's list without
        // calling the controller, which is still alive to receive it.
        w.Rt.Destroy(o);
        w.Step(60);
        Assert.Empty(listener.log);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void ANewerTweenOfTheSameKindReplacesTheRunningOne()
    {
        var w = new TweenWorld();
        var controller = w.Make("controller");
        var listener = controller.AddComponent<Listener>();
        var panel = w.Make("panel");
        HashTween.MoveTo(panel, HashTween.Hash("y", 460, "time", 1, "oncomplete", "OnShowCompleted", "oncompleteparams", "old", "oncompletetarget", controller));
        HashTween.ScaleTo(panel, HashTween.Hash("scale", 2f, "time", 1));
        w.Step(10);
        // The second move takes over from the first after 10 steps, while the scale tween is of
        // another kind and runs on to 2. Two seconds outlast both moves, so a surviving old one
        // would have logged "old" as well.
        HashTween.MoveTo(panel, HashTween.Hash("y", 40, "time", 0.5, "oncomplete", "OnShowCompleted", "oncompleteparams", "new", "oncompletetarget", controller));
        w.Seconds(2);
        Assert.Equal(40f, panel.Transform.Position.Y);
        Assert.Equal(new Vector3(2), panel.Transform.LocalScale);
        Assert.Single(listener.log);
        Assert.StartsWith("shown new", listener.log[0]);
    }

    [Fact]
    public void LoopingTweenCompletesEveryCycleAndStartsAfterItsDelay()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var listener = o.AddComponent<Listener>();
        // No target option is given, so the callbacks go to the tweened object itself, where the
        // listener sits.
        HashTween.RotateTo(o, HashTween.Hash("z", 90, "time", 0.5, "delay", 0.5, "looptype", "pingPong", "easetype", "linear",
            "onstart", "Began", "oncomplete", "Looped"));
        w.Step(29);
        Assert.Empty(listener.log);
        // Time is now about 1.58 s. After the 0.5 s delay, cycles end at 1.0 and 1.5 s and the
        // next at 2.0 s, giving two "looped" entries and a single "began".
        w.Seconds(1.1f);
        Assert.Equal(new[] { "began", "looped", "looped" }, listener.log);
        Assert.NotNull(o.GetComponent<HashTween>());
        HashTween.Stop(o);
        // The component is checked for after a further step, once the stop has had a frame to take
        // effect.
        w.Step();
        Assert.Null(o.GetComponent<HashTween>());
    }

    [Fact]
    public void HashHelperRejectsAnOddList()
    {
        // Three arguments leave "time" without a value. The second call has an even count but a
        // key that isn't a string. Assert.Throws demands exactly ArgumentException, so a derived
        // type would fail.
        Assert.Throws<ArgumentException>(() => HashTween.Hash("x", 1, "time"));
        Assert.Throws<ArgumentException>(() => HashTween.Hash(3, 1));
    }
}
