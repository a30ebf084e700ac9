namespace SweetTrouble.Engine;

/// <summary>
/// Wires an object's touches to methods in a scene file: pointer down, drag, up (and click,
/// begin and end of a drag). A wired call with a dynamic argument gets the
/// <see cref="PointerEventData"/>; the item bar's slots pass the slot object instead.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EventList pointerDown = new();
    public EventList drag = new();
    public EventList pointerUp = new();
    public EventList pointerClick = new();
    public EventList beginDrag = new();
    public EventList endDrag = new();

    public void OnPointerDown(PointerEventData e) => pointerDown.Invoke(e);
    public void OnDrag(PointerEventData e) => drag.Invoke(e);
    public void OnPointerUp(PointerEventData e) => pointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => pointerClick.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => beginDrag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => endDrag.Invoke(e);
}
