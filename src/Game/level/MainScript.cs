using System.Collections;
using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The level controller: starts a level (fresh state, title, coins, fade in), counts its seconds,
/// runs the win and fail sequences, handles the panel buttons, and fades out on every scene change.
/// </summary>
public sealed class MainScript : Component
{
    public int timeCount;
    public Label? txtCoin;
    public Label? txtLevel;
    public SceneObject? panelTips;
    public SceneObject? panelWin;
    public SceneObject? panelFail;
    public Image? mask;

    int clevel;

    // The back key waits for these: a fade to the next scene (a paid skip must arrive), and a win
    // declared but not yet stored (a won level must count), after which a held press is delivered.
    bool leaving, winning, backHeld;

    /// <summary>The score of a level won at once; every second played takes one point off.</summary>
    public const int MaxScore = 600;

    public int Level => clevel;

    protected override void Awake()
    {
        // The sound manager's first use resets the level state; make that happen now, not at the
        // first sound of the level, where it would empty the item bar.
        GameManager.getInstance();
        // Handlers reach the controller from their own start, so it registers before any Start runs.
        GameData.main = this;
        GameData.getInstance().resetData();
        Runtime.Time.Scale = 1;
    }

    static GameData GameData => GameData.getInstance();

    protected override void Start()
    {
        GameData.main = this;
        panelTips ??= SceneLookup.Anywhere(Runtime, "PanelTips");
        GameData.coin = StoredValues.GetInt(Runtime, Keys.coin);
        Localization.Instance?.SetLanguage(GameData.GetSystemLaguage());
        clevel = LevelNumber(Runtime.Scenes.ActiveScene.Name);
        GameData.cLevel = clevel;
        if (txtLevel != null) txtLevel.Text = Localization.Get("levelname" + clevel);
        FadeInFromBlack();
        if (txtCoin != null)
        {
            txtCoin.Text = GameData.coin.ToString(CultureInfo.InvariantCulture);
            if (GameData.cLevel >= 20) SceneLookup.Anywhere(Runtime, "btnSkip")?.SetActive(false);
        }
        StartRoutine(countSeconds());
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Pause)) pressPause();
    }

    // A pad's Start presses the pause button as a finger would: only when nothing covers it (a win
    // panel, a dialog) and it takes presses.
    void pressPause()
    {
        var btn = Runtime.Find("btnPause")?.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable || !Pointer.TryGetScreenPoint(btn.Owner, out var centre)) return;
        var hit = Pointer.ObjectAt(Runtime, centre);
        if (hit != null && (hit == btn.Owner || hit.Transform.IsChildOf(btn.Transform))) btn.Click();
    }

    /// <summary>The number after the first five characters of a level scene's name ("level12" → 12, "Level0" → 0).</summary>
    public int LevelNumber(string sceneName)
    {
        if (sceneName.Length > 5 && int.TryParse(sceneName.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        // A scene that is not named like a level still runs, as level 0, rather than crashing.
        Runtime.Log.Error($"Scene '{sceneName}' is not named 'level' + a number; playing it as level 0");
        return 0;
    }

    IEnumerator countSeconds()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            timeCount++;
        }
    }

    // ---- Fades ------------------------------------------------------------------------------

    void FadeInFromBlack()
    {
        if (mask == null) return;
        mask.Owner.SetActive(true);
        mask.Color = Color.Black;
        Tween.Value(1f, 0f, 1f, OnUpdateTween).SetEase(Ease.OutExpo).SetUpdate(true).SetTarget(mask.Owner)
            .OnComplete(fadeOutOver);
    }

    /// <summary>Fades to black and then loads <paramref name="sceneName"/>; ignored while a fade runs.</summary>
    public void fadeIn(string sceneName)
    {
        // A scene this build does not have would leave the screen black after the fade.
        if (!Runtime.Scenes.Exists(sceneName))
        {
            Runtime.Log.Once(LogLevel.Warning, "noscene:" + sceneName, $"Scene '{sceneName}' is not in this build; staying here");
            return;
        }
        if (mask == null)
        {
            Runtime.Scenes.Load(sceneName);
            return;
        }
        if (mask.Owner.ActiveSelf) return;
        leaving = true;
        mask.Owner.SetActive(true);
        mask.Color = Color.Clear;
        Tween.Value(0f, 1f, 1f, OnUpdateTween).SetEase(Ease.OutExpo).SetUpdate(true).SetTarget(mask.Owner)
            .OnComplete(() => fadeInOver(sceneName));
    }

    public void OnUpdateTween(float value)
    {
        if (mask != null) mask.Color = new Color(0, 0, 0, value);
    }

    public void fadeOutOver() => mask?.Owner.SetActive(false);

    public void fadeInOver(string sceneName) => Runtime.Scenes.Load(sceneName);

    public bool IsFading => mask != null && mask.Owner.ActiveSelf;

    /// <summary>
    /// True when the back key must not leave the level now: while it fades out to another scene
    /// (the press is dropped, the level is leaving anyway), and while a declared win is being
    /// stored (the press is kept and goes through once the win is stored).
    /// </summary>
    public bool HoldsBack()
    {
        if (leaving) return true;
        if (!winning) return false;
        backHeld = true;
        return true;
    }

    // ---- Ending a level -----------------------------------------------------------------------

    /// <summary>Ends the level as won, unless it has failed; a second call runs the sequence again.</summary>
    public void gameWin(bool directWin = false)
    {
        if (GameData.isFail) return;
        GameData.isLock = true;
        winning = true;
        GameManager.getInstance().playSfx("youwin");
        StartRoutine(winSequence());
        HostCalls.For(Runtime).ShowBaiAD();
    }

    /// <summary>Ends the level as failed, unless it is already decided.</summary>
    public void gameFailed()
    {
        if (GameData.isWin || GameData.isFail) return;
        GameData.isLock = true;
        GameManager.getInstance().playSfx("gamelose");
        GameData.isFail = true;
        StartRoutine(failSequence());
        HostCalls.For(Runtime).ShowBaiAD();
    }

    public void nextLevel() => fadeIn("level" + (clevel + 1));

    IEnumerator winSequence()
    {
        yield return Wait.Seconds(1);
        var panel = SceneLookup.Under(panelWin, "panel");
        if (GameData.cLevel < 20) SceneLookup.Under(panel, "btnEnd")?.SetActive(false);
        else SceneLookup.Under(panel, "btnNext")?.SetActive(false);
        // Offer no next level that this build does not have; "Levels" stays.
        if (GameData.cLevel < 20 && !Runtime.Scenes.Exists("level" + (clevel + 1))) SceneLookup.Under(panel, "btnNext")?.SetActive(false);
        CentreALoneButton(panel);
        GameData.isWin = true;
        ShowPanel(panelWin, panel);

        var title = SceneLookup.Under(panel, "winTitle");
        var titleText = Localization.Get("wintitle");
        SceneLookup.SetText(SceneLookup.Under(title, "Text 1"), titleText);
        SceneLookup.SetText(SceneLookup.Under(title, "Text 2"), titleText);

        int score = Math.Max(0, MaxScore - timeCount);
        var info = SceneLookup.Under(panel, "Panel");
        SceneLookup.SetText(SceneLookup.Under(info, "levelscore"), score.ToString(CultureInfo.InvariantCulture));
        SceneLookup.SetText(SceneLookup.Under(info, "txtTime"), FormatTime(timeCount));

        int stars = Stars(timeCount, GameData.getLevelBestScore());
        for (int i = 1; i <= 3; i++)
        {
            var img = SceneLookup.Anywhere(Runtime, "star" + i)?.GetComponent<Image>();
            if (img != null) img.Enabled = i <= stars;
        }
        StoreProgress(score, stars);
        winning = false;
        if (backHeld)
        {
            backHeld = false;
            BackKey.Press(Runtime);
        }
    }

    // The panel's buttons stand in a row laid out for two; one left alone would sit off to a side.
    static void CentreALoneButton(SceneObject? panel)
    {
        var shown = new[] { "btnLevel", "btnNext", "btnEnd" }
            .Select(name => SceneLookup.Under(panel, name)).Where(b => b is { ActiveSelf: true }).ToList();
        if (shown.Count != 1) return;
        var t = shown[0]!.Transform;
        t.LocalPosition = t.LocalPosition with { X = 0 };
    }

    // Everything is set in memory first: a save that fails (a full disk) must not cost the win its
    // score and stars. The engine keeps trying the save, and the level shows that it has not worked.
    void StoreProgress(int score, int stars)
    {
        var s = Runtime.Settings;
        int lv = GameData.cLevel;
        int next = lv < 20 ? lv + 1 : 0;
        bool save = false;
        if (GameData.levelPassed < next)
        {
            Runtime.Log.Debug("saving..");
            s.SetInt(Keys.levelPassed, next);
            GameData.levelPassed = next;
            save = true;
        }
        if (StoredValues.GetInt(Runtime, Keys.levelScore(lv)) < score)
        {
            s.SetInt(Keys.levelScore(lv), score);
            if (GameData.lvStar.Count > 0)
            {
                while (GameData.lvStar.Count <= lv) GameData.lvStar.Add(0);
                GameData.lvStar[lv] = stars;
            }
            GameManager.getInstance().submitGameCenter();
            if (StoredValues.GetInt(Runtime, Keys.levelStar(lv)) < stars) s.SetInt(Keys.levelStar(lv), stars);
        }
        if (lv >= 3) s.SetInt(Keys.rateAppear, 1);
        if (save) Runtime.SaveSettings();
    }

    IEnumerator failSequence()
    {
        yield return Wait.Seconds(1);
        var panel = SceneLookup.Under(panelFail, "panel");
        ShowPanel(panelFail, panel);
        SceneLookup.SetText(SceneLookup.Under(panel, "failTitle"), Localization.Get("failtitle"));
        SceneLookup.SetText(SceneLookup.Under(panel, "btnMenu"), Localization.Get("btnMenu"));
        SceneLookup.SetText(SceneLookup.Under(panel, "btnRetry"), Localization.Get("btnRetry"));
    }

    void ShowPanel(SceneObject? root, SceneObject? panel)
    {
        root?.SetActive(true);
        panel?.Transform.LocalMoveY(40, 1f).SetEase(Ease.OutExpo).SetUpdate(true)
            .OnComplete(() => Owner.SendMessage("OnShowCompleted"));
    }

    /// <summary>Stars for a time <paramref name="t"/> against the par time <paramref name="p"/>.</summary>
    public static int Stars(int t, int p) => t <= p ? 3 : t <= p + 3 ? 2 : t <= p + 5 ? 1 : 0;

    /// <summary>Minutes and seconds, two digits each: 65 s reads "01:05".</summary>
    public static string FormatTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    // ---- Buttons ----------------------------------------------------------------------------

    public void buttonHandler(SceneObject g)
    {
        var gm = GameManager.getInstance();
        switch (g.Name)
        {
            case "btnMain":
            case "btnLevel":
            case "btnTitle":
                gm.playSfx("click"); break;
            case "btnPause": Runtime.Time.Scale = 0; break;
            case "btnPauseClose": Runtime.Time.Scale = 1; break;
            case "btnTips":
                if (!GameData.isWin && !GameData.isFail && !GameData.isLock) panelTips?.SetActive(true);
                break;
            case "btnRestart":
            case "btnRetry":
            case "btnRewind":
                Runtime.Scenes.Load(Runtime.Scenes.ActiveScene.Name);
                gm.playSfx("click");
                break;
            case "btnContinue":
                if (GameData.cLevel < 19) GameData.cLevel++;
                Runtime.Scenes.Load("level" + (GameData.cLevel + 1));
                gm.playSfx("click");
                break;
            case "btnAction":
                GameData.maing?.BroadcastMessage("action");
                break;
        }
    }

    public void OnClick(SceneObject g)
    {
        switch (g.Name)
        {
            case "btnLevel": fadeIn("LevelMenu"); HostCalls.For(Runtime).ShowBaiAD(); break;
            case "btnTitle": fadeIn("MainMenu"); break;
            case "btnRetry": fadeIn(Runtime.Scenes.ActiveScene.Name); break;
            case "btnNext": fadeIn("level" + (clevel + 1)); HostCalls.For(Runtime).ShowBaiAD(); break;
            case "btnEnd": fadeIn("endCutScene"); break;
            case "btnMenu": fadeIn("LevelMenu"); HostCalls.For(Runtime).ShowBaiAD(); break;
        }
    }

    public void loadMainScene() => Runtime.Scenes.Load("MainMenu");

    public void loadLevelScene() => Runtime.Scenes.Load("LevelMenu");
}
