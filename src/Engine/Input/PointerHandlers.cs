namespace SweetTrouble.Engine;

// Components implement these to hear touches on their object (a UI element under the finger, or a
// 2D collider through the main camera). A touch goes to the first object, from the one hit up
// through its parents, that has an enabled component taking it.

/// <summary>A finger went down on this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The finger that went down on this object was lifted, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on this object, the finger still over it at release.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>A finger that went down on this object started to move.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Every frame the finger moves; the object keeps getting these until release, wherever the finger goes.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The finger of a drag was lifted.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
