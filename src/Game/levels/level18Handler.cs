using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The fires. The girl plays with fire until it flares up, she falls back and a row of eight small
/// fires starts to burn in one of four patterns. She must be sent away before the extinguisher is
/// taken; each spray on a burning fire puts it out and switches its two neighbours. All out within
/// six sprays wins; a seventh spray, a tap on a flame, or taking the extinguisher while she is
/// still there fills the screen with fire and fails.
/// </summary>
[Accepts(nameof(useItem), "fireIndex_*", "pickDis", "tellLeave", "touchFire", "touchMe")]
public class level18Handler : LevelHandler
{
    public SceneObject? girlplayfire, girlfallback, girlrun, girlback, girlrelease;
    public SceneObject? fireBig, fires_, Extinguisher, smoke;

    /// <summary>Sprays allowed before the next one fails.</summary>
    public const int MaxUses = 6;

    /// <summary>How far she runs from her fire: out of the room, not half through its edge.</summary>
    public const float RunOff = 5f;

    /// <summary>Starting patterns: row = pattern, column = fire, 1 = burning.</summary>
    public static readonly int[][] Puzzles =
    {
        new[] { 1, 1, 0, 1, 0, 0, 1, 0 },
        new[] { 0, 1, 0, 1, 1, 0, 1, 0 },
        new[] { 0, 0, 1, 1, 0, 1, 0, 1 },
        new[] { 1, 0, 1, 1, 1, 1, 1, 0 },
    };

    const string FirePrefix = "fireIndex_";

    readonly List<SceneObject> fires = new();
    int checkTime;
    bool girlEscaped;
    float tAlpha;
    FireGradientEffect? glow;

    public int Pattern { get; private set; } = -1;
    public int Uses => checkTime;
    public bool GirlEscaped => girlEscaped;
    public float Glow => tAlpha;
    public IReadOnlyList<SceneObject> Fires => fires;

    protected override void OnLevelStart()
    {
        // A camera instance from a prefab carries no glow of its own; the level brings it.
        if (Camera.Main(Runtime)?.Owner is { } cam)
            glow = cam.GetComponent<FireGradientEffect>() ?? cam.AddComponent<FireGradientEffect>();
        if (glow != null) glow.Fade = 0;
        StartRoutine(nameof(waitaframe));
        Sound.playMusic("bgcalmloop");
    }

    protected override void Update()
    {
        if (glow == null || glow.IsDestroyed)
            glow = Camera.Main(Runtime)?.Owner.GetComponent<FireGradientEffect>();
        if (glow != null) glow.Fade = tAlpha;
    }

    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        if (fires_.Alive())
            foreach (var t in fires_.Transform.Children.ToList())
            {
                fires.Add(t.Owner);
                t.Owner.SetActive(false);
            }
        StartRoutine(nameof(dangerFire));
        if (Extinguisher?.GetComponent<ItemInteractable>() is { } ext)
            ext.interactiveTargets = fires.Select((f, i) => new InteractiveTarget
            {
                interactiveTarget = f,
                methodTarget = Owner,
                methodName = "useItem",
                param = FirePrefix + i,
            }).ToList();
    }

    IEnumerator dangerFire()
    {
        yield return Wait.Seconds(1);
        fireBig?.Transform.ScaleTo(1.5f, 0.1f);
        hide(girlplayfire);
        show(girlfallback);
        Pattern = Runtime.Random.Range(0, Puzzles.Length);
        for (int i = 0; i < fires.Count; i++)
        {
            if (fires[i].GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
            fires[i].SetActive(i < Puzzles[Pattern].Length && Puzzles[Pattern][i] != 0);
        }
        Sound.playSfx("fireexplode");
        Sound.playSfx("osh", girlfallback);
        Sound.playMusic("bgtense");
    }

    protected override void OnUseItem(string param)
    {
        if (param.Length >= FirePrefix.Length + 1 && param.StartsWith("fireIndex", StringComparison.Ordinal))
        {
            if (int.TryParse(param.AsSpan(param.IndexOf('_') + 1), out int i) && i >= 0 && i < fires.Count)
                spray(i);
            return;
        }
        switch (param)
        {
            case "tellLeave": tellLeave(); break;
            case "pickDis":
                if (girlEscaped) break;
                changeScenePos(0);
                burn();
                break;
            case "touchFire": burn(); break;
            case "touchMe": break;
        }
    }

    void tellLeave()
    {
        if (!girlrun.Alive()) return;
        hide(girlfallback);
        // Every pose of the girl shares its ground line, so the run starts where she stood.
        if (girlfallback.Alive()) girlrun.Transform.Position = girlfallback.Transform.Position;
        // The running pose faces right; she runs off to the left.
        if (girlrun.GetComponent<SpriteRenderer>() is { } r) r.FlipX = true;
        Data.isLock = true;
        girlrun.Transform.MoveX(girlrun.Transform.Position.X - RunOff, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Data.isLock = false;
            girlEscaped = true;
            foreach (var f in fires)
                if (f.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
        });
    }

    void spray(int i)
    {
        if (smoke.Alive()) smoke.Transform.Position = fires[i].Transform.Position + new Vector3(0, 0.3f, 0);
        Data.isLock = true;
        smoke?.GetComponent<Animator>()?.SetTrigger("smoke");
        Sound.playSfx("zi");
        after(0.4f, () =>
        {
            Data.isLock = false;
            fires[i].SetActive(false);
            if (i > 0) toggle(fires[i - 1]);
            if (i < fires.Count - 1) toggle(fires[i + 1]);
            if (smoke.Alive()) smoke.Transform.Position = new Vector3(0, 1000, 0);
            checkWin();
        });
    }

    static void toggle(SceneObject fire) => fire.SetActive(!fire.ActiveSelf);

    void checkWin()
    {
        checkTime++;
        if (checkTime > MaxUses)
        {
            burn();
            return;
        }
        if (fires.Any(f => f.ActiveSelf) || !girlrun.Alive()) return;

        Data.isLock = true;
        var run = girlrun.Transform;
        float backY = girlback.Alive() ? girlback.Transform.Position.Y : run.Position.Y;
        float backX = girlback.Alive() ? girlback.Transform.Position.X : run.Position.X;
        run.Position = new Vector3(run.Position.X, backY, 0);
        if (girlrun.GetComponent<SpriteRenderer>() is { } r) r.FlipX = false;
        run.MoveX(backX, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            show(girlback);
            hide(girlrun);
            after(1f, () =>
            {
                hide(girlback);
                show(girlrelease);
                StartRoutine(nameof(gameWin));
                Sound.playSfx("release", girlrelease);
            });
        });
    }

    // The screen fills with fire and the level fails.
    void burn()
    {
        Data.isLock = true;
        Tween.To(() => tAlpha, v => tAlpha = v, 1f, 0.4f).SetEase(Ease.Linear);
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("dangfail");
    }

    public override IEnumerator gameFailed() => stoppingFail();

    // The heart shows where the scene put it, silently.
    public override IEnumerator gameWin() => heartWin(girlrelease, placeHeart: false, withSound: false);
}
