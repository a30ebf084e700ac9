/*
 * Checks that PathMover carries an object from its current position through its waypoints, and how
 * playback is started, paused and ended. Spider sets up a shared linear path whose three legs are
 * 2 units long, and TweenWorld steps at 1/60 s, so 30 steps cover one unit. Points along the way
 * are compared with a small tolerance, while end and rest positions are compared exactly.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class PathMoverTests
{
    /// <summary>
    /// The object stands at (0, 2, 0), which is not a waypoint; the leg from there to the first
    /// waypoint counts towards the path length.
    /// </summary>
    static PathMover Spider(TweenWorld w, bool playOnStart = true)
    {
        var o = w.Make("spider", new Vector3(0, 2, 0));
        var p = o.AddComponent<PathMover>();
        p.Waypoints = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(2, 2, 0) };
        p.Duration = 3f;
        p.Ease = Ease.Linear;
        p.PlayOnStart = playOnStart;
        return p;
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void PlaysOnStartFromWhereTheObjectStands()
    {
        var w = new TweenWorld();
        var p = Spider(w);
        // 6 units in 3 s: each leg of 2 units takes a second.
        w.Step(60);
        Near(new Vector3(0, 0, 0), p.Transform.Position);
        w.Step(30);
        Near(new Vector3(1, 0, 0), p.Transform.Position);
        w.Step(90);
        Assert.Equal(new Vector3(2, 2, 0), p.Transform.Position);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void SpeedSetsTheDurationFromThePathLength()
    {
        var w = new TweenWorld();
        var p = Spider(w);
        // Playback starts with the first step, so settings changed after Spider returns still
        // apply. Six units at speed 2 give the 3 s duration.
        p.Speed = 2;
        p.Loops = -1;
        p.LoopType = LoopType.Yoyo;
        w.Step(2);
        Assert.Equal(3f, p.Tween!.Duration, 4);
        // In all 360 steps, or 6 s, pass: one run out and one back, which returns the object to
        // its start. Endless loops keep IsPlaying true there.
        w.Step(358);
        Near(new Vector3(0, 2, 0), p.Transform.Position);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void PauseResumeAndKillFromCode()
    {
        var w = new TweenWorld();
        var p = Spider(w, playOnStart: false);
        // With PlayOnStart off, half a second passes without movement until Play is called.
        w.Step(30);
        Assert.Equal(new Vector3(0, 2, 0), p.Transform.Position);
        p.Play();
        w.Step(30);
        var paused = p.Transform.Position;
        Near(new Vector3(0, 1, 0), paused);
        p.Pause();
        w.Step(30);
        Assert.Equal(paused, p.Transform.Position);
        p.Play();
        w.Step(30);
        p.Kill();
        var stopped = p.Transform.Position;
        // Three seconds is the length of the full path, so a tween that outlived Kill would have
        // visibly moved the object.
        w.Seconds(3);
        Assert.Equal(stopped, p.Transform.Position);
        Assert.Null(p.Tween);
    }

    [Fact]
    public void DestroyingTheComponentStopsThePath()
    {
        var w = new TweenWorld();
        var p = Spider(w);
        w.Step(30);
        w.Rt.Destroy(p);
        // The position is sampled after one step, which lets the destruction take effect first.
        // The object itself remains, so its transform can still be read.
        w.Step();
        var at = p.Transform.Position;
        w.Seconds(2);
        Assert.Equal(at, p.Transform.Position);
        Assert.Equal(0, w.Tweens.Count);
    }
}
