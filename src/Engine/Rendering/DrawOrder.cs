namespace SweetTrouble.Engine;

/// <summary>
/// One step of drawing a frame: a camera's clear and sprites followed by the canvases drawn with
/// it, or (with no camera) the overlay canvases over everything.
/// </summary>
public sealed record DrawPass(Camera? Camera, IReadOnlyList<Renderer> Sprites, IReadOnlyList<Canvas> Canvases);

/// <summary>
/// What is drawn in which order. Cameras by depth; in each, renderers by sorting order, then
/// farther (larger z) first, then hierarchy order; then the canvases on that camera; finally the
/// overlay canvases by sort order. Pointer input uses the same order backwards, so what is drawn
/// on top gets the touch.
/// </summary>
public static class DrawOrder
{
    /// <summary>The passes of one frame, back to front.</summary>
    public static List<DrawPass> Frame(Runtime runtime)
    {
        var index = HierarchyIndex(runtime);
        var passes = new List<DrawPass>();
        foreach (var (cam, canvases) in CanvasPasses(runtime))
            passes.Add(new DrawPass(cam, cam == null ? Array.Empty<Renderer>() : Renderers(runtime, cam, index), canvases));
        return passes;
    }

    /// <summary>Every root canvas, back to front: those drawn with each camera (by depth), then the overlay ones.</summary>
    public static List<Canvas> Canvases(Runtime runtime) => CanvasPasses(runtime).SelectMany(p => p.canvases).ToList();

    static List<(Camera? cam, List<Canvas> canvases)> CanvasPasses(Runtime runtime)
    {
        var result = new List<(Camera?, List<Canvas>)>();
        var canvases = Canvas.RootsInDrawOrder(runtime);
        foreach (var cam in Camera.AllInDrawOrder(runtime))
            result.Add((cam, canvases.Where(c => c.RenderMode == CanvasRenderMode.ScreenSpaceCamera && c.WorldCamera == cam).ToList()));
        // A camera canvas whose camera is gone still shows, as an overlay.
        result.Add((null, canvases.Where(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay
            || !c.WorldCamera.Alive() || !c.WorldCamera.IsActiveAndEnabled).ToList()));
        return result;
    }

    /// <summary>The visible renderers a camera draws, back to front.</summary>
    public static List<Renderer> Renderers(Runtime runtime, Camera camera) => Renderers(runtime, camera, HierarchyIndex(runtime));

    static List<Renderer> Renderers(Runtime runtime, Camera camera, Dictionary<SceneObject, int> index)
    {
        var list = new List<Renderer>();
        foreach (var r in runtime.FindAll<Renderer>())
            if (r.IsVisible && camera.Draws(r.Owner)) list.Add(r);
        float camZ = camera.Transform.Position.Z;
        list.Sort((a, b) => Compare(a.SortingOrder, a.Transform.Position.Z - camZ, index.GetValueOrDefault(a.Owner),
            b.SortingOrder, b.Transform.Position.Z - camZ, index.GetValueOrDefault(b.Owner)));
        return list;
    }

    /// <summary>Back-to-front comparison: negative when the first is drawn before (under) the second.</summary>
    internal static int Compare(int orderA, float distanceA, int indexA, int orderB, float distanceB, int indexB)
    {
        if (orderA != orderB) return orderA.CompareTo(orderB);
        if (distanceA != distanceB) return distanceB.CompareTo(distanceA);
        return indexA.CompareTo(indexB);
    }

    /// <summary>The visible graphics of a canvas in drawing order (hierarchy order, inactive branches skipped).</summary>
    public static List<Graphic> Graphics(Canvas canvas)
    {
        var list = new List<Graphic>();
        if (canvas.IsActiveAndEnabled) Collect(canvas.Transform, list);
        return list;
    }

    static void Collect(Transform t, List<Graphic> list)
    {
        if (!t.Owner.ActiveInHierarchy) return;
        foreach (var c in t.Owner.Components)
            if (c is Graphic g && g.IsVisible) list.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), list);
    }

    /// <summary>Position of each object in the depth-first order of the loaded scenes.</summary>
    internal static Dictionary<SceneObject, int> HierarchyIndex(Runtime runtime)
    {
        var map = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        int i = 0;
        foreach (var o in runtime.AllObjects()) map[o] = i++;
        return map;
    }
}
