namespace SweetTrouble.Engine;

/// <summary>
/// A push button. A click (down and up over the button) calls the wired methods of
/// <see cref="onClick"/>; scene files usually pass the button's own object, so one handler
/// method can branch on the button's name.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Click();
    }

    /// <summary>Clicks the button from code, as a finger would (nothing when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        onClick.Invoke(Owner);
    }
}
