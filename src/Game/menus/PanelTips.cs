using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The tips dialog: three numbered tips of the current level, opened one after the other by a
/// sponsored break. It stops game time while it is open; its own moves run on real time.
/// </summary>
public sealed class PanelTips : Component
{
    public RectTransform? bg;
    public Button? btnClose;
    public Vector3 startPos;
    [RuntimeOnly] public List<Label>? tipTexts;
    [RuntimeOnly] public List<Button>? tipButtons;
    [RuntimeOnly] public List<SceneObject>? locked;
    public SceneObject? panelNoTip;

    /// <summary>The paid-tip question that the dialog's solution button hands over to.</summary>
    public SceneObject? panelAskTip;

    const float MoveTime = 0.2f;

    /// <summary>The tips a level has; the stored count of opened ones runs from 0 to this.</summary>
    public const int TipCount = 3;

    // Closing already: a second press (a double click, the back key after a click) changes nothing.
    bool closing;

    protected override void OnEnable()
    {
        Runtime.Time.Scale = 0;
        closing = false;
        if (tipTexts == null) FirstOpening();
        bg?.Transform.LocalMoveY(1, MoveTime).SetUpdate(true);
        GameManager.getInstance().playSfx("menuDrop");
        refreshTips();
    }

    protected override void OnDisable() => Runtime.Time.Scale = 1;

    void FirstOpening()
    {
        tipTexts = new List<Label>();
        tipButtons = new List<Button>();
        locked = new List<SceneObject>();
        bg ??= Transform.Find("bg")?.Owner.GetComponent<RectTransform>();
        var bgT = bg?.Transform;
        var header = bgT?.Find("Header");
        var title = Localization.Get("tipTitle");
        SceneLookup.SetText(header?.Find("Text 1")?.Owner, title);
        SceneLookup.SetText(header?.Find("Text 2")?.Owner, title);
        for (int i = 0; i < TipCount; i++)
        {
            if (bgT != null) startPos = bgT.LocalPosition;
            var bar = bgT?.FindDeep("bar" + i);
            if (bar == null)
            {
                Runtime.Log.Once(LogLevel.Warning, "PanelTips:bar" + i, $"The tips dialog has no 'bar{i}'");
                continue;
            }
            if (bar.Find("Text")?.Owner.GetComponent<Label>() is { } text) tipTexts.Add(text);
            if (bar.Find("btnOpenTip")?.Owner.GetComponent<Button>() is { } button)
            {
                tipButtons.Add(button);
                var g = button.Owner;
                button.onClick.AddListener(() => clickTipDetail(g));
            }
            if (bar.Find("locked")?.Owner is { } marker) locked.Add(marker);
        }
        btnClose = bgT?.FindDeep("btnClose")?.Owner.GetComponent<Button>();
        btnClose?.onClick.AddListener(clickClose);
    }

    /// <summary>Redraws the three bars from the stored count of opened tips of the current level.</summary>
    public void refreshTips()
    {
        if (tipTexts == null || tipButtons == null || locked == null) return;
        int level = GameData.getInstance().cLevel;
        int n = StoredValues.GetInt(Runtime, Keys.levelTips(level));
        for (int i = 0; i < TipCount; i++)
        {
            string key = i < n ? "level" + level + "tips" + i : i == n ? "tipAds" : "tipLocked";
            if (i < tipTexts.Count) tipTexts[i].Text = Localization.Get(key);
            if (i < tipButtons.Count) tipButtons[i].Owner.SetActive(i == n);
            if (i < locked.Count) locked[i].SetActive(i > n);
        }
    }

    public void noReward() => ShowNoTip();

    public void rewardError() => ShowNoTip();

    void ShowNoTip()
    {
        panelNoTip ??= SceneLookup.Anywhere(Runtime, "PanelNoTip");
        panelNoTip?.SetActive(true);
    }

    public void clickClose()
    {
        if (closing) return;
        closing = true;
        GameManager.getInstance().playSfx("menuUp");
        if (bg == null)
        {
            Owner.SetActive(false);
            return;
        }
        // Closed while it still drops in: the way up takes over from the way down.
        Tweens.Kill(bg.Transform);
        bg.Transform.LocalMoveY(startPos.Y, MoveTime).SetUpdate(true).OnComplete(() => Owner.SetActive(false));
    }

    /// <summary>An open button: asks for a sponsored break; the answer comes back through the sound manager.</summary>
    public void clickTipDetail(SceneObject g) => GameManager.getInstance().ShowRewardedAd();

    /// <summary>
    /// The solution button: the tips dialog goes at once (time runs again for a moment) and the
    /// paid-tip question takes over, stopping time itself, so no closing move can restart time
    /// behind the question.
    /// </summary>
    public void clickAskTip(SceneObject g)
    {
        panelAskTip ??= SceneLookup.Anywhere(Runtime, "PanelAskTip");
        Owner.SetActive(false);
        if (panelAskTip == null) return;
        panelAskTip.SetActive(true);
        panelAskTip.GetComponent<PanelAskTip>()?.showMe();
    }
}
