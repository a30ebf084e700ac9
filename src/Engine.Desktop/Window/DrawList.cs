using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The draws of one frame's picture in order, as <see cref="Painter"/> was asked for them, with the
/// state each was drawn in; <see cref="Replay"/> sends them to the GPU. Its arrays are kept from
/// frame to frame, so recording costs no garbage.
/// </summary>
sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    Vector2[] points = new Vector2[1024], uvs = new Vector2[1024];
    int count, pointCount;
    PixelBox picture;
    bool scissored;
    PixelBox scissor;
    BlendMode blend = BlendMode.Alpha;
    DrawLook look;
    object? source;
    int sub;

    public int Count => count;

    /// <summary>The size of the picture the draws are for.</summary>
    public int Width => picture.X1;
    public int Height => picture.Y1;

    public ref DrawItem this[int i] => ref items[i];

    public ReadOnlySpan<Vector2> Points(in DrawItem d) => points.AsSpan(d.First, d.Count);
    public ReadOnlySpan<Vector2> Uvs(in DrawItem d) => uvs.AsSpan(d.First, d.Count);

    /// <summary>Starts an empty list for a picture of <paramref name="width"/> × <paramref name="height"/> drawing pixels.</summary>
    public void Begin(int width, int height)
    {
        // Old draws hold their sources: left in the array, they would keep a closed scene alive.
        Array.Clear(items, 0, count);
        count = pointCount = 0;
        picture = new PixelBox(0, 0, width, height);
        scissored = false;
        blend = BlendMode.Alpha;
        look = DrawLook.Plain;
        source = null;
        sub = 0;
    }

    /// <summary>The draws that follow come from <paramref name="from"/> (a renderer, a UI element, an overlay).</summary>
    public void From(object? from)
    {
        source = from;
        sub = 0;
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        scissored = true;
        scissor = new PixelBox(x, y, x + width, y + height);
    }

    public void EndScissor() => scissored = false;

    public void SetBlend(BlendMode mode) => blend = mode;

    public void SetLook(DrawLook value) => look = value;

    public void AddClear(Raylib_cs.Color color)
    {
        ref var d = ref Next(DrawKind.Clear, 0);
        d.Color = color;
        d.Bounds = Clip(picture);
    }

    public void AddQuad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Raylib_cs.Color tint, Raylib_cs.Color? flat = null)
    {
        ref var d = ref Next(DrawKind.Quad, texture);
        (d.P0, d.P1, d.P2, d.P3, d.Uv0, d.Uv1, d.Color, d.Flat) = (tl, tr, br, bl, uvMin, uvMax, tint, flat);
        d.Bounds = Clip(PixelBox.Around(Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl)), Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl))));
    }

    public void AddFan(uint texture, ReadOnlySpan<Vector2> fanPoints, ReadOnlySpan<Vector2> fanUvs, Raylib_cs.Color tint, Raylib_cs.Color? flat = null)
    {
        int first = KeepPoints(fanPoints, fanUvs);
        ref var d = ref Next(DrawKind.Fan, texture);
        (d.First, d.Count, d.Color, d.Flat) = (first, fanPoints.Length, tint, flat);
        Vector2 min = fanPoints[0], max = fanPoints[0];
        foreach (var p in fanPoints)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        d.Bounds = Clip(PixelBox.Around(min, max));
    }

    /// <summary>Forgets the draws from <paramref name="from"/> on.</summary>
    public void Drop(int from)
    {
        if (from >= count) return;
        Array.Clear(items, from, count - from);
        count = from;
    }

    /// <summary>
    /// Whether draw <paramref name="index"/> lays one even colour over every pixel of the picture: a
    /// flat-coloured convex quad around all of it, blended premultiplied, with no look and no
    /// scissor inside the picture. Then what it makes of any pixel c is
    /// c × (1 − <paramref name="cover"/>.W) + <paramref name="cover"/>.XYZ (premultiplied, 0..1).
    /// </summary>
    public bool CoversEvenly(int index, out Vector4 cover) => CoversEvenly(index, out cover, filmed: false);

    /// <summary>
    /// <see cref="CoversEvenly(int, out Vector4)"/> for a picture that goes through a film:
    /// with <paramref name="filmed"/> the draw must go through the film too (shaken or not), without it, not.
    /// </summary>
    public bool CoversEvenly(int index, out Vector4 cover, bool filmed)
    {
        cover = default;
        ref readonly var d = ref items[index];
        if (d.Flat is not { } flat || d.Kind == DrawKind.Clear || d.Blend != BlendMode.AlphaPremultiply || (d.Look != DrawLook.Plain) != filmed) return false;
        if (d.Scissored && (d.Scissor.X0 > 0 || d.Scissor.Y0 > 0 || d.Scissor.X1 < picture.X1 || d.Scissor.Y1 < picture.Y1)) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (d.Kind == DrawKind.Quad) (corners[0], corners[1], corners[2], corners[3]) = (d.P0, d.P1, d.P2, d.P3);
        else if (d.Count == 4) Points(d).CopyTo(corners);
        else return false;
        if (!AroundPicture(corners)) return false;
        var t = d.Color;
        cover = new Vector4(flat.R * t.R, flat.G * t.G, flat.B * t.B, flat.A * t.A) / (255f * 255f);
        return true;
    }

    /// <summary>
    /// Where the last run of draws starts that each lay one even colour over the whole picture
    /// (<see cref="CoversEvenly(int, out Vector4, bool)"/>; with <paramref name="blackOnly"/>, black
    /// ones only), and what they make together: any pixel c becomes c × (1 − W) + XYZ.
    /// </summary>
    public int TrailingCovers(bool filmed, bool blackOnly, out Vector4 cover)
    {
        int from = count;
        while (from > 0 && CoversEvenly(from - 1, out var c, filmed) && (!blackOnly || c is { X: 0, Y: 0, Z: 0 })) from--;
        cover = Vector4.Zero;
        for (int i = from; i < count; i++)
        {
            CoversEvenly(i, out var c, filmed);
            cover = new Vector4(new Vector3(cover.X, cover.Y, cover.Z) * (1 - c.W) + new Vector3(c.X, c.Y, c.Z), 1 - (1 - cover.W) * (1 - c.W));
        }
        return from;
    }

    // Pixels are drawn where their centres fall: every corner of the quad must turn the same way
    // (so it is convex, either winding) and hold the outermost centres strictly inside, so it holds
    // every centre between them.
    bool AroundPicture(ReadOnlySpan<Vector2> q)
    {
        float x0 = 0.5f, y0 = 0.5f, x1 = picture.X1 - 0.5f, y1 = picture.Y1 - 0.5f;
        ReadOnlySpan<Vector2> centres = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        int turn = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var edge = q[(i + 1) & 3] - a;
            float margin = 1e-3f * edge.Length();
            if (margin == 0) return false;
            var after = q[(i + 2) & 3] - q[(i + 1) & 3];
            float bend = edge.X * after.Y - edge.Y * after.X;
            if (bend == 0 || turn != 0 && Math.Sign(bend) != turn) return false;
            turn = Math.Sign(bend);
            foreach (var c in centres)
            {
                var to = c - a;
                float cross = edge.X * to.Y - edge.Y * to.X;
                int side = cross > margin ? 1 : cross < -margin ? -1 : 0;
                if (side != turn) return false;
            }
        }
        return true;
    }

    /// <summary>Appends a copy of another list's draw (with its points), as it was recorded.</summary>
    public void Append(DrawList from, int index)
    {
        ref readonly var src = ref from.items[index];
        int first = src.Kind == DrawKind.Fan ? KeepPoints(from.Points(src), from.Uvs(src)) : 0;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = src;
        items[count++].First = first;
    }

    int KeepPoints(ReadOnlySpan<Vector2> fanPoints, ReadOnlySpan<Vector2> fanUvs)
    {
        int n = fanPoints.Length, first = pointCount;
        if (first + n > points.Length)
        {
            int size = Math.Max(points.Length * 2, first + n);
            Array.Resize(ref points, size);
            Array.Resize(ref uvs, size);
        }
        fanPoints.CopyTo(points.AsSpan(first));
        fanUvs[..n].CopyTo(uvs.AsSpan(first));
        pointCount += n;
        return first;
    }

    ref DrawItem Next(DrawKind kind, uint texture)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var d = ref items[count++];
        d = default;
        d.Kind = kind;
        d.Blend = blend;
        d.Look = look;
        d.Scissored = scissored;
        d.Scissor = scissor;
        d.Texture = texture;
        d.Generation = TextureGenerations.Of(texture);
        d.Source = source;
        d.Sub = sub++;
        return ref d;
    }

    PixelBox Clip(PixelBox box)
    {
        box = box.Intersect(picture);
        return scissored ? box.Intersect(scissor) : box;
    }

    /// <summary>The GPU state a replay has set so far.</summary>
    public struct ReplayState
    {
        public bool Scissored;
        public PixelBox Scissor;
        public BlendMode Blend;
        /// <summary>The film the draws that ask for it go through; none: every draw is plain (the kept picture is stored un-filmed).</summary>
        public FilmPass? Film;
        public DrawLook Look;
        /// <summary>How much a black cover laid over all the draws darkens them: each colour drawn is multiplied by 1 − this, alpha left as it is.</summary>
        public float Darken;
    }

    /// <summary>
    /// Draws item <paramref name="index"/> into the current target, whose picture starts at
    /// (<paramref name="ox"/>, <paramref name="oy"/>) in its pixels; with <paramref name="clip"/>,
    /// only inside that rectangle of the picture.
    /// </summary>
    public void Replay(int index, ref ReplayState state, int ox, int oy, PixelBox? clip = null)
    {
        ref readonly var d = ref items[index];
        bool scissored = d.Scissored || clip != null;
        var box = d.Scissored ? d.Scissor : picture;
        if (clip is { } c) box = box.Intersect(c);
        if (scissored && box.IsEmpty) return;
        SetScissor(scissored, box, ref state, ox, oy);
        if (d.Blend != state.Blend)
        {
            Raylib.BeginBlendMode(d.Blend);
            state.Blend = d.Blend;
        }
        if (state.Film is { } film && d.Look != state.Look)
        {
            film.Switch(state.Look, d.Look);
            state.Look = d.Look;
        }
        var color = state.Darken == 0 ? d.Color : Shaded(d.Color, 1 - state.Darken);
        switch (d.Kind)
        {
            case DrawKind.Clear:
                // A clear is not batched: what was queued before it must reach the target first.
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(color);
                break;
            case DrawKind.Quad:
                Painter.SubmitQuad(d.Texture, d.P0, d.P1, d.P2, d.P3, d.Uv0, d.Uv1, color);
                break;
            default:
                Painter.SubmitFan(d.Texture, Points(d), Uvs(d), color);
                break;
        }
    }

    static void SetScissor(bool scissored, in PixelBox box, ref ReplayState state, int ox, int oy)
    {
        if (scissored == state.Scissored && (!scissored || box == state.Scissor)) return;
        if (scissored) Raylib.BeginScissorMode(box.X0 + ox, box.Y0 + oy, box.X1 - box.X0, box.Y1 - box.Y0);
        else Raylib.EndScissorMode();
        state.Scissored = scissored;
        state.Scissor = box;
    }

    /// <summary>Fills a rectangle of the picture with an opaque colour.</summary>
    public void ClearTo(in PixelBox box, Raylib_cs.Color color, ref ReplayState state, int ox, int oy)
    {
        var inside = box.Intersect(picture);
        if (inside.IsEmpty) return;
        SetScissor(true, inside, ref state, ox, oy);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(color);
    }

    /// <summary>Puts back the state a replay changed.</summary>
    public static void EndReplay(ref ReplayState state)
    {
        if (state.Film is { } film && state.Look != DrawLook.Plain) film.Switch(state.Look, DrawLook.Plain);
        if (state.Scissored) Raylib.EndScissorMode();
        if (state.Blend != BlendMode.Alpha) Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        state = new ReplayState { Blend = BlendMode.Alpha };
    }

    public static ReplayState StartReplay(FilmPass? film = null, float darken = 0) => new() { Blend = BlendMode.Alpha, Film = film, Darken = darken };

    /// <summary>
    /// Whether every draw blends so that darkening its colour darkens what it makes by as much
    /// (over, premultiplied over, added): then a black cover over the finished picture can be
    /// laid by darkening each draw instead.
    /// </summary>
    public bool ShadesEvenly()
    {
        for (int i = 0; i < count; i++)
            if (items[i].Blend is not (BlendMode.Alpha or BlendMode.AlphaPremultiply or BlendMode.Additive)) return false;
        return true;
    }

    static Raylib_cs.Color Shaded(Raylib_cs.Color c, float shade) =>
        new((byte)MathF.Round(c.R * shade), (byte)MathF.Round(c.G * shade), (byte)MathF.Round(c.B * shade), c.A);
}
