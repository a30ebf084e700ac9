using System.Collections;
using System.Globalization;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The memory shelves. The girl's things stand on the shelves in an order drawn afresh for every
/// play. Kicking the ball shakes the room and everything tumbles to the floor; the player picks the
/// things up and drops each one on a shelf, where it goes to the next free place from the left.
/// With everything back the girl comes in to look: all in its old place wins, anything else makes
/// her angry and fails. Tapping her at any time earns a slap.
/// </summary>
[Accepts(nameof(useItem), "items_*", "touchMe", "touchStart")]
public class level13Handler : LevelHandler
{
    public SceneObject? girlback;
    public SceneObject? girlangryback;
    public SceneObject? girlstandhappy;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? girlwalk;

    /// <summary>The girl busy in the kitchen while the boy is at her shelves.</summary>
    public SceneObject? girlcook;

    /// <summary>Its y is the floor the things tumble onto.</summary>
    public SceneObject? dropPos;

    /// <summary>Where she stops to look (its x); the anger mark is placed from it.</summary>
    public SceneObject? girlFinalPos;

    /// <summary>The ball: kicking it shakes the room and the things fall.</summary>
    public SceneObject? touchStart;
    public SceneObject? angrymark;

    /// <summary>Width of one shelf place, in units.</summary>
    public const float PlaceWidth = 0.37f;

    /// <summary>Draws of a shelf for one thing before it is left where the scene put it.</summary>
    public const int MaxDraws = 1000;

    /// <summary>Seconds she walks in, and seconds she looks before she judges.</summary>
    public const float WalkSeconds = 2f, LookSeconds = 1f;

    static readonly Vector3 AngryMarkOffset = new(-0.4f, 1.6f, 0);

    List<Level13Items> items = new();
    List<PositionInfo> seats = new();
    int nPut;
    Tween? walk;
    // Slapped once, her walk and her look are over: no verdict may follow the slap.
    bool slapped;

    /// <summary>The things, in child order of "itemsPut".</summary>
    public IReadOnlyList<Level13Items> Items => items;

    /// <summary>The shelves, in child order of "seats".</summary>
    public IReadOnlyList<PositionInfo> Seats => seats;

    /// <summary>How many things have been put back on a shelf.</summary>
    public int Put => nPut;

    protected override void OnLevelStart()
    {
        StartRoutine(nameof(waitaframe));
        Sound.playMusic("bgmusic1");
    }

    /// <summary>Once every thing and shelf knows its index: the random arrangement, and the things made pickable.</summary>
    public IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        seats = Children<PositionInfo>("seats");
        for (int j = 0; j < seats.Count; j++) seats[j].myIndex = j;
        items = Children<Level13Items>("itemsPut");
        foreach (var item in items) arrange(item);
        foreach (var item in items)
        {
            var thing = item.Owner;
            var interactable = thing.GetComponent<ItemInteractable>() ?? thing.AddComponent<ItemInteractable>();
            interactable.pickable = true;
            interactable.Icon = thing.GetComponent<SpriteRenderer>()?.Sprite;
            interactable.interactiveTargets = seats.Select((seat, j) => new InteractiveTarget
            {
                interactiveTarget = seat.Owner,
                methodTarget = Owner,
                methodName = "useItem",
                param = "items_" + item.myIndex + "_" + j,
                consumable = true,
            }).ToList();
            // Nothing can be picked while the arrangement is being shown.
            setCollider(thing, false);
        }
    }

    List<T> Children<T>(string parent) where T : Component
    {
        var root = Runtime.Find(parent);
        if (root == null) return new List<T>();
        return root.Transform.Children.Select(c => c.Owner.GetComponent<T>()).OfType<T>().ToList();
    }

    void arrange(Level13Items item)
    {
        if (seats.Count == 0) return;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            var seat = seats[Runtime.Random.Range(0, seats.Count)];
            if (seat.seats < item.Occupy || seat.Free < item.Occupy) continue;
            item.seatIndex = item.cSeatIndex = seat.myIndex;
            item.seatPos = item.cSeatPos = seat.occupied;
            placeOn(item, seat);
            seat.occupied += item.Occupy;
            return;
        }
    }

    // The thing stands at the shelf's next free place: the shelf's point is the left end of its
    // first place, on the board.
    static void placeOn(Level13Items item, PositionInfo seat)
    {
        var size = item.Owner.GetComponent<SpriteRenderer>()?.Sprite?.Bounds.Size ?? Vector2.Zero;
        item.Transform.Position = seat.Transform.Position + new Vector3(PlaceWidth * seat.occupied, 0, -0.1f)
            + new Vector3(size.X / 2, size.Y / 2, 0);
    }

    static void setCollider(SceneObject g, bool on)
    {
        if (g.GetComponent<BoxCollider2D>() is { } box) box.Enabled = on;
    }

    protected override void OnUseItem(string param)
    {
        if (param.Length >= 6 && param.StartsWith("items_", StringComparison.Ordinal))
        {
            putBack(param);
            return;
        }
        switch (param)
        {
            case "touchStart":
                tumble();
                break;
            case "touchMe":
                touchMe();
                break;
        }
    }

    // The ball is kicked: the room shakes and every thing drops to the floor below it.
    void tumble()
    {
        shakeScene();
        float floor = dropPos.Alive() ? dropPos.Transform.Position.Y : 0;
        foreach (var item in items)
        {
            var t = item.Transform;
            var thing = item.Owner;
            t.Jump(new Vector3(t.Position.X, floor, 0), Runtime.Random.Range(1f, 3f), 1, Runtime.Random.Range(0.3f, 0.5f))
                .SetEase(Ease.OutBounce).SetDelay(0.2f)
                .OnComplete(() => { if (thing.Alive()) setCollider(thing, true); });
        }
        foreach (var seat in seats) seat.occupied = 0;
        touchStart?.SetActive(false);
        Sound.playSfx("clapse");
    }

    // "items_I_J": thing I was dropped on shelf J.
    void putBack(string param)
    {
        var parts = param.Split('_');
        if (parts.Length < 3
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i >= items.Count
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int j) || j >= seats.Count)
            return;
        var item = items[i];
        var seat = seats[j];
        item.Owner.SetActive(true);
        if (seat.Free < item.Occupy)
        {
            // No room: back into the bar, as if tapped.
            item.Owner.GetComponent<ItemInteractable>()?.fakeClick();
            return;
        }
        placeOn(item, seat);
        item.cSeatPos = seat.occupied;
        seat.occupied += item.Occupy;
        setCollider(item.Owner, false);
        item.cSeatIndex = seat.myIndex;
        checkCorrect();
    }

    void checkCorrect()
    {
        if (++nPut != items.Count) return;
        changeScenePos(0);
        showHideUI(false);
        Data.isLock = true;
        // She leaves the kitchen: the one coming in is the only girl in the flat.
        hide(girlcook);
        if (!girlwalk.Alive() || !girlFinalPos.Alive())
        {
            arrived();
            return;
        }
        show(girlwalk);
        walk = girlwalk.Transform.MoveX(girlFinalPos.Transform.Position.X, WalkSeconds).SetEase(Ease.Linear).OnComplete(arrived);
    }

    void arrived()
    {
        if (slapped) return;
        if (girlback.Alive() && girlwalk.Alive()) girlback.Transform.Position = girlwalk.Transform.Position;
        show(girlback);
        hide(girlwalk);
        after(LookSeconds, judge);
    }

    /// <summary>Whether every thing stands on its old shelf at its old place.</summary>
    public bool AllInPlace => items.All(x => x.seatIndex == x.cSeatIndex && x.seatPos == x.cSeatPos);

    void judge()
    {
        if (slapped) return;
        bool right = AllInPlace;
        var at = girlback.Alive() ? girlback.Transform.Position : girlFinalPos?.Transform.Position ?? Vector3.Zero;
        hide(girlback);
        if (!right)
        {
            if (girlangryback.Alive()) girlangryback.Transform.Position = at;
            show(girlangryback);
            show(angrymark);
            if (angrymark.Alive() && girlFinalPos.Alive()) angrymark.Transform.Position = girlFinalPos.Transform.Position + AngryMarkOffset;
            StartRoutine(nameof(gameFailed));
            Sound.playSfx("angrydoubt", girlangryback);
        }
        else
        {
            show(girlstandhappy);
            if (girlstandhappy.Alive()) girlstandhappy.Transform.Position = at;
            StartRoutine(nameof(gameWin));
            Sound.playSfx("wow", girlstandhappy);
        }
    }

    // She slaps from wherever she is: cooking, walking in or looking at the shelves.
    void touchMe()
    {
        slapped = true;
        walk?.Kill();
        var pose = new[] { girlwalk, girlback, girlcook }.FirstOrDefault(shown);
        if (pose != null)
        {
            var at = pose.Transform.Position;
            if (girlslap1.Alive()) girlslap1.Transform.Position = at;
            if (girlslap2.Alive()) girlslap2.Transform.Position = at;
        }
        slap(girlslap1, girlslap2, false, pose);
    }

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => heartWin(girlstandhappy);
}
