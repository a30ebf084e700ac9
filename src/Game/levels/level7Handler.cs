using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The wet floor. The girl comes home ten seconds in; before she does, the mop must be dragged
/// from the item bar back and forth across the puddle until it is dry. Each stroke touches both
/// ends of the puddle; after three strokes every stroke takes a little water away. A dry floor
/// brings her in at once and she praises the boy; a wet one makes her slip and fall. A tap on her
/// earns a slap.
/// </summary>
[Accepts(nameof(useItem), "touchMe")]
public class level7Handler : LevelHandler
{
    public SceneObject? girlwalk;
    public SceneObject? girlback;
    public SceneObject? girlpraise;

    /// <summary>The fall; its <see cref="Animator"/> takes the trigger "slip".</summary>
    public SceneObject? girlslipdown;
    public SceneObject? girlslap1, girlslap2;

    /// <summary>The puddle: its sprite's alpha is the water left; its two children are the wet ends.</summary>
    public SceneObject? waters;
    public SceneObject? mop;
    public SceneObject? mopUnuse;
    public SceneObject? __specialSp;

    /// <summary>Seconds until the girl comes home.</summary>
    public const float HomeSeconds = 10f;

    /// <summary>Seconds her walk from the door to the puddle takes.</summary>
    public const float WalkSeconds = 3f;

    /// <summary>Strokes that only warm the mop up: they take no water away.</summary>
    public const int IdleStrokes = 3;

    /// <summary>Water one stroke takes away, as alpha of the puddle.</summary>
    public const float StrokeWater = 0.05f;

    Transform[] colliders = Array.Empty<Transform>();
    int nCollider;
    int cleanTimes;
    bool waterCleaned;

    public int Strokes => cleanTimes;
    public int SpotsTouched => nCollider;
    public bool WaterCleaned => waterCleaned;

    /// <summary>The water left: the alpha of the puddle's colour (1 when it has no picture).</summary>
    public float WaterLeft => Puddle?.Color.A ?? 1f;

    SpriteRenderer? Puddle => waters.Alive() ? waters.GetComponent<SpriteRenderer>() : null;

    protected override void OnLevelStart()
    {
        colliders = waters.Alive() ? waters.Transform.Children.ToArray() : Array.Empty<Transform>();
        StartRoutine(nameof(girlCome));
        Sound.playMusic("bgmusic1", false);
    }

    public IEnumerator girlCome()
    {
        yield return Wait.Seconds(HomeSeconds);
        TimesUp();
    }

    /// <summary>A wet end of the puddle reports the mop; both ends, in either order, make a stroke.</summary>
    public void beCollided(SceneObject g)
    {
        if (g == null) return;
        var spot = Array.Find(colliders, c => ReferenceEquals(c, g.Transform) && !c.Owner.IsDestroyed);
        if (spot == null) return;
        // Off until the other end has been touched, so rubbing one end counts once.
        setSpot(spot, false);
        nCollider++;
        if (nCollider >= 2)
        {
            foreach (var c in colliders) setSpot(c, true);
            nCollider = 0;
            cleanTimes++;
        }
        else return;
        if (cleanTimes <= IdleStrokes) return;

        Sound.playSfx("mop");
        var puddle = Puddle;
        if (puddle == null) return;
        var c0 = puddle.Color;
        float a = c0.A - StrokeWater;
        puddle.Color = c0 with { A = a };
        if (a >= 0.02f) return;

        puddle.Color = c0 with { A = 0 };
        removeItem(mop);
        if (__specialSp.Alive() && __specialSp.GetComponent<SpriteRenderer>() is { } drag) drag.Enabled = false;
        show(mopUnuse);
        waterCleaned = true;
        StopRoutine(nameof(girlCome));
        TimesUp();
    }

    static void setSpot(Transform spot, bool on)
    {
        if (spot.Owner.GetComponent<BoxCollider2D>() is { } box) box.Enabled = on;
    }

    /// <summary>The girl walks in from the door to the puddle; what she finds there ends the level.</summary>
    public void TimesUp()
    {
        Data.isLock = true;
        if (mop.Alive()) mop.SetActive(false);
        if (mopUnuse.Alive())
        {
            mopUnuse.SetActive(true);
            show(mopUnuse);
        }
        if (__specialSp.Alive()) __specialSp.SetActive(false);
        if (!girlwalk.Alive())
        {
            arrived();
            return;
        }
        float x = waters.Alive() ? waters.Transform.Position.X : girlwalk.Transform.Position.X;
        girlwalk.Transform.MoveX(x, WalkSeconds).SetEase(Ease.Linear).OnComplete(arrived);
    }

    void arrived()
    {
        if (waterCleaned)
        {
            show(girlback);
            hide(girlwalk);
            after(1f, () =>
            {
                hide(girlback);
                show(girlpraise);
                StartRoutine(nameof(gameWin));
                Sound.playSfx("en", girlpraise);
            });
            return;
        }
        hide(girlwalk);
        show(girlslipdown);
        girlslipdown?.GetComponent<Animator>()?.SetTrigger("slip");
        shakeScene();
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("aiyo", girlslipdown);
    }

    protected override void OnUseItem(string param)
    {
        if (param != "touchMe") return;
        // The walking pose makes way for the slap, or two girls would stand in the door.
        slap(girlslap1, girlslap2, true, girlwalk);
    }

    /// <summary>One second on, the heart over the girl rises and fades, and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(1);
        riseHeart();
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }

    public override IEnumerator gameFailed() => plainFail();
}
