using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The skip dialog: 60 coins take the player to the next level; a skip stores nothing but the coins.</summary>
public sealed class PanelAskSkip : Component
{
    /// <summary>What skipping a level costs.</summary>
    public const int Cost = 60;

    public const float Hidden = 460f;

    public Transform? panel;
    public SceneObject? panelNotEnough;

    static GameData Data => GameData.getInstance();

    // One answer per opening: the buttons stay under the finger during the slide-out.
    bool answered;

    public void showMe()
    {
        answered = false;
        DialogMove.Text(DialogMove.Child(panel, "skiptitle"), "askSkipTitle");
        DialogMove.Text(DialogMove.Child(panel, "skiptip"), "askSkipHit");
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
        }
        else
        {
            panelNotEnough?.SetActive(false);
            DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
        }
        Data.lockGame(true, true);
    }

    public void OnClick(SceneObject g)
    {
        if (g.Name is not ("btnYes" or "btnCancel") || answered) return;
        answered = true;
        DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
        if (g.Name == "btnCancel" || !Data.spend(Cost)) return;
        DialogMove.ShowCoins();
        if (Data.main.Alive()) Data.main!.nextLevel();
    }

    public void OnHideCompleted()
    {
        Owner.SetActive(false);
        Data.lockGame(false, true);
    }
}
