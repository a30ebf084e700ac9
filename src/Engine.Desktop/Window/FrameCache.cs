using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Draws the picture from a recording of its draws, keeping what stays the same in a texture. Most
/// of a scene does not change from one frame to the next (the backdrop, the props, the HUD), and on
/// a software renderer every pixel drawn costs: the draws that were the same last frame and lie
/// under or apart from everything that changes (the base) are drawn once into a texture, and each
/// later frame copies it and draws only the rest over it. Anything that touches the base (a moved
/// draw, another picture, a texture made again, a resize) draws the picture directly until the
/// base has held still again.
/// </summary>
public sealed class FrameCache : IDisposable
{
    /// <summary>A base smaller than this share of the picture saves less than its copy costs.</summary>
    const float MinShare = 0.5f;

    /// <summary>Share of the picture that draws which came to rest must add before the base is drawn again with them.</summary>
    const float GrowShare = 0.125f;

    /// <summary>A draw that changed again after resting must rest this long before it is kept; resting this long makes it calm again.</summary>
    const int CalmFrames = 30;
    const int RestlessLimit = 100;

    DrawList current = new(), previous = new();
    readonly DrawList kept = new();
    Dictionary<(object?, int), int> lastIndex = new(SourceComparer.Instance), thisIndex = new(SourceComparer.Instance);
    bool[] inBase = new bool[256], candidate = new bool[256];
    readonly List<PixelBox> changing = new();
    PixelBox changingUnion;
    RenderTexture2D texture;
    bool hasTexture, keptValid;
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

    /// <summary>The last frame was drawn over the kept texture.</summary>
    public bool LastFrameCached { get; private set; }

    /// <summary>How often the kept part was drawn into the texture.</summary>
    public int Builds { get; private set; }

    /// <summary>The last frame's draws, how many of them differed from the frame before, and the pixels they and the kept part cover (summed over draws).</summary>
    public (int Draws, int Changed, long Pixels, long KeptPixels) LastFrame { get; private set; }

    /// <summary>Starts recording the picture's draws (its size in drawing pixels).</summary>
    internal void Record(int width, int height)
    {
        current.Begin(width, height);
        Painter.Recorder = current;
    }

    /// <summary>
    /// Ends the recording and draws the picture into the window being drawn: over the kept texture
    /// where it still holds, else directly. <paramref name="clearWindow"/>: the window must be black
    /// under the picture's draws; <paramref name="bars"/>: the picture does not fill the window.
    /// </summary>
    internal void Show(Letterbox lb, bool clearWindow, bool bars)
    {
        Painter.Recorder = null;
        int n = current.Count;
        if (inBase.Length < n)
        {
            inBase = new bool[Math.Max(n, inBase.Length * 2)];
            candidate = new bool[inBase.Length];
        }
        Match();
        bool use = enabled && Decide(lb.Width, lb.Height);
        LastFrameCached = use;

        Raylib.BeginDrawing();
        if (use ? bars : clearWindow) Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (use) CopyKept(lb);
        Rlgl.PushMatrix();
        Rlgl.Translatef(lb.X, lb.Y, 0);
        Rlgl.DisableBackfaceCulling();
        var state = DrawList.StartReplay();
        for (int i = 0; i < n; i++)
            if (!use || !inBase[i]) current.Replay(i, ref state, lb.X, lb.Y);
        DrawList.EndReplay(ref state);
        Rlgl.PopMatrix();

        (previous, current) = (current, previous);
        (lastIndex, thisIndex) = (thisIndex, lastIndex);
    }

    /// <summary>Forgets the kept part and frees its texture (the picture goes another way for now).</summary>
    internal void Drop()
    {
        keptValid = false;
        candidateHeld = 0;
        if (hasTexture) Raylib.UnloadRenderTexture(texture);
        hasTexture = false;
    }

    /// <summary>How long each draw has stayed the same: matched with last frame's draw of the same source.</summary>
    void Match()
    {
        thisIndex.Clear();
        int changed = 0;
        long pixels = 0;
        for (int i = 0; i < current.Count; i++)
        {
            ref var d = ref current[i];
            var key = (d.Source, d.Sub);
            if (lastIndex.TryGetValue(key, out int j))
            {
                ref readonly var last = ref previous[j];
                bool same = DrawItem.SameDraw(d, current, last, previous);
                d.Stable = same ? Math.Min(last.Stable + 1, 1 << 20) : 0;
                d.Restless = !same ? Math.Min(last.Restless + 1, RestlessLimit) : d.Stable >= CalmFrames ? 0 : last.Restless;
            }
            else d.Stable = d.Restless = 0;
            if (d.Stable == 0) changed++;
            pixels += d.Bounds.Area;
            thisIndex.TryAdd(key, i);
        }
        LastFrame = (current.Count, changed, pixels, 0);
    }

    /// <summary>Whether this frame can be drawn over the kept texture, drawing the texture again first when a better base has held.</summary>
    bool Decide(int width, int height)
    {
        long picture = (long)width * height;
        bool fits = hasTexture && texture.Texture.Width == width && texture.Texture.Height == height;
        bool valid = fits && keptValid && MarkKept();
        long keptPixels = valid ? Sum(inBase) : 0;

        long candidatePixels = MarkCandidate(out int signature);
        candidateHeld = signature == candidateSignature ? candidateHeld + 1 : 0;
        candidateSignature = signature;
        if (candidateHeld >= 1 && candidatePixels >= picture * MinShare && (!valid || candidatePixels > keptPixels + picture * GrowShare))
        {
            Build(width, height);
            Array.Copy(candidate, inBase, current.Count);
            valid = true;
            keptPixels = candidatePixels;
        }
        keptValid = valid;
        LastFrame = LastFrame with { KeptPixels = keptPixels };
        return valid;
    }

    /// <summary>Marks this frame's draws that are the kept ones, unchanged and with nothing changing under them; false when one of the kept is missing.</summary>
    bool MarkKept()
    {
        ResetChanging();
        int k = 0;
        for (int i = 0; i < current.Count; i++)
        {
            ref readonly var d = ref current[i];
            bool keep = k < kept.Count && ReferenceEquals(d.Source, kept[k].Source) && d.Sub == kept[k].Sub
                && DrawItem.SameDraw(d, current, kept[k], kept) && !HitsChanging(d.Bounds);
            inBase[i] = keep;
            if (keep) k++;
            else AddChanging(d.Bounds);
        }
        return k == kept.Count;
    }

    /// <summary>Marks the draws that were the same last frame and lie under or apart from every other; returns their pixels and a signature of which they are.</summary>
    long MarkCandidate(out int signature)
    {
        ResetChanging();
        long pixels = 0;
        var hash = new HashCode();
        for (int i = 0; i < current.Count; i++)
        {
            ref readonly var d = ref current[i];
            bool keep = d.Stable >= (d.Restless >= 2 ? CalmFrames : 1) && !HitsChanging(d.Bounds);
            candidate[i] = keep;
            if (!keep)
            {
                AddChanging(d.Bounds);
                continue;
            }
            pixels += d.Saves;
            hash.Add(d.Source is null ? 0 : RuntimeHelpers.GetHashCode(d.Source));
            hash.Add(d.Sub);
        }
        signature = hash.ToHashCode();
        return pixels;
    }

    long Sum(bool[] marks)
    {
        long pixels = 0;
        for (int i = 0; i < current.Count; i++)
            if (marks[i]) pixels += current[i].Saves;
        return pixels;
    }

    void ResetChanging()
    {
        changing.Clear();
        changingUnion = default;
    }

    void AddChanging(in PixelBox box)
    {
        if (box.IsEmpty) return;
        changingUnion = changing.Count == 0 ? box
            : new PixelBox(Math.Min(changingUnion.X0, box.X0), Math.Min(changingUnion.Y0, box.Y0), Math.Max(changingUnion.X1, box.X1), Math.Max(changingUnion.Y1, box.Y1));
        changing.Add(box);
    }

    bool HitsChanging(in PixelBox box)
    {
        if (box.IsEmpty || changing.Count == 0 || !box.Overlaps(changingUnion)) return false;
        foreach (var c in changing)
            if (box.Overlaps(c)) return true;
        return false;
    }

    /// <summary>Draws the candidate draws into the texture, over black as the window would be.</summary>
    void Build(int width, int height)
    {
        if (hasTexture && (texture.Texture.Width != width || texture.Texture.Height != height)) Drop();
        if (!hasTexture)
        {
            texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
            hasTexture = true;
        }
        kept.Begin(width, height);
        for (int i = 0; i < current.Count; i++)
            if (candidate[i]) kept.Append(current, i);
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        var state = DrawList.StartReplay();
        for (int i = 0; i < kept.Count; i++) kept.Replay(i, ref state, 0, 0);
        DrawList.EndReplay(ref state);
        Raylib.EndTextureMode();
        Builds++;
    }

    /// <summary>The kept picture into the letterbox, replacing what is there: every pixel of it is opaque, so no blending is needed.</summary>
    void CopyKept(Letterbox lb)
    {
        int w = texture.Texture.Width, h = texture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(lb.X, lb.Y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Drop();

    sealed class SourceComparer : IEqualityComparer<(object?, int)>
    {
        public static readonly SourceComparer Instance = new();
        public bool Equals((object?, int) a, (object?, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((object?, int) k) => HashCode.Combine(k.Item1 is null ? 0 : RuntimeHelpers.GetHashCode(k.Item1), k.Item2);
    }
}
