using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Where a draw of a frame drawn over the kept texture goes.</summary>
enum DrawRole : byte
{
    /// <summary>In the kept texture: not drawn again outside the dirty rectangles.</summary>
    Kept,
    /// <summary>Drawn after everything else: nothing after it touches it but other such draws.</summary>
    Over,
    /// <summary>Changing under kept draws: its rectangle is dirty, drawn again from scratch with everything in it.</summary>
    Under,
}

/// <summary>
/// Sorts a frame's draws for drawing over a kept texture. A draw that changes goes over the kept
/// picture, unless a kept draw later covers it: then its rectangle is drawn again, clipped, with
/// every draw that touches it in order (a bird flying behind a window frame). A still draw over a
/// changing one is kept when it is much larger than what it covers, else it goes over too (a small
/// hint over a fading curtain). A draw going over never lies under a later kept or redrawn one, so
/// drawing it last gives the same picture as drawing everything from scratch.
/// </summary>
sealed class DrawSort
{
    /// <summary>A changing draw is buried under a kept one when the kept one is this many times larger: its rectangle is drawn again with everything under it.</summary>
    const int BuryCost = 4;
    const int MaxDirtyRects = 8;

    DrawRole[] roles = new DrawRole[256];
    readonly List<int> over = new(), under = new();
    readonly List<PixelBox> dirty = new(), merged = new();

    public DrawRole this[int i] => roles[i];

    /// <summary>The dirty rectangles, merged.</summary>
    public List<PixelBox> Dirty => merged;

    public long DirtyPixels { get; private set; }

    /// <summary>What the kept draws save drawing (see <see cref="DrawItem.Saves"/>).</summary>
    public long KeptSaves { get; private set; }

    /// <summary>Which draws are kept, as a number that changes when they do.</summary>
    public int Signature { get; private set; }

    /// <summary>
    /// With <paramref name="kept"/>: matches the draws kept in the texture, in order; false when one
    /// of them is missing or changed. Without: keeps the draws still for long enough.
    /// </summary>
    public bool Sort(DrawList list, DrawList? kept, int calmFrames)
    {
        int n = list.Count;
        if (roles.Length < n) roles = new DrawRole[Math.Max(n, roles.Length * 2)];
        over.Clear();
        under.Clear();
        dirty.Clear();
        int k = 0;
        long saves = 0;
        var hash = new HashCode();
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref list[i];
            bool wanted = kept != null
                ? k < kept.Count && ReferenceEquals(d.Source, kept[k].Source) && d.Sub == kept[k].Sub && DrawItem.SameDraw(d, list, kept[k], kept)
                : d.Stable >= (d.Restless >= 2 ? calmFrames : 1);
            if (wanted)
            {
                long covered = CoveredOver(d.Bounds, list);
                // Kept draws have no choice: they are in the texture already.
                if (kept != null || covered == 0 || covered * BuryCost <= d.Saves)
                {
                    if (covered > 0) BuryUnder(d.Bounds, list);
                    roles[i] = DrawRole.Kept;
                    saves += d.Saves;
                    hash.Add(d.Source is null ? 0 : RuntimeHelpers.GetHashCode(d.Source));
                    hash.Add(d.Sub);
                    k++;
                    continue;
                }
            }
            roles[i] = DrawRole.Over;
            if (!d.Bounds.IsEmpty) over.Add(i);
        }
        // A draw going over is drawn after the dirty rectangles: it must not lie under a changing draw that came after it.
        for (bool more = under.Count > 0; more;)
        {
            more = false;
            foreach (var i in over)
            {
                if (roles[i] != DrawRole.Over || !UnderLater(i, list)) continue;
                Bury(i, list);
                more = true;
            }
        }
        KeptSaves = saves;
        Signature = hash.ToHashCode();
        Merge();
        return kept == null || k == kept.Count;
    }

    /// <summary>The pixels of the draws going over so far that a draw at <paramref name="box"/> would cover.</summary>
    long CoveredOver(in PixelBox box, DrawList list)
    {
        if (box.IsEmpty) return 0;
        long covered = 0;
        foreach (var i in over)
            if (roles[i] == DrawRole.Over && list[i].Bounds.Overlaps(box)) covered += list[i].Bounds.Area;
        return covered;
    }

    /// <summary>Every draw going over so far that a kept draw at <paramref name="box"/> covers is drawn again under it instead.</summary>
    void BuryUnder(in PixelBox box, DrawList list)
    {
        foreach (var i in over)
            if (roles[i] == DrawRole.Over && list[i].Bounds.Overlaps(box)) Bury(i, list);
    }

    void Bury(int i, DrawList list)
    {
        roles[i] = DrawRole.Under;
        under.Add(i);
        dirty.Add(list[i].Bounds);
    }

    bool UnderLater(int i, DrawList list)
    {
        foreach (var u in under)
            if (u > i && list[u].Bounds.Overlaps(list[i].Bounds)) return true;
        return false;
    }

    /// <summary>Joins overlapping rectangles, and ones whose union wastes little; too many become one.</summary>
    void Merge()
    {
        merged.Clear();
        foreach (var r in dirty)
        {
            var box = r;
            for (int j = merged.Count - 1; j >= 0; j--)
            {
                var m = merged[j];
                var union = Union(m, box);
                if (!m.Overlaps(box) && union.Area > (m.Area + box.Area) * 3 / 2) continue;
                box = union;
                merged.RemoveAt(j);
                j = merged.Count;
            }
            merged.Add(box);
        }
        if (merged.Count > MaxDirtyRects)
        {
            var all = merged[0];
            foreach (var m in merged) all = Union(all, m);
            merged.Clear();
            merged.Add(all);
        }
        long pixels = 0;
        foreach (var m in merged) pixels += m.Area;
        DirtyPixels = pixels;
    }

    static PixelBox Union(in PixelBox a, in PixelBox b) => new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
}
