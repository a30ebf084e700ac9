namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Places pictures on shared texture pages in shelves, tallest first. Each picture keeps a border
/// of <see cref="Padding"/> pixels around it (filled with copies of its edge), so filtering near
/// its edge reads what it would read from a texture of its own. A picture too large for a page
/// is left out and keeps its own texture.
/// </summary>
public static class PagePacker
{
    public const int Padding = 2;

    /// <summary>Where a picture went: its page (-1: left out) and its top-left corner there.</summary>
    public readonly record struct Spot(int Page, int X, int Y);

    public readonly record struct Result(Spot[] Spots, (int Width, int Height)[] Pages);

    public static Result Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSide)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
            if (w + 2 * Padding <= maxSide && h + 2 * Padding <= maxSide)
            {
                area += (long)(w + 2 * Padding) * (h + 2 * Padding);
                widest = Math.Max(widest, w + 2 * Padding);
            }
        // Rows about as wide as a square holding everything, a little wider or narrower, whichever
        // leaves the least blank: a page is only as large as its pictures need.
        Result? best = null;
        long bestArea = long.MaxValue;
        foreach (double k in (ReadOnlySpan<double>)[0.8, 0.9, 1.0, 1.1, 1.25, 1.4, 1.6])
        {
            int width = Math.Clamp((int)Math.Ceiling(Math.Sqrt(area) * k), widest, maxSide);
            var r = Shelves(sizes, maxSide, width);
            long taken = r.Pages.Sum(p => (long)p.Width * p.Height);
            if (taken < bestArea) (best, bestArea) = (r, taken);
        }
        return best!.Value;
    }

    static Result Shelves(IReadOnlyList<(int Width, int Height)> sizes, int maxSide, int width)
    {
        var spots = new Spot[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        var order = new List<int>();
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width + 2 * Padding > maxSide || sizes[i].Height + 2 * Padding > maxSide) spots[i] = new Spot(-1, 0, 0);
            else order.Add(i);
        }
        order.Sort((a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));
        int page = -1, x = 0, y = 0, shelf = 0, used = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * Padding, h = sizes[i].Height + 2 * Padding;
            if (page >= 0 && x + w > width) { y += shelf; x = 0; shelf = 0; }
            if (page < 0 || y + h > maxSide)
            {
                pages.Add((0, 0));
                page++;
                x = y = shelf = used = 0;
            }
            spots[i] = new Spot(page, x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
            used = Math.Max(used, x);
            pages[page] = (Math.Max(pages[page].Width, used), y + shelf);
        }
        return new Result(spots, pages.ToArray());
    }
}
