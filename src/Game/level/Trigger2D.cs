/*
 * Picks a reaction by the name of the object that entered and reports to the root object by
 * message; unlisted names do nothing.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A 2D trigger zone: pulls the box onto its mark, or reports what entered to the level.</summary>
public sealed class Trigger2D : Component
{
    void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.Owner;
        var root = Transform.Root.Owner;
        switch (o.Name)
        {
            case "boxClose":
                if (Owner.Name == "crosscircle")
                {
                    if (o.GetComponent<DragMove>() is { } drag) drag.canDrag = false;
                    root.SendMessage("boxPlaced");
                }
                // Runs for zones other than crosscircle too; with its collider off, the zone won't
                // pull a box again.
                if (Owner.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
                o.Transform.Move(Transform.Position, 0.3f);
                GameManager.getInstance().playSfx("push");
                break;
            case "mopCollider":
            case "booklv12":
            case "floorHeight":
                // Passes the zone, so the receiver learns where the touch happened.
                root.SendMessage("beCollided", Owner);
                break;
            case "packupon":
            case "tree1":
                // Passes the entering object instead: level0Handler.beCollided checks its name for
                // "tree1".
                root.SendMessage("beCollided", o);
                break;
        }
    }
}
