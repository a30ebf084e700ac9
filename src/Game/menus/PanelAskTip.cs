using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The paid-tip question: 20 coins for the level's full solution, shown by <see cref="PanelDisplayTip"/>.
/// Once paid, asking again in the same play shows the solution free.
/// </summary>
public sealed class PanelAskTip : PaidQuestion
{
    /// <summary>What the paid tip costs.</summary>
    public const int Cost = 20;

    public SceneObject? panelDisplayTip;

    protected override int Price => Cost;

    /// <summary>Asks whether to pay for the solution, or hands over to the not-enough dialog or the free display.</summary>
    public void showMe()
    {
        // Bought earlier in this play, the solution is the player's whatever the coins say now:
        // asking for it again must not send them to the shop.
        if (Data.cLvShowedTip)
        {
            DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
            Paid();
            Owner.SetActive(false);
        }
        else if (Open("tiptitle", "askTipTitle", "tipcosttip", "askTipHit"))
            DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
        Data.lockGame(true, true);
    }

    // The solution shows; paid for now or earlier in this play.
    protected override void Paid()
    {
        if (panelDisplayTip == null) return;
        panelDisplayTip.SetActive(true);
        panelDisplayTip.GetComponent<PanelDisplayTip>()?.showMe();
    }
}
