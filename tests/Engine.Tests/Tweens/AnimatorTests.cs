/*
 * Checks sprite-state playback in Animator and the looping frame and transform motion of
 * FrameAnimation. Cloud builds a three-state animator that the state tests share, and TweenWorld
 * advances time by 1/60 s a step, so six steps make one frame at rate 10. Triggers are tested for
 * immediate effect, for waiting until a transition fits, and for being dropped back to the entry
 * state on re-enabling. The frame arithmetic is also tested directly through FrameAt.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Assert.Same compares references, so states and assertions must use these same instances;
    /// another sprite named "idle" would not match.
    /// </summary>
    static readonly Sprite Idle = Sprite.Create("idle", 10, 10);
    static readonly Sprite Smoke1 = Sprite.Create("smoke1", 10, 10);
    static readonly Sprite Smoke2 = Sprite.Create("smoke2", 10, 10);
    static readonly Sprite Smoke3 = Sprite.Create("smoke3", 10, 10);

    static (Animator, SpriteRenderer) Cloud(TweenWorld w)
    {
        var o = w.Make("smoke");
        var r = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        // The Frames initialisers add to the list that a new state already holds, they don't
        // assign one. "gone" gets no frames, so entering it leaves the last smoke sprite showing.
        a.States = new List<AnimatorState>
        {
            new() { Name = "empty", Frames = { Idle } },
            new() { Name = "smoke", Frames = { Smoke1, Smoke2, Smoke3 }, FrameRate = 10, Loop = false, Next = "gone" },
            new() { Name = "gone" },
        };
        a.Transitions = new List<AnimatorTransition> { new() { Trigger = "smoke", From = "empty", To = "smoke" } };
        return (a, r);
    }

    [Fact]
    public void TriggerPlaysItsStateOnceThenMovesOn()
    {
        var w = new TweenWorld();
        var (a, r) = Cloud(w);
        // The first step brings the animator into "empty", its entry state here, before a trigger
        // is sent.
        w.Step();
        Assert.Equal("empty", a.CurrentState);
        Assert.Same(Idle, r.Sprite);
        a.SetTrigger("smoke");
        Assert.Equal("smoke", a.CurrentState);
        Assert.Same(Smoke1, r.Sprite);
        // Six steps are 0.1 s, exactly one frame at rate 10. Twelve more reach 0.3 s, the end of
        // three frames, and Next then leads to "gone".
        w.Step(6);
        Assert.Same(Smoke2, r.Sprite);
        w.Step(12);
        Assert.Equal("gone", a.CurrentState);
        Assert.Same(Smoke3, r.Sprite);
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionCanTakeIt()
    {
        var w = new TweenWorld();
        var (a, _) = Cloud(w);
        a.EntryState = "gone";
        // With no From, this transition can be taken from "gone", whereas the "smoke" one requires
        // "empty".
        a.Transitions.Add(new AnimatorTransition { Trigger = "reset", To = "empty" });
        a.Play("gone");
        a.SetTrigger("smoke");
        Assert.Equal("gone", a.CurrentState);
        a.SetTrigger("reset");
        // From "empty" the waiting "smoke" trigger goes through at once.
        Assert.Equal("smoke", a.CurrentState);
    }

    [Fact]
    public void ReenablingStartsOverAtTheEntryState()
    {
        var w = new TweenWorld();
        var (a, _) = Cloud(w);
        w.Step();
        a.SetTrigger("smoke");
        // The switch off and on happens without a step between, so the return to "empty" comes
        // from enabling itself.
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        Assert.Equal("empty", a.CurrentState);
    }

    /// <summary>
    /// The index is the whole part of rate times time: 10 * 0.35 gives 3, which wraps to 0 when
    /// looping and holds at 2, the last of three frames, when not. A single frame or a zero rate
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, 0.05f, true, 0)]
    [InlineData(3, 10f, 0.1f, true, 1)]
    [InlineData(3, 10f, 0.35f, true, 0)]
    [InlineData(3, 10f, 0.35f, false, 2)]
    [InlineData(1, 10f, 5f, true, 0)]
    [InlineData(4, 0f, 5f, true, 0)]
    public void FrameIndexWrapsOrHolds(int count, float rate, float time, bool loop, int expected) =>
        Assert.Equal(expected, Animator.FrameAt(count, rate, time, loop));

    [Fact]
    public void IdleMotionAddsToOtherMovesAndStopsWhenRemoved()
    {
        var w = new TweenWorld();
        var spider = w.Make("spider");
        var r = spider.AddComponent<SpriteRenderer>();
        var idle = spider.AddComponent<FrameAnimation>();
        idle.Frames = new List<Sprite> { Smoke1, Smoke2 };
        idle.FrameRate = 2;
        idle.Keys = new List<TransformKey> { new() { Time = 0 }, new() { Time = 0.5f, Offset = new Vector3(0, 0.2f, 0) }, new() { Time = 1 } };
        // MoveX and the idle offset act on the same transform and must add up. After 15 steps
        // (0.25 s) x is a quarter of 3 and y is halfway to the 0.2 key.
        spider.Transform.MoveX(3, 1f).SetEase(Ease.Linear);
        w.Step(15);
        Assert.Same(Smoke1, r.Sprite);
        Assert.Equal(0.75f, spider.Transform.Position.X, 3);
        Assert.Equal(0.1f, spider.Transform.Position.Y, 3);
        w.Step(15);
        Assert.Same(Smoke2, r.Sprite);
        Assert.Equal(1.5f, spider.Transform.Position.X, 3);
        Assert.Equal(0.2f, spider.Transform.Position.Y, 3);
        spider.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        w.Rt.Destroy(idle);
        // These 30 steps also finish the one-second MoveX, so whatever still moves the object
        // afterwards could come from the removed idle motion.
        w.Step(30);
        var at = spider.Transform.Position;
        w.Step(30);
        Assert.Equal(at, spider.Transform.Position);
        Assert.Equal(-90f, spider.Transform.LocalEulerAngles.Z);
        Assert.Same(Smoke2, r.Sprite);
    }
}
