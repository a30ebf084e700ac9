using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Too few coins for a paid tip or a skip: offers the coin shop or a way back to the game.</summary>
public sealed class PanelNotEnough : Component
{
    public const float Hidden = 460f;

    public SceneObject? panel;
    public SceneObject? panelBuyCoin;

    public void showMe()
    {
        var t = panel?.Transform;
        DialogMove.Text(DialogMove.Child(t, "tiptitle"), "notEnoughTitle");
        DialogMove.Text(DialogMove.Child(t, "tipcosttip"), "notEnoughHit");
        DialogMove.Text(DialogMove.Child(t, "btnBuyCoin"), "btnBuy");
        DialogMove.Text(DialogMove.Child(t, "btnCancel"), "btnCancel");
        DialogMove.Slide(panel, DialogMove.Shown, "OnShowCompleted", Owner);
        GameData.getInstance().lockGame(true, true);
    }

    public void OnClick(SceneObject g)
    {
        if (g.Name is not ("btnBuyCoin" or "btnCancel")) return;
        if (g.Name == "btnCancel")
        {
            DialogMove.Slide(panel, Hidden, "OnHideCompleted", Owner);
            return;
        }
        DialogMove.Slide(panel, Hidden, "OnHideCompleted2", Owner);
        if (panelBuyCoin == null) return;
        panelBuyCoin.SetActive(true);
        panelBuyCoin.GetComponent<PanelBuyCoin>()?.showMe();
    }

    public void OnHideCompleted()
    {
        Owner.SetActive(false);
        GameData.getInstance().lockGame(false, true);
    }

    /// <summary>Leaving for the coin shop: the shop holds the lock until it is closed.</summary>
    public void OnHideCompleted2() => Owner.SetActive(false);
}
