using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The skip dialog: 60 coins take the player to the next level; a skip stores nothing but the coins.</summary>
public sealed class PanelAskSkip : PaidQuestion
{
    /// <summary>What skipping a level costs.</summary>
    public const int Cost = 60;

    protected override int Price => Cost;

    public void showMe()
    {
        if (Open("skiptitle", "askSkipTitle", "skiptip", "askSkipHit"))
            DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
        Data.lockGame(true, true);
    }

    protected override void Paid()
    {
        if (Data.main.Alive()) Data.main.nextLevel();
    }
}
