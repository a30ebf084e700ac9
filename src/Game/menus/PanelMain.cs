using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The main menu panel: fades the menu in, shows the title of the current language and the rate
/// button, plays the menu music and answers the menu buttons, quitting included.
/// </summary>
public sealed class PanelMain : Component
{
    public SceneObject? titleCN;
    public SceneObject? titleEN;
    public SceneObject? btnRate;
    public Image? mask;
    public SceneObject? panelShop;
    public SceneObject? panelSetting;
    public SceneObject? panelQuit;

    // A level left from its pause panel or an open dialog hands over a stopped clock; a menu
    // that waited on it would never fade in.
    protected override void Awake() => Runtime.Time.Scale = 1;

    protected override void Start()
    {
        var gm = GameManager.getInstance();
        gm.init();
        MenuFade.In(this, mask, ignoreTimeScale: false);
        Localization.Instance?.SetLanguage(GameData.getInstance().GetSystemLaguage());
        initView();
        gm.playMusic("bgmusic", false);
    }

    /// <summary>Shows the title for the current language and, once earned, the rate button.</summary>
    public void initView()
    {
        bool chinese = GameData.getInstance().GetSystemLaguage() == 1;
        titleCN?.SetActive(chinese);
        titleEN?.SetActive(!chinese);
        if (StoredValues.GetInt(Runtime, Keys.rateAppear) >= 1) btnRate?.SetActive(true);
    }

    /// <summary>Every menu button calls this with its own object.</summary>
    public void OnClick(SceneObject g)
    {
        var gm = GameManager.getInstance();
        switch (g.Name)
        {
            case "btnStart":
                gm.playSfx("click");
                // A fade already running means the first tap is on its way; a second one changes nothing.
                if (fadeIn(StoredValues.GetInt(Runtime, Keys.StartCutPlayed) == 1 ? "LevelMenu" : "startCutScene"))
                    HostCalls.For(Runtime).ShowBaiAD();
                break;
            case "btnShop":
                gm.playSfx("click");
                if (panelShop != null) panelShop.SetActive(true);
                else Runtime.Log.Once(LogLevel.Warning, "menu:noshop", "The main menu has no coin shop to open");
                break;
            case "btnSetting":
                gm.playSfx("click");
                panelSetting?.SetActive(true);
                break;
            case "btnGC":
                gm.playSfx("click");
                gm.ShowLeaderboard();
                break;
            case "btnReview":
                gm.playSfx("click");
                break;
            case "btnQuit":
                gm.playSfx("click");
                askQuit();
                break;
        }
    }

    /// <summary>Asks whether to leave the game (the quit button, and the back key on this menu).</summary>
    public void askQuit()
    {
        if (panelQuit == null)
        {
            Runtime.Log.Once(LogLevel.Warning, "menu:noquit", "The main menu has no quit dialog to open");
            return;
        }
        panelQuit.SetActive(true);
        panelQuit.GetComponent<PanelQuit>()?.showMe();
    }

    /// <summary>Fades to black and loads <paramref name="sceneName"/>; false while a fade is already running.</summary>
    public bool fadeIn(string sceneName) => MenuFade.Out(this, mask, sceneName, ignoreTimeScale: false);

    public void OnUpdateTween(float value)
    {
        if (mask != null) mask.Color = new Color(0, 0, 0, value);
    }

    public void fadeOutOver() => mask?.Owner.SetActive(false);

    public void fadeInOver(string sceneName) => Runtime.Scenes.Load(sceneName);
}
