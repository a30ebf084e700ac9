using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The hungry bird. The key to the window hangs in the tree outside and falls at the fifth
/// shake; the worm comes to the window ten seconds in and can only be reached if the window is
/// open then. Fed with the window shut the bird eats and the girl is happy; fed with it open the
/// bird flies out. Anything else fed, a tap on the bird, the worm given to the girl or a tap on
/// her fails the level.
/// </summary>
[Accepts(nameof(useItem), "feedGood", "feedbad", "girlWorm", "touchBird", "touchMe", "touchTree", "touchWindow", "unlockWindow", "wormArrive", "wormPicked")]
public class level3Handler : StoryLevelHandler
{
    /// <summary>The bird: an <see cref="Animator"/> with the triggers "fly", "eat" and "no".</summary>
    public SceneObject? bird;
    public SceneObject? worm;

    /// <summary>The window's pictures: 0 and 1 closed, 2 and 3 open.</summary>
    public SceneObject?[] windows = new SceneObject?[4];

    /// <summary>The window as a touch target; the escaping bird flies to it.</summary>
    public SceneObject? window;
    public SceneObject? tree;
    public SceneObject? key;
    public SceneObject? girlNormal;
    public SceneObject? girlSearch;
    public SceneObject? girlScare;
    public SceneObject? girlHappy;

    /// <summary>Seconds from the start until the worm shows at the window.</summary>
    public const float WormSeconds = 10f;

    /// <summary>The push the falling key gets from the fifth shake.</summary>
    public static readonly Vector2 KeyPush = new(120, 0);

    Animator? birdAnim;
    bool isWindowOpen;
    bool windowUnlock;
    bool meTouched;
    int nShake;

    public bool IsWindowOpen => isWindowOpen;
    public bool WindowUnlocked => windowUnlock;
    public int Shakes => nShake;

    // The bird's escape ends in the direct angry look; nobody runs in this room.
    protected override SceneObject? Runner => null;

    protected override void OnLevelStart()
    {
        birdAnim = bird?.GetComponent<Animator>();
        StartRoutine(nameof(wormMove));
        Sound.playMusic("bgmusic1", false);
    }

    /// <summary>Ten seconds in, the worm comes to the window; behind a shut window it cannot be reached.</summary>
    public IEnumerator wormMove()
    {
        yield return Wait.Seconds(WormSeconds);
        activate(worm);
        setCollider(window, false);
        if (!isWindowOpen) setCollider(worm, false);
    }

    /// <summary>The worm has gone; nothing in the game calls it, a scene animation may.</summary>
    public void wormArrived() => deactivate(worm);

    static void setCollider(SceneObject? g, bool on)
    {
        if (g.Alive() && g.GetComponent<Collider2D>() is { } c) c.Enabled = on;
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "wormPicked":
            case "wormArrive":
                setCollider(window, true);
                break;
            case "touchTree":
                shakeTree();
                break;
            case "unlockWindow":
                windowUnlock = true;
                Sound.playSfx("unlock");
                break;
            case "touchWindow":
                toggleWindow();
                break;
            case "feedGood":
                Data.isLock = true;
                birdAnim?.SetTrigger("eat");
                if (isWindowOpen) StartRoutine(nameof(birdEscapeWait));
                else
                {
                    StartRoutine(nameof(gameWin));
                    deactivate(girlNormal);
                    deactivate(girlSearch);
                    activate(girlHappy);
                    Sound.playSfx("wow", girlHappy);
                }
                break;
            case "feedbad":
                Data.isLock = true;
                birdAnim?.SetTrigger("no");
                StartRoutine(nameof(gameFailed));
                Sound.playSfx("wrong");
                break;
            case "touchBird":
                Data.isLock = true;
                if (isWindowOpen) birdEscape();
                else birdAttack();
                break;
            case "girlWorm":
                Data.isLock = true;
                if (meTouched) return;
                meTouched = true;
                activate(girlScare);
                deactivate(girlSearch);
                deactivate(girlNormal);
                StartRoutine(nameof(gameFailed));
                Sound.playSfx("ah", girlScare);
                break;
            case "touchMe":
                Data.isLock = true;
                if (meTouched) return;
                meTouched = true;
                deactivate(girlNormal);
                activate(girlSlap1);
                StartRoutine(nameof(girlslap));
                Sound.playSfx("slap");
                break;
        }
    }

    void shakeTree()
    {
        // The sixth tap and later find the tree bare.
        if (nShake > 4) return;
        Data.isLock = true;
        if (tree.Alive())
            tree.Transform.ShakeRotation(0.3f, 10, vibrato: 10 * 10, randomness: 90, fadeOut: true)
                .OnComplete(() => Data.isLock = false);
        else Data.isLock = false;
        if (nShake++ == 4)
        {
            activate(key);
            key?.GetComponent<Rigidbody2D>()?.AddForce(KeyPush);
            after(0.5f, () => Sound.playSfx("coindrop"));
        }
        Sound.playSfx("grass");
    }

    void toggleWindow()
    {
        if (!windowUnlock)
        {
            Sound.playSfx("openfail");
            return;
        }
        isWindowOpen = !isWindowOpen;
        deactivate(windows[isWindowOpen ? 0 : 2]);
        deactivate(windows[isWindowOpen ? 1 : 3]);
        activate(windows[isWindowOpen ? 2 : 0]);
        activate(windows[isWindowOpen ? 3 : 1]);
        Sound.playSfx("kata");
    }

    public IEnumerator birdEscapeWait()
    {
        yield return Wait.Seconds(2);
        birdEscape();
    }

    // Through the open window: the bird flies to it and away, the girl watches it go and turns round angry.
    void birdEscape()
    {
        birdAnim?.SetTrigger("fly");
        setFlip(true);
        if (!bird.Alive())
        {
            girlComeAngry();
            return;
        }
        var to = (window.Alive() ? window.Transform.Position : bird.Transform.Position) + new Vector3(0.2f, 0.2f, 0);
        Tween.Sequence()
            .Append(bird.Transform.Move(to, 1f).OnComplete(() =>
            {
                deactivate(girlNormal);
                activate(girlBack);
            }))
            .Append(bird.Transform.ScaleTo(0.1f, 1f))
            .SetTarget(bird)
            .OnComplete(() =>
            {
                deactivate(bird);
                girlComeAngry();
            });
        Sound.playSfx("wing");
    }

    // Window shut: the frightened bird flies at the girl and on past her.
    void birdAttack()
    {
        birdAnim?.SetTrigger("fly");
        Sound.playSfx("wing");
        Sound.playSfx("ei", girlNormal);
        setFlip(true);
        if (!bird.Alive() || !girlNormal.Alive())
        {
            scareGirl();
            return;
        }
        var t = bird.Transform;
        float up = t.Position.Y + 0.4f;
        float girlX = girlNormal.Transform.Position.X;
        Tween.Sequence()
            .Append(t.MoveY(up, 0.3f))
            .Append(t.MoveX(girlX + 0.5f, 0.3f).OnComplete(scareGirl))
            .Append(t.MoveX(girlX + 5f, 2f))
            .SetTarget(bird);
    }

    void scareGirl()
    {
        setFlip(false);
        deactivate(girlNormal);
        activate(girlScare);
        StartRoutine(nameof(gameFailed));
    }

    void setFlip(bool flipped)
    {
        if (bird.Alive() && bird.GetComponent<SpriteRenderer>() is { } r) r.FlipX = flipped;
    }

    /// <summary>In this room the girl turns round angry at once.</summary>
    public override void girlComeAngry()
    {
        deactivate(girlBack);
        deactivate(girlNormal);
        activate(girlBackAngry);
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("angrydoubt", girlBackAngry);
    }

    /// <summary>One second on, the heart rises and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(1);
        riseHeart();
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }
}
