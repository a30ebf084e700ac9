using System.Numerics;

namespace SweetTrouble.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI element, in reference pixels of its canvas.
/// </summary>
/// <remarks>
/// The layout rule:
/// <list type="bullet">
/// <item>The object's <c>Transform.LocalPosition</c> (x, y) is where the element's pivot sits,
/// measured in reference pixels (y up) from its parent's pivot. So "move the panel to local
/// y = 40" puts the panel's pivot 40 pixels above its parent's pivot, whatever the anchors.</item>
/// <item>The size on each axis is <c>parent size × (anchorMax − anchorMin) + sizeDelta</c>: with
/// equal anchors (the default) the size is <see cref="SizeDelta"/>; with anchors 0 and 1 the
/// element stretches to its parent plus <see cref="SizeDelta"/>.</item>
/// <item>The element's rectangle, relative to its pivot, is (−pivot × size, size).</item>
/// <item>Rotation and scale of the transform turn and scale the element about its pivot.</item>
/// <item><see cref="AnchoredPosition"/> is the same position measured from the anchor reference
/// point (the point between the anchors, placed by the pivot); setting it moves the object.</item>
/// </list>
/// The parent's rectangle is the parent's own <see cref="RectTransform"/>; for a canvas, or an
/// object without one, it is the canvas rectangle centred on that object.
/// </remarks>
public sealed class RectTransform : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    [SceneField] Vector2 anchorMin = Half;
    [SceneField] Vector2 anchorMax = Half;
    [SceneField] Vector2 pivot = Half;
    [SceneField] Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>Normalized point of the rectangle the element is placed and turned by; (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The root canvas this element belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Owner);

    Canvas? OwnCanvas => Owner.GetComponent<Canvas>() is { } c && c.IsRootCanvas ? c : null;

    /// <summary>The parent's rectangle in the parent's local pixels (around the parent's pivot).</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent?.Owner.GetComponent<RectTransform>() is { } prt) return prt.Rect;
            if (parent?.Owner.GetComponent<Canvas>() is { } pc) return pc.Rect;
            return Canvas?.Rect ?? new Rect(-Viewport.ReferenceWidth / 2, -Viewport.ReferenceHeight / 2, Viewport.ReferenceWidth, Viewport.ReferenceHeight);
        }
    }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (OwnCanvas is { } c) return c.ReferenceResolution;
            return SizeIn(ParentRect);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The element's rectangle around its own pivot, in its local pixels.</summary>
    public Rect Rect => OwnCanvas is { } c ? c.Rect : RectIn(ParentRect);

    /// <summary>
    /// <see cref="Rect"/> of an element that is not a root canvas, given its parent's rectangle: a
    /// walk down the hierarchy hands each level's rectangle to the next instead of every element
    /// climbing to the canvas again.
    /// </summary>
    public Rect RectIn(in Rect parentRect)
    {
        var s = SizeIn(parentRect);
        return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
    }

    Vector2 SizeIn(in Rect parentRect) => parentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Sets the size on one axis, keeping the anchors (for stretched axes the difference goes into sizeDelta).</summary>
    public void SetSize(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The anchor reference point in the parent's local pixels.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            return pr.PointAt(anchorMin + (anchorMax - anchorMin) * pivot);
        }
    }

    /// <summary>The pivot's offset from the anchor reference point; setting it moves the object.</summary>
    public Vector2 AnchoredPosition
    {
        get { var lp = Transform.LocalPosition; return new Vector2(lp.X, lp.Y) - AnchorReference; }
        set
        {
            var p = AnchorReference + value;
            Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The element's local pixels (around its pivot) to canvas pixels (lower-left origin, y up).</summary>
    public Matrix4x4 CanvasMatrix
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return Transform.WorldMatrix;
            return Transform.WorldMatrix * canvas.WorldToCanvas;
        }
    }

    /// <summary>Corners in canvas pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = CanvasMatrix;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The box around the element in canvas pixels.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return Rect.Enclosing(c);
        }
    }

    /// <summary>The centre of the element's rectangle in canvas pixels.</summary>
    public Vector2 CanvasCenter => Project(Rect.Center, CanvasMatrix);

    /// <summary>A point in the element's local pixels (around its pivot) to canvas pixels.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Project(local, CanvasMatrix);

    /// <summary>Canvas pixels to the element's local pixels; false when the element is flattened to nothing.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(CanvasMatrix, out var inv)) { local = default; return false; }
        local = Project(canvasPoint, inv);
        return true;
    }

    /// <summary>Whether a canvas point falls on the element's rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        CanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);

    /// <summary>The element's centre in screen pixels (y down) for a window of <paramref name="screenSize"/>.</summary>
    public Vector2 ScreenCenter(Vector2 screenSize) =>
        Canvas is { } c ? c.CanvasToScreen(CanvasCenter, screenSize) : CanvasCenter;

    static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
