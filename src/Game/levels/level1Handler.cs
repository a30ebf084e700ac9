using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The wish bubble: the girl has lost her phone, her lipstick and a lace. The player uncovers
/// them (behind the pillows and the tree) and gives each one while her bubble asks for it; all
/// three make her happy. A wrong offer, a tap on her or on the fragile drawing fails the level.
/// </summary>
[Accepts(nameof(useItem), "giveCell", "giveLace", "giveLip", "movePillow1", "movePillow2", "moveTree", "touchDraw", "touchMe")]
public class level1Handler : StoryLevelHandler
{
    /// <summary>The thought bubble; its three children show, in order, the phone, the lipstick and the lace.</summary>
    public SceneObject? bubble;
    public SceneObject? lip;
    public SceneObject? cell;
    public SceneObject? lace;
    public SceneObject? pillow1;
    public SceneObject? pillow2;
    public SceneObject? tree1;
    public SceneObject? draw;
    public SceneObject? girlSearch;
    public SceneObject? girlRun;
    public SceneObject? girlHappy;
    public SceneObject? girlUnHappy;

    public const int Phone = 0, Lipstick = 1, Lace = 2;

    readonly bool[] given = new bool[3];
    int currentRequirement;
    int n;
    bool meTouched, treeMoved, pillow1Moved, pillow2Moved, drawTouched;
    bool giveLip, giveCell, giveLace;

    /// <summary>The thing the bubble asks for now, or -1 while no bubble shows.</summary>
    public int Wish => bubble.Alive() && bubble.ActiveSelf ? currentRequirement : -1;

    /// <summary>Whether thing <paramref name="index"/> (phone 0, lipstick 1, lace 2) has been given.</summary>
    public bool Given(int index) => given[index];

    protected override SceneObject? Runner => girlRun;

    // She runs from where she searches: the searching pose gives way to the running one.
    protected override SceneObject? PoseBeforeRun => girlSearch;

    protected override void OnLevelStart()
    {
        StartRoutine(nameof(loop));
        Sound.playMusic("bgmusic1", false);
    }

    /// <summary>The wish bubble: a new wish one second in and every three seconds after.</summary>
    public override IEnumerator loop()
    {
        yield return Wait.Seconds(1);
        while (true)
        {
            if (n % 3 == 0) showWish();
            n++;
            yield return Wait.Seconds(1);
        }
    }

    void showWish()
    {
        // Only things not given yet can be wished for; each of them is equally likely.
        var open = new List<int>(3);
        for (int i = 0; i < given.Length; i++) if (!given[i]) open.Add(i);
        if (open.Count == 0 || !bubble.Alive()) return;
        currentRequirement = open[Runtime.Random.Range(0, open.Count)];

        var t = bubble.Transform;
        for (int i = 0; i < t.Children.Count && i < 3; i++)
        {
            var r = t.GetChild(i).Owner.GetComponent<SpriteRenderer>();
            if (r == null) continue;
            // A fade left over from an earlier wish must not bring its thing back.
            Tweens.Kill(r);
            r.Color = new Color(1, 1, 1, 0);
            // The things not wished for stay invisible, so they are not drawn at all.
            r.Enabled = i == currentRequirement;
        }
        bubble.SetActive(true);
        Tweens.Kill(t);
        t.LocalScale = System.Numerics.Vector3.Zero;
        t.ScaleTo(0.5f, 0.3f).SetEase(Ease.OutElastic);
        if (currentRequirement < t.Children.Count && t.GetChild(currentRequirement).Owner.GetComponent<SpriteRenderer>() is { } wished)
            wished.ColorTo(Color.White, 1f);
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "moveTree":
                if (treeMoved) return;
                treeMoved = true;
                uncover(lace, tree1, 0.5f);
                break;
            case "movePillow1":
                if (pillow1Moved) return;
                pillow1Moved = true;
                uncover(cell, pillow1, 0.7f);
                break;
            case "movePillow2":
                if (pillow2Moved) return;
                pillow2Moved = true;
                uncover(lip, pillow2, -0.4f);
                break;
            case "touchDraw":
                if (drawTouched) return;
                drawTouched = true;
                breakDrawing();
                break;
            case "touchMe":
                if (meTouched) return;
                meTouched = true;
                deactivate(girlSearch);
                StopRoutine(nameof(loop));
                deactivate(bubble);
                activate(girlSlap1);
                StartRoutine(nameof(girlslap));
                Sound.playSfx("slap");
                break;
            case "giveCell":
                if (giveCell) return;
                giveCell = true;
                offer(Phone);
                break;
            case "giveLip":
                if (giveLip) return;
                giveLip = true;
                offer(Lipstick);
                break;
            case "giveLace":
                if (giveLace) return;
                giveLace = true;
                offer(Lace);
                break;
        }
    }

    /// <summary>Slides a hiding place aside by <paramref name="dx"/> to show the thing behind it.</summary>
    void uncover(SceneObject? thing, SceneObject? hidingPlace, float dx)
    {
        Data.isLock = true;
        activate(thing);
        if (!hidingPlace.Alive())
        {
            unlock();
            return;
        }
        var t = hidingPlace.Transform;
        // Moved against its parent, the room: a slide that starts while the slap shakes the room
        // must not land where the shaken room happened to put it.
        t.LocalMoveX(t.LocalPosition.X + dx, 0.4f).OnComplete(unlock);
    }

    // A move that ends after the level has been decided must not open input again behind the panel.
    static void unlock()
    {
        if (!Data.isFail && !Data.isWin) Data.isLock = false;
    }

    void offer(int thing)
    {
        Data.isLock = true;
        if (Wish != thing)
        {
            Sound.playSfx("wrong");
            Sound.playSfx("sigh", girlUnHappy);
            // No new wish may pop up over the disappointed girl.
            StopRoutine(nameof(loop));
            deactivate(girlSearch);
            activate(girlUnHappy);
            deactivate(bubble);
            StartRoutine(nameof(gameFailed));
            return;
        }
        given[thing] = true;
        deactivate(bubble);
        Sound.playSfx("ding");
        if (given.All(g => g)) showHeart();
        else Data.isLock = false;
    }

    void breakDrawing()
    {
        Data.isLock = true;
        // The level is lost from here: no new wish while the drawing falls.
        StopRoutine(nameof(loop));
        Sound.stopBGMusic();
        Sound.playSfx("break");
        if (!draw.Alive())
        {
            girlComeAngry();
            return;
        }
        var t = draw.Transform;
        Tween.Sequence()
            .Append(t.ShakeRotation(0.3f, 30, vibrato: 100, randomness: 90, fadeOut: true))
            .Append(t.Rotate(new(0, 0, -5), 0.2f))
            .Append(t.LocalMoveY(t.LocalPosition.Y - 1, 0.3f))
            .OnComplete(girlComeAngry);
    }

    /// <summary>She leaves her search (and her wishes) to see what broke.</summary>
    public override void girlComeAngry()
    {
        StopRoutine(nameof(loop));
        deactivate(bubble);
        base.girlComeAngry();
    }

    /// <summary>All three things given: the girl is happy and a heart rises from her.</summary>
    public void showHeart()
    {
        Data.isLock = true;
        StopRoutine(nameof(loop));
        deactivate(bubble);
        deactivate(girlSearch);
        activate(girlHappy);
        riseHeart();
        StartRoutine(nameof(gameWin));
        Sound.playSfx("giveheart");
        Sound.playSfx("wow", girlHappy);
    }
}
