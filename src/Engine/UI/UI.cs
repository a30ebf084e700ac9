using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>Questions about the UI under a screen point (pixels, y down), topmost first.</summary>
public static class UI
{
    /// <summary>Every raycast-target graphic under the point, topmost first.</summary>
    public static List<Graphic> RaycastAll(Runtime runtime, Vector2 screen)
    {
        var hits = new List<Graphic>();
        var size = runtime.Input.ScreenSize;
        foreach (var canvas in CanvasesTopFirst(runtime))
        {
            var p = canvas.ScreenToCanvas(screen, size);
            var graphics = DrawOrder.Graphics(canvas);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && g.RectTransform.ContainsCanvasPoint(p)) hits.Add(g);
            }
        }
        return hits;
    }

    /// <summary>The topmost raycast-target graphic under the point, or null.</summary>
    public static Graphic? Raycast(Runtime runtime, Vector2 screen)
    {
        var all = RaycastAll(runtime, screen);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Whether a touch at the point would land on the UI rather than the world.</summary>
    public static bool IsOverUI(Runtime runtime, Vector2 screen) => Raycast(runtime, screen) != null;

    /// <summary>The centre of a UI element in screen pixels, or null when it is not under a canvas.</summary>
    public static Vector2? ScreenCenter(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt?.Canvas == null) return null;
        return rt.ScreenCenter(o.Runtime.Input.ScreenSize);
    }

    /// <summary>
    /// <paramref name="objects"/> in the order they cover each other on screen, topmost first: by
    /// the draw order of their root canvases, then later in the hierarchy first. Objects under no
    /// drawn canvas come last.
    /// </summary>
    public static List<SceneObject> TopmostFirst(Runtime runtime, IEnumerable<SceneObject> objects)
    {
        var canvases = DrawOrder.Canvases(runtime);
        var index = DrawOrder.HierarchyIndex(runtime);
        return objects
            .OrderByDescending(o => Canvas.RootOf(o) is { } c ? canvases.IndexOf(c) : -1)
            .ThenByDescending(o => index.GetValueOrDefault(o, -1))
            .ToList();
    }

    /// <summary>
    /// Root canvases in the order touches meet them: overlay canvases (highest sort order first,
    /// later in the hierarchy first at equal order), then camera canvases by camera depth.
    /// </summary>
    internal static List<Canvas> CanvasesTopFirst(Runtime runtime)
    {
        var list = DrawOrder.Canvases(runtime);
        list.Reverse();
        return list;
    }
}
