using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The mop's head on the floor ("mopCollider"): while the mop is dragged out of the item bar its
/// collider follows the finger through the main camera, so the wet ends of the puddle feel it;
/// at any other time the collider is off and touches nothing.
/// </summary>
public sealed class MopStroke : Component
{
    /// <summary>The item whose drag moves the head; the head stays off for any other item.</summary>
    public SceneObject? mop;

    UIItemBar? bar;
    SceneObject? dragPicture;
    Collider2D? head;

    protected override void Start()
    {
        bar = Runtime.Find("items")?.GetComponent<UIItemBar>();
        dragPicture = SceneLookup.Anywhere(Runtime, "__specialSp");
        head = Owner.GetComponent<Collider2D>();
        if (head != null) head.Enabled = false;
    }

    protected override void Update()
    {
        if (head == null) return;
        bool on = Dragging();
        if (on && Camera.Main(Runtime) is { } cam)
        {
            var w = cam.ScreenToWorld(Runtime.Input.PointerPosition);
            Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        }
        if (head.Enabled != on) head.Enabled = on;
    }

    // The bar shows the dragged item on the drag picture; once the picture is gone (put away,
    // or the level has locked) the stroke is over even if the finger stays down.
    bool Dragging()
    {
        if (bar == null || !bar.startDrag || !Runtime.Input.PointerHeld) return false;
        if (!dragPicture.Alive() || !dragPicture.ActiveInHierarchy) return false;
        if (dragPicture.GetComponent<SpriteRenderer>() is not { Enabled: true } picture) return false;
        var icon = mop?.GetComponent<ItemInteractable>()?.Icon;
        return icon == null || ReferenceEquals(picture.Sprite, icon);
    }
}
