using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>What a touch at a screen point meets: a UI graphic, or a 2D collider in the world.</summary>
public readonly record struct PointerHit(SceneObject Object, Graphic? Graphic, Collider2D? Collider)
{
    public bool OverUI => Graphic != null;
}

/// <summary>
/// What lies under a screen point (pixels, y down), in the order a finger meets it: UI elements
/// first (topmost canvas and element first), then 2D colliders through the main camera (the one
/// whose picture is drawn on top first). The pointer system, the script driver and the item bar
/// all ask here, so they agree with what the player sees.
/// </summary>
public static class Pointer
{
    /// <summary>The first thing a touch at the point would hit, or null for empty space.</summary>
    public static PointerHit? Hit(Runtime runtime, Vector2 screen)
    {
        if (UI.Raycast(runtime, screen) is { } g) return new PointerHit(g.Owner, g, null);
        var colliders = CollidersAt(runtime, screen);
        return colliders.Count > 0 ? new PointerHit(colliders[0].Owner, null, colliders[0]) : null;
    }

    /// <summary>The object a touch at the point would hit, or null.</summary>
    public static SceneObject? ObjectAt(Runtime runtime, Vector2 screen) => Hit(runtime, screen)?.Object;

    /// <summary>The finger's point on the z = 0 plane through the main camera, or null without one.</summary>
    public static Vector3? ToWorld(Runtime runtime, Vector2 screen) =>
        Camera.Main(runtime) is { } cam ? cam.ScreenToWorld(screen, runtime.Input.ScreenSize) : null;

    /// <summary>
    /// The 2D colliders under the point through the main camera, topmost first: colliders of shown
    /// pictures before hidden ones, then by the sorting order of the renderer on the collider's
    /// object (or a parent), then nearer the camera, then later in the hierarchy. Outside the
    /// camera's part of the window nothing is hit.
    /// </summary>
    public static List<Collider2D> CollidersAt(Runtime runtime, Vector2 screen)
    {
        var cam = Camera.Main(runtime);
        if (cam == null) return new List<Collider2D>();
        var size = runtime.Input.ScreenSize;
        if (!cam.PixelArea(size).Contains(screen)) return new List<Collider2D>();
        var world = cam.ScreenToWorld(screen, size);
        return SortTopFirst(runtime, cam, Physics2D.OverlapPointAll(runtime, new Vector2(world.X, world.Y)));
    }

    internal static List<Collider2D> SortTopFirst(Runtime runtime, Camera cam, List<Collider2D> found)
    {
        if (found.Count < 2) return found;
        var index = DrawOrder.HierarchyIndex(runtime);
        float camZ = cam.Transform.Position.Z;
        var keyed = found.Select(c =>
        {
            var r = c.Owner.GetComponent<Renderer>() ?? c.Owner.GetComponentInParent<Renderer>();
            bool hidden = r != null && !r.IsVisible;
            return (c, hidden, order: r?.SortingOrder ?? 0, dist: c.Transform.Position.Z - camZ, idx: index.GetValueOrDefault(c.Owner));
        }).ToList();
        keyed.Sort((a, b) =>
        {
            if (a.hidden != b.hidden) return a.hidden ? 1 : -1;
            return -DrawOrder.Compare(a.order, a.dist, a.idx, b.order, b.dist, b.idx);
        });
        return keyed.Select(k => k.c).ToList();
    }

    /// <summary>
    /// Where an object is on screen: a UI element's rectangle centre, or its 2D collider's centre
    /// through the main camera (a child's collider when it has none; else its renderer's centre).
    /// False when it is none of these or there is no main camera.
    /// </summary>
    public static bool TryGetScreenPoint(SceneObject o, out Vector2 screen)
    {
        screen = default;
        var runtime = o.Runtime;
        if (o.GetComponent<RectTransform>() is { } rt && rt.Canvas != null)
        {
            screen = rt.ScreenCenter(runtime.Input.ScreenSize);
            return true;
        }
        var cam = Camera.Main(runtime);
        if (cam == null) return false;
        Vector2 world;
        if ((o.GetComponent<Collider2D>() ?? ActiveChildCollider(o)) is { } col) world = col.Center;
        else if (o.GetComponent<Renderer>() is { Sprite: not null } r) world = r.Bounds.Center;
        else return false;
        screen = cam.WorldToScreen(new Vector3(world, 0), runtime.Input.ScreenSize);
        return true;
    }

    static Collider2D? ActiveChildCollider(SceneObject o)
    {
        foreach (var c in o.GetComponentsInChildren<Collider2D>())
            if (c.IsActiveAndEnabled) return c;
        return null;
    }
}
