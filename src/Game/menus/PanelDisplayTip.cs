/*
 * Fills the solution dialog and slides it in under a game lock; closing slides it away, then
 * switches the object off and releases the lock.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Shows the level's paid tip (its full solution) and marks it as shown for this play.</summary>
public sealed class PanelDisplayTip : Component
{
    public const float Hidden = 500f;

    public Transform? panel;

    public void showMe()
    {
        panel = Transform.FindDeep("panel");
        var data = GameData.getInstance();
        DialogMove.Text(DialogMove.Child(panel, "txtDisplayTipTitle"), "tipTitle");
        // The text key carries the level number: cLevel 7 gives "level7tip".
        DialogMove.Text(DialogMove.Child(panel, "txtDisplayTipContent"), "level" + data.cLevel + "tip");
        DialogMove.Text(DialogMove.Child(panel, "btnClose"), "btnClose");
        // PanelAskTip.showMe reads this flag and, once set, skips the question and its price.
        data.cLvShowedTip = true;
        DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
        data.lockGame(true, true);
    }

    public void OnShowCompleted() => GameData.getInstance().lockGame(true, true);

    public void close()
    {
        panel ??= Transform.FindDeep("panel");
        // The callback goes by name, so renaming OnHideCompleted alone would leave the game
        // locked.
        DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
    }

    public void OnHideCompleted()
    {
        Owner.SetActive(false);
        GameData.getInstance().lockGame(false, true);
    }
}
