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
    // One object's graphics at a time: each is drawn before the walk goes on to its children.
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
        var k = new Vector2(w / reference.X, h / reference.Y);
        Visit(canvas.Owner, k, h);
    }

    void Visit(SceneObject o, Vector2 k, int h)
    {
        if (!o.ActiveInHierarchy) return;
        graphics.Clear();
        o.GetComponents(graphics);
        foreach (var g in graphics)
        {
            if (!g.IsVisible || g.DrawColor.A <= 0) continue;
            Painter.From(g);
            try
            {
                if (g is Image image) DrawImage(image, k, h);
                else if (g is Label label) DrawLabel(label, k, h);
            }
            catch (Exception e)
            {
                window.Runtime.Log.Once(LogLevel.Error, "ui-draw:" + o.Name, $"Drawing '{o.Name}' failed: {e.Message}");
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).Owner, k, h);
    }

    /// <summary>Share of the picture above which a graphic is a backdrop (a background, a dimmer), not a control or a counter.</summary>
    const float BackdropShare = 0.25f;

    /// <summary>Adds the window rectangles (y down) of every shown UI graphic that is not a backdrop.</summary>
    internal void CollectTaken(List<Rect> into, Letterbox lb)
    {
        float full = lb.Width * (float)lb.Height;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var c in Canvas.RootsInDrawOrder(window.Runtime))
        {
            var k = new Vector2(lb.Width / c.ReferenceResolution.X, lb.Height / c.ReferenceResolution.Y);
            foreach (var g in c.Owner.GetComponentsInChildren<Graphic>(false))
            {
                if (!g.IsVisible || g.DrawColor.A <= 0 || g is Label { Text.Length: 0 }) continue;
                var r = g.RectTransform.Rect;
                var m = g.RectTransform.CanvasMatrix;
                int i = 0;
                foreach (var p in (ReadOnlySpan<Vector2>)[r.Min, new Vector2(r.XMax, r.YMin), r.Max, new Vector2(r.XMin, r.YMax)])
                {
                    var t = Vector3.Transform(new Vector3(p, 0), m);
                    corners[i++] = ToDrawing(new Vector2(t.X, t.Y), k, lb.Height) + new Vector2(lb.X, lb.Y);
                }
                var box = Rect.Enclosing(corners);
                bool onPicture = box.XMax > lb.X && box.XMin < lb.X + lb.Width && box.YMax > lb.Y && box.YMin < lb.Y + lb.Height;
                if (onPicture && box.Width * box.Height <= full * BackdropShare) into.Add(box);
            }
        }
    }

    static Vector2 ToDrawing(Vector2 canvasPoint, Vector2 k, int h) => new(canvasPoint.X * k.X, h - canvasPoint.Y * k.Y);

    void DrawImage(Image image, Vector2 k, int h)
    {
        var fan = image.FillFan();
        if (fan.Count < 3) return;
        var m = image.RectTransform.CanvasMatrix;
        var sprite = image.ActiveSprite;
        ArtCache.Entry? e = null;
        if (sprite != null && !SpriteArt.IsPlain(sprite))
        {
            float unscaled = Unscaled(image, sprite, k), turned = TransformScale(m);
            e = window.Art.Get(SpriteArt.Request(sprite, ImageScale(unscaled, turned), turned * unscaled));
        }
        points.Clear();
        uvs.Clear();
        foreach (var (pos, uv) in fan)
        {
            var c = Vector3.Transform(new Vector3(pos, 0), m);
            points.Add(ToDrawing(new Vector2(c.X, c.Y), k, h));
            // The fan's v runs up from the picture's bottom; texture rows run down.
            uvs.Add(e != null ? SpriteArt.Uv(sprite!, e, new Vector2(uv.X, 1 - uv.Y)) : Vector2.Zero);
        }
        var texture = e?.Texture ?? window.World.White;
        Painter.Fan(texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs), Painter.Premultiplied(image.DrawColor));
    }

    /// <summary>Texture pixels per SVG pixel for an image: its rectangle's size in drawing pixels, at least its unscaled size.</summary>
    static float ImageScale(float unscaled, float turned) => unscaled * MathF.Max(1, turned);

    /// <summary>How much the element's transform scales it (the larger axis).</summary>
    static float TransformScale(in Matrix4x4 m) => MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    static float Unscaled(Image image, Sprite sprite, Vector2 k)
    {
        var r = image.DrawRect;
        return MathF.Max(r.Width * k.X / Math.Max(1, sprite.Width), r.Height * k.Y / Math.Max(1, sprite.Height));
    }

    void DrawLabel(Label label, Vector2 k, int h)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = label.RectTransform.Rect;
        var e = window.Text.Get(TextOf(label, k));
        var m = label.RectTransform.CanvasMatrix;
        Vector2 Corner(float tx, float ty)
        {
            var local = new Vector2(rect.XMin + (tx - e.Origin.X) / k.X, rect.YMax - (ty - e.Origin.Y) / k.Y);
            var c = Vector3.Transform(new Vector3(local, 0), m);
            return ToDrawing(new Vector2(c.X, c.Y), k, h);
        }
        float tw = e.Texture.Width, th = e.Texture.Height;
        Painter.Quad(e.Texture, Corner(0, 0), Corner(tw, 0), Corner(tw, th), Corner(0, th), Vector2.Zero, Vector2.One,
            Painter.Premultiplied(label.DrawColor));
    }

    // Laid out at the element's own size; the transform's scale and turn only move the finished picture.
    static TextRequest TextOf(Label label, Vector2 k)
    {
        var rect = label.RectTransform.Rect;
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
                if (label.IsVisible && label.DrawColor.A > 0 && !string.IsNullOrEmpty(label.Text)) yield return TextOf(label, k);
        }
    }

    internal static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };

    /// <summary>Adds the pictures of every UI image to a scene's preload lists: shown now, or hidden for later.</summary>
    internal void CollectArt(Letterbox letterbox, List<ArtCache.Request> requests, List<ArtCache.Request> later)
    {
        foreach (var image in window.Runtime.FindAll<Image>(includeInactive: true))
        {
            var s = image.Sprite;
            if (s == null || SpriteArt.IsPlain(s) || image.RectTransform.Canvas is not { } canvas) continue;
            var reference = canvas.ReferenceResolution;
            var k = new Vector2(letterbox.Width / reference.X, letterbox.Height / reference.Y);
            var m = image.RectTransform.CanvasMatrix;
            float unscaled = Unscaled(image, s, k), turned = TransformScale(m);
            float scale = ImageScale(unscaled, turned);
            var request = SpriteArt.Request(s, scale, turned * unscaled);
            (image.IsVisible ? requests : later).Add(request);
            if (request.Scale < scale) later.Add(SpriteArt.Request(s, scale));
        }
    }
}
