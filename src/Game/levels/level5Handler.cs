using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Calendar cooking. The four pages of the wall calendar each show a colour, drawn anew every
/// time the level starts; each colour stands for one of seven foods. The four matching foods go
/// into the pot and the stove is switched on: four seconds later the girl praises the meal. The
/// wrong four make her sick; more or fewer than four boil over and she turns angry; a tap on
/// her is a slap. Each of those fails the level.
/// </summary>
[Accepts(nameof(useItem), "closeFridge", "openFire", "openFridges", "touchMe", "touchRiLi",
    "dropCola", "dropCarrot", "dropQiezi", "dropBanana", "dropLajiao", "dropTomato", "dropWine")]
public class level5Handler : LevelHandler
{
    public SceneObject? girlstand;
    public SceneObject? girlcook;
    public SceneObject? girlpraise;
    public SceneObject? girlpuke;
    public SceneObject? girlbacktouch;
    public SceneObject? girlangryback;
    public SceneObject? angrymark;
    public SceneObject? girlslap1;
    public SceneObject? girlslap2;
    public SceneObject? fridge;
    public SceneObject? fridgeOpen;
    public SceneObject? switcher;
    public SceneObject? fire;
    public SceneObject? cookBubble1;
    public SceneObject? cookBubble2;
    public SceneObject? cookBubble3;
    /// <summary>The pot boiling over: an <see cref="Animator"/> with the trigger "cookover".</summary>
    public SceneObject? cookover;

    /// <summary>The seven food colours, food 1 first.</summary>
    public static readonly Color[] allColor =
    {
        Rgb(116, 88, 23),
        Rgb(240, 117, 20),
        Rgb(112, 46, 142),
        Rgb(255, 235, 4),
        Rgb(0, 255, 0),
        Rgb(255, 0, 0),
        Rgb(119, 40, 54),
    };

    /// <summary>The drop message of each food, food 1 first.</summary>
    public static readonly string[] foodMessages =
        { "dropCola", "dropCarrot", "dropQiezi", "dropBanana", "dropLajiao", "dropTomato", "dropWine" };

    /// <summary>Seconds from switching on the stove to the meal's outcome.</summary>
    public const float CookSeconds = 4f;

    /// <summary>Seconds the girl's jump back from a boiling-over pot takes.</summary>
    public const float JumpSeconds = 0.4f;

    enum Outcome { Praise, Nausea, BoilOver }

    readonly int[] bgColorIndex = new int[4];
    readonly Color[] numBgColor = new Color[4];
    readonly bool[] correct = new bool[4];
    int nDroped;
    int cDate;
    Transform? calendar;
    readonly Transform?[] dayData = new Transform?[4];
    readonly Transform?[] riliNum = new Transform?[4];
    SpriteRenderer? numBgSp;

    /// <summary>The food (1 to 7) of each calendar page.</summary>
    public IReadOnlyList<int> PageFoods => bgColorIndex;

    /// <summary>The colour each calendar page shows.</summary>
    public IReadOnlyList<Color> PageColors => numBgColor;

    /// <summary>Which pages' foods are in the pot.</summary>
    public IReadOnlyList<bool> Correct => correct;

    /// <summary>How many foods went into the pot.</summary>
    public int Dropped => nDroped;

    /// <summary>The calendar page on show, 0 to 3.</summary>
    public int Page => cDate;

    static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    protected override void OnLevelStart()
    {
        // Four different foods; a repeated draw is drawn again.
        for (int k = 0; k < 4; k++)
        {
            int pick;
            do pick = Runtime.Random.Range(1, 8);
            while (Array.IndexOf(bgColorIndex, pick, 0, k) >= 0);
            bgColorIndex[k] = pick;
        }

        calendar = Runtime.Find("calendar")?.Transform;
        var page = calendar?.FindDeep("rilibg2");
        numBgSp = page?.Owner.GetComponent<SpriteRenderer>();
        for (int k = 0; k < 4; k++)
        {
            dayData[k] = calendar?.Find("date" + k);
            riliNum[k] = page?.Find("month" + k);
            numBgColor[k] = allColor[bgColorIndex[k] - 1];
            dayData[k]?.Owner.SetActive(false);
            riliNum[k]?.Owner.SetActive(false);
        }
        showPage(0);
        Sound.playMusic("bgmusic1");
    }

    void showPage(int k)
    {
        for (int i = 0; i < 4; i++)
        {
            dayData[i]?.Owner.SetActive(false);
            riliNum[i]?.Owner.SetActive(false);
        }
        dayData[k]?.Owner.SetActive(true);
        riliNum[k]?.Owner.SetActive(true);
        if (numBgSp != null) numBgSp.Color = numBgColor[k];
    }

    protected override void OnUseItem(string param)
    {
        switch (param)
        {
            case "touchRiLi":
                cDate = (cDate + 1) % 4;
                showPage(cDate);
                Sound.playSfx("paper");
                break;
            case "openFridges":
                fridgeOpen?.SetActive(true);
                fridge?.SetActive(false);
                Sound.playSfx("kata");
                break;
            case "closeFridge":
                fridgeOpen?.SetActive(false);
                fridge?.SetActive(true);
                Sound.playSfx("kata");
                break;
            case "openFire":
                openFire();
                break;
            case "touchMe":
                slap(girlslap1, girlslap2, true, girlstand);
                break;
            default:
                int food = Array.IndexOf(foodMessages, param);
                if (food >= 0) dropFood(food + 1);
                break;
        }
    }

    void dropFood(int foodIndex)
    {
        int k = Array.IndexOf(bgColorIndex, foodIndex);
        if (k >= 0) correct[k] = true;
        nDroped++;
        Sound.playSfx("putong");
    }

    // From here on the lock stays set: the meal decides the level.
    void openFire()
    {
        Data.isLock = true;
        if (switcher.Alive()) switcher.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        show(fire);
        show(cookBubble1);
        Sound.playSfx("boil");
        after(0.1f, () => show(cookBubble2));
        after(0.2f, () => show(cookBubble3));
        after(1f, () =>
        {
            hide(girlstand);
            show(girlcook);
        });

        // What went into the pot when the fire was lit is what gets cooked.
        var outcome = nDroped != 4 ? Outcome.BoilOver : correct.All(c => c) ? Outcome.Praise : Outcome.Nausea;
        after(CookSeconds, () => serve(outcome));
    }

    void serve(Outcome outcome)
    {
        hide(girlcook);
        switch (outcome)
        {
            case Outcome.Praise:
                show(girlpraise);
                StartRoutine(nameof(gameWin));
                Sound.stopMusic("boil");
                Sound.playSfx("en", girlpraise);
                break;
            case Outcome.Nausea:
                show(girlpuke);
                StartRoutine(nameof(gameFailed));
                Sound.stopMusic("boil");
                Sound.playSfx("err", girlpuke);
                break;
            default:
                show(girlbacktouch);
                if (!girlbacktouch.Alive())
                {
                    boiledOver();
                    break;
                }
                var t = girlbacktouch.Transform;
                t.Jump(t.Position + new Vector3(1, 0, 0), 2f, 1, JumpSeconds).SetTarget(girlbacktouch).OnComplete(boiledOver);
                break;
        }
    }

    void boiledOver()
    {
        hide(girlbacktouch);
        show(girlangryback);
        show(cookover);
        show(angrymark);
        cookover?.GetComponent<Animator>()?.SetTrigger("cookover");
        StartRoutine(nameof(gameFailed));
        Sound.playSfx("exceed");
        fire?.SetActive(false);
        Sound.playSfx("angrydoubt", girlangryback);
    }

    /// <summary>One second on, the heart rises from the praising girl and the level is won.</summary>
    public override IEnumerator gameWin()
    {
        yield return Wait.Seconds(1);
        riseHeart();
        Data.main?.gameWin(false);
        Sound.playSfx("giveheart");
    }

    public override IEnumerator gameFailed() => plainFail();
}
