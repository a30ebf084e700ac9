using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The ghost at the window. It drifts two units either side of the window, and after its second
/// turn it comes to the glass. An open window lets it in: it swells, bursts in and the girl falls.
/// A shut one it bumps five times; with the chair pushed against the window and a finger held on
/// it at the fifth bump the ghost gives up and drifts off, and the level is won. A quick tap on the
/// window opens it, lifting the finger during the bumps opens it, and a tap on the girl earns a slap.
/// </summary>
[Accepts(nameof(useItem), "openWindow", "openWindow_up", "touchMe")]
public class level10Handler : LevelHandler
{
    public SceneObject? girlchill;
    public SceneObject? girlsitground;
    public SceneObject? girlsign;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? ghostidle;
    public SceneObject? ghostattack;
    public SceneObject? ghostfail;
    public SceneObject? windowframe;
    public SceneObject? windowClosed, windowOpenL, windowOpenR;
    public SceneObject? chair;

    /// <summary>How far either side of the window the ghost drifts.</summary>
    public const float HoverRange = 2f;

    /// <summary>The chair closer than this to the window keeps it shut.</summary>
    public const float BlockDistance = 1f;

    /// <summary>The chair closer than this falls when the window bursts open unheld.</summary>
    public const float FallDistance = 1.4f;

    /// <summary>The bump that decides.</summary>
    public const int DecidingBump = 5;

    /// <summary>A press lifted sooner than this is a tap, and opens the window.</summary>
    public const float TapSeconds = 0.5f;

    bool ghostMoving = true;
    float ghostspd = 0.01f;
    int nRound;
    bool ghoststoped;
    bool isBlocking;
    bool windowOpen;
    bool startOpen;
    bool isHoldingOn;
    Tween? bumpWindow;
    Tween? approach;
    Vector3 startScale;
    int nBump;
    bool isBumping;
    bool ghostFailed;
    bool attacking;

    public bool GhostMoving => ghostMoving;
    public bool GhostStopped => ghoststoped;
    public bool IsBlocking => isBlocking;
    public bool WindowOpen => windowOpen;
    public bool IsHoldingOn => isHoldingOn;
    public bool IsBumping => isBumping;
    public int Bumps => nBump;
    public int Rounds => nRound;
    public bool GhostGaveUp => ghostFailed;

    protected override void OnLevelStart()
    {
        // The whole level plays as an old film; the win lifts it.
        if (Camera.Main(Runtime)?.Owner is { } cam && cam.GetComponent<OldFilmEffect>() == null)
            cam.AddComponent<OldFilmEffect>();
        Sound.playMusic("bgcalmloop", false);
    }

    protected override void FixedUpdate()
    {
        if (!ghostidle.Alive()) return;
        if (ghostMoving)
        {
            if (windowOpen) comeToWindow();
            else
            {
                float wx = WindowX, x = ghostidle.Transform.Position.X;
                if (x + ghostspd > wx + HoverRange || x + ghostspd < wx - HoverRange)
                {
                    ghostspd = -ghostspd;
                    if (++nRound == 2) comeToWindow();
                }
                // The approach has taken over the ghost's x; this last step is overwritten by it.
                ghostidle.Transform.Translate(new Vector3(ghostspd, 0, 0));
            }
        }
        isBlocking = ChairDistance < BlockDistance;
    }

    float WindowX => windowframe.Alive() ? windowframe.Transform.Position.X : 0;

    float ChairDistance => chair.Alive() ? MathF.Abs(WindowX - chair.Transform.Position.X) : float.MaxValue;

    // One unit a second, wherever it is.
    void comeToWindow()
    {
        ghostMoving = false;
        var t = ghostidle!.Transform;
        float wx = WindowX;
        approach = t.MoveX(wx, MathF.Abs(wx - t.Position.X)).SetTarget(ghostidle).OnComplete(() =>
        {
            ghoststoped = true;
            checkWindow();
        });
    }

    /// <summary>The ghost at the glass: an open window lets it in, a shut one it bumps.</summary>
    public void checkWindow()
    {
        if (ghostFailed || !ghostidle.Alive()) return;
        var ghost = ghostidle!;
        if (windowOpen)
        {
            // Tapped open and lifted in one go sends both openings; the ghost comes in only once.
            if (attacking) return;
            attacking = true;
            bumpWindow?.Kill();
            if (ghost.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 10;
            changeScenePos(0, false);
            ghost.Transform.ScaleTo(ghost.Transform.LocalScale * 1.2f, 2f).SetTarget(ghost).OnComplete(attack);
            return;
        }
        isBumping = true;
        startScale = ghost.Transform.LocalScale;
        changeScenePos(0, false);
        Sound.playSfx("shutdoor");
        after(0.3f, () =>
        {
            // The finger lifted during the wait has opened the window; the ghost is coming in instead.
            if (windowOpen || ghostFailed) return;
            bumpWindow = ghost.Transform.ScaleTo(startScale * 1.1f, 0.5f).SetEase(Ease.InBack).SetTarget(ghost).OnComplete(bump);
        });
    }

    void attack()
    {
        hide(ghostidle);
        show(ghostattack);
        hide(girlchill);
        show(girlsitground);
        shakeScene();
        Sound.playSfx("hahaevil", ghostattack);
        Sound.playSfx("aghh", girlsitground);
        if (!ghostattack.Alive())
        {
            StartRoutine(nameof(gameFailed));
            return;
        }
        var t = ghostattack.Transform;
        t.ScaleTo(t.LocalScale * 1.3f, 0.2f).SetLoops(4, LoopType.Yoyo).SetTarget(ghostattack)
            .OnComplete(() => StartRoutine(nameof(gameFailed)));
    }

    void bump()
    {
        bumpWindow?.Kill();
        if (ghostidle.Alive()) ghostidle.Transform.LocalScale = startScale;
        windowClosed?.Transform.ShakePosition(0.5f, 0.3f, vibrato: 10, randomness: 90, snapping: false, fadeOut: true);
        nBump++;
        if (isHoldingOn && isBlocking)
        {
            if (nBump >= DecidingBump) giveUp();
        }
        else if (nBump >= DecidingBump)
        {
            windowOpen = true;
            bumpWindow?.Kill();
            openPictures();
            isBumping = false;
            if (ChairDistance < FallDistance && !isHoldingOn)
            {
                chair!.Transform.Rotate(new Vector3(0, 0, -100), 0.4f).SetEase(Ease.OutBounce).SetTarget(chair);
                Sound.playSfx("clapse");
            }
        }
        checkWindow();
    }

    void giveUp()
    {
        Data.isLock = true;
        ghostFailed = true;
        hide(ghostidle);
        show(ghostfail);
        Sound.playSfx("ghostsigh", ghostfail);
        after(1f, () =>
        {
            if (!ghostfail.Alive()) return;
            ghostfail.Transform.MoveX(WindowX - 3, 5f).SetTarget(ghostfail).OnComplete(() =>
            {
                StartRoutine(nameof(gameWin));
                if (Camera.Main(Runtime)?.Owner.GetComponent<OldFilmEffect>() is { } film) film.Enabled = false;
                show(girlsign);
                hide(girlchill);
                Sound.playSfx("release", girlsign);
            });
        });
    }

    void openPictures()
    {
        hide(windowClosed);
        show(windowOpenL);
        show(windowOpenR);
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "openWindow":
                startOpen = true;
                isHoldingOn = true;
                after(TapSeconds, () => startOpen = false);
                break;
            case "openWindow_up":
                isHoldingOn = false;
                if (startOpen)
                {
                    Data.isLock = true;
                    showHideUI(false);
                    windowOpen = true;
                    openPictures();
                    if (ghoststoped) checkWindow();
                }
                if (isBumping)
                {
                    Data.isLock = true;
                    windowOpen = true;
                    bumpWindow?.Kill();
                    nBump = 10;
                    openPictures();
                    if (ghoststoped) checkWindow();
                }
                break;
            case "touchMe" when !windowOpen:
                // The ghost stops where it is, on its way to the window too.
                approach?.Kill();
                ghostMoving = false;
                slap(girlslap1, girlslap2, true, girlchill);
                break;
        }
    }
}
