using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Something drawn in the world by the cameras: a sprite picture placed by its object's transform.
/// Higher <see cref="SortingOrder"/> draws on top; at equal order the one farther from the camera
/// (larger z) draws first, then hierarchy order decides.
/// </summary>
public abstract class Renderer : Component, IVisual, IColorTarget
{
    [SceneField] Sprite? sprite;
    [SceneField] Color color = Color.White;
    [SceneField] int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Tint multiplied into the picture; fades change its alpha.</summary>
    public Color Color { get => color; set => color = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Drawn this frame: enabled, on an active object, with a picture.</summary>
    public bool IsVisible => IsActiveAndEnabled && sprite != null && !IsDestroyed;

    protected virtual bool MirrorX => false;
    protected virtual bool MirrorY => false;

    /// <summary>
    /// World positions of the picture's texture corners (top-left, top-right, bottom-right,
    /// bottom-left of the image file), flips applied: the backend maps the texture onto them.
    /// </summary>
    public void GetQuad(out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight, out Vector3 bottomLeft)
    {
        var b = sprite?.Bounds ?? default;
        float l = b.XMin, r = b.XMax, bot = b.YMin, top = b.YMax;
        // A flip mirrors the picture about its pivot, as a negative scale would.
        if (MirrorX) (l, r) = (-l, -r);
        if (MirrorY) (bot, top) = (-bot, -top);
        var m = Transform.WorldMatrix;
        topLeft = Vector3.Transform(new Vector3(l, top, 0), m);
        topRight = Vector3.Transform(new Vector3(r, top, 0), m);
        bottomRight = Vector3.Transform(new Vector3(r, bot, 0), m);
        bottomLeft = Vector3.Transform(new Vector3(l, bot, 0), m);
    }

    /// <summary>The world-space box around the drawn picture (x/y), in world units.</summary>
    public Rect Bounds
    {
        get
        {
            if (sprite == null) { var p = Transform.Position; return new Rect(p.X, p.Y, 0, 0); }
            GetQuad(out var a, out var b, out var c, out var d);
            Span<Vector2> pts = stackalloc Vector2[] { new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y), new(d.X, d.Y) };
            return Rect.Enclosing(pts);
        }
    }
}
