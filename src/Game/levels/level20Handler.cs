using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The dream. The girl stands on one of three pages; each time an arrow brings the camera to her
/// page her voice tells whether she is kind this time (3 in 10) or evil. Tapping her pushes her
/// away into the distance and she turns up on another page. Five pushes made while she was kind
/// clear the dream and open the way out; a single push made while she was evil fails the level
/// after the fifth. Out of the dream she is dizzy until the phone is shaken: she cries, hugs the
/// boy, and the level is won. Her head is the slap trigger all along.
/// </summary>
[Accepts(nameof(useItem), "nextScene", "pushMe", "touchMe")]
public class level20Handler : LevelHandler
{
    public SceneObject? girlback, girlslap1, girlslap2, nextArea, cover, girldizzy, newBG;
    public SceneObject? girlcry, girlcryOver, girlhug;

    /// <summary>Pushes it takes to clear the dream.</summary>
    public const int Pushes = 5;

    /// <summary>Places (and pages) the girl can stand at.</summary>
    public const int Places = 3;

    /// <summary>Out of ten draws, how many make her kind.</summary>
    public const int KindInTen = 3;

    /// <summary>Squared acceleration, in g², at which a frame counts as shaken.</summary>
    public const float shakeDetectionThreshold = 2f;

    /// <summary>Shaken frames that wake the dizzy girl.</summary>
    public const int ShakesToWake = 3;

    static readonly string[] correctSounds = ["kind0", "kind1", "kind2"];
    static readonly string[] badSounds = ["evil0", "evil1", "evil2"];

    Vector3 startScale = Vector3.One;
    int cGirl;
    int cIndex;
    bool isCorrect;
    bool isWrong;
    int nPush;
    int nFw;
    bool stopDistort;
    float distort, dream;
    int shakeTime;
    bool isDizzy;
    bool endCutScene;
    WaveEffect? wave;
    DreamEffect? dreamEffect;

    public int Place => cGirl;
    public int PushCount => nPush;

    /// <summary>Steps of the current walk-away: 0 at its start, 2 at its last fade.</summary>
    public int WalkStep => nFw;
    public bool IsKind => isCorrect;
    public bool AnyWrongPush => isWrong;
    public bool Clearing => stopDistort;
    public bool Dizzy => isDizzy;
    public int ShakenFrames => shakeTime;
    public bool Ending => endCutScene;

    protected override void OnLevelStart()
    {
        var cam = Camera.Main(Runtime)?.Owner;
        wave = cam?.GetComponent<WaveEffect>();
        dreamEffect = cam?.GetComponent<DreamEffect>();
        StartRoutine(nameof(waitaframe));
        Sound.playMusic("bgcalmloop", false);
    }

    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        if (girlback.Alive()) startScale = girlback.Transform.LocalScale;
        randomGirlPos();
    }

    SceneObject? Loc(int k) => Runtime.Find("loc" + k);

    float LocX(int k) => Loc(k)?.Transform.Position.X ?? 0;

    void randomGirlPos()
    {
        int k;
        do k = Runtime.Random.Range(0, Places); while (k == cGirl);
        cGirl = k;
        if (girlback.Alive()) girlback.Transform.Position = new Vector3(LocX(cGirl), -0.5f, 0);
    }

    /// <summary>The camera arrived at page <paramref name="cPos"/> by an arrow.</summary>
    public void indexChanged(int cPos)
    {
        if (cPos == cGirl)
        {
            int r = Runtime.Random.Range(0, 10);
            isCorrect = r < KindInTen;
            var lines = isCorrect ? correctSounds : badSounds;
            Sound.playSfx(lines[Runtime.Random.Range(0, lines.Length)], girlback);
        }
        cIndex = cPos;
    }

    protected override void OnUseItem(string param)
    {
        // Once the ending has begun nothing may interrupt it, even if a dialog gave the input back.
        if (endCutScene) return;
        switch (param)
        {
            case "pushMe": pushMe(); break;
            case "nextScene": nextScene(); break;
            case "touchMe": touchMe(); break;
        }
    }

    void pushMe()
    {
        // After the fifth push she is gone into the distance: there is nobody left to push.
        if (nPush >= Pushes || !girlback.Alive()) return;
        if (!isCorrect) isWrong = true;
        nPush++;
        Data.isLock = true;
        showHideUI(false);
        girlForward();
        if (nPush == Pushes) after(2f, judge);
    }

    void judge()
    {
        if (isWrong)
        {
            Sound.playSfx("evil0", girlback);
            StartRoutine(nameof(gameFailed));
        }
        else clearDream();
    }

    void girlForward()
    {
        var r = girlback!.GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Fade(0, 0.4f).OnComplete(() =>
        {
            var t = girlback.Transform;
            t.LocalScale *= 0.6f;
            t.Translate(new Vector3(0, 0.4f, 0));
            r.Fade(1, 0.4f);
        });
        nFw = 0;
        StartRoutine(nameof(girlFwRepeat));
    }

    IEnumerator girlFwRepeat()
    {
        var r = girlback.Alive() ? girlback.GetComponent<SpriteRenderer>() : null;
        if (r == null) yield break;
        yield return Wait.Seconds(1);
        nFw = 1;
        r.Fade(0, 0.4f).OnComplete(() =>
        {
            girlback!.Transform.LocalScale *= 0.9f;
            girlback.Transform.Translate(new Vector3(0, 0.03f, 0));
            r.Fade(1, 0.4f);
        });
        yield return Wait.Seconds(1);
        nFw = 2;
        r.Fade(0, 0.4f).OnComplete(() =>
        {
            // The fifth walk-away ends in the judgement, which alone decides what comes next.
            if (stopDistort || nPush >= Pushes) return;
            showHideUI(true);
            Data.isLock = false;
            r.Color = Color.White;
            girlback!.Transform.LocalScale = startScale;
            randomGirlPos();
        });
    }

    void clearDream()
    {
        stopDistort = true;
        distort = wave?.WaveIntensity ?? 0;
        dream = dreamEffect?.Distortion ?? 0;
        Tween.To(() => dream, v => dream = v, 0f, 3f).SetEase(Ease.Linear);
        Tween.To(() => distort, v => distort = v, 0f, 3f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (wave.Alive()) wave.Enabled = false;
            if (dreamEffect.Alive()) dreamEffect.Enabled = false;
            if (nextArea.Alive())
            {
                // One way out serves every page: it stands where the camera is.
                nextArea.Transform.Position += new Vector3(LocX(cIndex) - LocX(0), 0, 0);
                if (nextArea.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
                show(nextArea);
            }
            Data.isLock = false;
        });
    }

    void nextScene()
    {
        Data.isLock = true;
        foreach (var o in new[] { girlback, nextArea })
            if (o.Alive()) foreach (var box in o.GetComponentsInChildren<BoxCollider2D>(true)) box.Enabled = false;
        var dark = cover?.GetComponent<SpriteRenderer>();
        if (dark == null) { wakeable(); return; }
        dark.Enabled = true;
        dark.Color = new Color(0, 0, 0, 0);
        dark.Fade(1, 2f).OnComplete(() =>
        {
            var dizzy = girldizzy?.GetComponent<SpriteRenderer>();
            if (dizzy == null) { wakeable(); return; }
            girldizzy!.Transform.Position = (Loc(cIndex)?.Transform.Position ?? Vector3.Zero) + new Vector3(0, -2, 0);
            dizzy.Enabled = true;
            dizzy.Color = new Color(1, 1, 1, 0);
            dizzy.Fade(1, 1f).OnComplete(wakeable);
        });
    }

    void wakeable()
    {
        // The desktop has no phone to shake: the window shows which key does it.
        Runtime.ShowMotionHint = true;
        isDizzy = true;
        Data.isLock = false;
    }

    void touchMe()
    {
        // Her head only slaps while she can be seen: after the fifth push she has faded into the distance.
        if (!girlback.Alive() || girlback.GetComponent<SpriteRenderer>() is not { Enabled: true } r || r.Color.A <= 0.01f) return;
        foreach (var pose in new[] { girlslap1, girlslap2 })
            if (pose.Alive()) pose.Transform.Position = girlback.Transform.Position;
        slap(girlslap1, girlslap2, true, girlback);
    }

    protected override void Update()
    {
        var a = Runtime.Input.Acceleration;
        if (a.LengthSquared() >= shakeDetectionThreshold)
        {
            Runtime.Log.Debug("Shake event detected at time " + Runtime.Time.RealSinceStartup);
            // Shakes after the ending has begun count for nothing.
            if (isDizzy && !endCutScene) shakeTime++;
        }
        if (isDizzy && shakeTime >= ShakesToWake && !endCutScene)
        {
            endCutScene = true;
            after(1f, closing);
        }
        if (stopDistort && Camera.Main(Runtime) != null)
        {
            if (wave.Alive()) wave.WaveIntensity = distort;
            if (dreamEffect.Alive()) dreamEffect.Distortion = dream;
        }
    }

    void closing()
    {
        Data.isLock = true;
        var at = girldizzy.Alive() ? girldizzy.Transform.Position : Vector3.Zero;
        hide(girldizzy);
        place(girlcry, at);
        show(girlcry);
        if (newBG.Alive())
        {
            newBG.Transform.Position = Loc(cIndex)?.Transform.Position ?? Vector3.Zero;
            if (newBG.GetComponent<SpriteRenderer>() is { } bg)
            {
                bg.Enabled = true;
                bg.Fade(1, 1f);
            }
        }
        StartRoutine(nameof(crying));
    }

    static void place(SceneObject? pose, Vector3 at)
    {
        if (pose.Alive()) pose.Transform.Position = at;
    }

    IEnumerator crying()
    {
        yield return Wait.Seconds(1);
        var at = girlcry.Alive() ? girlcry.Transform.Position : Vector3.Zero;
        hide(girlcry);
        place(girlcryOver, at);
        show(girlcryOver);
        yield return Wait.Seconds(2);
        at = girlcryOver.Alive() ? girlcryOver.Transform.Position : at;
        place(girlhug, at + new Vector3(0, -0.2f, 0));
        shakeScene();
        hide(girlcryOver);
        show(girlhug);
        Sound.playMusic("bglastwin", false);
        yield return Wait.Seconds(2);
        girlhug?.GetComponent<SpriteRenderer>()?.Fade(0, 2f);
        StartRoutine(nameof(gameWin));
    }

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => stoppingWin();
}
