/*
 * Checks when routines start, wait, resume and end, using a Player component that logs its updates
 * and its routine steps with the frame number. StartRoutine takes an enumerator or a method name
 * and runs the body at once up to its first wait; later parts run as the Runtime is stepped. A
 * frame goes through updates, routines that are due, late updates, drawing and then end of frame
 * waits. Sixty frames of CoreFixture.Frame make one second, which gives the frame numbers expected
 * here. Stopping, deactivating the object, destroying the component or an exception ends a
 * routine.
 */
using System.Collections;

namespace SweetTrouble.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Player : Component
    {
        public readonly List<string> log = new();
        public Runtime rt => Runtime;

        protected internal override void Update() => log.Add($"update {Runtime.Time.FrameCount}");
        protected internal override void LateUpdate() => log.Add($"late {Runtime.Time.FrameCount}");

        /// <summary>
        /// Started by name with one argument in many tests, so its name and its parameter are part
        /// of what they rely on.
        /// </summary>
        public IEnumerator waitFor(float s)
        {
            log.Add($"begin {s}");
            yield return Wait.Seconds(s);
            log.Add($"end {s} at {Runtime.Time.FrameCount}");
        }

        /// <summary>
        /// Has no end of its own. It logs one tick when started and one for each frame it is
        /// resumed in, so the tick count tells how long it lived.
        /// </summary>
        public IEnumerator loop()
        {
            while (true)
            {
                log.Add($"tick {Runtime.Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator outer()
        {
            log.Add("outer begins");
            // Yielding a bare enumerator runs it as a nested routine, and this body goes on only
            // after inner has finished.
            yield return inner();
            log.Add($"outer after inner at {Runtime.Time.FrameCount}");
        }

        IEnumerator inner()
        {
            log.Add("inner begins");
            yield return Wait.Seconds(0.5f);
            log.Add($"inner ends at {Runtime.Time.FrameCount}");
        }

        public IEnumerator waitOn(Routine other)
        {
            yield return other;
            log.Add($"other done at {Runtime.Time.FrameCount}");
        }

        public IEnumerator real(float s)
        {
            yield return Wait.RealSeconds(s);
            log.Add($"real {s} at {Runtime.Time.FrameCount}");
        }

        public IEnumerator endOfFrame()
        {
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }

        /// <summary>
        /// The first wait makes the exception come out of a frame step and not out of StartRoutine.
        /// </summary>
        public IEnumerator breaks()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    static (Runtime rt, Player p) Setup()
    {
        var rt = new Runtime(log: new Log { Console = null });
        var p = new SceneObject("player", rt).AddComponent<Player>();
        return (rt, p);
    }

    /// <summary>
    /// Selects log entries by their first word, leaving out the update and late lines that each
    /// frame adds.
    /// </summary>
    static List<string> Marks(Player p, string prefix) => p.log.Where(l => l.StartsWith(prefix)).ToList();

    [Fact]
    public void ARoutineRunsToItsFirstWaitAtOnce()
    {
        var (_, p) = Setup();
        // No frame is stepped here, so the begin entry can only come from StartRoutine itself.
        p.StartRoutine(p.waitFor(1));
        Assert.Equal(new[] { "begin 1" }, p.log);
    }

    [Fact]
    public void WaitsOfOneAndTwoSecondsStartedTogetherEndInOrder()
    {
        var (rt, p) = Setup();
        // The longer wait is started first, so the order of the results follows the time each wait
        // ends and not the order of starting.
        p.StartRoutine("waitFor", 2f);
        p.StartRoutine("waitFor", 1f);
        rt.Frames(130);
        Assert.Equal(new[] { "end 1 at 60", "end 2 at 120" }, Marks(p, "end"));
    }

    [Fact]
    public void AZeroSecondWaitResumesNextFrameNotNow()
    {
        var (rt, p) = Setup();
        rt.Step(CoreFixture.Frame);
        // Started after frame 1 is over. Even a wait of zero gives control back, and the rest runs
        // in frame 2.
        p.StartRoutine("waitFor", 0f);
        Assert.Empty(Marks(p, "end"));
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "end 0 at 2" }, Marks(p, "end"));
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroAndRealWaitsDoNot()
    {
        var (rt, p) = Setup();
        p.StartRoutine("waitFor", 1f);
        p.StartRoutine("real", 1f);
        rt.Time.Scale = 0;
        // 300 frames pass at scale zero: the real wait ends at frame 60 and the scaled one makes
        // no progress. It then needs its full 60 frames, hence 360.
        rt.Frames(300);
        Assert.Empty(Marks(p, "end"));
        Assert.Equal(new[] { "real 1 at 60" }, Marks(p, "real"));
        rt.Time.Scale = 1;
        rt.Frames(60);
        Assert.Equal(new[] { "end 1 at 360" }, Marks(p, "end"));
    }

    [Fact]
    public void AFrameWaitResumesNextFrameAfterTheUpdatesBeforeTheLateUpdates()
    {
        var (rt, p) = Setup();
        rt.Step(CoreFixture.Frame);
        p.log.Clear();
        p.StartRoutine(p.loop());
        rt.Step(CoreFixture.Frame);
        // The first tick belongs to the start, when the frame count is still 1. In frame 2 the
        // routine resumes between update and late.
        Assert.Equal(new[] { "tick 1", "update 2", "tick 2", "late 2" }, p.log);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterDrawing()
    {
        var (rt, p) = Setup();
        p.StartRoutine(p.endOfFrame());
        // The second argument of Step is called as the drawing stage, after the late updates.
        rt.Step(CoreFixture.Frame, () => p.log.Add("draw"));
        Assert.Equal(new[] { "update 1", "late 1", "draw", "end of frame" }, p.log);
    }

    [Fact]
    public void StopByNameStopsEveryInstanceStartedByThatNameOnly()
    {
        var (rt, p) = Setup();
        p.StartRoutine("loop");
        p.StartRoutine("loop");
        var unnamed = p.StartRoutine(p.loop());
        p.StartRoutine("waitFor", 0.1f);
        p.StopRoutine("loop");
        // Clearing removes the ticks logged at the start, so ten frames give ten ticks from the
        // one loop left. The 0.1 second wait needs about six frames and so ends within the ten.
        p.log.Clear();
        rt.Frames(10);
        Assert.Equal(10, Marks(p, "tick").Count);          // only the one started without a name
        Assert.Single(Marks(p, "end"));
        Assert.True(unnamed!.IsRunning);
        p.StopAllRoutines();
        Assert.False(unnamed.IsRunning);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void DeactivatingTheObjectEndsRoutinesForGoodWhileDisablingTheComponentDoesNot()
    {
        var (rt, p) = Setup();
        p.StartRoutine("loop");
        p.Enabled = false;
        rt.Frames(2);
        // One tick from the start and two from the frames: a disabled component's routines go on.
        // Deactivating the object, even for a moment, removes them, so the count stays at 3.
        Assert.Equal(3, Marks(p, "tick").Count);
        p.Enabled = true;
        p.Owner.SetActive(false);
        p.Owner.SetActive(true);
        rt.Frames(5);
        Assert.Equal(3, Marks(p, "tick").Count);
        Assert.Equal(0, rt.Routines.Count);
        Assert.Null(ParentInactiveStart(rt));
    }

    static Routine? ParentInactiveStart(Runtime rt)
    {
        // A routine cannot start on an object that is not active in the hierarchy.
        var parent = new SceneObject("parent", rt);
        var child = new SceneObject("child", rt);
        child.Transform.SetParent(parent.Transform);
        // The component is added while the parent is still active. The child's own flag stays
        // true, so the null result comes from the parent alone.
        var q = child.AddComponent<Player>();
        parent.SetActive(false);
        return q.StartRoutine(q.loop());
    }

    [Fact]
    public void DestroyingTheComponentStopsItsRoutines()
    {
        var (rt, p) = Setup();
        var r = p.StartRoutine("loop");
        // Destroy takes effect later in the next frame, after the routine has had its turn, which
        // accounts for the second tick.
        rt.Destroy(p);
        rt.Frames(3);
        Assert.False(r!.IsRunning);
        Assert.Equal(2, Marks(p, "tick").Count);            // the start and the frame it was destroyed in
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirCaller()
    {
        var (rt, p) = Setup();
        p.StartRoutine(p.outer());
        Assert.Equal(new[] { "outer begins", "inner begins" }, p.log);
        rt.Frames(31);
        // Only entries with a frame number contain " at ". Both carry frame 30, so the outer
        // routine goes on in the same frame in which the inner one ends.
        Assert.Equal(new[] { "inner ends at 30", "outer after inner at 30" }, p.log.Where(l => l.Contains(" at ")));
    }

    [Fact]
    public void ARoutineCanWaitForAnotherRoutine()
    {
        var (rt, p) = Setup();
        var other = p.StartRoutine("waitFor", 0.5f)!;
        p.StartRoutine(p.waitOn(other));
        rt.Frames(40);
        var end = Marks(p, "end 0.5").Single();
        var done = Marks(p, "other done").Single();
        Assert.Equal("end 0.5 at 30", end);
        Assert.True(p.log.IndexOf(done) > p.log.IndexOf(end));
        Assert.StartsWith("other done at 3", done);        // the frame it ended or the next
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndStopsAlone()
    {
        var (rt, p) = Setup();
        var bad = p.StartRoutine("breaks");
        p.StartRoutine("loop");
        rt.Frames(3);
        Assert.False(bad!.IsRunning);
        Assert.True(rt.Log.Contains("routine broke"));
        // One tick from the start and three from the frames, so the loop missed no turn when the
        // routine started before it threw.
        Assert.Equal(4, Marks(p, "tick").Count);
    }

    [Fact]
    public void SecondsWaitsCountFromTheEndOfTheFrameTheyStartIn()
    {
        var (rt, p) = Setup();
        rt.Frames(10);
        p.StartRoutine("waitFor", 1f);
        // Frames 11 to 69 are 59 frames, one short of a second. Had the finished frame 10 counted
        // towards the wait, it would have ended at 69.
        rt.Frames(59);
        Assert.Empty(Marks(p, "end"));
        rt.Step(CoreFixture.Frame);
        Assert.Equal(new[] { "end 1 at 70" }, Marks(p, "end"));
    }
}
