using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The guided tutorial: eight panels, one at a time, teach turning a page, dragging an object to
/// its place, picking up an item and giving it to the girl. Hands show the two drags until the
/// player does them. The last panel's button fades to black and opens the level select; the
/// tutorial is never won or lost and stores nothing.
/// </summary>
[Accepts(nameof(useItem), "giveKey", "pickKey")]
public class level0Handler : LevelHandler
{
    public SceneObject? Intro1, Intro2, Intro3, Intro4, Intro5, Intro6, Intro7, Intro8;
    public SceneObject? txtIntro1, txtIntro2, txtIntro3, txtIntro4, txtIntro5, txtIntro6, txtIntro7, txtIntro8;
    public SceneObject? txtNext1, txtNext2, txtNext3, txtNext4, txtNext5, txtNext6, txtNext7, txtNext8;
    public SceneObject? hand4_1, hand4_2;
    public SceneObject? hand7_1, hand7_2;
    public SceneObject? arrowPush1, arrowPush2;
    public SceneObject? tree1;
    public SceneObject? tree1fake;
    public SceneObject? key;
    public SceneObject? askKey;
    public SceneObject? girlAwkard, girlbow;

    /// <summary>How long the closing fade to black takes.</summary>
    public const float EndFadeSeconds = 2f;

    int cStep;
    Tween? handMove1;
    Vector3 hand2StartPos;
    bool isCollided;
    bool isGiven;
    int cIndex;

    /// <summary>The step shown now, 1 to 8 (0 before the first frame has ended).</summary>
    public int Step => cStep;

    /// <summary>The last page the scene pages reported after an arrow move.</summary>
    public int LastPage => cIndex;

    SceneObject?[] Intros => new[] { Intro1, Intro2, Intro3, Intro4, Intro5, Intro6, Intro7, Intro8 };

    protected override void OnLevelStart() => StartRoutine(startUp());

    bool firstPictureReady;

    // The panels are active in the scene file only so that binding finds them; once every start has
    // run they go, before the first picture, which would otherwise show all eight stacked.
    protected override void LateUpdate()
    {
        if (firstPictureReady) return;
        firstPictureReady = true;
        foreach (var intro in Intros) intro?.SetActive(false);
    }

    // The page arrows stay until the scene pages have found theirs at the end of the first frame.
    IEnumerator startUp()
    {
        yield return Wait.EndOfFrame;
        showHideUI(false);
        Sound.playMusic("bgmusic1");
        Data.isLock = true;
        SetText(txtIntro1, "txtIntro1");
        SetText(txtIntro2, "txtIntro2");
        SetText(txtIntro3, "txtIntro3");
        SetText(txtIntro4, "txtIntro4");
        SetText(txtIntro5, "txtIntro5");
        SetText(txtIntro6, "txtIntro6");
        SetText(txtIntro7, "txtIntro7");
        SetText(txtIntro8, "txtIntro8");
        SetText(txtNext1, "txtNext1");
        SetText(txtNext3, "txtNext3");
        SetText(txtNext8, "txtNext8");
        enterStep(1);
        Activate(Intro1);
        StartRoutine(holdFirstStepLock());
    }

    // The scene pages release the lock when their opening glide lands, a few frames into the first
    // panel; the first panel only reads and goes on with its button, so nothing may react meanwhile.
    IEnumerator holdFirstStepLock()
    {
        while (cStep == 1)
        {
            Data.isLock = true;
            yield return null;
        }
    }

    static void SetText(SceneObject? label, string textKey)
    {
        if (label?.GetComponent<Label>() is { } l) l.Text = Localization.Get(textKey);
    }

    static void Activate(SceneObject? g) => g?.SetActive(true);

    static void Deactivate(SceneObject? g) => g?.SetActive(false);

    void enterStep(int step)
    {
        cStep = step;
        Runtime.Log.Debug("tutorial step " + step);
    }

    /// <summary>The "next" buttons of panels 1, 3 and 8.</summary>
    public void stepOver(SceneObject g)
    {
        switch (g.Name)
        {
            case "btnNext1" when cStep == 1:
                enterStep(2);
                Deactivate(Intro1);
                Activate(Intro2);
                showHideUI(true);
                Data.isLock = false;
                break;
            case "btnNext3" when cStep == 3:
                if (isCollided)
                {
                    stopDragHint();
                    break;
                }
                enterStep(4);
                Deactivate(Intro3);
                Activate(Intro4);
                showHideUI(false);
                Data.isLock = false;
                startDragHint();
                break;
            case "btnNext8" when cStep == 8:
                fadeToLevelSelect(g);
                break;
        }
    }

    /// <summary>The scene pages' report after an arrow move: it moves the tutorial on from steps 2 and 6.</summary>
    public void indexChanged(int cPos)
    {
        cIndex = cPos;
        if (cStep == 2)
        {
            enterStep(3);
            Deactivate(Intro2);
            Activate(Intro3);
            showHideUI(false);
            Data.isLock = true;
        }
        else if (cStep == 6)
        {
            enterStep(7);
            Deactivate(Intro6);
            showHideUI(false);
            Activate(Intro7);
            startGiveHint();
        }
    }

    /// <summary>The tree's zone reports what entered it.</summary>
    public void beCollided(SceneObject g)
    {
        // One placing only: a second entry must not bring the fifth panel back later.
        if (g == null || g.Name != "tree1" || isCollided) return;
        enterStep(5);
        if (tree1?.GetComponent<DragMove>() is { } drag) drag.canDrag = false;
        // The tree settles on its outline, so the player sees it landed where it belongs.
        if (tree1fake.Alive() && tree1.Alive())
        {
            var spot = tree1fake.Transform.Position;
            tree1.Transform.Move(new Vector3(spot.X, spot.Y, tree1.Transform.Position.Z), 0.2f);
        }
        Deactivate(tree1fake);
        stopDragHint();
        isCollided = true;
        Activate(Intro5);
        if (key?.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
        Deactivate(Intro4);
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "pickKey":
                enterStep(6);
                Deactivate(Intro5);
                showHideUI(true);
                Activate(Intro6);
                break;
            case "giveKey":
                enterStep(8);
                Sound.playSfx("ding");
                Deactivate(Intro7);
                isGiven = true;
                stopGiveHint();
                hide(girlAwkard);
                show(girlbow);
                hide(askKey);
                Sound.playSfx("xiexie", girlbow);
                Activate(Intro8);
                break;
        }
    }

    // ---- The drag demonstration: a touching hand for 1 s, then a hand sliding one unit left ------

    void startDragHint()
    {
        if (!hand4_2.Alive()) return;
        hand2StartPos = hand4_2.Transform.Position;
        Activate(hand4_1);
        Deactivate(hand4_2);
        Deactivate(arrowPush1);
        StartRoutine(nameof(showhand2));
    }

    IEnumerator showhand2()
    {
        yield return Wait.Seconds(1);
        if (isCollided)
        {
            handMove1?.Kill();
            yield break;
        }
        if (!hand4_2.Alive()) yield break;
        Activate(hand4_2);
        Activate(arrowPush1);
        Deactivate(hand4_1);
        handMove1?.Kill();
        hand4_2.Transform.Position = hand2StartPos;
        handMove1 = hand4_2.Transform.MoveX(hand2StartPos.X - 1, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            hand4_2.Transform.Position = hand2StartPos;
            if (isCollided) return;
            handMove1?.Kill();
            StopRoutine(nameof(showhand2));
            startDragHint();
        });
    }

    // The hands are pictures in the room, not parts of the panel, so they leave with the hint.
    void stopDragHint()
    {
        handMove1?.Kill();
        StopRoutine(nameof(showhand2));
        Deactivate(hand4_1);
        Deactivate(hand4_2);
        Deactivate(arrowPush1);
    }

    // ---- The give demonstration: from the item bar up and right towards the girl ---------------

    void startGiveHint()
    {
        if (!hand7_2.Alive()) return;
        Activate(hand7_1);
        Deactivate(hand7_2);
        Deactivate(arrowPush2);
        hand2StartPos = hand7_2.Transform.Position;
        StartRoutine(nameof(giveGirl));
    }

    IEnumerator giveGirl()
    {
        yield return Wait.Seconds(1);
        if (!hand7_2.Alive()) yield break;
        Activate(hand7_2);
        Activate(arrowPush2);
        Deactivate(hand7_1);
        handMove1 = hand7_2.Transform.Move(new Vector3(hand2StartPos.X + 2, hand2StartPos.Y + 2, 0), 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (isGiven) return;
            Activate(hand7_1);
            Deactivate(hand7_2);
            Deactivate(arrowPush2);
            hand7_2.Transform.Position = hand2StartPos;
            StartRoutine(nameof(giveGirl));
        });
    }

    void stopGiveHint()
    {
        StopRoutine(nameof(giveGirl));
        handMove1?.Kill();
        Deactivate(hand7_1);
        Deactivate(hand7_2);
        Deactivate(arrowPush2);
    }

    // ---- The end: the level controller's mask darkens over 2 s, then the level select opens ----

    void fadeToLevelSelect(SceneObject button)
    {
        var main = button.Transform.Root.Owner.GetComponent<MainScript>() ?? Data.main;
        var mask = main?.mask;
        if (mask == null)
        {
            Runtime.Scenes.Load("LevelMenu");
            return;
        }
        // A second press while the screen darkens must not start a second fade and load.
        if (mask.Owner.ActiveSelf) return;
        mask.Owner.SetActive(true);
        mask.Color = Color.Clear;
        mask.Fade(1f, EndFadeSeconds).SetTarget(mask.Owner).OnComplete(() => Runtime.Scenes.Load("LevelMenu"));
    }
}
