using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The broken light. A dead bulb hangs in the girl's room; the handyman at the door has a new one
/// but wants a coin for it. A little girl walks past the window eight seconds in and a bald man
/// fifteen seconds in: the hair from the portrait, given to the man, earns the coin. Opening the
/// door before the coin is in hand lets the handyman fix the light himself and win the girl's
/// heart; the cracked bulb from the closet flickers and bursts; a tap on the girl earns a slap.
/// </summary>
[Accepts(nameof(useItem), "getBrokenBulb", "getHair", "giveLoliHair", "giveManHair", "giveMoney", "openCloset", "openDoor", "setBadBulb", "setBrokenBulb", "setGoodBulb", "touchMe")]
public class level9Handler : LevelHandler
{
    public SceneObject? girlback;
    public SceneObject? girlstandhappy;
    public SceneObject? girlbacktouch;
    public SceneObject? girlangryback;
    public SceneObject? angrymark;
    public SceneObject? girlslap1;
    public SceneObject? girlslap2;
    public SceneObject? portrait;
    public SceneObject? portraitbuld;
    public SceneObject? loliContainer;
    public SceneObject? loliside;
    public SceneObject? loliface;
    public SceneObject? manContainer;
    public SceneObject? mansidebuld;
    public SceneObject? manside;
    public SceneObject? manFace;
    public SceneObject? mangive;
    public SceneObject? coin;
    public SceneObject? dooropen;
    public SceneObject? workerStand;
    public SceneObject? workergive1;
    public SceneObject? workergive2;
    public SceneObject? workersideIdle;
    public SceneObject? workfix;
    public SceneObject? workershy;
    public SceneObject? brokenBulb;
    public SceneObject? bulbbroken;
    public SceneObject? bulbBad;
    public SceneObject? newgoodbulb;
    public SceneObject? bulbfixedon;
    public SceneObject? buldgood;
    public SceneObject? closet1;

    /// <summary>Strength of the push that throws the pieces of the burst bulb apart.</summary>
    public float Force = 1.5f;

    /// <summary>
    /// The world point the pieces fly away from. The scene puts it at the socket: from anywhere
    /// far off, every piece would be thrown the same way and the bulb would not burst.
    /// </summary>
    [SceneField] Vector2 explosionPosition = Vector2.Zero;

    /// <summary>Seconds from the start until the little girl sets off.</summary>
    public const float LoliSeconds = 8f;

    /// <summary>Seconds from the start until the bald man sets off.</summary>
    public const float ManSeconds = 15f;

    /// <summary>Flickers of the cracked bulb before it bursts.</summary>
    public const int Blinks = 20;

    bool gotCoin;
    bool doorOpened;
    bool bulbOccupied = true;
    int nBlink;
    Tween? loliWalk, loliUpDown;
    Tween? manWalk, manUpDown1, manUpDown2;

    public bool GotCoin => gotCoin;
    public bool DoorOpened => doorOpened;
    public bool BulbOccupied => bulbOccupied;
    public int BlinkCount => nBlink;
    public Vector2 ExplosionPosition => explosionPosition;

    protected override void OnLevelStart()
    {
        bulbBad?.SetActive(false);
        workerStand?.SetActive(false);
        StartRoutine(nameof(loliPassby));
        StartRoutine(nameof(manPassby));
        Sound.playMusic("bgmusic1", false);
    }

    public IEnumerator loliPassby()
    {
        yield return Wait.Seconds(LoliSeconds);
        loliWalkAnim();
    }

    public IEnumerator manPassby()
    {
        yield return Wait.Seconds(ManSeconds);
        manWalkAnim();
    }

    // The passers-by walk at one unit a second to a point one unit left of the closet, where the
    // wall hides them, and are gone for good.
    float StopX => closet1.Alive() ? closet1.Transform.Position.X - 1 : 0;

    void loliWalkAnim()
    {
        if (!loliContainer.Alive()) return;
        // A walk replaces the last one; a dropped handle would bob for ever.
        loliWalk?.Kill();
        loliUpDown?.Kill();
        var t = loliContainer.Transform;
        float to = StopX;
        loliWalk = t.MoveX(to, MathF.Abs(to - t.Position.X)).SetEase(Ease.Linear).OnComplete(() =>
        {
            hide(loliside);
            loliWalk?.Kill();
            loliUpDown?.Kill();
            loliContainer.SetActive(false);
        });
        loliUpDown = Bob(loliside);
    }

    void manWalkAnim()
    {
        if (!manContainer.Alive()) return;
        manWalk?.Kill();
        manUpDown1?.Kill();
        manUpDown2?.Kill();
        var t = manContainer.Transform;
        float to = StopX;
        manWalk = t.MoveX(to, MathF.Abs(to - t.Position.X)).SetEase(Ease.Linear).OnComplete(() =>
        {
            hide(mansidebuld);
            hide(manside);
            manUpDown1?.Kill();
            manUpDown2?.Kill();
            manWalk?.Kill();
            manContainer.SetActive(false);
        });
        manUpDown1 = Bob(mansidebuld);
        manUpDown2 = Bob(manside);
    }

    static Tween? Bob(SceneObject? g)
    {
        if (!g.Alive()) return null;
        var t = g.Transform;
        return t.MoveY(t.Position.Y + 0.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "getHair":
                show(portraitbuld);
                hide(portrait);
                break;
            case "giveLoliHair":
                hide(loliside);
                show(loliface);
                loliWalk?.Kill();
                loliUpDown?.Kill();
                Sound.playSfx("doubt", loliface);
                after(1, () =>
                {
                    show(loliside);
                    hide(loliface);
                    loliWalkAnim();
                    // A man who has not set off yet never will.
                    StopRoutine(nameof(manPassby));
                });
                break;
            case "giveManHair":
                hide(mansidebuld);
                show(manFace);
                manWalk?.Kill();
                manUpDown1?.Kill();
                manUpDown2?.Kill();
                showHideUI(false);
                StartRoutine(nameof(manHandsOverCoin));
                break;
            case "openDoor":
                doorOpened = true;
                show(dooropen);
                workerStand?.SetActive(true);
                show(workerStand);
                Sound.playSfx("kata");
                if (!gotCoin)
                {
                    Data.isLock = true;
                    StartRoutine(nameof(workerFixes));
                }
                break;
            case "giveMoney":
                if (!doorOpened) return;
                StartRoutine(nameof(workerSellsBulb));
                break;
            case "getBrokenBulb":
                bulbOccupied = false;
                break;
            case "setBrokenBulb":
                if (bulbOccupied) return;
                brokenBulb?.SetActive(true);
                removeItem(brokenBulb);
                bulbOccupied = true;
                break;
            case "setBadBulb":
                if (bulbOccupied) return;
                Data.isLock = true;
                bulbBad?.SetActive(true);
                bulbOccupied = true;
                removeItem(bulbbroken);
                after(2, () => StartRoutine(nameof(blink)));
                break;
            case "setGoodBulb":
                if (bulbOccupied) return;
                Data.isLock = true;
                bulbBad?.SetActive(false);
                bulbfixedon?.SetActive(true);
                show(bulbfixedon);
                bulbOccupied = true;
                removeItem(newgoodbulb);
                StartRoutine(nameof(goodBulbLights));
                break;
            case "openCloset":
                if (closet1.Alive() && !closet1.ActiveSelf) Sound.playSfx("openCloset");
                closet1?.SetActive(true);
                break;
            case "touchMe":
                // The slap poses take the place of her back view.
                slap(girlslap1, girlslap2, true, girlback);
                break;
        }
    }

    // The man with his new hair thinks it over, then hands the boy a coin.
    IEnumerator manHandsOverCoin()
    {
        yield return Wait.Seconds(2);
        hide(manFace);
        show(mangive);
        Sound.playSfx("hehehehe", mangive);
        yield return Wait.Seconds(1);
        handOverCoin();
    }

    // The coin buys a good bulb from the handyman at the door.
    IEnumerator workerSellsBulb()
    {
        hide(workerStand);
        show(workergive1);
        showHideUI(false);
        Sound.playSfx("kata");
        yield return Wait.Seconds(1);
        show(workergive2);
        hide(workergive1);
        yield return Wait.Seconds(0.5f);
        Sound.playSfx("ding");
        pick(newgoodbulb);
        show(workerStand);
        hide(workergive2);
        showHideUI(true);
    }

    // The good bulb glows, settles, and the girl is happy with the boy's work.
    IEnumerator goodBulbLights()
    {
        yield return Wait.Seconds(1);
        hide(bulbfixedon);
        show(buldgood);
        Sound.playSfx("ding");
        yield return Wait.Seconds(1);
        hide(girlback);
        show(girlstandhappy);
        StartRoutine(nameof(gameWin));
        Sound.playSfx("wow", girlstandhappy);
    }

    void handOverCoin()
    {
        if (coin.Alive()) UIItemBar.Pick(coin);
        gotCoin = true;
        show(manside);
        hide(mangive);
        manWalkAnim();
        Data.isLock = false;
        showHideUI(true);
        Sound.playSfx("ding");
    }

    // The door opened without the coin: the handyman walks in, fixes the light himself, and the
    // girl's heart goes to him. The lock stays set to the end.
    IEnumerator workerFixes()
    {
        yield return Wait.Seconds(1);
        changeScenePos(1, true);
        hide(workerStand);
        show(workersideIdle);
        yield return Wait.Seconds(2);
        hide(workersideIdle);
        show(workfix);
        Sound.playSfx("screw");
        yield return Wait.Seconds(1);
        hide(brokenBulb);
        bulbBad?.SetActive(false);
        show(bulbfixedon);
        if (workerStand.Alive() && workershy.Alive()) workerStand.Transform.Position = workershy.Transform.Position;
        hide(workfix);
        show(workerStand);
        yield return Wait.Seconds(1);
        hide(bulbfixedon);
        show(buldgood);
        if (girlbacktouch?.GetComponent<SpriteRenderer>() is { } r) r.FlipX = true;
        show(girlbacktouch);
        hide(girlback);
        Sound.playSfx("ding");
        yield return Wait.Seconds(1);
        hide(workerStand);
        show(workershy);
        Sound.playSfx("boysmile", workershy);
        Sound.playSfx("wow", girlbacktouch);
        swellHeart();
        StartRoutine(nameof(gameFailed));
    }

    void swellHeart()
    {
        var heart = Runtime.Find("heart");
        if (heart?.GetComponent<SpriteRenderer>() is not { } r) return;
        r.Enabled = true;
        heart.Transform.ScaleTo(10, 1f);
        r.Fade(0, 2f);
    }

    /// <summary>The cracked bulb flickers every 0.1 s; at the twentieth it bursts.</summary>
    public IEnumerator blink()
    {
        do
        {
            yield return Wait.Seconds(0.1f);
            if (buldgood.Alive())
            {
                show(buldgood);
                buldgood.SetActive(!buldgood.ActiveSelf);
            }
            nBlink++;
            if (nBlink == Blinks) burst();
        } while (nBlink < Blinks);
    }

    void burst()
    {
        buldgood?.SetActive(false);
        if (bulbBad.Alive())
        {
            bulbBad.SetActive(true);
            if (bulbBad.GetComponent<Rigidbody2D>() is { } rb) rb.BodyType = RigidbodyType2D.Dynamic;
            explode(bulbBad.GetComponent<Collider2D>());
        }
        shakeScene();
        Sound.stopBGMusic();
        Sound.playSfx("break");
        after(1, () =>
        {
            hide(girlback);
            show(girlangryback);
            show(angrymark);
            StartRoutine(nameof(gameFailed));
            Sound.playSfx("angrydoubt", girlangryback);
        });
    }

    /// <summary>Splits the collider's picture into ten pieces that fly apart from <see cref="ExplosionPosition"/>.</summary>
    public void explode(Collider2D? collider)
    {
        if (Camera.Main(Runtime) == null || collider == null) return;
        var fracture = collider.Owner.GetComponentInParent<SpriteFracture>();
        if (fracture == null) return;
        fracture.EndSplit += OnEndSplit;
        try { fracture.Split(10, 0.5f); }
        finally { fracture.EndSplit -= OnEndSplit; }
    }

    void OnEndSplit(IReadOnlyList<SceneObject> pieces)
    {
        foreach (var p in pieces)
        {
            if (p.GetComponent<Rigidbody2D>() is not { } body) continue;
            var centre = p.GetComponent<FracturePiece>()?.LocalCenter ?? Vector2.Zero;
            var from = p.Transform.InverseTransformPoint(new Vector3(explosionPosition, 0));
            body.AddRelativeForce((centre - new Vector2(from.X, from.Y)) * Force, ForceMode2D.Impulse);
        }
    }

    /// <summary>One second on, everything pending stops and the level fails.</summary>
    public override IEnumerator gameFailed() => stoppingFail();

    /// <summary>One second on, everything pending stops, a heart rises and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        var heart = Runtime.Find("heart2");
        Sound.playSfx("giveheart");
        if (heart?.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Enabled = true;
            heart.Transform.MoveY(1, 2f);
            r.Fade(0, 2f);
        }
        Data.main?.gameWin(false);
    }
}
