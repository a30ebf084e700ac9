using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The paid-tip question: 20 coins for the level's full solution, shown by <see cref="PanelDisplayTip"/>.
/// Once paid, asking again in the same play shows the solution free.
/// </summary>
public sealed class PanelAskTip : Component
{
    /// <summary>What the paid tip costs.</summary>
    public const int Cost = 20;

    public const float Hidden = 460f;

    public Transform? panel;
    public SceneObject? panelNotEnough;
    public SceneObject? panelDisplayTip;

    static GameData Data => GameData.getInstance();

    // One answer per opening: the buttons stay under the finger during the slide-out.
    bool answered;

    /// <summary>Asks whether to pay for the solution, or hands over to the not-enough dialog or the free display.</summary>
    public void showMe()
    {
        answered = false;
        DialogMove.Text(DialogMove.Child(panel, "tiptitle"), "askTipTitle");
        DialogMove.Text(DialogMove.Child(panel, "tipcosttip"), "askTipHit");
        DialogMove.Text(DialogMove.Child(panel, "btnYes"), "btnYes");
        DialogMove.Text(DialogMove.Child(panel, "btnCancel"), "btnCancel");

        if (Data.coin < Cost)
        {
            if (panelNotEnough != null)
            {
                panelNotEnough.SetActive(true);
                panelNotEnough.GetComponent<PanelNotEnough>()?.showMe();
            }
            Owner.SetActive(false);
            Data.lockGame(true, true);
            return;
        }
        panelNotEnough?.SetActive(false);
        if (!Data.cLvShowedTip)
        {
            DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
            Data.lockGame(true, true);
            return;
        }
        DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
        ShowTip();
        Owner.SetActive(false);
        Data.lockGame(true, true);
    }

    public void OnClick(SceneObject g)
    {
        if (g.Name is not ("btnYes" or "btnCancel") || answered) return;
        answered = true;
        DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
        if (g.Name == "btnCancel" || !Data.spend(Cost)) return;
        DialogMove.ShowCoins();
        ShowTip();
    }

    void ShowTip()
    {
        if (panelDisplayTip == null) return;
        panelDisplayTip.SetActive(true);
        panelDisplayTip.GetComponent<PanelDisplayTip>()?.showMe();
    }

    public void OnHideCompleted()
    {
        Owner.SetActive(false);
        Data.lockGame(false, true);
    }
}
