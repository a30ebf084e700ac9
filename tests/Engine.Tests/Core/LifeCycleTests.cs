/*
 * Checks when a component's hooks run, by comparing the order in which they were written to a
 * journal. A test builds a Runtime and a Journal, attaches a Hooks component, then moves time on
 * with Step or Frames and reads the journal back. Awake and enable come as soon as the object is
 * active, while start waits for the next step and comes before the first update. Toggling the
 * component or its object repeats disable and enable, but not awake or start.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void AwakeAndEnableAtOnceStartBeforeTheFirstUpdate()
    {
        // Hooked attaches the component to an active object, so awake and enable are in the
        // journal before any step. The 0.02 second step is long enough for one fixed update, which
        // falls between start and update.
        var rt = new Runtime();
        var j = new Journal();
        rt.Hooked("a", j);
        Assert.Equal(new[] { "awake", "enable" }, j.Of("a"));
        rt.Step(0.02f);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, j.lines);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("start")]
    [InlineData("awake")]
    public void AnObjectMadeMidFrameStartsBeforeItsFirstUpdate(string madeIn)
    {
        var rt = new Runtime();
        var j = new Journal();
        var maker = rt.Hooked("maker", j);
        void Make(Hooks _) => rt.Hooked("child", j);
        bool made = false;
        // The flag limits the maker to one child. An update hook fires in both frames, and a
        // second object named child would spoil the counts below.
        Action<Hooks> once = h => { if (!made) { made = true; Make(h); } };
        if (madeIn == "update") maker.onUpdate = once;
        if (madeIn == "start") maker.onStart = once;
        // Hooked has already run awake when it returns, so this case makes the child from the
        // start hook of a second object.
        if (madeIn == "awake") rt.Hooked("late-maker", j).onStart = once;
        rt.Frames(2);
        var child = j.Of("child").ToList();
        Assert.Equal(new[] { "awake", "enable", "start" }, child.Take(3));
        // Made during an update it waits for the next frame's updates, but starts within this one.
        int firstFrameUpdates = madeIn == "update" ? 1 : 2;
        Assert.Equal(firstFrameUpdates, child.Count(c => c == "update"));
        // For the update case the child's start must stand before the maker's first late entry,
        // which places it inside frame 1. The other two cases pass through the second operand.
        int start = j.lines.IndexOf("child:start");
        int makerLateOfFrame1 = j.lines.IndexOf("maker:late");
        Assert.True(start < makerLateOfFrame1 || madeIn != "update", string.Join(", ", j.lines));
    }

    [Fact]
    public void AComponentOfAnInactiveObjectWakesOnFirstActivationAndAwakesOnlyOnce()
    {
        var rt = new Runtime();
        var j = new Journal();
        var o = new SceneObject("a", rt);
        o.SetActive(false);
        // The component is added directly here and not through Hooked, so the journal has to be
        // made current before AddComponent.
        Journal.Current = j;
        o.AddComponent<Hooks>();
        rt.Frames(2);
        Assert.Empty(j.lines);
        o.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, j.Of("a"));
        rt.Step(CoreFixture.Frame);
        // Switching off and on after the first start adds only disable and enable. The next step
        // goes straight to update, with no second awake or start.
        o.SetActive(false);
        o.SetActive(true);
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "disable", "enable", "update", "late" }, j.Of("a"));
    }

    [Fact]
    public void AnObjectUnderAnInactiveParentWakesWhenTheParentIsActivated()
    {
        var rt = new Runtime();
        var j = new Journal();
        var parent = new SceneObject("parent", rt);
        parent.SetActive(false);
        // The child's own flag stays true while the parent holds it inactive, so activating the
        // parent is enough to wake it, at once and without a step.
        var child = rt.Hooked("child", j, parent);
        Assert.Empty(j.lines);
        Assert.False(child.Owner.ActiveInHierarchy);
        Assert.True(child.Owner.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, j.Of("child"));
    }

    [Fact]
    public void DisablingAndEnablingAComponentCallsItsHooksInOrderAndKeepsOneUpdatePerFrame()
    {
        var rt = new Runtime();
        var j = new Journal();
        var h = rt.Hooked("a", j);
        rt.Step(CoreFixture.Frame);
        j.Clear();
        // Two off and on pairs without a step between them log four hook calls at once, yet the
        // following frame holds a single update and a single late.
        h.Enabled = false;
        h.Enabled = true;   // again within the same frame: the component must not run twice
        h.Enabled = false;
        h.Enabled = true;
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "disable", "enable", "disable", "enable", "update", "late" }, j.Of("a"));
        j.Clear();
        h.Enabled = false;
        rt.Frames(2);
        Assert.Equal(new[] { "disable" }, j.Of("a"));
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndChildrenKeepTheirOwnFlags()
    {
        var rt = new Runtime();
        var j = new Journal();
        var parent = rt.Hooked("parent", j);
        var child = rt.Hooked("child", j, parent.Owner);
        var sleeper = rt.Hooked("sleeper", j, parent.Owner);
        // The sleeper is switched off by its own flag first, and clearing the journal drops that
        // disable. It then appears in neither parent change, because it was inactive before and
        // stays so after.
        sleeper.Owner.SetActive(false);
        j.Clear();
        parent.Owner.SetActive(false);
        Assert.Equal(new[] { "parent:disable", "child:disable" }, j.lines);
        parent.Owner.SetActive(true);
        Assert.Equal(new[] { "parent:disable", "child:disable", "parent:enable", "child:enable" }, j.lines);
        Assert.False(sleeper.Owner.ActiveInHierarchy);
        Assert.True(child.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void ADisabledComponentStillAwakesButNeitherEnablesNorStarts()
    {
        var rt = new Runtime();
        var j = new Journal();
        Journal.Current = j;
        rt.Scenes.Register("s", r =>
        {
            var x = new SceneObject("a", r);
            // Enabled is cleared after AddComponent has returned, and still no enable is logged.
            // Inside a scene builder the hooks must therefore wait until the builder is done,
            // unlike on an active object outside one.
            x.AddComponent<Hooks>().Enabled = false;
        });
        rt.Scenes.LoadNow("s");
        rt.Frames(2);
        Assert.Equal(new[] { "awake" }, j.Of("a"));
        // Enabling later calls enable at once and leaves start to the next step; awake is not
        // repeated.
        rt.Find("a")!.GetComponent<Hooks>()!.Enabled = true;
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, j.Of("a"));
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheOthersStillRun()
    {
        var rt = new Runtime(log: new Log { Console = null });
        var j = new Journal();
        var bad = rt.Hooked("bad", j);
        // The throwing component is made first, so the good one shows that the frame goes on after
        // the exception. Two updates from the bad one show that throwing does not switch it off.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        rt.Hooked("good", j);
        rt.Frames(2);
        Assert.Equal(2, j.Of("good").Count(l => l == "update"));
        Assert.Equal(2, j.Of("bad").Count(l => l == "update"));
        Assert.True(rt.Log.Contains("Hooks on 'bad' threw"));
    }
}
