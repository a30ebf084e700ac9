using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Nothing on TV. The set shows only snow: the screwdriver lies behind the sofa, the plug hides
/// behind the vase. Repaired with the plug pulled and plugged in again, the set shows her
/// programme when she gets the remote. A repair under power, the remote given too early, the
/// remote used by the player himself or a tap on the girl fails the level.
/// </summary>
/// <remarks>
/// Every picture here is a reference the scene sets, and a picture shows by switching its whole
/// object on or off; nothing is bound by name.
/// </remarks>
[Accepts(nameof(useItem), "giveGirlRemote", "plugin", "plugout", "remoteOnTv", "touchSofa", "touchVase", "touchgirl", "useTool")]
public class level4Handler : StoryLevelHandler
{
    public SceneObject? girlStand;
    public SceneObject? girlRemote;
    public SceneObject? girlHappy;
    public SceneObject? girlUnhappy;
    public SceneObject? girlScare;
    public SceneObject? TVsnow;
    public SceneObject? TVyouka;
    public SceneObject? TVfbi;

    /// <summary>The plug in the socket; exactly one of it and <see cref="plugout"/> is active.</summary>
    public SceneObject? plugin;
    public SceneObject? plugout;
    public SceneObject? sofa;

    /// <summary>The screwdriver behind the sofa; it cannot be touched until the sofa has moved.</summary>
    public SceneObject? tool;
    public SceneObject? toolusing;
    public SceneObject? toolEletric;
    public SceneObject? bigElectric;

    /// <summary>How far the sofa slides, and how far the vase.</summary>
    public const float SofaPush = 2f, VasePush = -0.5f;

    /// <summary>One swing of the screwdriver and the number of swings: 2.5 s of turning.</summary>
    public const float TurnSeconds = 0.5f;
    public const int Turns = 5;

    bool vaseIsMoved;
    bool plugIsSet = true;
    bool TvIsFixed;
    bool sofaMoved;

    public bool VaseMoved => vaseIsMoved;
    public bool PlugIsSet => plugIsSet;
    public bool TvFixed => TvIsFixed;
    public bool SofaMoved => sofaMoved;

    // The scene names every picture itself, inactive ones included.
    protected override void Start() => OnLevelStart();

    protected override void OnLevelStart() => Sound.playMusic("bgmusic1", false);

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "touchSofa":
                if (sofaMoved) return;
                Data.isLock = true;
                Sound.playSfx("push");
                slideX(sofa, SofaPush, 1f, () =>
                {
                    if (tool.Alive() && tool.GetComponent<BoxCollider2D>() is { } c) c.Enabled = true;
                    Data.isLock = false;
                    sofaMoved = true;
                });
                break;
            case "touchVase":
                if (vaseIsMoved) return;
                Data.isLock = true;
                slideX(Runtime.Find("vase"), VasePush, 0.3f, () =>
                {
                    vaseIsMoved = true;
                    Data.isLock = false;
                });
                break;
            case "plugin":
                if (!vaseIsMoved || !plugIsSet) return;
                activate(plugout);
                deactivate(plugin);
                plugIsSet = false;
                Sound.playSfx("pop");
                break;
            case "plugout":
                if (!vaseIsMoved || plugIsSet) return;
                deactivate(plugout);
                activate(plugin);
                plugIsSet = true;
                Sound.playSfx("pop");
                break;
            case "useTool":
                if (!TvIsFixed) repair();
                break;
            case "giveGirlRemote":
                Data.isLock = true;
                deactivate(girlStand);
                activate(girlRemote);
                StartRoutine(!plugIsSet ? "girlTVNoSig" : TvIsFixed ? "girlTVYouga" : "girlTVBad");
                break;
            case "remoteOnTv":
                if (!plugIsSet) return;
                Data.isLock = true;
                if (TvIsFixed)
                {
                    activate(TVfbi);
                    StartRoutine(nameof(waitUnhappy));
                }
                else
                {
                    activate(TVsnow);
                    StartRoutine(nameof(waitUnhappy));
                    Sound.playSfx("tvnoise");
                }
                break;
            case "touchgirl":
                Data.isLock = true;
                deactivate(girlStand);
                activate(girlSlap1);
                StartRoutine(nameof(girlslap));
                Sound.playSfx("slap");
                break;
        }
    }

    // A straight slide along x; the step after it still runs when the object is missing.
    static void slideX(SceneObject? g, float by, float seconds, Action done)
    {
        if (!g.Alive())
        {
            done();
            return;
        }
        var t = g.Transform;
        t.MoveX(t.Position.X + by, seconds).SetEase(Ease.Linear).OnComplete(done);
    }

    // The screwdriver turns five times; under power it sparks all along and ends in the big flash.
    void repair()
    {
        Data.isLock = true;
        Sound.playSfx("screw");
        activate(toolusing);
        bool live = plugIsSet;
        if (live) activate(toolEletric);
        void done()
        {
            if (live)
            {
                deactivate(toolusing);
                deactivate(toolEletric);
                activate(bigElectric);
                StartRoutine(nameof(girlScared));
            }
            else
            {
                deactivate(toolusing);
                TvIsFixed = true;
                Data.isLock = false;
            }
        }
        if (!toolusing.Alive())
        {
            // Nothing to watch turning; the repair still takes its time.
            after(TurnSeconds * Turns, done);
            return;
        }
        var t = toolusing.Transform;
        t.Rotate(new Vector3(0, 0, t.LocalEulerAngles.Z + 30), TurnSeconds)
            .SetEase(Ease.Linear).SetLoops(Turns, LoopType.Yoyo).OnComplete(done);
    }

    /// <summary>Unplugged: nothing comes on, and she gives up.</summary>
    public IEnumerator girlTVNoSig()
    {
        yield return Wait.Seconds(2);
        StartRoutine(nameof(waitUnhappy));
    }

    /// <summary>Still broken: snow.</summary>
    public IEnumerator girlTVBad()
    {
        yield return Wait.Seconds(1);
        activate(TVsnow);
        StartRoutine(nameof(waitUnhappy));
        Sound.playSfx("tvnoise");
    }

    /// <summary>Repaired and plugged in: her programme comes on.</summary>
    public IEnumerator girlTVYouga()
    {
        yield return Wait.Seconds(1);
        activate(TVyouka);
        StartRoutine(nameof(gameWin));
        Sound.playSfx("1234", TVyouka);
    }

    public IEnumerator waitUnhappy()
    {
        yield return Wait.Seconds(2);
        deactivate(girlStand);
        deactivate(girlRemote);
        activate(girlUnhappy);
        Data.isLock = false;
        Data.main?.gameFailed();
        Sound.playSfx("sigh", girlUnhappy);
    }

    public IEnumerator girlScared()
    {
        yield return Wait.Seconds(1);
        deactivate(girlStand);
        activate(girlScare);
        Data.isLock = false;
        Data.main?.gameFailed();
        Sound.playSfx("ah", girlScare);
        Sound.playSfx("electric");
    }

    // Her slap lands at once: its second frame comes at the end of the tap's frame.
    protected override float SlapFirstFrameSeconds => 0;

    public override IEnumerator gameFailed() => plainFail();

    /// <summary>Two seconds into her programme she is happy, the heart rises and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(2);
        deactivate(girlRemote);
        activate(girlHappy);
        Sound.playSfx("wow", girlHappy);
        riseHeart();
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }
}
