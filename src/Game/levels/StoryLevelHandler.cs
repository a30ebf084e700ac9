using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The endings the first story levels share: the slap, the girl running in angry, the failure and
/// the win one second later, and the rising heart. In these levels a pose is shown or hidden by
/// switching its whole object on or off (<see cref="activate"/>, <see cref="deactivate"/>), and
/// the wish or dream loop of a level runs as the routine "loop".
/// </summary>
/// <remarks>
/// A level names its runner (<see cref="Runner"/>) and the run's length (<see cref="RunSeconds"/>);
/// it overrides <see cref="girlComeAngry"/> to hide more first or to turn angry at once, and
/// <see cref="gameWin"/> to show the heart with the win (<see cref="LevelHandler.riseHeart(SceneObject?)"/>).
/// </remarks>
/// <example>
/// A tap on the girl: <c>deactivate(girlSearch); StopRoutine(nameof(loop)); activate(girlSlap1);
/// StartRoutine(nameof(girlslap)); Sound.playSfx("slap");</c>
/// </example>
public abstract class StoryLevelHandler : LevelHandler
{
    public SceneObject? girlBack;
    public SceneObject? girlBackAngry;
    public SceneObject? girlSlap1;
    public SceneObject? girlSlap2;

    /// <summary>The girl running in during the angry approach; a level without the run leaves it empty.</summary>
    protected virtual SceneObject? Runner => null;

    /// <summary>Seconds the run to <see cref="girlBackAngry"/>'s x takes.</summary>
    protected virtual float RunSeconds => 0.7f;

    /// <summary>A pose that the running girl takes over from, hidden as she starts to run; none by default.</summary>
    protected virtual SceneObject? PoseBeforeRun => null;

    /// <summary>Switches a whole object on.</summary>
    protected static void activate(SceneObject? g)
    {
        if (g.Alive()) g.SetActive(true);
    }

    /// <summary>Switches a whole object off.</summary>
    protected static void deactivate(SceneObject? g)
    {
        if (g.Alive()) g.SetActive(false);
    }

    /// <summary>How long the slap's first frame shows; 0 shows the second at the end of the frame.</summary>
    protected virtual float SlapFirstFrameSeconds => 0.04f;

    /// <summary>The slap's second frame, the scene shake and the failure half a second later.</summary>
    public IEnumerator girlslap()
    {
        yield return SlapFirstFrameSeconds > 0 ? Wait.Seconds(SlapFirstFrameSeconds) : Wait.EndOfFrame;
        deactivate(girlSlap1);
        activate(girlSlap2);
        shakeScene();
        StartRoutine(nameof(waitFailed));
    }

    public IEnumerator waitFailed()
    {
        yield return Wait.Seconds(0.5f);
        Data.main?.gameFailed();
    }

    /// <summary>The angry approach: the girl runs to <see cref="girlBackAngry"/>, looks, turns round angry, and the level fails.</summary>
    public virtual void girlComeAngry() => StartRoutine(nameof(girlBlurCome));

    public IEnumerator girlBlurCome()
    {
        yield return Wait.Seconds(1);
        var runner = Runner;
        if (!runner.Alive() || !girlBackAngry.Alive())
        {
            // Without the running pose there is nothing to watch; the level still fails on time.
            runnerArrived();
            yield break;
        }
        deactivate(PoseBeforeRun);
        activate(runner);
        runner.Transform.MoveX(girlBackAngry.Transform.Position.X, RunSeconds)
            .SetEase(Ease.Linear).SetUpdate(true).OnComplete(runnerArrived);
    }

    void runnerArrived()
    {
        activate(girlBack);
        deactivate(Runner);
        StartRoutine(nameof(girlTurnBack));
    }

    public IEnumerator girlTurnBack()
    {
        yield return Wait.Seconds(1);
        deactivate(Runner);
        deactivate(girlBack);
        activate(girlBackAngry);
        Sound.playSfx("angrydoubt", girlBackAngry);
        StartRoutine(nameof(gameFailed));
    }

    /// <summary>The level's wish or dream loop, run as a routine of its own; none by default.</summary>
    public virtual IEnumerator loop()
    {
        yield break;
    }

    /// <summary>One second on, the wish loop stops and the level fails.</summary>
    public override IEnumerator gameFailed()
    {
        yield return Wait.Seconds(1);
        StopRoutine(nameof(loop));
        Data.main?.gameFailed();
    }

    /// <summary>One second on, the level is won.</summary>
    public override IEnumerator gameWin() => plainWin();

}
