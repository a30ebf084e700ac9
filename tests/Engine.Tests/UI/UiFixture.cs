using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

/// <summary>
/// A 1280 × 720 window with a main camera at the origin (10 units tall, 100 pixels per unit) and
/// an overlay canvas; touches are driven frame by frame like a finger.
/// </summary>
internal sealed class UiFixture
{
    public Runtime Rt { get; } = new();
    public Camera Cam { get; }
    public Canvas Canvas { get; }

    public UiFixture(float screenW = 1280, float screenH = 720)
    {
        Rt.Input.ScreenSize = new Vector2(screenW, screenH);
        var camObj = new SceneObject(Camera.MainCameraName, Rt);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        Cam = camObj.AddComponent<Camera>();
        Canvas = new SceneObject("Canvas", Rt).AddComponent<Canvas>();
    }

    /// <summary>A sprite picture with a box collider the size of the picture, at world (x, y).</summary>
    public SceneObject Picture(string name, float x, float y, int order = 0, float size = 2, float z = 0)
    {
        var o = new SceneObject(name, Rt);
        o.Transform.Position = new Vector3(x, y, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(name, size * 100, size * 100);
        r.SortingOrder = order;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        o.AddComponent<TouchLog>();
        return o;
    }

    /// <summary>A UI element with an image, centred at canvas offset (x, y) from the canvas centre.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var o = new SceneObject(name, Rt);
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>Screen pixel of a world point through the main camera.</summary>
    public Vector2 Screen(float x, float y) => Cam.WorldToScreen(new Vector3(x, y, 0));

    public void Down(Vector2 p) { Rt.Input.SetPointer(p, true); Rt.Step(1 / 60f); }
    public void MoveTo(Vector2 p) { Rt.Input.SetPointer(p, true); Rt.Step(1 / 60f); }
    public void Up(Vector2 p) { Rt.Input.SetPointer(p, false); Rt.Step(1 / 60f); }
    public void Tap(Vector2 p) { Down(p); Up(p); }
}

/// <summary>Writes down the pointer events its object receives.</summary>
internal sealed class TouchLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Seen = new();
    public void OnPointerDown(PointerEventData e) => Seen.Add("down");
    public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
    public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.WorldPosition.X:0.#},{e.WorldPosition.Y:0.#}");
    public void OnEndDrag(PointerEventData e) => Seen.Add("end");
}

/// <summary>A wired method target: records what controls call on it.</summary>
internal sealed class Receiver : Component
{
    public readonly List<object?> Calls = new();
    public void OnClick(SceneObject g) => Calls.Add(g);
    public void changeVolume(float v) => Calls.Add(v);
    public void OnToggle(bool on) => Calls.Add(on);
}
