/*
 * Checks how a sequence places tweens, callbacks and gaps on one time line and plays them, looped,
 * delayed or killed. A test typically builds the sequence on props of a TweenWorld, steps the
 * runtime in frames of 1/60 s, then compares values or a log of callbacks. Frame counts therefore
 * stand for time: 30 frames are 0.5 s. Killing with completion is different, as it plays the rest
 * inside the call, without a step.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Appended items run end to end: the move fills 0 to 1 s, "a" sits at 1 s, and the gap puts
    /// "b" at 1.5 s. Inserted items take an absolute time. On a tie, the nested tween's completion
    /// comes before the callback appended after it, and the sequence completes last.
    /// </summary>
    [Fact]
    public void CallbacksFireInOrderAtTheirTimes()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{w.Rt.Time.Elapsed:0.00}");
        Tween.Sequence()
            .Append(o.Transform.MoveX(1, 1f).OnComplete(() => Mark("moved")))
            .AppendCallback(() => Mark("a"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("b"))
            .InsertCallback(0.25f, () => Mark("early"))
            .Insert(0, o.Transform.ScaleTo(2, 0.5f).OnComplete(() => Mark("scaled")))
            .OnComplete(() => Mark("done"));
        w.Seconds(2);
        Assert.Equal(new[] { "early@0.25", "scaled@0.50", "moved@1.00", "a@1.00", "b@1.50", "done@1.50" }, log);
    }

    [Fact]
    public void AppendJoinAndInsertPlaceTweensOnTheTimeLine()
    {
        var w = new TweenWorld();
        var bird = w.Make("bird");
        // Join lines up with the end of the delay: the second move is appended at 0.3 s and waits
        // until 0.5 s, when the scale starts too. At frame 39 (0.65 s) both are halfway, so X is 1
        // and the scale is 1 - 0.9 / 2 = 0.55.
        var seq = Tween.Sequence()
            .Append(bird.Transform.MoveY(0.4f, 0.3f).SetEase(Ease.Linear))
            .Append(bird.Transform.MoveX(2, 0.3f).SetEase(Ease.Linear).SetDelay(0.2f))
            .Join(bird.Transform.ScaleTo(0.1f, 0.3f).SetEase(Ease.Linear))
            .Insert(1f, bird.Transform.MoveY(0, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.5f, seq.Duration, 4);
        w.Step(18);
        Assert.Equal(new Vector3(0, 0.4f, 0), bird.Transform.Position);
        w.Step(12); // 0.5 s: the delayed move starts now, not at 0.3 s
        Assert.Equal(0f, bird.Transform.Position.X, 4);
        w.Step(9);
        Assert.Equal(1f, bird.Transform.Position.X, 3);
        Assert.Equal(0.55f, bird.Transform.LocalScale.X, 3);
        w.Step(51);
        Assert.Equal(new Vector3(2, 0, 0), bird.Transform.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void LaterItemsReadTheirStartWhenTheyBegin()
    {
        var w = new TweenWorld();
        var o = w.Make();
        // The relative move adds 2 to the X it finds at 0.5 s, giving 4. A start read while
        // building would give 2.
        Tween.Sequence()
            .Append(o.Transform.MoveX(2, 0.5f))
            .Append(o.Transform.MoveX(2, 0.5f).SetRelative());
        w.Seconds(1.2f);
        Assert.Equal(4f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void ColourFlashThereAndBack()
    {
        var w = new TweenWorld();
        var items = new Tint { Color = new Color(0.2f, 0.3f, 0.4f, 1) };
        var before = items.Color;
        bool unlocked = false;
        Tween.Sequence()
            .Append(items.ColorTo(new Color(1, 0, 0, 0.5f), 0.4f))
            .Append(items.ColorTo(before, 0.4f))
            .OnComplete(() => unlocked = true);
        w.Step(24);
        Assert.Equal(new Color(1, 0, 0, 0.5f), items.Color);
        w.Step(24);
        Assert.True(unlocked);
        Assert.Equal(before, items.Color);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 3)]
    [InlineData(LoopType.Yoyo, 2, 2)]
    public void LoopingSequenceReplaysItsItemsAndCallbacks(LoopType type, int loops, int expectedCalls)
    {
        var w = new TweenWorld();
        var o = w.Make();
        int calls = 0, nestedDone = 0, done = 0;
        // A pass crosses 0.25 s once, forwards or backwards, hence three calls for Restart and two
        // for Yoyo.
        Tween.Sequence()
            .Append(o.Transform.MoveX(1, 0.5f).SetEase(Ease.Linear).OnComplete(() => nestedDone++))
            .InsertCallback(0.25f, () => calls++)
            .SetLoops(loops, type)
            .OnComplete(() => done++);
        w.Step(15);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        // With the 15 frames already run, this ends 0.25 s past the last cycle.
        w.Seconds(0.5f * loops);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(1, done);
        Assert.Equal(type == LoopType.Yoyo ? 0f : 1f, o.Transform.Position.X, 4);
        Assert.True(nestedDone >= 1);
    }

    [Fact]
    public void SequenceDelayRepeatsEveryCycle()
    {
        var w = new TweenWorld();
        int calls = 0;
        var times = new List<float>();
        // A cycle is 0.5 s of delay plus the 0.5 s gap, so the callback comes at 0.5 s and 1.5 s.
        // A delay used only once would put the second call at 1 s.
        Tween.Sequence().AppendCallback(() => { calls++; times.Add(w.Rt.Time.Elapsed); }).AppendInterval(0.5f).SetDelay(0.5f).SetLoops(2);
        w.Seconds(3);
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, times[0], 2);
        Assert.Equal(1.5f, times[1], 2);
    }

    [Fact]
    public void KillingASequenceStopsItsItems()
    {
        var w = new TweenWorld();
        var o = w.Make();
        int calls = 0;
        var seq = Tween.Sequence()
            .Append(o.Transform.MoveX(1, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++);
        w.Step(30);
        seq.Kill();
        w.Seconds(2);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        Assert.Equal(0, calls);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void KillWithCompletingPlaysEverythingToTheEnd()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(o.Transform.MoveX(1, 1f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("seq"));
        w.Step(5);
        // The remaining items run in time order within this call, so the log keeps the order of
        // normal play.
        seq.Kill(complete: true);
        Assert.Equal(new[] { "move", "cb", "seq" }, log);
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Fact]
    public void ATweenCanJoinOnlyOneSequence()
    {
        var w = new TweenWorld();
        var o = w.Make();
        var t = o.Transform.MoveX(1, 1f);
        var a = Tween.Sequence().Append(t);
        // The refused Append leaves b empty, with duration 0, and writes to the log instead of
        // throwing.
        var b = Tween.Sequence().Append(t);
        Assert.Equal(1f, a.Duration);
        Assert.Equal(0f, b.Duration);
        Assert.True(w.Rt.Log.Contains("one sequence"));
    }
}
