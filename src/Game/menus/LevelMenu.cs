using System.Collections;
using System.Globalization;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The level select: builds pages of level buttons from templates, with stars and locks from the
/// stored progress, turns pages by arrows, dots and swipes, and fades out to whatever is chosen.
/// </summary>
public sealed class LevelMenu : Component
{
    /// <summary>Template of a level button; it sits in the template page, inside the page strip.</summary>
    public SceneObject? levelButton;
    /// <summary>Template of a page dot; the dots are made beside it.</summary>
    public SceneObject? dot;
    public int perpage = 8;
    public Image? mask;
    /// <summary>Shown instead of the template's picture on a locked button, when set.</summary>
    public Sprite? lockedSprite;

    [RuntimeOnly] public SceneObject? mainContainer;
    [RuntimeOnly] public List<SceneObject> groups = new();
    [RuntimeOnly] public List<SceneObject> gContainer = new();
    [RuntimeOnly] public List<SceneObject> pageDots = new();
    [RuntimeOnly] public int page;
    [RuntimeOnly] public int pages;
    [RuntimeOnly] public bool canmove = true;
    [RuntimeOnly] public bool isMoving;

    const float TurnSeconds = 0.3f;

    static readonly Color LockedNumber = new(0.42f, 0.26f, 0.22f, 0.45f);

    /// <summary>
    /// How a level's button reads: won (a level passed on, even with no star), next (the one the
    /// continue button starts, not yet won), open, or locked.
    /// </summary>
    public LevelMark MarkOf(int level)
    {
        bool won = level < Data.levelPassed || Runtime.Settings.GetInt(Keys.levelScore(level), 0) > 0
            || Data.lvStar.Count > level && Data.lvStar[level] > 0;
        if (won) return LevelMark.Won;
        if (level == ContinueLevel) return LevelMark.Next;
        return level == 1 || level <= Data.levelPassed ? LevelMark.Open : LevelMark.Locked;
    }

    static int ContinueLevel => Math.Max(1, Math.Min(Data.levelPassed, GameData.totalLevel));

    // A level left from its pause panel or an open dialog hands over a stopped clock; a menu
    // that waited on it would never fade in.
    protected override void Awake() => Runtime.Time.Scale = 1;

    protected override void Start()
    {
        GameManager.getInstance().init();
        GameData.getInstance().resetData();
        Localization.Instance?.SetLanguage(GameData.getInstance().GetSystemLaguage());
        initView();
        mainContainer = Runtime.Find("mainContainer");
        groups = mainContainer == null ? new List<SceneObject>() : mainContainer.Transform.Children.Select(c => c.Owner).ToList();
        GameManager.getInstance().playMusic("bgmusic", false);
    }

    static GameData Data => GameData.getInstance();

    SceneObject? TemplatePage => levelButton?.Transform.Parent?.Owner;

    Transform? Strip => TemplatePage?.Transform.Parent;

    void initView()
    {
        float pageWidth = Owner.Transform.Find("bg")?.Owner.GetComponent<RectTransform>()?.Width ?? Viewport.ReferenceWidth;
        // A page holds at least one button, whatever the editor says.
        int per = Math.Max(1, perpage);
        pages = (GameData.totalLevel - 1) / per;

        if (dot != null)
        {
            for (int i = 0; i <= pages; i++)
            {
                var d = Runtime.Instantiate(dot, dot.Transform.Parent);
                d.SetActive(true);
                d.Name = "dot_" + i.ToString(CultureInfo.InvariantCulture);
                pageDots.Add(d);
            }
        }
        ColourDots();
        MenuFade.In(this, mask, ignoreTimeScale: true);

        var templatePage = TemplatePage;
        if (levelButton == null || templatePage == null || Strip == null)
        {
            Runtime.Log.Once(LogLevel.Error, "levelmenu:template", "The level select has no level button template inside a page inside the page strip");
            return;
        }
        gContainer.Add(templatePage);
        levelButton.Transform.LocalScale = Vector3.One;
        for (int b = 1; b * per < GameData.totalLevel; b++)
        {
            var copy = Runtime.Instantiate(templatePage, Strip);
            copy.Name = templatePage.Name;
            copy.Transform.LocalPosition = new Vector3(pageWidth * b, 0, 0);
            gContainer.Add(copy);
        }

        for (int j = 0; j < GameData.totalLevel; j++)
        {
            int level = j + 1;
            var pageObj = gContainer[Math.Min(j / per, gContainer.Count - 1)];
            var button = Runtime.Instantiate(levelButton, pageObj.Transform);
            button.Name = levelButton.Name;
            button.Transform.LocalPosition = Vector3.Zero;
            button.Transform.LocalRotation = Quaternion.Identity;
            button.SetActive(true);
            button.Transform.LocalScale = Vector3.One;

            var number = button.GetComponentInChildren<Label>(true);
            if (number != null) number.Text = level.ToString(CultureInfo.InvariantCulture);
            var parts = number?.Owner.Transform.Parent ?? button.Transform;

            // At most the three stars a button has, whatever the record says: "k <= int.MaxValue" never ends.
            if (Data.lvStar.Count > level)
                for (int k = 1; k <= Math.Min(Data.lvStar[level], 3); k++)
                    if (parts.Find("star" + k.ToString(CultureInfo.InvariantCulture))?.Owner.GetComponent<Image>() is { } star) star.Enabled = true;

            var mark = MarkOf(level);
            if (parts.Find("won")?.Owner.GetComponent<Image>() is { } won) won.Enabled = mark == LevelMark.Won;
            if (parts.Find("next")?.Owner is { } next)
            {
                next.SetActive(mark == LevelMark.Next);
                if (mark == LevelMark.Next) next.Transform.ScaleTo(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
            if (mark != LevelMark.Locked)
            {
                button.Name = "level" + level.ToString(CultureInfo.InvariantCulture);
                var target = button;
                button.GetComponent<Button>()?.onClick.AddListener(() => clickLevel(target));
                if (parts.Find("lock")?.Owner.GetComponent<Image>() is { } lockImage) lockImage.Enabled = false;
            }
            else
            {
                // A locked level still says which one it is, so the player sees how far there is to go.
                if (number != null) number.Color = LockedNumber;
                if (lockedSprite != null && button.GetComponent<Image>() is { } face) face.Sprite = lockedSprite;
            }
        }

        SceneLookup.SetText(Runtime.Find("header")?.Transform.Find("title")?.Owner, Localization.Get("levelTitle"));
        SceneLookup.SetText(Runtime.Find("confirm"), Localization.Get("btnContinue"));
    }

    // ---- Pages ------------------------------------------------------------------------------

    public void GoRight()
    {
        if (!canmove || page >= pages) return;
        page++;
        TurnTo(page);
        GameManager.getInstance().playSfx("push");
    }

    public void GoLeft()
    {
        if (!canmove || page <= 0) return;
        page--;
        TurnTo(page);
        GameManager.getInstance().playSfx("push");
    }

    void returnPage() => TurnTo(page);

    void TurnTo(int index)
    {
        canmove = false;
        var strip = Strip;
        if (strip == null || index < 0 || index >= gContainer.Count)
        {
            dotclicked();
            return;
        }
        strip.LocalMoveX(-gContainer[index].Transform.LocalPosition.X, TurnSeconds)
            .SetEase(Ease.OutExpo).SetUpdate(true).OnComplete(dotclicked);
    }

    public void dotclicked()
    {
        canmove = true;
        ColourDots();
    }

    void ColourDots()
    {
        for (int i = 0; i < pageDots.Count; i++)
            if (pageDots[i].GetComponent<Image>() is { } img) img.Color = new Color(1, 1, 1, i == page ? 1f : 0.5f);
        // An arrow that has no page to go to says so.
        ShowArrow("btnLeft", page > 0);
        ShowArrow("btnRight", page < pages);
    }

    void ShowArrow(string name, bool usable)
    {
        if (Transform.Find(name)?.Owner.GetComponent<Image>() is { } img) img.Color = new Color(1, 1, 1, usable ? 1f : 0.35f);
    }

    /// <summary>Turns to the page of the dot that is the parent of <paramref name="tdot"/>.</summary>
    public void clickDot(SceneObject tdot)
    {
        var name = tdot.Transform.Parent?.Name ?? "";
        // Only a control under one of the made dots turns a page; anything else would name no page.
        if (name.Length <= 4 || !int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > pages) return;
        page = index;
        TurnTo(page);
    }

    /// <summary>Drags every page by <paramref name="dis"/> world units in x.</summary>
    public void move(float dis)
    {
        if (!canmove || Strip == null) return;
        foreach (var child in Strip.Children) child.Translate(new Vector3(dis, 0, 0));
        isMoving = true;
    }

    /// <summary>Ends a drag: a slow one turns past a quarter of the screen, a flick past the middle.</summary>
    public void swipePage(float force)
    {
        if (page >= 0 && page < groups.Count)
        {
            float x = groups[page].Transform.Position.X;
            int w = (int)Viewport.ReferenceWidth;
            if (Math.Abs(force) < 1)
            {
                if (x < w / 4) TurnRight();
                else if (x > w) TurnLeft();
                else returnPage();
            }
            else
            {
                if (x < w / 2) TurnRight();
                else if (x > w / 2) TurnLeft();
                else returnPage();
            }
        }
        else returnPage();
        StopRoutine(nameof(swiped));
        StartRoutine(nameof(swiped));
    }

    void TurnRight()
    {
        if (page >= 0 && page < pages) GoRight();
        else returnPage();
    }

    void TurnLeft()
    {
        if (page >= 1 && page <= pages) GoLeft();
        else returnPage();
    }

    IEnumerator swiped()
    {
        yield return Wait.EndOfFrame;
        isMoving = false;
    }

    // ---- Buttons ----------------------------------------------------------------------------

    public void clickLevel(SceneObject button)
    {
        if (isMoving) return;
        if (fadeIn(button.Name)) GameManager.getInstance().playSfx("click");
    }

    /// <summary>Starts the furthest open level.</summary>
    public void continueLevel()
    {
        int n = ContinueLevel;
        Data.cLevel = n;
        fadeIn("level" + n.ToString(CultureInfo.InvariantCulture));
        GameManager.getInstance().playSfx("click");
    }

    public void playTutoial() => fadeIn("Level0");

    public void playComic() => fadeIn("startCutScene");

    public void backMain()
    {
        GameManager.getInstance().playSfx("click");
        fadeIn("MainMenu");
    }

    public void loadMainScene() => Runtime.Scenes.Load("MainMenu");

    public void loadGameScene() => Runtime.Scenes.Load("Game");

    // ---- Fades ------------------------------------------------------------------------------

    /// <summary>Fades to black and loads <paramref name="sceneName"/>; false while a fade runs.</summary>
    public bool fadeIn(string sceneName) => MenuFade.Out(this, mask, sceneName, ignoreTimeScale: true);

    public void OnUpdateTween(float value)
    {
        if (mask != null) mask.Color = new Color(0, 0, 0, value);
    }

    public void fadeOutOver() => mask?.Owner.SetActive(false);

    public void fadeInOver(string sceneName) => Runtime.Scenes.Load(sceneName);
}
