using System.Numerics;

namespace SweetTrouble.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything every camera drew.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn right after the sprites of <see cref="Canvas.WorldCamera"/>, so later cameras draw over it.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a screen-space UI. Its elements are laid out in reference pixels (1280 × 720 by
/// default) and the whole canvas is scaled into the 16:9 game area of the window.
/// </summary>
/// <remarks>
/// Canvas pixels: origin at the canvas's lower-left corner, y up, (1280, 720) upper-right.
/// A root canvas keeps its object at (width/2, height/2, 0), so world positions of its elements
/// are canvas pixels too. A canvas inside another canvas is only a group of the outer one.
/// </remarks>
public sealed class Canvas : Component
{
    [SceneField] Vector2 referenceResolution = new(Viewport.ReferenceWidth, Viewport.ReferenceHeight);
    [SceneField] int sortOrder;
    [SceneField] CanvasRenderMode renderMode;
    [SceneField] Camera? worldCamera;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(Math.Max(1, value.X), Math.Max(1, value.Y));
    }

    /// <summary>Canvases with a higher order draw on top and get touches first.</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>The camera a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas draws with.</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    /// <summary>The canvas's own rectangle around its centre, in reference pixels.</summary>
    public Rect Rect => new(-referenceResolution.X / 2, -referenceResolution.Y / 2, referenceResolution.X, referenceResolution.Y);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.Owner.GetComponentInParent<Canvas>() == null;

    /// <summary>Screen pixels per reference pixel, horizontally and vertically.</summary>
    public Vector2 ScaleFactor(Vector2 screenSize)
    {
        var box = Viewport.Letterbox(screenSize);
        return new Vector2(box.Width / referenceResolution.X, box.Height / referenceResolution.Y);
    }

    /// <summary>Canvas pixels (y up from the lower-left) to screen pixels (y down from the top-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize)
    {
        var box = Viewport.Letterbox(screenSize);
        return new Vector2(box.X + canvas.X / referenceResolution.X * box.Width,
            box.Y + (1 - canvas.Y / referenceResolution.Y) * box.Height);
    }

    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
    {
        var box = Viewport.Letterbox(screenSize);
        return new Vector2((screen.X - box.X) / box.Width * referenceResolution.X,
            (1 - (screen.Y - box.Y) / box.Height) * referenceResolution.Y);
    }

    /// <summary>Local space of the canvas object to canvas pixels.</summary>
    public Matrix4x4 WorldToCanvas
    {
        get
        {
            Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
            return inv * Matrix4x4.CreateTranslation(referenceResolution.X / 2, referenceResolution.Y / 2, 0);
        }
    }

    /// <summary>The outermost canvas above (or on) an object, or null when it is not under a canvas.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void Awake() => Place();
    protected internal override void OnEnable()
    {
        Place();
        Runtime.GetSystem<PointerSystem>();
    }

    void Place()
    {
        if (!IsRootCanvas) return;
        var centre = new Vector3(referenceResolution.X / 2, referenceResolution.Y / 2, 0);
        if (Transform.Position != centre) Transform.Position = centre;
    }

    /// <summary>Every root canvas on an active object, in drawing order (lowest sort order first, then hierarchy).</summary>
    public static List<Canvas> RootsInDrawOrder(Runtime runtime) =>
        runtime.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).OrderBy(c => c.sortOrder).ToList();
}
