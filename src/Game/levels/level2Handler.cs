using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The dreaming cat. The girl wants her music player, which lies in the drawer beside the
/// sleeping cat: it can be taken only while the cat dreams. Under the pillow lies her bra; if it
/// still lies uncovered when she gets her music, the cat jumps at it and drops it in front of her.
/// Waking the cat (a tap on it, on the player while it does not dream, or on the stuck closet),
/// a tap on the bra or on the girl fails the level.
/// </summary>
[Accepts(nameof(useItem), "getKey", "giveIpod", "movePillow1", "openDrawer", "touchBra", "touchCat", "touchCloset1", "touchCloset2", "touchCloset3", "touchIpod", "touchMe")]
public class level2Handler : StoryLevelHandler
{
    public SceneObject? pillow1;
    public SceneObject? bra;
    public SceneObject? key;

    /// <summary>The open storage: 0 and 1 the closets (0's parent is the wardrobe), 2 the drawer; active means open.</summary>
    public SceneObject?[] closets = new SceneObject?[3];
    public SceneObject? catSleep;
    public SceneObject? catAwake;
    public SceneObject? sleepBubble;

    /// <summary>The dream sign, shown exactly while the cat dreams.</summary>
    public SceneObject? sleepZZZ;

    /// <summary>The cat leaping at the bra; its first child is the bra it carries.</summary>
    public SceneObject? catSmile;
    public SceneObject? braDrop;
    public SceneObject? girlSearch;
    public SceneObject? girlMusic;
    public SceneObject? girlHappy;
    public SceneObject? girlUnHappy;
    public SceneObject? girlrun;

    bool dreaming;
    int n;
    readonly bool[] closetOpen = new bool[3];
    bool meTouched;
    bool pillow1Moved;
    bool keyGetted;

    public bool Dreaming => dreaming;
    public bool PillowAside => pillow1Moved;
    public bool KeyTaken => keyGetted;
    public bool ClosetOpen(int k) => closetOpen[k];

    protected override SceneObject? Runner => girlrun;
    protected override float RunSeconds => 0.4f;

    protected override void OnLevelStart()
    {
        StartRoutine(nameof(loop));
        if (sleepBubble.Alive()) sleepBubble.Transform.ScaleTo(1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        Sound.playMusic("bgmusic1", false);
    }

    /// <summary>The cat's dreams: one second in, and every three seconds after, it may start or stop dreaming.</summary>
    public override IEnumerator loop()
    {
        yield return Wait.Seconds(1);
        while (true)
        {
            if (n % 3 == 0)
            {
                dreaming = Runtime.Random.Range(0, 2) == 1;
                if (dreaming) activate(sleepZZZ); else deactivate(sleepZZZ);
            }
            n++;
            yield return Wait.Seconds(1);
        }
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "movePillow1":
                movePillow();
                break;
            case "getKey":
                keyGetted = true;
                break;
            case "touchCloset1":
                openStorage(0);
                break;
            case "touchCloset2":
                openStorage(1);
                break;
            case "openDrawer":
                openStorage(2);
                break;
            case "touchCloset3":
                Data.isLock = true;
                var wardrobe = closets[0].Alive() ? closets[0]!.Transform.Parent : null;
                Sound.playSfx("openfail");
                if (wardrobe != null)
                    wardrobe.ShakeRotation(0.3f, 30, vibrato: 100, randomness: 90, fadeOut: true).OnComplete(catAwaken);
                else catAwaken();
                break;
            case "touchIpod":
                if (dreaming) return;
                Data.isLock = true;
                catAwaken();
                break;
            case "touchCat":
                Data.isLock = true;
                catAwaken();
                break;
            case "touchBra":
                Data.isLock = true;
                girlComeAngry();
                break;
            case "giveIpod":
                deactivate(girlSearch);
                activate(girlMusic);
                Data.isLock = true;
                StartRoutine(pillow1Moved ? "catJump" : "musicWin");
                break;
            case "touchMe":
                if (meTouched) return;
                meTouched = true;
                deactivate(girlSearch);
                StopRoutine(nameof(loop));
                activate(girlSlap1);
                StartRoutine(nameof(girlslap));
                Sound.playSfx("slap");
                break;
        }
    }

    void movePillow()
    {
        Data.isLock = true;
        if (!pillow1.Alive())
        {
            Data.isLock = false;
            return;
        }
        var t = pillow1.Transform;
        if (!pillow1Moved)
        {
            pillow1Moved = true;
            activate(bra);
            if (!keyGetted) activate(key);
            t.MoveX(t.Position.X + 1, 0.4f).OnComplete(() => Data.isLock = false);
        }
        else
        {
            pillow1Moved = false;
            t.MoveX(t.Position.X - 1, 0.4f).OnComplete(() =>
            {
                Data.isLock = false;
                deactivate(bra);
                deactivate(key);
            });
        }
    }

    void openStorage(int k)
    {
        if (closets[k].Alive() && !closets[k]!.ActiveSelf) Sound.playSfx("openCloset");
        for (int i = 0; i < closets.Length; i++)
        {
            deactivate(closets[i]);
            closetOpen[i] = false;
        }
        closetOpen[k] = true;
        activate(closets[k]);
    }

    /// <summary>The cat wakes up cross, and the level fails.</summary>
    void catAwaken()
    {
        Sound.playSfx("catunhappy", catAwake);
        shakeScene();
        deactivate(catSleep);
        activate(catAwake);
        deactivate(sleepBubble);
        deactivate(sleepZZZ);
        StopRoutine(nameof(loop));
        StartRoutine(nameof(gameFailed));
    }

    public IEnumerator musicWin()
    {
        yield return Wait.Seconds(1);
        deactivate(girlMusic);
        activate(girlHappy);
        StartRoutine(nameof(gameWin));
        Sound.playSfx("wow", girlHappy);
    }

    /// <summary>The cat leaps at the uncovered bra and drops it at the girl's feet.</summary>
    public IEnumerator catJump()
    {
        yield return Wait.Seconds(1);
        // The leaping cat is the sleeping one, and the bra it carries the one from the bed.
        StopRoutine(nameof(loop));
        deactivate(catSleep);
        deactivate(sleepBubble);
        deactivate(sleepZZZ);
        deactivate(bra);
        activate(catSmile);
        Sound.playSfx("cathappy", catSmile);
        if (!catSmile.Alive() || !braDrop.Alive())
        {
            catLanded();
            yield break;
        }
        catSmile.Transform.Jump(braDrop.Transform.Position + new Vector3(0, 0.5f, 0), 3, 1, 0.6f).OnComplete(catLanded);
    }

    void catLanded()
    {
        Sound.playSfx("sigh", girlMusic);
        StartRoutine(nameof(catJumpOver));
    }

    public IEnumerator catJumpOver()
    {
        yield return Wait.Seconds(0.5f);
        if (catSmile.Alive() && catSmile.Transform.Children.Count > 0) deactivate(catSmile.Transform.GetChild(0).Owner);
        activate(braDrop);
        if (!braDrop.Alive())
        {
            girlDisappointed();
            yield break;
        }
        var t = braDrop.Transform;
        t.MoveY(t.Position.Y - 0.8f, 0.3f).OnComplete(girlDisappointed);
    }

    void girlDisappointed()
    {
        deactivate(girlMusic);
        activate(girlUnHappy);
        StartRoutine(nameof(gameFailed));
    }

    /// <summary>She leaves her searching pose at once, then runs over to the bra.</summary>
    public override void girlComeAngry()
    {
        deactivate(girlSearch);
        base.girlComeAngry();
    }

    /// <summary>One second on, the dreams stop, the heart rises and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(1);
        StopRoutine(nameof(loop));
        deactivate(girlSearch);
        activate(girlHappy);
        riseHeart();
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }
}
