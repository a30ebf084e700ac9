using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The knock at the door. The girl watches television until someone knocks; she runs to the door
/// and it opens on the boy with a knife. Switching the television until the police programme comes
/// up makes him look at it for two seconds: hit him then, and tap the girl within a second after the
/// hit, and she kicks him out. Touching the knife, tapping the girl while he threatens her, or
/// letting either moment pass makes her give in.
/// </summary>
[Accepts(nameof(useItem), "hitDistract", "touchKnife", "touchMe", "touchTV")]
public class level17Handler : LevelHandler
{
    public SceneObject? girlback, girlrun, girlsurround, girlkick;
    public SceneObject? boyknife, boyenvade, boyknifelook, boyhurt, boysearch, boyaim, boyfly;
    public SceneObject? door, dooropen, surperise;
    public SceneObject? remote;
    public SceneObject? shows, yujia;
    public SceneObject? boyAnim, girlAnim;

    /// <summary>How long the boy looks at the police programme.</summary>
    public const float DistractSeconds = 2f;

    /// <summary>Switches before the police programme can come up.</summary>
    public const int SwitchesBeforePolice = 5;

    readonly List<SceneObject> shows_ = new();
    int lastShow = 4;
    int nSwitched;

    public IReadOnlyList<SceneObject> Shows => shows_;
    public int LastShow => lastShow;
    public int Switched => nSwitched;

    protected override void OnLevelStart()
    {
        Sound.playMusic("bgmusic1", false);
        StartRoutine(nameof(waitaframe));
    }

    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        foreach (var pose in Poses(boyAnim).Concat(Poses(girlAnim))) hide(pose);
        shows_.Clear();
        foreach (var s in Poses(shows))
        {
            shows_.Add(s);
            s.SetActive(false);
        }
        yujia?.SetActive(true);
        if (girlback.Alive() && remote.Alive()) girlback.Transform.Position = remote.Transform.Position;
        show(girlback);
        remote?.SetActive(false);
        StartRoutine(nameof(enemyCome));
    }

    static IEnumerable<SceneObject> Poses(SceneObject? parent) =>
        parent.Alive() ? parent.Transform.Children.Select(c => c.Owner).ToList() : [];

    Tween? shakeDoor(float delay = 0)
    {
        if (!door.Alive()) return null;
        var t = door.Transform.ShakeScale(0.3f, 0.1f, vibrato: 100, randomness: 90, fadeOut: true).SetTarget(door);
        return delay > 0 ? t.SetDelay(delay) : t;
    }

    IEnumerator enemyCome()
    {
        yield return Wait.Seconds(2);
        shakeDoor();
        Sound.playSfx("shutdoor");
        showHideUI(false);
        yield return Wait.Seconds(1);
        changeScenePos(1, true);
        showHideUI(false);
        yield return Wait.Seconds(1);
        hide(girlback);
        show(girlrun);
        if (girlrun.Alive() && girlsurround.Alive())
            girlrun.Transform.MoveX(girlsurround.Transform.Position.X, 0.5f).SetEase(Ease.Linear).SetTarget(girlrun)
                .OnComplete(atTheDoor);
        else atTheDoor();
    }

    // The girl at the door: the knocking goes on three times, then the door opens.
    void atTheDoor()
    {
        remote?.SetActive(true);
        if (girlback.Alive() && girlrun.Alive()) girlback.Transform.Position = girlrun.Transform.Position;
        show(girlback);
        hide(girlrun);
        Sound.playSfx("shutdoor");
        void third() => shakeDoorThen(1, doorOpens);
        void second() => shakeDoorThen(1, () => { Sound.playSfx("shutdoor"); third(); });
        shakeDoorThen(0, second);
    }

    void shakeDoorThen(float delay, Action done)
    {
        var t = shakeDoor(delay);
        if (t == null) done();
        else t.OnComplete(done);
    }

    void doorOpens()
    {
        Sound.playSfx("shutdoor");
        Sound.playSfx("kata");
        hide(door);
        show(dooropen);
        show(boyknife);
        show(surperise);
        Sound.playSfx("threat");
        Sound.playMusic("bgtense", false);
        after(1, () =>
        {
            showHideUI(true);
            hide(surperise);
        });
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "touchTV": switchTV(); break;
            case "hitDistract": hitDistract(); break;
            case "touchKnife": touchKnife(); break;
            case "touchMe": touchMe(); break;
        }
    }

    void switchTV()
    {
        if (shows_.Count == 0) return;
        nSwitched++;
        int low = nSwitched <= SwitchesBeforePolice ? 1 : 0;
        int pick;
        // With a single programme left to pick from there is nothing else to switch to.
        if (shows_.Count - low < 2 && lastShow >= low) pick = lastShow;
        else
            do pick = Runtime.Random.Range(low, shows_.Count);
            while (pick == lastShow);
        Sound.playSfx("switch");
        foreach (var s in shows_) s.SetActive(false);
        shows_[pick].SetActive(true);
        lastShow = pick;
        if (pick != 0) return;

        Sound.playSfx("policecar");
        Data.isLock = true;
        showHideUI(false);
        after(1, () =>
        {
            changeScenePos(1, true);
            if (shown(boyknife))
            {
                boyknife!.SetActive(false);
                show(boyknifelook);
                Data.isLock = false;
                StartRoutine(nameof(boyDistract));
                Sound.playSfx("doubtman", boyknifelook);
            }
            else
            {
                // Nobody at the door yet to look at it: give the input back rather than leave
                // the level stuck with nothing left to clear the lock.
                Data.isLock = false;
            }
        });
    }

    void touchMe()
    {
        if (Owner.GetComponent<SceneContainer>()?.cPage != 1) return;
        if (shown(dooropen))
        {
            if (!shown(boyhurt))
            {
                Data.isLock = true;
                hide(girlback);
                show(girlsurround);
                StartRoutine(nameof(gameFailed));
            }
            Sound.playSfx("osh", shown(boyhurt) ? girlkick : girlsurround);
        }
        if (shown(boyhurt))
        {
            Data.isLock = true;
            hide(girlback);
            show(girlkick);
            StopAllRoutines();
            hide(boyhurt);
            show(boyfly);
            if (boyfly.Alive())
            {
                var t = boyfly.Transform;
                t.Translate(new Vector3(-0.2f, 1, 0));
                t.ScaleTo(0, 2).SetTarget(boyfly).OnComplete(() => StartRoutine(nameof(gameWin)));
            }
            else StartRoutine(nameof(gameWin));
            Sound.playSfx("yaa", girlkick);
            Sound.playSfx("boyfail", boyfly);
        }
    }

    void hitDistract()
    {
        StopAllRoutines();
        boyknife?.SetActive(false);
        hide(boyknifelook);
        show(boyhurt);
        Sound.playSfx("eren", boyhurt);
        StartRoutine(nameof(girlRevenge));
    }

    void touchKnife()
    {
        Data.isLock = true;
        hide(boyknife);
        show(boyenvade);
        StartRoutine(nameof(reKnife));
        Sound.playSfx("eiboy", boyenvade);
    }

    IEnumerator boyDistract()
    {
        yield return Wait.Seconds(DistractSeconds);
        boyknife?.SetActive(true);
        hide(boyknifelook);
        show(boyknife);
        Data.isLock = true;
        Sound.playSfx("threat");
        StartRoutine(nameof(reKnife));
    }

    // The boy threatens again, then the girl gives in.
    IEnumerator reKnife()
    {
        yield return Wait.Seconds(0.5f);
        if (!boyknife.Alive() || !boyknife.ActiveSelf || !shown(boyknife)) Sound.playSfx("threat");
        boyknife?.SetActive(true);
        show(boyknife);
        hide(boyenvade);
        yield return Wait.Seconds(0.5f);
        hide(girlback);
        show(girlsurround);
        Sound.playSfx("osh", girlsurround);
        StartRoutine(nameof(gameFailed));
    }

    IEnumerator girlRevenge()
    {
        yield return Wait.Seconds(1);
        Data.isLock = true;
        yield return Wait.Seconds(1);
        hide(boyhurt);
        show(boysearch);
        yield return Wait.Seconds(0.5f);
        hide(boysearch);
        show(boyaim);
        Sound.playSfx("threat");
        yield return Wait.Seconds(0.5f);
        hide(girlback);
        show(girlsurround);
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("osh", girlsurround);
    }

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => heartWin(girlkick, placeHeart: false, withSound: false);
}
