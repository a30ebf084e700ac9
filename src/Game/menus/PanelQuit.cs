using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Asks whether to leave the game. Yes saves the settings and asks the host to end the game;
/// No (or the back key) lets the question slide away and the menu goes on.
/// </summary>
public sealed class PanelQuit : Component
{
    public const float Hidden = 720f;

    public Transform? panel;

    // One answer per asking: the buttons stay under the finger while the question slides away.
    bool answered;

    public void showMe()
    {
        answered = false;
        DialogMove.Text(DialogMove.Child(panel, "quitTitle"), "quitTitle");
        DialogMove.Text(DialogMove.Child(panel, "quitHit"), "quitHit");
        DialogMove.Text(DialogMove.Child(panel, "btnYes"), "btnQuitYes");
        DialogMove.Text(DialogMove.Child(panel, "btnNo"), "btnQuitNo");
        DialogMove.Slide(panel?.Owner, DialogMove.Shown, "OnShowCompleted", Owner);
        GameManager.getInstance().playSfx("menuDrop");
    }

    public void OnClick(SceneObject g)
    {
        if (answered || g.Name is not ("btnYes" or "btnNo")) return;
        answered = true;
        switch (g.Name)
        {
            case "btnYes":
                GameManager.getInstance().playSfx("click");
                // Saved here as well as by the host, so nothing hangs on how the host ends.
                try { Runtime.Settings.Save(); }
                catch (Exception e) { Runtime.Log.Error($"Saving settings before quitting failed: {e.Message}"); }
                Runtime.Quit();
                break;
            case "btnNo":
                GameManager.getInstance().playSfx("menuUp");
                DialogMove.Slide(panel?.Owner, Hidden, "OnHideCompleted", Owner);
                break;
        }
    }

    public void OnHideCompleted() => Owner.SetActive(false);
}
