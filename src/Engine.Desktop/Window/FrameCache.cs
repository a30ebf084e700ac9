using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Draws the picture from a recording of its draws, keeping what stays the same in a texture. Most
/// of a scene does not change from one frame to the next (the backdrop, the props, the HUD), and on
/// a software renderer every pixel drawn costs: the draws that were the same last frame (the base)
/// are drawn once into a texture, and each later frame copies it and draws only the rest: over it,
/// or, for what changes under a kept draw, inside that draw's rectangle again from scratch (see
/// <see cref="DrawSort"/>). A kept draw that changes or goes (a moved camera, another picture, a
/// texture made again, a resize) draws the picture directly until a base has held still again.
/// </summary>
public sealed class FrameCache : IDisposable
{
    /// <summary>A base smaller than this share of the picture saves less than its copy costs.</summary>
    const float MinShare = 0.5f;

    /// <summary>Share of the picture that draws which came to rest must add before the base is drawn again with them.</summary>
    const float GrowShare = 0.125f;

    /// <summary>Dirty rectangles larger than this share of the picture cost more drawn again than the whole picture drawn directly.</summary>
    const float MaxDirtyShare = 0.3f;

    /// <summary>A draw that changed again after resting must rest this long before it is kept; resting this long makes it calm again.</summary>
    const int CalmFrames = 30;
    const int RestlessLimit = 100;

    DrawList current = new(), previous = new();
    readonly DrawList kept = new(), covers = new();
    readonly Dictionary<(object?, int), int> lastIndex = new(SourceComparer.Instance);
    readonly DrawSort sort = new(), candidate = new();
    RenderTexture2D texture;
    bool hasTexture, keptValid, smooth;
    int candidateSignature, candidateHeld;

    /// <summary>False draws every frame directly (tests compare the two).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) Drop();
        }
    }

    bool enabled = true;

    /// <summary>False draws through the library's default shader (tests compare the two).</summary>
    public bool PlainShading { get; set; } = true;

    readonly PlainShader shader = new();

    /// <summary>The last frame was drawn over the kept texture.</summary>
    public bool LastFrameCached { get; private set; }

    /// <summary>How often the kept part was drawn into the texture.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// The last frame's draws, how many of them differed from the frame before, the pixels they and
    /// the kept part cover (summed over draws), and the pixels drawn again under kept draws.
    /// </summary>
    public (int Draws, int Changed, long Pixels, long KeptPixels, long DirtyPixels) LastFrame { get; private set; }

    /// <summary>Starts recording the picture's draws (its size in drawing pixels).</summary>
    internal void Record(int width, int height)
    {
        current.Begin(width, height);
        Painter.Recorder = current;
    }

    /// <summary>
    /// Ends the recording and draws the picture into the window being drawn: over the kept texture
    /// where it still holds, else directly. <paramref name="clearWindow"/>: the window must be black
    /// under the picture's draws; <paramref name="bars"/>: the picture does not fill the window;
    /// <paramref name="film"/>: the camera's film that the draws asking for it go through.
    /// </summary>
    internal void Show(Letterbox lb, bool clearWindow, bool bars, FilmPass? film = null)
    {
        Painter.Recorder = null;
        float darken = enabled ? TakeBlackCovers(film != null) : 0;
        int n = current.Count;
        Match(film != null);
        bool use = enabled && Decide(lb.Width, lb.Height);
        LastFrameCached = use;
        LastFrameFolded = use && covers.Count > 0;

        Raylib.BeginDrawing();
        // Through a film the draws switch to the film's shader and back to the default one.
        bool plain = PlainShading && film == null;
        if (plain) shader.Begin();
        if (use ? bars : clearWindow) Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (use) CopyKept(lb, film, darken);
        Rlgl.PushMatrix();
        Rlgl.Translatef(lb.X, lb.Y, 0);
        Rlgl.DisableBackfaceCulling();
        var state = DrawList.StartReplay(film, use ? darken : 0);
        if (use)
        {
            // Each dirty rectangle is drawn again from black with everything that reaches into it, in order.
            foreach (var r in sort.Dirty)
            {
                current.ClearTo(r, Raylib_cs.Color.Black, ref state, lb.X, lb.Y);
                for (int i = 0; i < n; i++)
                    if (sort[i] != DrawRole.Over && current[i].Bounds.Overlaps(r)) current.Replay(i, ref state, lb.X, lb.Y, r);
            }
        }
        for (int i = 0; i < n; i++)
            if (!use || sort[i] == DrawRole.Over) current.Replay(i, ref state, lb.X, lb.Y);
        // Drawn directly, the covers are laid as they were recorded.
        if (!use)
            for (int i = 0; i < covers.Count; i++) covers.Replay(i, ref state, lb.X, lb.Y);
        covers.Begin(0, 0);
        DrawList.EndReplay(ref state);
        if (plain) shader.End();
        Rlgl.PopMatrix();

        (previous, current) = (current, previous);
    }

    /// <summary>The last frame was drawn over the kept texture with its black covers laid by darkening (tests look at it).</summary>
    public bool LastFrameFolded { get; private set; }

    // A fade steps its black mask's alpha every frame. Drawn over the kept picture, each step costs
    // a blend of the whole picture; laid instead by darkening the kept copy and every draw over it,
    // it costs nothing, and it is the same: for draws that blend over, premultiplied over or added,
    // darkening what goes in darkens what comes out by as much, black stays black, and through a
    // film the darkening comes before the film's colour change, as the mask's own would.
    float TakeBlackCovers(bool filmed)
    {
        int from = current.TrailingCovers(filmed, blackOnly: true, out var cover);
        if (from == current.Count || !current.ShadesEvenly()) return 0;
        covers.Begin(current.Width, current.Height);
        for (int i = from; i < current.Count; i++) covers.Append(current, i);
        current.Drop(from);
        return cover.W;
    }

    /// <summary>Forgets the kept part and frees its texture (the picture goes another way for now).</summary>
    internal void Drop()
    {
        if (TakeTexture() is { } t) Raylib.UnloadRenderTexture(t);
    }

    /// <summary>Forgets the kept part and hands its texture to the caller, who frees it (null when there was none).</summary>
    internal RenderTexture2D? TakeTexture()
    {
        keptValid = false;
        candidateHeld = 0;
        // The kept draws name their sources: held on to, they would keep a closed scene alive.
        kept.Begin(0, 0);
        if (!hasTexture) return null;
        hasTexture = false;
        return texture;
    }

    /// <summary>How long each draw has stayed the same: matched with last frame's draw of the same source.</summary>
    void Match(bool filmed)
    {
        int changed = 0;
        long pixels = 0;
        // Most frames make the same draws in the same order as the last one: a draw is first looked
        // for at its own place, and last frame's draws are indexed only when one is not found there.
        bool indexed = false;
        for (int i = 0; i < current.Count; i++)
        {
            ref var d = ref current[i];
            int j = -1;
            if (i < previous.Count && ReferenceEquals(previous[i].Source, d.Source) && previous[i].Sub == d.Sub) j = i;
            else
            {
                if (!indexed) IndexPrevious();
                indexed = true;
                if (lastIndex.TryGetValue((d.Source, d.Sub), out int found)) j = found;
            }
            if (j >= 0)
            {
                ref readonly var last = ref previous[j];
                bool same = DrawItem.SameDraw(d, current, last, previous);
                d.Stable = same ? Math.Min(last.Stable + 1, 1 << 20) : 0;
                d.Restless = !same ? Math.Min(last.Restless + 1, RestlessLimit) : d.Stable >= CalmFrames ? 0 : last.Restless;
            }
            else d.Stable = d.Restless = 0;
            // The kept picture goes through the film as a whole: what is drawn without it stays out.
            if (filmed && d.Look == DrawLook.Plain) d.Stable = 0;
            if (d.Stable == 0) changed++;
            pixels += d.Bounds.Area;
        }
        // Held on to, the index would keep the sources of a closed scene alive.
        if (indexed) lastIndex.Clear();
        LastFrame = (current.Count, changed, pixels, 0, 0);
    }

    void IndexPrevious()
    {
        lastIndex.Clear();
        for (int i = 0; i < previous.Count; i++) lastIndex.TryAdd((previous[i].Source, previous[i].Sub), i);
    }

    /// <summary>Whether this frame can be drawn over the kept texture, drawing the texture again first when a better base has held.</summary>
    bool Decide(int width, int height)
    {
        long picture = (long)width * height;
        bool fits = hasTexture && texture.Texture.Width == width && texture.Texture.Height == height;
        bool valid = fits && keptValid && sort.Sort(current, kept, CalmFrames);
        long keptPixels = valid ? sort.KeptSaves : 0;

        candidate.Sort(current, null, CalmFrames);
        candidateHeld = candidate.Signature == candidateSignature ? candidateHeld + 1 : 0;
        candidateSignature = candidate.Signature;
        long gain = candidate.KeptSaves - (valid ? keptPixels : 0);
        if (candidateHeld >= 1 && candidate.KeptSaves >= picture * MinShare && candidate.DirtyPixels <= picture * MaxDirtyShare
            && (!valid || gain > picture * GrowShare))
        {
            Build(width, height);
            valid = sort.Sort(current, kept, CalmFrames);
            keptPixels = sort.KeptSaves;
        }
        keptValid = valid;
        LastFrame = LastFrame with { KeptPixels = keptPixels, DirtyPixels = valid ? sort.DirtyPixels : 0 };
        // Kept draws still hold, but this frame changes too much of what lies under them (a curtain fading).
        return valid && sort.DirtyPixels <= picture * MaxDirtyShare;
    }

    /// <summary>Draws the candidate draws into the texture, over black as the window would be.</summary>
    void Build(int width, int height)
    {
        if (hasTexture && (texture.Texture.Width != width || texture.Texture.Height != height)) Drop();
        if (!hasTexture)
        {
            texture = RenderTargets.ColorOnly(width, height);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
            // The film's shake reads a little past the edge: there the edge's own pixels, as the pictures' background.
            Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
            smooth = false;
            hasTexture = true;
        }
        kept.Begin(width, height);
        for (int i = 0; i < current.Count; i++)
            if (candidate[i] == DrawRole.Kept) kept.Append(current, i);
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        var state = DrawList.StartReplay();
        if (PlainShading) shader.Begin();
        for (int i = 0; i < kept.Count; i++) kept.Replay(i, ref state, 0, 0);
        DrawList.EndReplay(ref state);
        if (PlainShading) shader.End();
        Raylib.EndTextureMode();
        Builds++;
    }

    /// <summary>
    /// The kept picture into the letterbox, replacing what is there: every pixel of it is opaque, so no
    /// blending is needed. Through a film it is moved by the film's shake, as each of its draws would be.
    /// </summary>
    void CopyKept(Letterbox lb, FilmPass? film, float darken)
    {
        int w = texture.Texture.Width, h = texture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The shake moves by parts of a pixel, which only a filtered read shows; a plain copy is pixel for pixel.
        if (smooth != film.HasValue)
        {
            smooth = film.HasValue;
            Raylib.SetTextureFilter(texture.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        var to = new Rectangle(lb.X, lb.Y, w, h);
        byte shade = (byte)MathF.Round(255 * (1 - darken));
        var tint = new Raylib_cs.Color(shade, shade, shade, (byte)255);
        if (film is { } f) f.Effects.DrawOverKept(f.Look, texture.Texture, new Rectangle(0, f.Shake, w, -h), to, f.Width, f.Height, f.Origin, tint);
        else Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, w, -h), to, Vector2.Zero, 0, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Drop();
        shader.Dispose();
    }

    sealed class SourceComparer : IEqualityComparer<(object?, int)>
    {
        public static readonly SourceComparer Instance = new();
        public bool Equals((object?, int) a, (object?, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((object?, int) k) => HashCode.Combine(k.Item1 is null ? 0 : RuntimeHelpers.GetHashCode(k.Item1), k.Item2);
    }
}
