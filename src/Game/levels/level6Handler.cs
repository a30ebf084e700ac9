using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The phone call. The girl chats with another boy; left alone for 30 s she walks to the front
/// door and lets him in, and the level fails. Three radar parts lie about the house; the third
/// one picked clicks them together into a jammer, and the jammer dropped on the box spoils the
/// call: the caller doubts, rages and is gone, and the level is won. Pushing the box onto the
/// cross mark sends her to a new spot and gives her 30 s afresh; tapping her earns a slap.
/// </summary>
[Accepts(nameof(useItem), "getBottom", "getMiddle", "getUp", "openCloset", "openDoor", "putRadar", "touchMe")]
public class level6Handler : LevelHandler
{
    public SceneObject? girlTalkPhone;
    public SceneObject? girlwalk;
    public SceneObject? girlbacktouch;
    public SceneObject? girlslap1, girlslap2;

    /// <summary>The girl looking at her phone; its x is also where she goes when the box is placed.</summary>
    public SceneObject? girlCheckPhone;
    public SceneObject? girlNoway;
    public SceneObject? boyphoneHappy, boyphoneDoubt, boyphoneAnger;
    public SceneObject? boyflower;

    /// <summary>The assembled radar, picked into the bar by a simulated tap.</summary>
    public SceneObject? radarComplete;
    public SceneObject? radarInBox;

    /// <summary>The opened closet; inactive while it is shut.</summary>
    public SceneObject? closet;

    /// <summary>The opened front door; its parent is the door and carries the door's collider.</summary>
    public SceneObject? doorOpen;

    /// <summary>Seconds of calling before she goes to the door.</summary>
    public const float CallSeconds = 30f;

    /// <summary>Her walking speed, in units a second.</summary>
    public const float WalkSpeed = 3f;

    static readonly string[] PartNames = ["radarpart1", "radarpart2", "radarpart3"];

    int radarParts;
    bool jamming;

    /// <summary>How many radar parts have been picked.</summary>
    public int RadarParts => radarParts;

    protected override void OnLevelStart()
    {
        Sound.playMusic("bgmusic1");
        StartRoutine(nameof(phoneOver));
    }

    /// <summary>The call runs out: she walks to the front door, opens it to the boy with the flower, and the level fails.</summary>
    public IEnumerator phoneOver()
    {
        yield return Wait.Seconds(CallSeconds);
        Data.isLock = true;
        doorOpen?.SetActive(false);
        changeScenePos(3);
        after(0.3f, walkToDoor);
    }

    void walkToDoor()
    {
        // The page glide has just released the lock; nothing may interrupt her way to the door.
        Data.isLock = true;
        if (!girlwalk.Alive() || !doorOpen.Alive() || !girlTalkPhone.Alive())
        {
            atTheDoor();
            return;
        }
        girlwalk.Transform.Position = girlTalkPhone.Transform.Position;
        hide(girlTalkPhone);
        hide(boyphoneHappy);
        setFlip(girlwalk, false);
        show(girlwalk);
        float doorX = doorOpen.Transform.Position.X;
        float seconds = (doorX - girlwalk.Transform.Position.X) / WalkSpeed;
        girlwalk.Transform.MoveX(doorX, seconds).SetEase(Ease.Linear).OnComplete(atTheDoor);
    }

    void atTheDoor()
    {
        show(girlbacktouch);
        hide(girlwalk);
        after(1f, () =>
        {
            doorOpen?.SetActive(true);
            Sound.playSfx("kata");
            show(boyflower);
            Sound.playSfx("hi", boyflower);
            Sound.playSfx("wow", girlbacktouch);
            var heart = Runtime.Find("heart");
            if (heart?.GetComponent<SpriteRenderer>() is { } r)
            {
                r.Enabled = true;
                heart.Transform.ScaleTo(10f, 2f);
                r.Fade(0, 2f);
            }
            StartRoutine(nameof(gameFailed));
        });
    }

    /// <summary>The box reached the cross mark: she walks over beside it and her 30 s begin anew.</summary>
    public void boxPlaced()
    {
        if (!girlTalkPhone.Alive() || !girlCheckPhone.Alive() || !girlwalk.Alive()) return;
        var talk = girlTalkPhone.Transform;
        float a = talk.Position.X;
        float b = girlCheckPhone.Transform.Position.X;
        hide(girlTalkPhone);
        hide(boyphoneHappy);
        show(girlwalk);
        girlwalk.Transform.Position = talk.Position;
        setFlip(girlwalk, true);
        talk.Position = new Vector3(b - 0.2f, talk.Position.Y, 0);
        StopRoutine(nameof(phoneOver));
        girlwalk.Transform.MoveX(talk.Position.X, (a - b) / WalkSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (girlslap1.Alive()) girlslap1.Transform.Position = talk.Position;
            if (girlslap2.Alive()) girlslap2.Transform.Position = talk.Position;
            hide(girlwalk);
            show(girlTalkPhone);
            show(boyphoneHappy);
            if (boyphoneHappy.Alive() && boyphoneDoubt.Alive()) boyphoneHappy.Transform.Position = boyphoneDoubt.Transform.Position;
            Sound.playSfx("giggle", girlTalkPhone);
            // Jammed while she walked: the call is already breaking off, so no new 30 s may start
            // behind the win.
            if (!jamming) StartRoutine(nameof(phoneOver));
        });
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "getUp":
            case "getMiddle":
                radarParts++;
                checkRadarComplete();
                break;
            case "getBottom":
                radarParts++;
                checkRadarComplete();
                // The door swings shut behind the part on its step, for good.
                if (doorOpen?.Transform.Parent?.Owner.GetComponent<BoxCollider2D>() is { } doorBox) doorBox.Enabled = false;
                doorOpen?.SetActive(false);
                Sound.playSfx("kata");
                break;
            case "openCloset":
                if (closet != null && !closet.ActiveSelf) Sound.playSfx("openCloset");
                closet?.SetActive(true);
                break;
            case "openDoor":
                if (doorOpen != null && !doorOpen.ActiveSelf) Sound.playSfx("kata");
                doorOpen?.SetActive(true);
                break;
            case "putRadar":
                jamming = true;
                show(radarInBox);
                StopRoutine(nameof(phoneOver));
                StartRoutine(nameof(waitBoyLeave));
                Data.isLock = true;
                Sound.playSfx("radar");
                break;
            case "touchMe":
                slap(girlslap1, girlslap2, true, girlTalkPhone, boyphoneHappy);
                StopRoutine(nameof(phoneOver));
                StopRoutine(nameof(waitBoyLeave));
                break;
        }
    }

    /// <summary>On the third part the three leave the bar and the assembled radar takes their place.</summary>
    void checkRadarComplete()
    {
        if (radarParts != 3) return;
        Data.isLock = true;
        StartRoutine(nameof(assembleRadar));
    }

    IEnumerator assembleRadar()
    {
        // The third part's message comes before it joins the bar; by now all three are there.
        yield return Wait.Seconds(0.1f);
        Data.itemPicked.RemoveAll(o => PartNames.Contains(o.Name));
        refreshItems();
        yield return Wait.Seconds(0.1f);
        Data.isLock = false;
        pick(radarComplete);
    }

    /// <summary>The jammed call: the caller doubts, rages and hangs up; she stares at her phone.</summary>
    public IEnumerator waitBoyLeave()
    {
        yield return Wait.Seconds(3);
        hide(boyphoneHappy);
        show(boyphoneDoubt);
        // She looks at her phone where she stands, whether or not she has moved to the box.
        placeAtGirl(girlCheckPhone);
        placeAtGirl(girlNoway);
        show(girlCheckPhone);
        hide(girlTalkPhone);
        Sound.playSfx("ei", girlCheckPhone);
        yield return Wait.Seconds(3);
        hide(boyphoneDoubt);
        show(boyphoneAnger);
        yield return Wait.Seconds(1);
        hide(boyphoneAnger);
        yield return Wait.Seconds(1);
        hide(girlCheckPhone);
        show(girlNoway);
        StartRoutine(nameof(gameWin));
        Sound.stopMusic("radar");
        Sound.playSfx("ah", girlNoway);
    }

    void placeAtGirl(SceneObject? pose)
    {
        if (!pose.Alive() || !girlTalkPhone.Alive()) return;
        var at = girlTalkPhone.Transform.Position;
        pose.Transform.Position = new Vector3(at.X, at.Y, pose.Transform.Position.Z);
    }

    static void setFlip(SceneObject? g, bool flipped)
    {
        if (g.Alive() && g.GetComponent<SpriteRenderer>() is { } r) r.FlipX = flipped;
    }
}
