using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The cold. The girl coughs in her summer dress by an open window. Her warm clothes lie on top of
/// the wardrobe, out of reach until the stool is pushed in front of it. The window shut, the sweat
/// suit on, and the hot-water bag within 3 s of changing make her happy and win the level; the bag
/// with the window open, the pyjamas, the swimsuit, no bag in time or a tap on her fail it.
/// </summary>
[Accepts(nameof(useItem), "changeBikini", "changeSleep", "changeSweat", "closeWindow", "giveHotBag", "touchMe")]
public class level14Handler : LevelHandler
{
    public SceneObject? girlCasualCough1;
    public SceneObject? girlsweatcough;
    public SceneObject? girlsweathappy, girlsweatunhappy;
    public SceneObject? girlsleepcough1, girlsleepunhappy;
    public SceneObject? girlbikini, girlbikinisurpise;
    public SceneObject? girlslap1, girlslap2;
    public SceneObject? windowOpenL, windowopenR, windowclose;

    /// <summary>Where the hot-water bag is dropped; active only while she wears the sweat suit.</summary>
    public SceneObject? hotbagMask;
    public SceneObject? hotbagPlaced;

    /// <summary>The bundle of warm clothes on the wardrobe; pickable once the stool stands below it.</summary>
    public SceneObject? jeanspack;

    /// <summary>Seconds she waits for the hot-water bag in the sweat suit.</summary>
    public const float HotBagSeconds = 3f;

    /// <summary>Seconds she shows the wrong outfit before the level fails.</summary>
    public const float WrongOutfitSeconds = 1f;

    bool isWindowClosed;
    Routine? sweatTimer;

    public bool IsWindowClosed => isWindowClosed;

    protected override void OnLevelStart()
    {
        Sound.playMusic("bgmusic1");
        StartRoutine(nameof(waitaframe));
    }

    /// <summary>Once every object has bound its fields: the bag's place waits, the bundle stays out of reach.</summary>
    public IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        hotbagMask?.SetActive(false);
        if (jeanspack?.GetComponent<ItemInteractable>() is { } pack) pack.pickable = false;
    }

    /// <summary>The stool has reached the spot below the wardrobe: it stays there, and the bundle can be taken.</summary>
    public void beCollided(SceneObject g)
    {
        if (g == null || g.Name != "packupon") return;
        if (g.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
        if (g.GetComponent<DragMove>() is { } drag) drag.canDrag = false;
        // Fixed in place, it no longer slides, so it no longer says it does.
        g.Transform.Find("stoolArrows")?.Owner.SetActive(false);
        if (jeanspack?.GetComponent<ItemInteractable>() is { } pack) pack.pickable = true;
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "closeWindow":
                bool closed = !isWindowClosed;
                showHide(windowOpenL, !closed);
                showHide(windowopenR, !closed);
                showHide(windowclose, closed);
                isWindowClosed = closed;
                Sound.playSfx("kata");
                break;
            case "changeSweat":
                changeSweat();
                break;
            case "giveHotBag":
                giveHotBag();
                break;
            case "changeSleep":
                wrongOutfit(girlsleepcough1, girlsleepunhappy, "sigh");
                break;
            case "changeBikini":
                wrongOutfit(girlbikini, girlbikinisurpise, "aghh");
                break;
            case "touchMe":
                // Another failure has begun: the wait for the bag must not turn her unhappy over it.
                StopRoutine(sweatTimer);
                slap(girlslap1, girlslap2, false, girlCasualCough1, girlsweatcough);
                Sound.playSfx("slap");
                break;
        }
    }

    void changeSweat()
    {
        hide(girlCasualCough1);
        show(girlsweatcough);
        hotbagMask?.SetActive(true);
        // Not cancelled by the bag: only the win's stop of every routine ends it.
        sweatTimer = StartRoutine(Util.DelayToInvokeDo(() =>
        {
            Data.isLock = true;
            hide(girlsweatcough);
            show(girlsweatunhappy);
            StartRoutine(nameof(gameFailed));
            Sound.playSfx("sigh", girlsweatunhappy);
        }, HotBagSeconds));
    }

    void giveHotBag()
    {
        Data.isLock = true;
        show(hotbagPlaced);
        if (isWindowClosed)
        {
            hide(girlsweatcough);
            show(girlsweathappy);
            Sound.playSfx("giggle", girlsweathappy);
            StartRoutine(nameof(gameWin));
        }
        else
        {
            hide(girlCasualCough1);
            hide(girlsleepcough1);
            hide(girlsweatcough);
            show(girlsweatunhappy);
            Sound.playSfx("sigh", girlsweatunhappy);
            StartRoutine(nameof(gameFailed));
        }
    }

    // The pyjamas or the swimsuit: she puts them on, coughs a second, and the level fails. Dropped
    // while she waits in the sweat suit, they replace it and end that wait.
    void wrongOutfit(SceneObject? changed, SceneObject? after1s, string sound)
    {
        Data.isLock = true;
        StopRoutine(sweatTimer);
        hotbagMask?.SetActive(false);
        hide(girlCasualCough1);
        hide(girlsweatcough);
        show(changed);
        after(WrongOutfitSeconds, () =>
        {
            hide(changed);
            show(after1s);
            Sound.playSfx(sound, after1s);
            StartRoutine(nameof(gameFailed));
        });
    }

    public override IEnumerator gameFailed() => stoppingFail();

    public override IEnumerator gameWin() => heartWin(girlsweathappy, placeHeart: false);
}
