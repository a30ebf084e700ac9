using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

using Image = Raylib_cs.Image;

/// <summary>
/// Draws what the cameras see, lowest depth first: each camera clears its area (unless told not
/// to), draws the sprites it sees by sorting order, then the canvases drawn with it, then runs
/// its enabled image effects in component order over the result.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly GameWindow window;
    readonly List<Renderer> sorted = new();
    RenderTexture2D effectA, effectB;
    bool hasEffectTargets, hasSecondTarget, effectTargetsUsed;
    // What effectA holds: the first pass reads it, no pass writes it.
    readonly EffectSource source = new();
    // A lone dream's blur made in effectB, for the picture effectA held at that version and that blur.
    int blurVersion = -1, lastVersion = -1, heldFrames;
    float blurAmount, lastAmount;
    // Making the blur costs more than the frame it saves: a fade's last steps come a few frames apart.
    const int BlurHeldFrames = 4;
    Texture2D white;
    bool hasWhite;

    internal WorldRenderer(GameWindow window) => this.window = window;

    /// <summary>False draws every picture over its whole quad, blank margins and all (tests compare the two).</summary>
    internal bool Trim { get; set; } = true;

    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int LastSpriteCount { get; private set; }

    /// <summary>
    /// Rasterises the pictures the active scene shows now, all at once, at the size this window
    /// needs; the ones it may show later (hidden poses) follow on worker threads.
    /// </summary>
    public void Preload(Letterbox letterbox)
    {
        var rt = window.Runtime;
        var requests = new List<ArtCache.Request>();
        var later = new List<ArtCache.Request>();
        var cam = Camera.Main(rt) ?? Camera.AllInDrawOrder(rt).FirstOrDefault();
        float pixelsPerUnit = letterbox.Height * (cam?.Rect.Height ?? 1) / (2 * (cam?.OrthographicSize ?? 5));
        foreach (var r in rt.FindAll<Renderer>(includeInactive: true))
        {
            if (r.Sprite is not { } s || SpriteArt.IsPlain(s)) continue;
            var ls = r.Transform.LossyScale;
            float size = MathF.Max(MathF.Abs(ls.X), MathF.Abs(ls.Y));
            float scale = pixelsPerUnit / s.PixelsPerUnit * MathF.Max(1, size);
            var request = SpriteArt.Request(s, scale, pixelsPerUnit / s.PixelsPerUnit * size);
            (r.IsVisible ? requests : later).Add(request);
            // One shown shrunk may grow later (a pop-in): its full size comes too, off the drawing thread.
            if (request.Scale < scale) later.Add(SpriteArt.Request(s, scale));
        }
        // Hidden UI (a scene's dialogs) appears with a pop-in that a disk read fits in; hidden
        // poses swap in mid-animation, so they are held ready.
        var onDemand = new List<ArtCache.Request>();
        window.Ui.CollectArt(letterbox, requests, later, onDemand);
        window.Text.DrawAhead(window.Ui.CollectText(letterbox));
        window.Art.KeepOnly(requests.Concat(later).Concat(onDemand));
        window.Art.Preload(requests);
        window.Art.PreloadLater(later);
        window.Art.WarmOnDisk(onDemand);
    }

    /// <summary>Whether a camera runs an image effect this frame.</summary>
    internal bool RunsEffects()
    {
        foreach (var cam in Camera.AllInDrawOrder(window.Runtime))
            if (Effects(cam).Count > 0) return true;
        return false;
    }

    /// <summary>
    /// The film, when the only look this frame is one camera's old film drawn with the pictures over
    /// the whole picture: then the frame can be recorded, and its kept part filmed as a whole.
    /// </summary>
    internal FilmPass? KeepableFilm(Letterbox letterbox)
    {
        FilmPass? film = null;
        foreach (var cam in Camera.AllInDrawOrder(window.Runtime))
        {
            var effects = Effects(cam);
            if (effects.Count == 0) continue;
            var r = cam.Rect;
            bool whole = r.X <= 0 && r.Y <= 0 && r.X + r.Width >= 1 && r.Y + r.Height >= 1;
            if (film != null || effects.Count != 1 || !whole || !window.Effects.CanDrawOverKept(effects[0].Kind)) return null;
            film = new FilmPass(window.Effects, effects[0], letterbox.Width, letterbox.Height, FilmOrigin(letterbox));
        }
        return film;
    }

    /// <summary>Whether a camera paints every pixel of the picture with its clear colour, so nothing else has to.</summary>
    internal bool CoversPicture()
    {
        foreach (var cam in Camera.AllInDrawOrder(window.Runtime))
        {
            var r = cam.Rect;
            if (cam.ClearFlags == CameraClearFlags.SolidColor && r.X <= 0 && r.Y <= 0 && r.X + r.Width >= 1 && r.Y + r.Height >= 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws the cameras into the window being drawn, whose transform already puts the picture's
    /// corner at the letterbox's. A camera with image effects draws into a texture first, and its
    /// last effect pass lands in the window.
    /// </summary>
    internal void Draw(Letterbox letterbox)
    {
        if (!KeepEffectSource) source.Forget();
        try { DrawCameras(letterbox); }
        catch
        {
            // A camera that failed half way leaves its recording unfinished, or the looks' texture half drawn.
            source.Forget();
            throw;
        }
        finally { DropOffered(); }
    }

    RenderTexture2D offered;
    bool hasOffered;

    /// <summary>
    /// A full-size texture let go this frame (the frame cache's kept picture, when looks take the
    /// frame over), for the looks' first target: the renderer goes on holding a texture freed
    /// until the frame's draws go out, so making a new one beside it would hold two.
    /// </summary>
    internal void Offer(RenderTexture2D? texture)
    {
        if (texture is not { } t) return;
        DropOffered();
        (offered, hasOffered) = (t, true);
    }

    void DropOffered()
    {
        if (hasOffered) Raylib.UnloadRenderTexture(offered);
        hasOffered = false;
    }

    void DrawCameras(Letterbox letterbox)
    {
        var rt = window.Runtime;
        int w = letterbox.Width, h = letterbox.Height;
        EnsureWhite();

        CollectRenderers(rt);
        var cameraCanvases = Canvas.RootsInDrawOrder(rt).Where(c => c.RenderMode == CanvasRenderMode.ScreenSpaceCamera && c.WorldCamera != null).ToList();
        int drawn = 0;
        bool looked = false;
        foreach (var cam in Camera.AllInDrawOrder(rt))
        {
            var area = Area(cam, w, h);
            if (area.Width < 1 || area.Height < 1) continue;
            var effects = Effects(cam);
            // A look that only changes colours is drawn with the pictures; the others read the camera's picture back.
            bool withPictures = effects.Count == 1 && window.Effects.CanDrawWithPictures(effects[0].Kind);
            bool throughTexture = effects.Count > 0 && !withPictures;
            // The scissor works in target pixels, past the transform.
            int ox = throughTexture ? 0 : letterbox.X, oy = throughTexture ? 0 : letterbox.Y;
            if (throughTexture)
            {
                looked = true;
                EnsureEffectTargets(w, h);
                // Not drawn yet: recorded, and drawn into the looks' texture only if that does not hold them already.
                source.Record(cam, w, h);
                // Effects sample a little past their camera's area: there they find black, as past the picture.
                if (area.X > 0 || area.Y > 0 || area.Width < w || area.Height < h) Painter.Clear(Raylib_cs.Color.Black);
            }

            Rlgl.DisableBackfaceCulling();
            Painter.From(cam);
            Painter.BeginScissor((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height), ox, oy);
            if (withPictures)
            {
                // Recorded, the frame cache turns the film on where these draws are drawn.
                if (Painter.Recorder == null) BeginWithPictures(effects[0], letterbox);
                Painter.SetLook(DrawLook.Film);
            }
            // A clear inside the scissor fills only the camera's area, and costs less than a drawn
            // rectangle; but only a drawn one goes through a look. Under a look, what this camera does
            // not cover is black, as in a texture of its own.
            var clear = cam.ClearFlags == CameraClearFlags.SolidColor ? cam.ClearColor with { A = 1 } : Color.Black;
            if (withPictures)
            {
                Painter.Rect(area.X, area.Y, area.Width, area.Height, clear);
                // The film's shake moves the pictures, as the pass would move what it reads.
                Rlgl.PushMatrix();
                Rlgl.Translatef(0, effects[0].P1.X * h, 0);
                Painter.SetLook(DrawLook.FilmShaken);
            }
            else if (cam.ClearFlags == CameraClearFlags.SolidColor || throughTexture) Painter.Clear(Painter.Straight(clear));
            Painter.BeginBlend(BlendMode.AlphaPremultiply);
            var vp = cam.ViewProjection;
            float basePixelsPerUnit = area.Height / (2 * cam.OrthographicSize);
            foreach (var r in sorted)
            {
                if (!cam.Draws(r.Owner)) continue;
                Painter.From(r);
                try
                {
                    if (DrawRenderer(r, vp, area, basePixelsPerUnit)) drawn++;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One bad picture must not leave the frame half drawn.
                    rt.Log.Once(LogLevel.Error, "draw:" + r.Owner.Name, $"Drawing '{r.Owner.Name}' failed: {e.Message}");
                }
            }
            foreach (var c in cameraCanvases)
                if (c.WorldCamera == cam) window.Ui.DrawCanvas(c, w, h);
            Painter.EndBlend();
            if (withPictures)
            {
                EndWithPictures();
                Painter.SetLook(DrawLook.Plain);
            }
            Painter.EndScissor();
            if (throughTexture)
            {
                // A lone pass that takes a cover lays the fade's mask itself, so the picture under it holds still.
                bool fold = KeepEffectSource && effects.Count == 1 && PostEffects.TakesCover(effects[0].Kind);
                var cover = source.Finish(() => IntoTexture(effectA), fold);
                if (cover.W > 0) effects[0] = effects[0] with { Cover = cover };
                LastCover = cover;
                RunEffects(effects, area, letterbox);
            }
        }
        LastSpriteCount = drawn;
        // The held draws name their sources: once no look reads them, they must not keep a closed scene alive.
        if (!looked && source.Holds) source.Forget();
    }

    bool inTexture;

    void BeginWithPictures(in EffectSettings look, Letterbox letterbox) =>
        window.Effects.BeginWithPictures(look, letterbox.Width, letterbox.Height, FilmOrigin(letterbox));

    // The shader sees window pixels with y up; the picture's lower left corner is its origin.
    static Vector2 FilmOrigin(Letterbox letterbox) =>
        new(letterbox.X, Raylib.GetScreenHeight() - (letterbox.Y + letterbox.Height));

    static void EndWithPictures()
    {
        Rlgl.PopMatrix();
        PostEffects.EndWithPictures();
    }

    // The window's letterbox transform is the matrix GameWindow.Draw pushed; a texture is drawn
    // without it, and leaving one resets the window's matrices, so it is pushed again on the way back.
    void IntoTexture(RenderTexture2D texture)
    {
        if (!inTexture) Rlgl.PopMatrix();
        inTexture = true;
        Raylib.BeginTextureMode(texture);
    }

    /// <summary>Back from an effect's texture to the window, with the letterbox's transform again.</summary>
    internal void BackToWindow(Letterbox letterbox)
    {
        if (!inTexture) return;
        inTexture = false;
        Raylib.EndTextureMode();
        Rlgl.PushMatrix();
        Rlgl.Translatef(letterbox.X, letterbox.Y, 0);
    }

    readonly List<(Renderer R, int Order, float Z, int Index)> keyed = new();

    void CollectRenderers(Runtime rt)
    {
        keyed.Clear();
        foreach (var r in rt.FindAll<Renderer>())
            if (r.IsVisible && r.Color.A > 0) keyed.Add((r, r.SortingOrder, r.Transform.Position.Z, keyed.Count));
        // Equal order and depth keep hierarchy order (the index). Larger z is farther from the camera.
        keyed.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Index.CompareTo(b.Index));
        sorted.Clear();
        foreach (var k in keyed) sorted.Add(k.R);
    }

    /// <summary>The camera's part of the picture, in drawing pixels (y down).</summary>
    static ScreenArea Area(Camera cam, int w, int h)
    {
        var r = cam.Rect;
        return new ScreenArea(r.X * w, (1 - r.Y - r.Height) * h, r.Width * w, r.Height * h);
    }

    static Vector2 Project(Vector3 world, in Matrix4x4 vp, in ScreenArea area)
    {
        var n = Vector4.Transform(new Vector4(world, 1), vp);
        return new Vector2(area.X + (n.X + 1) * 0.5f * area.Width, area.Y + (1 - n.Y) * 0.5f * area.Height);
    }

    bool DrawRenderer(Renderer r, in Matrix4x4 vp, in ScreenArea area, float basePixelsPerUnit)
    {
        var s = r.Sprite!;
        r.GetQuad(out var wtl, out var wtr, out var wbr, out var wbl);
        Vector2 tl = Project(wtl, vp, area), tr = Project(wtr, vp, area), br = Project(wbr, vp, area), bl = Project(wbl, vp, area);
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        if (max.X < area.X || max.Y < area.Y || min.X > area.X + area.Width || min.Y > area.Y + area.Height) return false;

        var tint = Painter.Premultiplied(r.Color);
        ArtCache.Entry? e = null;
        if (!SpriteArt.IsPlain(s))
        {
            // Shrinking pictures reuse the normal-size texture; only growing ones need a larger one.
            float shown = MathF.Max(Vector2.Distance(tl, tr) / Math.Max(1, s.Width), Vector2.Distance(tl, bl) / Math.Max(1, s.Height));
            float scale = MathF.Max(shown, basePixelsPerUnit / s.PixelsPerUnit);
            e = window.Art.Get(SpriteArt.Request(s, scale, shown));
        }
        var texture = e?.Texture ?? white;
        Vector2 At(Vector2 p) => tl + (tr - tl) * p.X + (bl - tl) * p.Y;
        if (r is SpriteRenderer { ClipPolygon: { Count: >= 3 } clip } sr)
        {
            DrawPiece(sr, s, e, texture, clip, vp, area, tint);
            return true;
        }
        if (e == null)
        {
            Painter.Quad(texture, tl, tr, br, bl, Vector2.Zero, Vector2.One, tint, Painter.White);
            return true;
        }
        if (!Trim)
        {
            Painter.Quad(texture, tl, tr, br, bl, SpriteArt.Uv(s, e, Vector2.Zero), SpriteArt.Uv(s, e, Vector2.One), tint, e.Content.Flat);
            return true;
        }
        // Only the part of the picture that shows: the corners move along the sprite's edges.
        Span<Vector2> outline = stackalloc Vector2[OpaqueOutline.MaxPoints];
        int n = SpriteArt.Outline(s, e, outline);
        if (n < 3) return true;
        if (n == 4)
        {
            // Nothing cut off the corners (or a cut that leaves four): the box, as one quad.
            var (lo, hi) = SpriteArt.Shown(s, e);
            Painter.Quad(texture, At(lo), At(new(hi.X, lo.Y)), At(hi), At(new(lo.X, hi.Y)), SpriteArt.Uv(s, e, lo), SpriteArt.Uv(s, e, hi), tint, e.Content.Flat);
            return true;
        }
        piecePoints.Clear();
        pieceUvs.Clear();
        foreach (var p in outline[..n])
        {
            piecePoints.Add(At(p));
            pieceUvs.Add(SpriteArt.Uv(s, e, p));
        }
        Painter.Fan(texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(piecePoints),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieceUvs), tint);
        return true;
    }

    readonly List<Vector2> piecePoints = new(), pieceUvs = new();

    /// <summary>A fragment of a broken picture: only its polygon, with the picture mapped as if whole.</summary>
    void DrawPiece(SpriteRenderer r, Sprite s, ArtCache.Entry? e, Texture2D texture, List<Vector2> clip, in Matrix4x4 vp, in ScreenArea area, Raylib_cs.Color tint)
    {
        var b = s.Bounds;
        var m = r.Transform.WorldMatrix;
        piecePoints.Clear();
        pieceUvs.Clear();
        foreach (var p in clip)
        {
            // Texture position from the unflipped point; the flip then mirrors where it lands.
            var local = new Vector2((p.X - b.XMin) / Math.Max(1e-6f, b.Width), (b.YMax - p.Y) / Math.Max(1e-6f, b.Height));
            pieceUvs.Add(e != null ? SpriteArt.Uv(s, e, local) : local);
            var placed = new Vector3(r.FlipX ? -p.X : p.X, r.FlipY ? -p.Y : p.Y, 0);
            piecePoints.Add(Project(Vector3.Transform(placed, m), vp, area));
        }
        Painter.Fan(texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(piecePoints),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieceUvs), tint);
    }

    readonly List<EffectSettings> effects = new();

    /// <summary>The passes the camera's enabled looks take this frame, in component order; a look that changes no pixel takes none.</summary>
    List<EffectSettings> Effects(Camera cam)
    {
        effects.Clear();
        float t = window.Runtime.Time.UnscaledElapsed;
        int w = window.Letterbox.Width, h = window.Letterbox.Height;
        foreach (var fx in cam.Effects)
        {
            if (!fx.IsApplied) continue;
            // Below half a colour step (or half a pixel of movement) a look shows nothing: no pass for it.
            EffectSettings? s = fx switch
            {
                OldFilmEffect f => OldFilmFrame.Invisible(f) ? null : OldFilmFrame.Settings(f, t),
                BrokenGlassEffect g => g.Intensity <= 0 ? null : new(ImageEffectKind.BrokenGlass, t, new(g.Intensity, g.Impact.X, g.Impact.Y, g.Seed)),
                WaveEffect v => v.WaveIntensity * 0.03f * w < 0.5f ? null : new(ImageEffectKind.Wave, t, default, Warp: new(v.WaveIntensity, v.WaveFrequency, v.WaveSpeed, 0)),
                DreamEffect d => d.Distortion < 0.5f / 255 ? null : new(ImageEffectKind.Dream, t, new(d.Distortion, 0, 0, 0)),
                FireGradientEffect f => f.Fade <= 0 ? null : new(ImageEffectKind.FireGradient, t, new(f.Fade, 0, 0, 0), V(f.BottomColor), V(f.TopColor)),
                _ => Unknown(fx),
            };
            if (s is not { } e || !window.Effects.IsAvailable(e.Kind, e.Warped)) continue;
            // A wave bends the picture the next look reads: both in one pass.
            if (effects.Count > 0 && effects[^1] is { Kind: ImageEffectKind.Wave } wave && e.Kind != ImageEffectKind.Wave
                && window.Effects.IsAvailable(e.Kind, true))
                effects[^1] = e with { Warp = wave.Warp };
            else effects.Add(e);
        }
        return effects;
    }

    EffectSettings? Unknown(ImageEffect fx)
    {
        window.Runtime.Log.Once(LogLevel.Warning, "effect:" + fx.Kind, $"The image effect '{fx.Kind}' has no shader; drawing without it");
        return null;
    }

    static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    void RunEffects(List<EffectSettings> effects, ScreenArea area, Letterbox letterbox)
    {
        int w = letterbox.Width, h = letterbox.Height;
        bool blurred = KeptBlur(effects, w, h);
        LastReadKeptBlur = blurred;
        var src = effectA;
        for (int i = 0; i < effects.Count - 1; i++)
        {
            var dst = src.Id == effectA.Id ? SecondTarget() : effectA;
            if (dst.Id == effectA.Id) source.Forget();
            blurVersion = -1;
            IntoTexture(dst);
            window.Effects.Draw(effects[i], src.Texture, w, h);
            src = dst;
        }
        BackToWindow(letterbox);
        Raylib.BeginScissorMode((int)area.X + letterbox.X, (int)area.Y + letterbox.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
        if (blurred) window.Effects.DrawOverBlur(effects[0], effectB.Texture, w, h);
        else window.Effects.Draw(effects[^1], src.Texture, w, h);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Whether a lone dream can read its blur from effectB: made there now, once the picture and
    /// the blur's strength have held for a few frames.
    /// </summary>
    bool KeptBlur(List<EffectSettings> effects, int w, int h)
    {
        var e = effects[0];
        heldFrames = source.Version == lastVersion && e.P0.X == lastAmount ? heldFrames + 1 : 0;
        (lastVersion, lastAmount) = (source.Version, e.P0.X);
        if (effects.Count != 1 || e.Kind != ImageEffectKind.Dream) return false;
        bool made = blurVersion == source.Version && blurAmount == e.P0.X;
        // Asked only once the blur is wanted, so their shaders compile after the scene's first frame, not in it.
        if (!made && heldFrames < BlurHeldFrames || !window.Effects.CanKeepBlur(e.Kind, e.Warped)) return false;
        if (made) return true;
        IntoTexture(SecondTarget());
        window.Effects.DrawBlur(e, effectA.Texture, w, h);
        (blurVersion, blurAmount) = (source.Version, e.P0.X);
        return true;
    }

    void EnsureEffectTargets(int w, int h)
    {
        effectTargetsUsed = true;
        if (hasEffectTargets && effectA.Texture.Width == w && effectA.Texture.Height == h) return;
        FreeEffectTargets();
        if (hasOffered && offered.Texture.Width == w && offered.Texture.Height == h)
        {
            effectA = offered;
            hasOffered = false;
            Settle(effectA);
        }
        else effectA = EffectTarget(w, h);
        hasEffectTargets = true;
    }

    /// <summary>
    /// The second target, made the first time a look needs it (a chain of passes, a dream's kept
    /// blur): most looks are one pass that reads the first and lands in the window, and on a
    /// software renderer each full-size target is megabytes, made in the frame a scene first shows.
    /// </summary>
    RenderTexture2D SecondTarget()
    {
        if (!hasSecondTarget)
        {
            effectB = EffectTarget(effectA.Texture.Width, effectA.Texture.Height);
            hasSecondTarget = true;
        }
        return effectB;
    }

    static RenderTexture2D EffectTarget(int w, int h)
    {
        var target = RenderTargets.ColorOnly(w, h);
        Settle(target);
        return target;
    }

    static void Settle(RenderTexture2D target)
    {
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    internal Texture2D White
    {
        get { EnsureWhite(); return white; }
    }

    unsafe void EnsureWhite()
    {
        if (hasWhite) return;
        uint pixel = 0xFFFFFFFF;
        var image = new Image { Data = &pixel, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        white = Raylib.LoadTextureFromImage(image);
        TextureGenerations.Changed(white.Id);
        hasWhite = true;
    }

    /// <summary>Starts watching whether the image effects' targets are drawn through (a new scene).</summary>
    internal void WatchEffectTargets() => effectTargetsUsed = false;

    /// <summary>
    /// Frees the image effects' two full-size targets when nothing drew through them since
    /// <see cref="WatchEffectTargets"/> (a new scene's first frame): few scenes have effects, and
    /// the targets are megabytes each on a software renderer. A scene that turns an effect on
    /// later makes them again.
    /// </summary>
    internal void FreeIdleEffectTargets()
    {
        if (!effectTargetsUsed) FreeEffectTargets();
    }

    void FreeEffectTargets()
    {
        if (!hasEffectTargets) return;
        // What was kept in them goes with them.
        source.Forget();
        blurVersion = -1;
        Raylib.UnloadRenderTexture(effectA);
        if (hasSecondTarget) Raylib.UnloadRenderTexture(effectB);
        hasEffectTargets = hasSecondTarget = false;
    }

    /// <summary>Whether the effect targets are held now (tests look at it).</summary>
    internal bool HasEffectTargets => hasEffectTargets;

    /// <summary>How many full-size targets the looks hold now (tests look at it).</summary>
    internal int EffectTargetCount => (hasEffectTargets ? 1 : 0) + (hasSecondTarget ? 1 : 0);

    /// <summary>How often a camera's draws were drawn again into the texture its looks read.</summary>
    internal int EffectSourceRedraws => source.Redraws;

    /// <summary>The even colour the last camera's look laid over its picture instead of drawing it in (zero: none).</summary>
    internal Vector4 LastCover { get; private set; }

    /// <summary>The last camera's dream read its blur from the one kept for a still picture.</summary>
    internal bool LastReadKeptBlur { get; private set; }

    /// <summary>False draws a camera's pictures again under its looks every frame, and its looks in full (tests compare the two).</summary>
    internal bool KeepEffectSource { get; set; } = true;

    public void Dispose()
    {
        source.Forget();
        DropOffered();
        FreeEffectTargets();
        if (hasWhite) Raylib.UnloadTexture(white);
        hasWhite = false;
    }
}
