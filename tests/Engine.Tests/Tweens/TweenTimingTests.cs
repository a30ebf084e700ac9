/*
 * Checks when tweens start, advance, loop, complete and die, and which clock they follow. A test
 * makes a TweenWorld, starts tweens on transforms, tints or plain values, steps a known number of
 * 1/60 s frames and compares values and callback counts. Tweens do their work during the runtime's
 * step, so creating one changes nothing until the next frame. Where a test does not set an ease,
 * the default OutQuad applies, which is already at 0.75 of the way at half time.
 */
using System.Collections;
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class TweenTimingTests
{
    [Fact]
    public void MoveReachesItsTargetExactlyAndCompletesOnce()
    {
        var w = new TweenWorld();
        var o = w.Make(at: new Vector3(0, 2, 5));
        int done = 0;
        o.Transform.MoveX(3, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Step(30);
        Assert.Equal(1.5f, o.Transform.Position.X, 4);
        // X is overwritten with its expected value, so this exact comparison covers only Y and Z,
        // which MoveX must leave alone.
        Assert.Equal(new Vector3(1.5f, 2, 5), o.Transform.Position with { X = 1.5f });
        w.Step(30);
        Assert.Equal(new Vector3(3, 2, 5), o.Transform.Position);
        Assert.Equal(1, done);
        // Steps past the end show that completion is not repeated and that the finished tween has
        // left the system.
        w.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var t = o.Transform.MoveY(4, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // OutQuad at half time is 1 - 0.5² = 0.75, and 0.75 of 4 is 3; a linear ease would give 2.
        w.Step(30);
        Assert.Equal(3f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void AxisMovesOnOneObjectRunSideBySide()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // Both tweens write to the same position. Each must change only its own axis, or the one
        // that runs later would undo the other.
        o.Transform.MoveX(2, 1f).SetEase(Ease.Linear);
        o.Transform.MoveY(-2, 0.5f).SetEase(Ease.Linear);
        w.Step(60);
        Assert.Equal(new Vector3(2, -2, 0), o.Transform.Position);
    }

    [Fact]
    public void LocalMoveAndScaleWorkUnderAParent()
    {
        var w = new TweenWorld();
        var parent = w.Make("p", new Vector3(10, 0, 0));
        var child = w.Make("c");
        // With false the child keeps its local position of zero under the parent at X = 10, so a
        // tween that mixed up local and world space would miss (0, 40, 0).
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalMoveY(40, 1f);
        child.Transform.ScaleTo(2, 1f);
        parent.Transform.ScaleX(3, 1f);
        w.Step(60);
        Assert.Equal(new Vector3(0, 40, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), child.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 1, 1), parent.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 0f)]
    [InlineData(3, 4f)]
    [InlineData(4, 0f)]
    public void YoyoEndsAtTheStartAfterAnEvenCountAndAtTheEndAfterAnOdd(int loops, float expected)
    {
        var w = new TweenWorld();
        var o = w.Make();
        int steps = 0, done = 0;
        o.Transform.MoveX(4, 0.5f).SetLoops(loops, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => done++);
        // A pass takes 30 frames; the 5 extra ones leave room for rounding and would reveal a
        // cycle too many.
        w.Step(30 * loops + 5);
        Assert.Equal(expected, o.Transform.Position.X);
        // The last cycle counts as a step too, alongside the completion.
        Assert.Equal(loops, steps);
        Assert.Equal(1, done);
    }

    [Fact]
    public void YoyoPlaysBackWithTheEaseMirrored()
    {
        var w = new TweenWorld();
        var o = w.Make();
        o.Transform.MoveX(4, 1f).SetLoops(2, LoopType.Yoyo);
        // OutQuad at 0.25 is 1 - 0.75² = 0.4375, so X is 1.75 here.
        w.Step(15);
        float forward = o.Transform.Position.X;
        // Frame 105 is 1.75 s, with 0.25 s of the way back left. The return replays the same curve
        // backwards, so X is 1.75 again; easing the return afresh would give 0.25.
        w.Step(90);
        // A quarter into the way back is where a quarter into the way there was.
        Assert.Equal(forward, o.Transform.Position.X, 3);
    }

    [Fact]
    public void LeftoverTimeCarriesIntoTheNextCycle()
    {
        var w = new TweenWorld();
        var o = w.Make();
        o.Transform.MoveX(1, 1f).SetEase(Ease.Linear).SetLoops(3);
        // Four steps of 0.3 s make 1.2 s: the first cycle ends inside the fourth step, and the 0.2
        // s left over moves the second one. Dropping it would leave X at 0.
        for (int i = 0; i < 4; i++) w.Rt.Step(0.3f);
        Assert.Equal(0.2f, o.Transform.Position.X, 4);
        for (int i = 0; i < 6; i++) w.Rt.Step(0.3f);
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Fact]
    public void IncrementalLoopsKeepGoing()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // Each cycle starts where the last one ended, so three cycles of 1 reach 3. They take 90
        // of the 100 frames.
        o.Transform.MoveX(1, 0.5f).SetLoops(3, LoopType.Incremental);
        w.Step(100);
        Assert.Equal(3f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var w = new TweenWorld();
        var o = w.Make();
        int steps = 0, done = 0;
        var t = o.Transform.ScaleTo(0.8f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => done++);
        w.Seconds(10);
        // 10 s hold 100 cycles of 0.1 s; 99 is accepted because adding up frame times may fall
        // just short of the last one.
        Assert.InRange(steps, 99, 100);
        Assert.Equal(0, done);
        Assert.True(t.IsPlaying);
        // An endless tween has no end to jump to, so even a completing kill only stops it, without
        // OnComplete.
        t.Kill(complete: true);
        Assert.Equal(0, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var w = new TweenWorld();
        var o = w.Make();
        int started = 0;
        o.Transform.MoveX(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        w.Step(15);
        // Moved during the delay: the tween must begin from 8, not from the 0 it had when created.
        // Half a second after the delay it is then at 9, where a start of 0 would give 5.
        o.Transform.Position = new Vector3(8, 0, 0);
        w.Step(15);
        Assert.Equal(1, started);
        Assert.Equal(8f, o.Transform.Position.X, 4);
        w.Step(30);
        Assert.Equal(9f, o.Transform.Position.X, 4);
        w.Step(30);
        Assert.Equal(10f, o.Transform.Position.X);
    }

    [Fact]
    public void IndependentTweenRunsInRealTimeWhileTheGameIsPaused()
    {
        var w = new TweenWorld();
        var real = w.Make("real");
        var scaled = w.Make("scaled");
        bool realDone = false;
        // SetUpdate(true) makes this tween follow real time, so a time scale of zero does not hold
        // it back.
        real.Transform.LocalMoveY(40, 1f).SetUpdate(true).OnComplete(() => realDone = true);
        scaled.Transform.LocalMoveY(40, 1f);
        w.Rt.Time.Scale = 0;
        w.Step(59);
        Assert.False(realDone);
        w.Step(1);
        Assert.True(realDone);
        Assert.Equal(40f, real.Transform.LocalPosition.Y);
        Assert.Equal(0f, scaled.Transform.LocalPosition.Y);
        w.Rt.Time.Scale = 0.5f;
        // 60 frames at half speed are 0.5 s of game time, and OutQuad puts that at 0.75 of 40,
        // which is 30. The paused second has not been counted.
        w.Step(60);
        Assert.Equal(30f, scaled.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// OnKill runs once either way; OnComplete runs only when the kill is asked to complete.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 0)]
    [InlineData(true, 3f, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float expectedX, int completions)
    {
        var w = new TweenWorld();
        var o = w.Make();
        int done = 0, killed = 0;
        var t = o.Transform.MoveX(3, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        w.Step(30);
        t.Kill(complete);
        w.Step(60);
        Assert.Equal(expectedX, o.Transform.Position.X, 4);
        Assert.Equal(completions, done);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        var b = w.Make("b");
        var tint = a.AddComponent<TintComponent>();
        a.Transform.MoveX(1, 1f);
        a.Transform.ScaleTo(2, 1f);
        tint.Fade(0, 1f);
        b.Transform.MoveX(1, 1f);
        // Killing by the transform finds its two tweens but not the fade, whose target is the tint
        // component.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.True(Tweens.IsTweening(tint));
        // Killing by the object also reaches tweens on its components, so the remaining fade is
        // counted here.
        Assert.Equal(1, Tweens.Kill(a));
        w.Step(60);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(1f, tint.Color.A);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    [Fact]
    public void DestroyingTheTargetEndsTheTweenQuietly()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var r = o.AddComponent<TintComponent>();
        int done = 0, killed = 0;
        o.Transform.MoveX(3, 1f).OnComplete(() => done++).OnKill(() => killed++);
        r.Fade(0, 1f).OnComplete(() => done++);
        var seq = Tween.Sequence().Append(o.Transform.ScaleTo(3, 0.5f)).AppendCallback(() => done++);
        w.Step(10);
        // The move is killed, not completed: OnKill runs and OnComplete does not. The sequence
        // loses its only tween and ends as well, so its trailing callback must stay silent.
        w.Rt.Destroy(o);
        w.Step(60);
        Assert.Equal(0, done);
        Assert.Equal(1, killed);
        Assert.False(seq.IsActive);
        Assert.DoesNotContain(w.Rt.Log.Recent, l => l.Contains("threw"));
    }

    [Fact]
    public void ASequenceGoesOnWithoutALaterItemWhoseObjectIsGone()
    {
        var w = new TweenWorld();
        var bird = w.Make("bird");
        var girl = w.Make("girl");
        int calls = 0;
        Tween.Sequence()
            .Append(bird.Transform.MoveY(1, 1f))
            .Join(girl.Transform.MoveX(1, 1f).OnComplete(() => calls += 10))
            .AppendCallback(() => calls++);
        w.Step(10);
        w.Rt.Destroy(girl);
        w.Seconds(2);
        Assert.Equal(1, calls);
        Assert.Equal(1f, bird.Transform.Position.Y);
    }

    [Fact]
    public void TweensKeepRunningOnADeactivatedObject()
    {
        var w = new TweenWorld();
        var o = w.Make();
        bool done = false;
        // The endless tween is there to be found still running at the end; the other one shows
        // that completion works too.
        o.Transform.MoveY(1, 1f).SetLoops(-1, LoopType.Yoyo);
        o.Transform.MoveX(1, 1f).OnComplete(() => done = true);
        w.Step(10);
        o.SetActive(false);
        // The one-second move ends at frame 60, within these steps. No step follows the
        // reactivation, so it must have completed while the object was inactive.
        w.Step(60);
        o.SetActive(true);
        Assert.True(done);
        Assert.True(Tweens.IsTweening(o.Transform));
    }

    [Fact]
    public void TweenMadeDuringTheTweenUpdateStartsNextFrame()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        var b = w.Make("b");
        Tween? second = null;
        // A duration of zero completes in the first update, so the second tween is created while
        // the system is going through its tweens. It must not advance in that same pass.
        a.Transform.MoveX(1, 0f).OnComplete(() => second = b.Transform.MoveX(1, 1f).SetEase(Ease.Linear));
        w.Step();
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.NotNull(second);
        Assert.Equal(0f, b.Transform.Position.X);
        w.Step();
        Assert.Equal(1 / 60f, b.Transform.Position.X, 5);
    }

    [Fact]
    public void ValueTweensReadTheGetterWhenTheyStart()
    {
        var w = new TweenWorld();
        float v = 0;
        var p = Vector3.Zero;
        var c = Color.White;
        float[] seen = new float[2];
        Tween.To(() => v, x => v = x, 1f, 2f).SetEase(Ease.Linear);
        Tween.To(() => p, x => p = x, new Vector3(2, 4, 6), 1f);
        Tween.To(() => c, x => c = x, Color.Black, 1f);
        Tween.Value(10f, 20f, 1f, x => seen[0] = x).SetEase(Ease.Linear).OnUpdate(() => seen[1]++);
        // Changed after the tween was created but before its first step. Halfway from 0.5 to 1 is
        // 0.75; a start read at creation would give 0.5.
        v = 0.5f;
        w.Step(60);
        Assert.Equal(0.75f, v, 4);
        Assert.Equal(new Vector3(2, 4, 6), p);
        Assert.Equal(Color.Black, c);
        Assert.Equal(20f, seen[0]);
        // OnUpdate runs on the final frame as well, hence 60 calls for 60 frames.
        Assert.Equal(60, seen[1]);
    }

    [Fact]
    public void RelativeValuesAddToTheStart()
    {
        var w = new TweenWorld();
        var o = w.Make(at: new Vector3(1, 1, 0));
        // Relative means 1 + 0.4 = 1.4; as an absolute target Y would end at 0.4.
        o.Transform.MoveY(0.4f, 0.3f).SetRelative();
        w.Seconds(1);
        Assert.Equal(1.4f, o.Transform.Position.Y, 5);
    }

    [Fact]
    public void FadeChangesOnlyTheAlpha()
    {
        var w = new TweenWorld();
        var label = new Tint { Color = new Color(1, 0.5f, 0.25f, 1) };
        var image = new Tint();
        label.Fade(0, 1f);
        // ColorTo, unlike Fade, moves all four channels, alpha included.
        image.ColorTo(new Color(1, 0, 0, 0.5f), 0.4f);
        w.Step(60);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0), label.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
    }

    [Fact]
    public void ZeroDurationCompletesOnItsFirstUpdate()
    {
        var w = new TweenWorld();
        var o = w.Make();
        bool done = false;
        o.Transform.ScaleTo(5, 0).OnComplete(() => done = true);
        // Even without a duration nothing is applied at creation, which leaves the caller time to
        // attach callbacks.
        Assert.False(done);
        w.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(5), o.Transform.LocalScale);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndEndsOnlyItsTween()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        var b = w.Make("b");
        a.Transform.MoveX(1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.Transform.MoveX(1, 0.5f);
        w.Seconds(1);
        // The exception does not come out of the step: it goes to the log, and the other tween
        // still gets to its end.
        Assert.True(w.Rt.Log.Contains("boom"));
        Assert.Equal(1f, b.Transform.Position.X);
    }

    sealed class Waiter : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// As an iterator, the body runs only when the routine is advanced, so calling Walk alone
        /// does not create the tween.
        /// </summary>
        public IEnumerator Walk()
        {
            yield return Transform.MoveX(2, 1f).WaitForCompletion();
            log.Add($"arrived {Transform.Position.X}");
        }
    }

    [Fact]
    public void ARoutineCanWaitForATween()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var c = o.AddComponent<Waiter>();
        c.StartRoutine(c.Walk());
        // The move takes these 60 frames, but the routine goes on only with the next step, when X
        // is exactly 2.
        w.Step(60);
        Assert.Empty(c.log);
        w.Step();
        Assert.Equal(new[] { "arrived 2" }, c.log);
    }

    [Fact]
    public void DelayedCallFollowsRealTimeByDefault()
    {
        var w = new TweenWorld();
        int calls = 0;
        // The two calls add 1 and 10, so the total shows which one ran: with game time stopped
        // only the real-time call may fire, giving 1.
        Tweens.DelayedCall(0.5f, () => calls++);
        Tweens.DelayedCall(0.5f, () => calls += 10, ignoreTimeScale: false);
        w.Rt.Time.Scale = 0;
        w.Seconds(1);
        Assert.Equal(1, calls);
    }
}
