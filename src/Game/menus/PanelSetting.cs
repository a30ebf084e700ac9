using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The settings dialog of the main menu: music and effect switches, the volume and the language,
/// each stored the moment it changes, and the way to the About dialog. Its panel drops in when the dialog is activated and goes
/// back up on close.
/// </summary>
public sealed class PanelSetting : Component, IDialogOpening
{
    [RuntimeOnly] public Transform? bg;
    [RuntimeOnly] public float startY;
    [RuntimeOnly] public PanelMain? panelMain;
    /// <summary>The panel is moving; the close button waits for it.</summary>
    [RuntimeOnly] public bool islock;

    bool opened, closing;

    /// <summary>The panel still drops in: its close button is ignored until it is in.</summary>
    public bool Opening => islock && !closing;

    const float MoveSeconds = 0.2f;

    protected override void OnEnable()
    {
        if (!opened)
        {
            opened = true;
            panelMain = Runtime.Find("PanelMain")?.GetComponent<PanelMain>();
            bg = Transform.Find("bg");
            startY = bg?.LocalPosition.Y ?? 0;
            Refresh();
        }
        islock = true;
        closing = false;
        var gm = GameManager.getInstance();
        var data = GameData.getInstance();

        float volume = StoredValues.GetVolume(Runtime);
        // The controls are set without their change events: opening the dialog changes nothing.
        Control<Slider>("Slider")?.SetValueWithoutNotify(volume);
        gm.changeVolume(volume);

        data.isSoundOn = StoredValues.GetInt(Runtime, Keys.sound);
        data.isSfxOn = StoredValues.GetInt(Runtime, Keys.sfx);
        Control<Toggle>("ToggleMusic")?.SetIsOnWithoutNotify(data.isSoundOn == 0);
        Control<Toggle>("ToggleSfx")?.SetIsOnWithoutNotify(data.isSfxOn == 0);
        Control<Toggle>("ToggleCaptions")?.SetIsOnWithoutNotify(Captions.On(Runtime));
        Control<Toggle>("Radio " + data.GetSystemLaguage())?.SetIsOnWithoutNotify(true);

        if (bg != null) bg.LocalMoveY(0, MoveSeconds).OnComplete(() => islock = false);
        else islock = false;
        gm.playSfx("menuDrop");
    }

    /// <summary>The dialog's buttons call this with their own object: "btnNo" closes, "btnAbout" opens the About dialog.</summary>
    public void OnClick(SceneObject g)
    {
        if (islock) return;
        if (g.Name == "btnAbout")
        {
            GameManager.getInstance().playSfx("click");
            SceneLookup.Under(Owner, "PanelAbout")?.SetActive(true);
            return;
        }
        if (g.Name != "btnNo") return;
        islock = true;
        closing = true;
        GameManager.getInstance().playSfx("menuUp");
        if (bg == null)
        {
            Close();
            return;
        }
        bg.LocalMoveY(startY, MoveSeconds).OnComplete(Close);
    }

    void Close()
    {
        Owner.SetActive(false);
        islock = closing = false;
    }

    /// <summary>The toggles call this with their own object when their value changes.</summary>
    public void OnToggle(SceneObject toggle)
    {
        var t = toggle.GetComponent<Toggle>();
        if (t == null) return;
        var gm = GameManager.getInstance();
        var data = GameData.getInstance();
        var s = Runtime.Settings;
        switch (toggle.Name)
        {
            case "ToggleMusic":
                gm.playSfx("click");
                data.isSoundOn = t.IsOn ? 0 : 1;
                if (t.IsOn) gm.playMusic("bgmusic", false);
                else gm.stopBGMusic();
                s.SetInt(Keys.sound, data.isSoundOn);
                break;
            case "ToggleSfx":
                gm.playSfx("click");
                data.isSfxOn = t.IsOn ? 0 : 1;
                if (!t.IsOn) gm.stopAllSFX();
                s.SetInt(Keys.sfx, data.isSfxOn);
                break;
            case "ToggleCaptions":
                gm.playSfx("click");
                s.SetInt(Keys.captions, t.IsOn ? 1 : 0);
                break;
            case "Radio 0":
            case "Radio 1":
                gm.playSfx("click");
                if (t.IsOn)
                {
                    s.SetInt(Keys.language, toggle.Name == "Radio 0" ? 0 : 1);
                    Refresh();
                }
                break;
        }
    }

    /// <summary>The slider calls this with its own object when its value changes.</summary>
    public void changeVolume(SceneObject slider)
    {
        var v = slider.GetComponent<Slider>();
        if (v == null) return;
        GameManager.getInstance().changeVolume(v.Value);
        Runtime.Settings.SetFloat(Keys.volume, v.Value);
    }

    void Refresh()
    {
        Localization.Instance?.SetLanguage(GameData.getInstance().GetSystemLaguage());
        var header = bg == null ? null : SceneLookup.Under(bg.Owner, "Header");
        var title = Localization.Get("settingTitle");
        SceneLookup.SetText(SceneLookup.Under(header, "Text 1"), title);
        SceneLookup.SetText(SceneLookup.Under(header, "Text 2"), title);
        foreach (var key in new[] { "settingMusic", "settingSfx", "settingVolume", "settingLanguage", "settingAbout" })
            SceneLookup.SetText(Named(key), Localization.Get(key));
        if (panelMain.Alive()) panelMain.initView();
    }

    SceneObject? Named(string name) => SceneLookup.Under(Owner, name) ?? Runtime.Find(name);

    T? Control<T>(string name) where T : Component => Named(name)?.GetComponent<T>();
}
