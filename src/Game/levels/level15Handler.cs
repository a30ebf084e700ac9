using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The window poles. Five slots in the window frame take a pole each; the fourth holds one from
/// the start. The other four must be filled in a secret order, drawn anew every play and shown by
/// four flocks flying past the window: a flock of n birds stands for the slot n - 1, and the
/// flocks pass in the order the slots are to be filled. One pole is stuck high on the wardrobe
/// and only comes down when the phone is shaken. The right order wins; any other makes the poles
/// fall out and fails the level, and so does a tap on the girl.
/// </summary>
[Accepts(nameof(useItem), "putPole_*", "touchMe")]
public class level15Handler : LevelHandler
{
    public SceneObject? windowframeIn;
    public SceneObject? poles_;
    public SceneObject? pole2;
    public SceneObject? yanpos;
    public SceneObject? yanOri;
    public SceneObject? girlback;
    public SceneObject? girlstandhappy, girlUnhappy;
    public SceneObject? girlslap1, girlslap2;

    /// <summary>The slot that holds its pole from the start.</summary>
    public const int FixedSlot = 3;

    /// <summary>Squared acceleration, in g², from which a frame counts as shaken.</summary>
    public float shakeDetectionThreshold = 2f;

    /// <summary>World x the flocks fly to before they start over, and how long that takes.</summary>
    public const float FlightEndX = -15f, FlightSeconds = 20f;

    readonly List<SceneObject> places = new();
    readonly List<SceneObject> poles = new();
    readonly int[] placed = { 0, 0, 0, 1, 0 };
    int posRemain = 4;
    string OrderStr = "";
    string mySeq = FixedSlot.ToString();

    /// <summary>The drawn order: "3" and then the four slots in the order they must be filled.</summary>
    public string Order => OrderStr;

    /// <summary>"3" and then the slots in the order they have been filled so far.</summary>
    public string Filled => mySeq;

    /// <summary>Slots still to fill.</summary>
    public int Remaining => posRemain;

    public bool IsPlaced(int slot) => placed[slot] == 1;

    /// <summary>The slots and the poles, in child order, once the level has set them up.</summary>
    public IReadOnlyList<SceneObject> Slots => places;
    public IReadOnlyList<SceneObject> Poles => poles;

    protected override void OnLevelStart()
    {
        // The level reads the accelerometer itself: the window shows the keys that shake it.
        Runtime.ShowMotionHint = true;
        StartRoutine(nameof(waitaframe));
        Sound.playMusic("bgmusic1");
    }

    /// <summary>Once every object is awake: the poles become items, the order is drawn and the flocks take off.</summary>
    public IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        places.Clear();
        poles.Clear();
        if (windowframeIn.Alive())
            foreach (var slot in windowframeIn.Transform.Children) places.Add(slot.Owner);
        var icon = pole2?.GetComponent<SpriteRenderer>()?.Sprite;
        if (poles_.Alive())
        {
            int j = 0;
            foreach (var child in poles_.Transform.Children.ToArray())
            {
                var pole = child.Owner;
                poles.Add(pole);
                var item = pole.AddComponent<ItemInteractable>();
                item.pickable = true;
                item.Icon = icon;
                item.interactiveTargets = places.Select((slot, i) => new InteractiveTarget
                {
                    interactiveTarget = slot,
                    methodTarget = Owner,
                    methodName = "useItem",
                    param = "putPole_" + j + "_" + i,
                    consumable = true,
                }).ToList();
                item.pickUpInteractive = new PickUpInteractive { methodTarget = Owner, methodName = "useItem", param = "getPole_" + j };
                if (j == FixedSlot)
                {
                    item.param = FixedSlot.ToString();
                    item.pickable = false;
                }
                j++;
            }
        }
        drawOrder();
        sendFlocks();
    }

    void drawOrder()
    {
        int[] order = { 0, 1, 2, 4 };
        var drawn = "";
        for (int i = 0; i < order.Length; i++)
        {
            int r = Runtime.Random.Range(i, order.Length);
            (order[i], order[r]) = (order[r], order[i]);
            drawn += order[i];
        }
        OrderStr = FixedSlot + drawn;
        Runtime.Log.Info(OrderStr);
    }

    void sendFlocks()
    {
        if (!yanpos.Alive()) return;
        var flocks = yanpos.Transform.Children.ToArray();
        for (int i = 0; i < flocks.Length && i < 4; i++)
        {
            var flock = flocks[i];
            int birds = OrderStr[i + 1] - '0' + 1;
            if (yanOri.Alive())
                for (int k = 0; k < birds; k++)
                {
                    var bird = Runtime.Instantiate(yanOri!, flock);
                    bird.Transform.LocalPosition = Vector3.Zero;
                    bird.Transform.Translate(new Vector3(0.3f * k, Runtime.Random.Range(-0.6f, 0.6f), 0));
                }
            flock.Translate(new Vector3(4 * i, 0, 0));
        }
        yanpos.Transform.MoveX(FlightEndX, FlightSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnUseItem(string param)
    {
        if (param == "touchMe")
        {
            slap(girlslap1, girlslap2, false, girlback);
            return;
        }
        if (param.Length > 8 && param.StartsWith("putPole_", StringComparison.Ordinal))
        {
            var parts = param.Split('_');
            if (parts.Length >= 3 && int.TryParse(parts[1], out int j) && int.TryParse(parts[2], out int i))
                putPole(j, i);
        }
        // "getPole_" + j: the pole goes into the bar by its own pick-up.
    }

    void putPole(int j, int i)
    {
        Runtime.Log.Info("当前你所放位置：" + i);
        if (j < 0 || j >= poles.Count || i < 0 || i >= places.Count) return;
        var pole = poles[j];
        var item = pole.GetComponent<ItemInteractable>();
        if (placed[i] == 1)
        {
            item?.fakeClick();
            return;
        }
        if (item != null) item.param = i.ToString();
        var slot = places[i].Transform;
        pole.Transform.Position = slot.Position;
        pole.SetActive(true);
        pole.Transform.LocalRotation = slot.LocalRotation;
        if (item != null) item.pickable = false;
        if (pole.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = true;
        placed[i] = 1;
        checkSeq(i);
    }

    void checkSeq(int i)
    {
        mySeq += i;
        posRemain--;
        if (posRemain != 0) return;
        Runtime.Log.Info(mySeq + "__" + OrderStr);
        if (mySeq == OrderStr)
        {
            Data.isLock = true;
            Runtime.Log.Info("right");
            hide(girlback);
            show(girlstandhappy);
            Sound.playSfx("wow", girlstandhappy);
            StartRoutine(nameof(gameWin));
        }
        else
        {
            Runtime.Log.Info("wrong");
            Data.isLock = true;
            foreach (var pole in poles)
            {
                if (pole.GetComponent<Rigidbody2D>() is not { } body) continue;
                body.IsKinematic = false;
                body.AddForceAtPosition(new Vector2(0, Runtime.Random.Range(-200, 200)), new Vector2(0, 1));
                // Straight down a pole lands on its end and stays standing. They all tip over into
                // the open room at one rate, so they turn side by side instead of propping each other
                // up; a frame later, once a pole just put back in its slot has its body again.
                after(0.05f, () => body.AngularVelocity = TipRate);
            }
            Sound.playSfx("break");
            Sound.playSfx("sigh", girlUnhappy);
            hide(girlback);
            show(girlUnhappy);
            StartRoutine(nameof(gameFailed));
        }
    }

    // Shaking works in every frame, the locked ones too: the stuck pole drops, or a placed one falls out.
    protected override void Update()
    {
        if (Runtime.Input.Acceleration.LengthSquared() < shakeDetectionThreshold) return;
        Runtime.Log.Info("Shake event detected at time " + Runtime.Time.UnscaledElapsed);
        if (poles.Count > 4 && poles[4].GetComponent<Rigidbody2D>() is { } body)
        {
            body.IsKinematic = false;
            body.AddForceAtPosition(new Vector2(0, -20), new Vector2(0, 1));
        }
        after(0.2f, () => Sound.playSfx("itemdrop"));
    }

    /// <summary>Degrees a second the poles turn as they fall out of the frame.</summary>
    const float TipRate = 200f;

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => windowWin();

    // The heart win, with its sound after the level is handed the win.
    IEnumerator windowWin()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        riseHeart(girlstandhappy);
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }
}
