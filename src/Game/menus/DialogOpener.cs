using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Lets a control of one prefab open a dialog of another by the dialog's object name: activates it
/// and sends it <see cref="method"/>. The level HUD's skip button opens the skip dialog this way.
/// </summary>
public sealed class DialogOpener : Component
{
    public string dialog = "";
    public string method = "showMe";

    /// <summary>
    /// Only while the level is being played and input is free, as for the tips button: a dialog
    /// unlocks the game when it closes, which must not cut short a sequence that holds the lock.
    /// </summary>
    public bool onlyWhilePlaying = true;

    public void open()
    {
        var data = GameData.getInstance();
        if (onlyWhilePlaying && (data.isWin || data.isFail || data.isLock)) return;
        var target = SceneLookup.Anywhere(Runtime, dialog);
        if (target == null)
        {
            Runtime.Log.Once(LogLevel.Warning, "DialogOpener:" + dialog, $"'{Owner.Name}' opens '{dialog}', which this scene does not have");
            return;
        }
        target.SetActive(true);
        if (method.Length > 0) target.SendMessage(method);
    }
}
