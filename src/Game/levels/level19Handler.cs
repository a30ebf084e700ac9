/*
 * Runs a timed wall puzzle as a chain of routines started by name and tween callbacks. After one
 * frame the setup fills the crack and pose lists, then starts tick, which counts cracks per spot
 * in damage and starts the soonCallpse countdown at the fifth crack on one spot. A call to hitWall
 * cancels that countdown and swings the hammer; swung then compares the struck spot's count with
 * Cracks and leads either to climb, fadeWin and gameWin or straight to gameFailed. Unless hitWall
 * stops it, the countdown leads through fadeFail to gameFailed. Data.isLock is raised along each
 * of these paths and is not lowered here.
 */
using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The trembling room. Every second the wall cracks at one of four spots, never the same spot
/// twice in a row; the spot that cracks a fifth time stops the cracking and is the way out. The
/// hammer at that spot lets the girl crawl out as the building falls (win); a hit anywhere else
/// leaves her stuck at a hole that leads nowhere, and waiting 5 s brings the ceiling down (failed).
/// </summary>
[Accepts(nameof(useItem))]
[Accepts(nameof(hitWall), "0", "1", "2", "3")]
public class level19Handler : LevelHandler
{
    public SceneObject? girlNormal, girlScareDown, girlrun, girlback, girlcallout;
    public SceneObject? girlcouches, crackers, bigBG, coverBG;
    public SceneObject? hammer, wallhole, wallholemask, stone;

    /// <summary>Cracks a spot takes before it gives way.</summary>
    public const int Cracks = 5;

    /// <summary>Seconds between the fifth crack and the collapse.</summary>
    public const float LastChance = 5f;

    /// <summary>Stones that rain down at the end.</summary>
    public const int Stones = 30;

    readonly List<SceneObject> girlCouchs = new();
    readonly List<SceneObject> crackers_ = new();
    /// <summary>
    /// Indexed by spot number; tick is the sole writer and uses indexes 0 to 3. It stops at the
    /// first count of five, so no two spots can both be full.
    /// </summary>
    readonly int[] damage = new int[5];
    bool cantick = true;
    float strength = 0.03f;
    int lastDamager = -1;
    int nClimb;

    /// <summary>Cracks so far at spot <paramref name="k"/> (0 to 3).</summary>
    public int Damage(int k) => damage[k];

    /// <summary>The spot that has cracked five times, or -1.</summary>
    public int FullSpot => Array.IndexOf(damage, Cracks);

    public int CrackCount => damage.Sum();
    public bool Cracking => cantick;
    public int Climbed => nClimb;

    protected override void OnLevelStart()
    {
        StartRoutine(nameof(waitaframe));
        Sound.playMusic("bgtense");
    }

    /// <summary>
    /// Both lists must be filled before tick and climb read them, so tick is started only after the
    /// two Children calls.
    /// </summary>
    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        Children(crackers, crackers_);
        Children(girlcouches, girlCouchs);
        StartRoutine(nameof(tick));
        // An endless restart loop: the background slides 0.03 to the right in 0.1 s, jumps back
        // and repeats, which reads as trembling.
        if (bigBG.Alive())
            bigBG.Transform.MoveX(bigBG.Transform.Position.X + strength, 0.1f).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// Clears the list first, so a missing parent leaves it empty.
    /// </summary>
    static void Children(SceneObject? parent, List<SceneObject> into)
    {
        into.Clear();
        if (!parent.Alive()) return;
        foreach (var c in parent.Transform.Children) into.Add(c.Owner);
    }

    IEnumerator tick()
    {
        var rng = Runtime.Random;
        while (cantick)
        {
            yield return Wait.Seconds(1);
            if (!cantick) yield break;
            int k;
            // Draws again until the spot differs from the last one; lastDamager starts at -1, so
            // the first draw is always accepted.
            do k = rng.Range(0, 4); while (k == lastDamager);
            lastDamager = k;
            if (crackers_.Count > 0 && bigBG.Alive())
            {
                var crack = Runtime.Instantiate(crackers_[rng.Range(0, crackers_.Count)], bigBG.Transform);
                crack.Transform.EulerAngles = new Vector3(0, 0, rng.Range(0, 360));
                // The crack lands within one unit either side of its spot; if the spot object is
                // not found, it is placed around x = 0 and still counts in damage.
                float x = Spot(k)?.Transform.Position.X ?? 0;
                crack.Transform.Position = new Vector3(x + rng.Range(-1f, 1f), -2, 0);
            }
            damage[k]++;
            Sound.playSfx("crack" + rng.Range(0, 2));
            // Because no spot repeats back to back, the fifth crack comes after 9 cracks at the
            // earliest (two spots alternating) and 17 at the latest (four on each spot, then one
            // more).
            if (damage[k] == Cracks)
            {
                cantick = false;
                StartRoutine(nameof(soonCallpse));
            }
        }
    }

    /// <summary>
    /// Looks the marker up by name on each call, for example "loc2" for 2; the result can be null,
    /// so each caller handles that.
    /// </summary>
    SceneObject? Spot(int k) => Runtime.Find("loc" + k);

    IEnumerator soonCallpse()
    {
        yield return Wait.Seconds(LastChance);
        Data.isLock = true;
        showHideUI(false);
        // The lock stays: the wall must not take a hit while the ceiling is already coming down.
        changeScenePos(4, true);
        createStone();
        StartRoutine(nameof(fadeFail));
        coverUp(3f);
    }

    /// <summary>
    /// These 3 s and the 1 s wait in collapseFail put the verdict 4 s after the stones start to
    /// fall.
    /// </summary>
    IEnumerator fadeFail()
    {
        yield return Wait.Seconds(3);
        StartRoutine(nameof(gameFailed));
    }

    void coverUp(float delay)
    {
        if (coverBG?.GetComponent<SpriteRenderer>() is { } r) r.Fade(1, 5f).SetDelay(delay);
    }

    void createStone()
    {
        var rng = Runtime.Random;
        if (stone.Alive() && bigBG.Alive())
        {
            float x0 = Spot(0)?.Transform.Position.X ?? 0;
            for (int i = 0; i < Stones; i++)
            {
                var s = Runtime.Instantiate(stone!, bigBG.Transform);
                float r = rng.Range(0.3f, 1f);
                // The random step r is multiplied by the index, so stones spread further right as
                // i grows: stone 0 sits at x0 - 1, stone 10 anywhere from x0 + 2 to x0 + 9.
                var at = new Vector3(x0 + r * i - 1, rng.Range(3f, 4f), 0);
                s.Transform.Position = at;
                s.SetActive(true);
                if (s.GetComponent<Rigidbody2D>() is { } body)
                {
                    body.IsKinematic = false;
                    body.GravityScale = rng.Range(0.8f, 1.3f);
                }
                if (s.GetComponent<StoneFall>() is { } fall)
                {
                    fall.startPos = at;
                    fall.Enabled = true;
                }
            }
        }
        Sound.playMusic("bgCollapse");
    }

    /// <summary>The hammer at wall spot "loc" + <paramref name="param"/>.</summary>
    public void hitWall(string param)
    {
        Data.isLock = true;
        Sound.playSfx("break");
        Sound.playSfx("clapse");
        // Ends the countdown, so the ceiling cannot come down while the hammer swings and the girl
        // runs.
        StopRoutine(nameof(soonCallpse));
        if (!int.TryParse(param, out int k) || k < 0 || k > 3 || Spot(k) is not { } spot || !hammer.Alive()) return;

        hammer.SetActive(true);
        hammer.Transform.Position = spot.Transform.Position + new Vector3(0, -1.6f, 0);
        hammer.Transform.EulerAngles = new Vector3(0, 0, 15);
        hammer.Transform.Rotate(new Vector3(0, 0, 180), 0.1f).OnComplete(() => swung(k));
    }

    void swung(int k)
    {
        Transform.ShakePosition(0.5f, 1, vibrato: 10, randomness: 90, snapping: false, fadeOut: true);
        if (!wallhole.Alive() || !girlrun.Alive()) return;
        // The hammer was set 1.6 below the spot and the hole goes 1 above the hammer, so the hole
        // ends up 0.6 below the spot.
        wallhole!.Transform.Position = hammer!.Transform.Position + new Vector3(0, 1, 0);
        hammer.SetActive(false);

        // One second per 10 units of distance: 4 units give 0.4 s.
        float duration = MathF.Abs(wallhole.Transform.Position.X - girlrun.Transform.Position.X) / 10f;
        if (girlScareDown.Alive()) girlrun.Transform.Position = girlScareDown.Transform.Position;
        hide(girlScareDown);
        hide(girlNormal);
        show(girlrun);

        // Decided once here and captured by the callbacks, so cracks added during the run do not
        // change the outcome.
        bool right = damage[k] == Cracks;
        if (!right) wallholemask?.SetActive(false);

        girlrun.Transform.MoveX(wallhole.Transform.Position.X, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            hide(girlrun);
            if (girlback.Alive()) girlback.Transform.Position = girlrun.Transform.Position;
            show(girlback);
            if (right) StartRoutine(nameof(climb));
            else after(1f, () =>
            {
                if (girlcallout.Alive() && girlback.Alive())
                    girlcallout.Transform.Position = girlback.Transform.Position + new Vector3(-0.4f, 0, 0);
                hide(girlback);
                show(girlcallout);
                StartRoutine(nameof(gameFailed));
                Sound.playSfx("angrydoubt", girlcallout);
            });
        });
    }

    IEnumerator climb()
    {
        // Shows one pose per second, each lower and smaller than the last: at nClimb = 2 the
        // offset is -0.26 and the scale factor 0.8 * 0.8 = 0.64.
        while (nClimb < girlCouchs.Count)
        {
            yield return Wait.Seconds(1);
            hide(girlback);
            foreach (var p in girlCouchs) p.SetActive(false);
            var pose = girlCouchs[nClimb];
            pose.SetActive(true);
            if (wallhole.Alive()) pose.Transform.Position = wallhole.Transform.Position + new Vector3(0, -0.13f * nClimb, 0);
            var s = pose.Transform.LocalScale;
            float f = MathF.Pow(0.8f, nClimb);
            pose.Transform.LocalScale = new Vector3(s.X * f, s.Y * f, 1);
            nClimb++;
            // True only after the last pose, so the stones, the cover and the win are started
            // once.
            if (nClimb == girlCouchs.Count)
            {
                createStone();
                StartRoutine(nameof(fadeWin));
                Data.isLock = true;
                coverUp(1f);
                showHideUI(false);
            }
        }
    }

    IEnumerator fadeWin()
    {
        yield return Wait.Seconds(3);
        StartRoutine(nameof(gameWin));
    }

    // Taps and drops have no part here: the wall spots speak through hitWall.
    protected override void OnUseItem(string param) { }

    public override IEnumerator gameFailed() => collapseFail();

    public override IEnumerator gameWin() => escapeWin();

    IEnumerator collapseFail()
    {
        yield return Wait.Seconds(1);
        // Stops the level's other routines before the verdict is reported; the lines after it
        // still run, as no further yield follows.
        StopAllRoutines();
        Data.main?.gameFailed();
        Sound.stopBGMusic();
    }

    IEnumerator escapeWin()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        Sound.stopBGMusic();
        // The heart is raised before the win is reported, and after StopAllRoutines, so that call
        // cannot cut short anything it starts.
        riseHeart();
        Data.main?.gameWin(false);
    }
}
