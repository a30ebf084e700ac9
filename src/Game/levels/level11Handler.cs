using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The spiders. Three spiders hang in the room and the girl crouches in fright. The spray stands
/// behind the first potted tree; a sprayed spider drops to the floor, turns to the girl's feet and
/// crawls there at one unit a second, and must be tapped (smashed) before it arrives. Three
/// smashed spiders win. A spider at her feet, spraying her, the second tree (a giant spider
/// behind it) or a tap on her fail the level.
/// </summary>
[Accepts(nameof(useItem), "killSpider1", "killSpider2", "killSpider3", "moveTree1", "moveTree2", "smashSpider1", "smashSpider2", "smashSpider3", "spraygirl", "touchMe")]
public class level11Handler : LevelHandler
{
    public SceneObject? girlScareDown, girlscare, girltrample1, girltrample2, girlcallout, girlstandhappy;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? tree1, tree2;
    public SceneObject? Insecticide, insectSpray, insectAnim, smoke;
    public SceneObject? spider1, spider2, spider3, spider4;
    public SceneObject? footpos;
    public SceneObject? bloodstain, bloodstains;

    /// <summary>The floor the sprayed spiders land on.</summary>
    public const float FloorY = -2f;

    /// <summary>Crawling speed of a fallen spider, units per second.</summary>
    public const float CrawlSpeed = 1f;

    public const int SpiderCount = 3;

    bool tree1Moved;
    readonly bool[] onGround = new bool[SpiderCount];
    // A spider is sprayed once: a second spray while it falls would start a second fall and a
    // second crawl that its smash could not stop.
    readonly bool[] sprayed = new bool[SpiderCount];
    readonly Tween?[] falls = new Tween?[SpiderCount];
    readonly Tween?[] crawls = new Tween?[SpiderCount];
    int nSmashed;
    int nTrample;
    // Set when the level's end has begun: a spider arriving afterwards changes nothing.
    bool over;

    public bool Tree1Moved => tree1Moved;
    public int Smashed => nSmashed;

    /// <summary>Whether spider <paramref name="n"/> (1 to 3) has landed and is crawling or smashed.</summary>
    public bool OnGround(int n) => onGround[n - 1];

    /// <summary>The crawl of spider <paramref name="n"/> (1 to 3) while it runs.</summary>
    public Tween? Crawl(int n) => crawls[n - 1] is { IsActive: true } t ? t : null;

    SceneObject? Spider(int i) => i switch { 0 => spider1, 1 => spider2, _ => spider3 };

    protected override void OnLevelStart() => Sound.playMusic("bgmusic1");

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "moveTree1":
                if (tree1Moved) break;
                if (tree1.Alive()) tree1.Transform.MoveX(tree1.Transform.Position.X - 1, 1f);
                tree1Moved = true;
                if (Insecticide?.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
                break;
            case "killSpider1":
            case "killSpider2":
            case "killSpider3":
                killSpider(param[^1] - '1');
                break;
            case "smashSpider1":
            case "smashSpider2":
            case "smashSpider3":
                int n = param[^1] - '1';
                if (!onGround[n] || !smashSpider(n)) break;
                if (n == 0) Sound.playSfx("cai");
                break;
            case "spraygirl":
                sprayGirl();
                break;
            case "moveTree2":
                giantSpider();
                break;
            case "touchMe":
                over = true;
                slap(girlslap1, girlslap2, true, girlScareDown);
                break;
        }
    }

    void showSpray(SceneObject? g)
    {
        show(insectAnim);
        show(smoke);
        smoke?.GetComponent<Animator>()?.SetTrigger("smoke");
        if (insectSpray.Alive() && g.Alive()) insectSpray.Transform.Position = g.Transform.Position;
        after(0.4f, () =>
        {
            hide(insectAnim);
            hide(smoke);
        });
    }

    void killSpider(int i)
    {
        var spider = Spider(i);
        if (onGround[i] || sprayed[i] || !spider.Alive()) return;
        sprayed[i] = true;
        showSpray(spider);
        Sound.playSfx("zi");
        spider.GetComponent<PathMover>()?.Kill();
        var t = spider.Transform;
        t.LocalEulerAngles = new Vector3(0, 0, -90);
        falls[i] = t.MoveY(FloorY, 1f).OnComplete(() => land(i));
    }

    void land(int i)
    {
        var spider = Spider(i);
        if (!spider.Alive() || !footpos.Alive()) return;
        var t = spider.Transform;
        var to = footpos.Transform.Position;
        var way = to - t.Position;
        float angle = MathF.Atan2(way.Y, way.X) * 180f / MathF.PI;
        t.Rotate(new Vector3(0, 0, angle), 0.3f);
        float distance = new Vector2(way.X, way.Y).Length();
        crawls[i] = t.Move(new Vector3(to.X, to.Y, t.Position.Z), distance / CrawlSpeed).SetEase(Ease.Linear)
            .OnComplete(() => arrive(i));
        onGround[i] = true;
    }

    // A spider has reached her feet: she stamps on it for a second, then the level fails.
    void arrive(int i)
    {
        if (over) return;
        over = true;
        changeScenePos(0, true);
        hide(girlScareDown);
        hide(girlscare);
        show(girltrample1);
        hide(Spider(i));
        StartRoutine(nameof(trampleSpide));
        show(bloodstains);
        bloodstains?.GetComponent<Animator>()?.SetTrigger("blood");
        Data.isLock = true;
        showHideUI(false);
        Sound.playSfx("cai");
        Sound.playSfx("aghh", girltrample1);
    }

    public IEnumerator trampleSpide()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            bool even = nTrample % 2 == 0;
            showHide(girltrample1, !even);
            showHide(girltrample2, even);
            nTrample++;
            if (nTrample >= 10)
            {
                StartRoutine(nameof(gameFailed));
                hide(girltrample1);
                hide(girltrample2);
                show(girlscare);
                nTrample = 0;
                yield break;
            }
        }
    }

    // False when the spider was smashed already.
    bool smashSpider(int i)
    {
        var spider = Spider(i);
        if (!spider.Alive()) return false;
        if (spider.GetComponent<BoxCollider2D>() is { } box)
        {
            if (!box.Enabled) return false;
            box.Enabled = false;
        }
        var stain = bloodstain.Alive() ? Runtime.Instantiate(bloodstain!, Transform) : null;
        if (stain != null)
        {
            stain.SetActive(true);
            stain.Transform.Position = new Vector3(spider.Transform.Position.X, spider.Transform.Position.Y, bloodstain!.Transform.Position.Z);
        }
        spider.GetComponent<SpriteRenderer>()?.Fade(0, 0.3f);
        if (spider.GetComponent<FrameAnimation>() is { } idle) Runtime.Destroy(idle);
        Sound.playSfx("cai");
        crawls[i]?.Kill();
        if (++nSmashed == SpiderCount)
        {
            over = true;
            Data.isLock = true;
            StartRoutine(nameof(gameWin));
            hide(girlScareDown);
            show(girlstandhappy);
            Sound.playSfx("wow", girlstandhappy);
        }
        if (stain?.GetComponent<SpriteRenderer>() is { } r)
            r.Fade(0, 1f).SetDelay(0.3f).OnComplete(() => Runtime.Destroy(stain!));
        return true;
    }

    void stopSpiders()
    {
        for (int i = 0; i < SpiderCount; i++)
        {
            crawls[i]?.Kill();
            // One still falling would land and crawl after the level has ended.
            falls[i]?.Kill();
        }
    }

    void sprayGirl()
    {
        over = true;
        stopSpiders();
        Data.isLock = true;
        showSpray(girlScareDown);
        Sound.playSfx("zi");
        Sound.playSfx("ei", girlScareDown);
        hide(girlScareDown);
        hide(girltrample1);
        hide(girltrample2);
        show(girlscare);
        StopRoutine(nameof(trampleSpide));
        after(1f, () =>
        {
            hide(girlscare);
            show(girlcallout);
            StartRoutine(nameof(gameFailed));
            Sound.playSfx("angrydoubt", girlcallout);
        });
    }

    // Behind the second tree waits a giant spider: it leaps at the screen and cracks it.
    void giantSpider()
    {
        over = true;
        Data.isLock = true;
        if (tree2.Alive())
        {
            tree2.Transform.Translate(new Vector3(-1, -0.3f, 0));
            tree2.Transform.Rotate(new Vector3(0, 0, 80), 1f).SetEase(Ease.OutBounce);
        }
        if (spider4.Alive())
        {
            show(spider4);
            var t = spider4.Transform;
            t.ScaleTo(3f, 0.3f);
            t.Jump(new Vector3(t.Position.X, 0, 0), 2f, 1, 0.3f).OnComplete(() =>
            {
                crackScreen();
                stopSpiders();
                t.MoveY(-10, 100f);
            });
        }
        Sound.stopBGMusic();
        Sound.playSfx("break");
        shakeScene(0.5f);
        StartRoutine(nameof(gameFailed));
    }

    void crackScreen()
    {
        var cam = Camera.Main(Runtime)?.Owner;
        if (cam == null) return;
        var glass = cam.GetComponent<BrokenGlassEffect>() ?? cam.AddComponent<BrokenGlassEffect>();
        glass.Enabled = true;
    }

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => spidersWin();

    IEnumerator spidersWin()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        changeScenePos(0, true);
        Sound.playSfx("giveheart");
        riseHeart();
        Data.main?.gameWin(false);
    }
}
