using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A question that costs coins (skip the level, buy its solution): its texts, the hand-over to the
/// not-enough dialog when the coins are short, one answer per opening and the slide out.
/// </summary>
public abstract class PaidQuestion : Component
{
    public const float Hidden = 460f;

    public Transform? panel;
    public SceneObject? panelNotEnough;

    protected static GameData Data => GameData.getInstance();

    // One answer per opening: the buttons stay under the finger during the slide-out.
    bool answered;

    /// <summary>What a yes costs.</summary>
    protected abstract int Price { get; }

    /// <summary>A yes, paid for.</summary>
    protected abstract void Paid();

    /// <summary>
    /// Opens the question afresh with its title and hint; false, with the not-enough dialog up in
    /// its place, when the coins are short.
    /// </summary>
    protected bool Open(string titleChild, string titleKey, string hintChild, string hintKey)
    {
        answered = false;
        DialogMove.Text(DialogMove.Child(panel, titleChild), titleKey);
        DialogMove.Text(DialogMove.Child(panel, hintChild), hintKey);
        DialogMove.Text(DialogMove.Child(panel, "btnYes"), "btnYes");
        DialogMove.Text(DialogMove.Child(panel, "btnCancel"), "btnCancel");
        if (Data.coin >= Price)
        {
            panelNotEnough?.SetActive(false);
            return true;
        }
        if (panelNotEnough != null)
        {
            panelNotEnough.SetActive(true);
            panelNotEnough.GetComponent<PanelNotEnough>()?.showMe();
        }
        Owner.SetActive(false);
        return false;
    }

    public void OnClick(SceneObject g)
    {
        if (g.Name is not ("btnYes" or "btnCancel") || answered) return;
        answered = true;
        DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
        if (g.Name == "btnCancel" || !Data.spend(Price)) return;
        DialogMove.ShowCoins();
        Paid();
    }

    public void OnHideCompleted()
    {
        Owner.SetActive(false);
        Data.lockGame(false, true);
    }
}
