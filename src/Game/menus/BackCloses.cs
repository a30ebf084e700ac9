using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Marks a dialog that the back key closes while it is open. The back key presses the dialog's
/// own close or cancel button, so the dialog leaves exactly as it does for a click: its sound, its
/// slide, the lock and the clock it gives back. Pressed at once, while a dialog that waits for its
/// panel (<see cref="IDialogOpening"/>) still comes in, the press is held and delivered when the
/// panel is in: a player who presses back the moment a dialog shows means it.
/// </summary>
public sealed class BackCloses : Component
{
    /// <summary>The button to press: a path below the dialog ("bg/btnClose"), or a name found anywhere below it.</summary>
    public string button = "";

    bool held;

    protected override void OnEnable() => held = false;

    protected override void Update()
    {
        if (!held || IsOpening()) return;
        held = false;
        Press();
    }

    /// <summary>Presses the dialog's close button. Not named "close": dialogs take that message from their own buttons.</summary>
    public void OnBackKey()
    {
        if (IsOpening())
        {
            held = true;
            return;
        }
        Press();
    }

    bool IsOpening() => Owner.GetComponent<IDialogOpening>() is { Opening: true };

    void Press()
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
