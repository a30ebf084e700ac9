using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Knock knock. A man sits behind the toilet door and has run out of paper. Three quick knocks
/// (within half a second of the first) open the door a crack, and the roll dropped into the gap
/// wins the level; one or two knocks sound like "come in": the door swings wide, he shouts, and
/// the level fails.
/// </summary>
[Accepts(nameof(useItem), "knockDoor", "putPaper")]
public class level8Handler : LevelHandler
{
    public SceneObject? doorclose;
    public SceneObject? doorOpenSmall;
    public SceneObject? doorOpenBig;
    public SceneObject? tolietNormal;
    public SceneObject? tolietAngry;
    public SceneObject? aghh;
    public SceneObject? placedpaper;
    public SceneObject? thankyou;

    /// <summary>How long after the first knock the knocks are counted.</summary>
    public const float KnockWindow = 0.5f;

    int nKnock;

    /// <summary>Knocks so far, counted in and after the window alike.</summary>
    public int Knocks => nKnock;

    protected override void OnLevelStart() => Sound.playMusic("bgmusic1");

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "knockDoor":
                nKnock++;
                Sound.playSfx("knock");
                if (nKnock == 1) StartRoutine(nameof(waitNextKnock));
                break;
            case "putPaper":
                putPaper();
                break;
        }
    }

    void putPaper()
    {
        show(placedpaper);
        Data.isLock = true;
        after(1f, () =>
        {
            hide(placedpaper);
            hide(doorOpenSmall);
            show(doorclose);
            show(thankyou);
            Sound.playSfx("thankyou", thankyou);
            StartRoutine(nameof(gameWin));
            if (thankyou.Alive())
                thankyou.Transform.Rotate(new Vector3(0, 0, 10), 0.3f).SetLoops(5, LoopType.Yoyo).OnComplete(() => hide(thankyou));
        });
    }

    /// <summary>Judges the knocks half a second after the first: a crack for three or more, else the door swings wide.</summary>
    public IEnumerator waitNextKnock()
    {
        yield return Wait.Seconds(KnockWindow);
        if (nKnock >= 3)
        {
            hide(doorclose);
            show(doorOpenSmall);
        }
        else
        {
            Data.isLock = true;
            hide(doorclose);
            show(doorOpenBig);
            show(tolietNormal);
            after(1f, caughtOnTheToilet);
        }
        Sound.playSfx("kata");
    }

    void caughtOnTheToilet()
    {
        hide(tolietNormal);
        show(tolietAngry);
        show(aghh);
        shakeScene();
        if (aghh.Alive()) aghh.Transform.ScaleTo(2f, 0.1f).SetLoops(6, LoopType.Yoyo);
        Sound.playSfx("shutdoor");
        Sound.playSfx("aghh", tolietAngry);
        StartRoutine(nameof(gameFailed));
    }

    public override IEnumerator gameWin() => stoppingWin();

    public override IEnumerator gameFailed() => stoppingFail();
}
