/*
 * Moves its object with the pointer between press and release. The press stores where the object
 * was grabbed, each drag event turns the finger into a world position less that offset, and the
 * release ends it. Locks and range are measured from the position held at Start.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Drags the object with the finger. A range with one axis locked makes a slider: <c>lockX</c> and
/// a range move it vertically, <c>lockY</c> and a range horizontally.
/// </summary>
public sealed class DragMove : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Offsets from the start position, not world coordinates: start y 2 with -1 and 3 allows 1 to
    /// 5. Both zero means no range.
    /// </summary>
    public float min;
    public float max;
    public bool lockX;
    public bool lockY;
    public bool canDrag = true;

    Camera? mainCam;
    Vector3 startPos;
    bool startDrag;
    Vector3 offsetPos;

    public bool IsDragging => startDrag;

    protected override void Start()
    {
        mainCam = Camera.Main(Runtime);
        startPos = Transform.Position;
    }

    Vector3 Finger(PointerEventData e) =>
        (mainCam ??= Camera.Main(Runtime)) is { } cam ? cam.ScreenToWorld(e.Position) : e.WorldPosition;

    public void OnPointerDown(PointerEventData e)
    {
        if (GameData.getInstance().isLock) return;
        startDrag = true;
        var f = Finger(e);
        // Keeps the grabbed spot under the finger, so the object does not jump to it.
        offsetPos = new Vector3(f.X - Transform.Position.X, f.Y - Transform.Position.Y, 0);
    }

    public void OnDrag(PointerEventData e)
    {
        if (GameData.getInstance().isLock || !canDrag || !startDrag) return;
        var f = Finger(e);
        float x = f.X, y = f.Y;
        // The offset is zeroed so that the subtraction below leaves a locked axis exactly at its
        // start.
        if (lockX) { x = startPos.X; offsetPos.X = 0; }
        if (lockY) { y = startPos.Y; offsetPos.Y = 0; }
        if (min == 0 && max == 0)
        {
            x -= offsetPos.X;
            y -= offsetPos.Y;
        }
        else
        {
            if (lockX) y = Math.Clamp(y - offsetPos.Y, startPos.Y + min, startPos.Y + max);
            if (lockY) x = Math.Clamp(x - offsetPos.X, startPos.X + min, startPos.X + max);
        }
        offsetPos.Z = 0;
        Transform.Position = new Vector3(x, y, 0);
    }

    public void OnPointerUp(PointerEventData e) => startDrag = false;
}
