using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Marks a dialog that the back key closes while it is open. The back key presses the dialog's
/// own close or cancel button, so the dialog leaves exactly as it does for a click: its sound, its
/// slide, the lock and the clock it gives back.
/// </summary>
public sealed class BackCloses : Component
{
    /// <summary>The button to press: a path below the dialog ("bg/btnClose"), or a name found anywhere below it.</summary>
    public string button = "";

    /// <summary>Presses the dialog's close button. Not named "close": dialogs take that message from their own buttons.</summary>
    public void OnBackKey()
    {
        var target = button.Length == 0 ? null : Transform.Find(button) ?? Transform.FindDeep(button);
        if (target?.Owner.GetComponent<Button>() is { } b)
        {
            b.Click();
            return;
        }
        // A dialog without its button still goes, rather than trapping the back key for good.
        Runtime.Log.Once(LogLevel.Warning, "BackCloses:" + Owner.Name, $"'{Owner.Name}' has no button '{button}' for the back key; hiding it");
        Owner.SetActive(false);
    }
}
