using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Draws the UI canvases: every graphic under a root canvas in hierarchy order, images (with
/// their fill) and labels, scaled from the canvas's reference pixels into the picture.
/// </summary>
public sealed class UiRenderer
{
    readonly GameWindow window;
    readonly List<Vector2> points = new(), uvs = new();
    readonly List<Graphic> graphics = new();

    internal UiRenderer(GameWindow window) => this.window = window;

    /// <summary>The overlay canvases, over everything the cameras drew.</summary>
    internal void Draw(OverlayCanvas canvas)
    {
        int w = canvas.TargetWidth, h = canvas.TargetHeight;
        foreach (var c in Canvas.RootsInDrawOrder(window.Runtime))
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay || c.WorldCamera == null) DrawCanvas(c, w, h);
    }

    /// <summary>Draws one root canvas into a picture of <paramref name="w"/> × <paramref name="h"/> drawing pixels.</summary>
    internal void DrawCanvas(Canvas canvas, int w, int h)
    {
        var reference = canvas.ReferenceResolution;
        var pass = new Pass(new Vector2(w / reference.X, h / reference.Y), w, h, canvas.WorldToCanvas, canvas.Rect);
        StartTaken();
        var root = canvas.Owner;
        if (!root.ActiveInHierarchy) return;
        // The root canvas's own element is the canvas's rectangle, and so is what its children stand in.
        DrawGraphics(root, canvas.Rect, pass);
        VisitChildren(root.Transform, canvas.Rect, pass);
    }

    /// <summary>
    /// What stays the same over one canvas's walk. Each element's rectangle comes down from its
    /// parent's and its matrix from the canvas's once, instead of every element climbing the
    /// hierarchy for both: a menu has a hundred or more of them, drawn every frame.
    /// </summary>
    readonly record struct Pass(Vector2 K, int W, int H, Matrix4x4 WorldToCanvas, Rect CanvasRect);

    void Visit(SceneObject o, in Rect parentRect, in Pass pass)
    {
        if (!o.ActiveInHierarchy) return;
        // What the children stand in, as RectTransform.ParentRect finds it.
        Rect own;
        // A graphic without an element gets one when asked for it (Graphic.RectTransform), as it always has.
        if ((o.GetComponent<RectTransform>() ?? o.GetComponent<Graphic>()?.RectTransform) is { } rt)
        {
            own = rt.RectIn(parentRect);
            DrawGraphics(o, own, pass);
        }
        else own = o.GetComponent<Canvas>() is { } nested ? nested.Rect : pass.CanvasRect;
        VisitChildren(o.Transform, own, pass);
    }

    void VisitChildren(Transform t, in Rect rect, in Pass pass)
    {
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner, rect, pass);
    }

    // One object's graphics at a time: each is drawn before the walk goes on to its children.
    void DrawGraphics(SceneObject o, in Rect rect, in Pass pass)
    {
        graphics.Clear();
        o.GetComponents(graphics);
        if (graphics.Count == 0) return;
        var m = o.Transform.WorldMatrix * pass.WorldToCanvas;
        foreach (var g in graphics)
        {
            if (!g.IsVisible || g.DrawColor.A <= 0) continue;
            Painter.From(g);
            try
            {
                if (g is Label l && string.IsNullOrEmpty(l.Text)) continue;
                AddTaken(rect, m, pass);
                if (g is Image image) DrawImage(image, rect, m, pass);
                else if (g is Label label) DrawLabel(label, rect, m, pass);
            }
            catch (Exception e)
            {
                window.Runtime.Log.Once(LogLevel.Error, "ui-draw:" + o.Name, $"Drawing '{o.Name}' failed: {e.Message}");
            }
        }
    }

    /// <summary>Share of the picture above which a graphic is a backdrop (a background, a dimmer), not a control or a counter.</summary>
    const float BackdropShare = 0.25f;

    // The places of this frame's shown graphics, in drawing pixels, gathered as the canvases are drawn.
    readonly List<Rect> taken = new();
    int takenFrame = -1;

    void StartTaken()
    {
        if (takenFrame == window.FrameCount) return;
        takenFrame = window.FrameCount;
        taken.Clear();
    }

    void AddTaken(in Rect rect, in Matrix4x4 m, in Pass pass)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        int n = 0;
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Not turned, as nearly every element is: two opposite corners make the box.
            corners[n++] = ToDrawing(new Vector2(rect.XMin * m.M11 + m.M41, rect.YMin * m.M22 + m.M42), pass.K, pass.H);
            corners[n++] = ToDrawing(new Vector2(rect.XMax * m.M11 + m.M41, rect.YMax * m.M22 + m.M42), pass.K, pass.H);
        }
        else
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[rect.Min, new Vector2(rect.XMax, rect.YMin), rect.Max, new Vector2(rect.XMin, rect.YMax)])
            {
                var t = Vector3.Transform(new Vector3(p, 0), m);
                corners[n++] = ToDrawing(new Vector2(t.X, t.Y), pass.K, pass.H);
            }
        }
        var box = Rect.Enclosing(corners[..n]);
        bool onPicture = box.XMax > 0 && box.XMin < pass.W && box.YMax > 0 && box.YMin < pass.H;
        if (onPicture && box.Width * box.Height <= pass.W * (float)pass.H * BackdropShare) taken.Add(box);
    }

    /// <summary>Adds the window rectangles (y down) of every UI graphic drawn this frame that is not a backdrop.</summary>
    internal void CollectTaken(List<Rect> into, Letterbox lb)
    {
        if (takenFrame != window.FrameCount) return;
        foreach (var box in taken) into.Add(new Rect(box.X + lb.X, box.Y + lb.Y, box.Width, box.Height));
    }

    static Vector2 ToDrawing(Vector2 canvasPoint, Vector2 k, int h) => new(canvasPoint.X * k.X, h - canvasPoint.Y * k.Y);

    readonly List<(Vector2 Position, Vector2 Uv)> fan = new();

    void DrawImage(Image image, in Rect rect, in Matrix4x4 m, in Pass pass)
    {
        var drawRect = image.DrawRectIn(rect);
        image.FillFan(drawRect, fan);
        if (fan.Count < 3) return;
        var sprite = image.ActiveSprite;
        ArtCache.Entry? e = null;
        if (sprite != null && !SpriteArt.IsPlain(sprite))
        {
            float unscaled = Unscaled(drawRect, sprite, pass.K), turned = TransformScale(m);
            e = window.Art.Get(SpriteArt.Request(sprite, ImageScale(unscaled, turned), turned * unscaled));
        }
        points.Clear();
        uvs.Clear();
        foreach (var (pos, uv) in fan)
        {
            var c = Vector3.Transform(new Vector3(pos, 0), m);
            points.Add(ToDrawing(new Vector2(c.X, c.Y), pass.K, pass.H));
            // The fan's v runs up from the picture's bottom; texture rows run down.
            uvs.Add(e != null ? SpriteArt.Uv(sprite!, e, new Vector2(uv.X, 1 - uv.Y)) : Vector2.Zero);
        }
        var texture = e?.Texture ?? window.World.White;
        Painter.Fan(texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs), Painter.Premultiplied(image.DrawColor), e != null ? e.Content.Flat : Painter.White);
    }

    /// <summary>Texture pixels per SVG pixel for an image: its rectangle's size in drawing pixels, at least its unscaled size.</summary>
    static float ImageScale(float unscaled, float turned) => unscaled * MathF.Max(1, turned);

    /// <summary>How much the element's transform scales it (the larger axis).</summary>
    static float TransformScale(in Matrix4x4 m) => MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    static float Unscaled(in Rect drawRect, Sprite sprite, Vector2 k) =>
        MathF.Max(drawRect.Width * k.X / Math.Max(1, sprite.Width), drawRect.Height * k.Y / Math.Max(1, sprite.Height));

    void DrawLabel(Label label, in Rect rect, in Matrix4x4 m, in Pass pass)
    {
        var k = pass.K;
        var e = window.Text.Get(TextOf(label, rect, k));
        float x0 = rect.XMin, y0 = rect.YMax;
        var origin = e.Origin;
        var mm = m;
        int h = pass.H;
        Vector2 Corner(float tx, float ty)
        {
            var local = new Vector2(x0 + (tx - origin.X) / k.X, y0 - (ty - origin.Y) / k.Y);
            var c = Vector3.Transform(new Vector3(local, 0), mm);
            return ToDrawing(new Vector2(c.X, c.Y), k, h);
        }
        float tw = e.Width, th = e.Height;
        Painter.Quad(e.Texture, Corner(0, 0), Corner(tw, 0), Corner(tw, th), Corner(0, th), e.UvMin, e.UvMax,
            Painter.Premultiplied(label.DrawColor));
    }

    // Laid out at the element's own size; the transform's scale and turn only move the finished picture.
    static TextRequest TextOf(Label label, in Rect rect, Vector2 k)
    {
        var (ax, ay) = Align(label.Alignment);
        bool bold = label.FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
        return new TextRequest(label.Text, label.FontSize * k.Y, rect.Width * k.X, rect.Height * k.Y, ax, ay, label.Wrap, bold, label.LineSpacing, label.ShrinksToFit);
    }

    /// <summary>The texts of the labels shown now on the canvases drawn over the picture, as <see cref="Draw"/> will ask for them.</summary>
    internal IEnumerable<TextRequest> CollectText(Letterbox letterbox)
    {
        foreach (var c in Canvas.RootsInDrawOrder(window.Runtime))
        {
            if (c.RenderMode != CanvasRenderMode.ScreenSpaceOverlay && c.WorldCamera != null) continue;
            var k = new Vector2(letterbox.Width / c.ReferenceResolution.X, letterbox.Height / c.ReferenceResolution.Y);
            foreach (var label in c.Owner.GetComponentsInChildren<Label>(false))
                if (label.IsVisible && label.DrawColor.A > 0 && !string.IsNullOrEmpty(label.Text)) yield return TextOf(label, label.RectTransform.Rect, k);
        }
    }

    internal static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };

    /// <summary>
    /// Adds the pictures of every UI image to a scene's preload lists: shown now, the full size of
    /// one shown shrunk (it may grow), or hidden (made when it shows).
    /// </summary>
    internal void CollectArt(Letterbox letterbox, List<ArtCache.Request> requests, List<ArtCache.Request> later, List<ArtCache.Request> onDemand)
    {
        foreach (var image in window.Runtime.FindAll<Image>(includeInactive: true))
        {
            var s = image.Sprite;
            if (s == null || SpriteArt.IsPlain(s) || image.RectTransform.Canvas is not { } canvas) continue;
            var reference = canvas.ReferenceResolution;
            var k = new Vector2(letterbox.Width / reference.X, letterbox.Height / reference.Y);
            var m = image.RectTransform.CanvasMatrix;
            float unscaled = Unscaled(image.DrawRect, s, k), turned = TransformScale(m);
            float scale = ImageScale(unscaled, turned);
            var request = SpriteArt.Request(s, scale, turned * unscaled);
            (image.IsVisible ? requests : onDemand).Add(request);
            if (request.Scale < scale) (image.IsVisible ? later : onDemand).Add(SpriteArt.Request(s, scale));
        }
    }
}
