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
        var spots = new Spot[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        var order = new List<int>();
        long area = 0;
        int widest = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            int w = sizes[i].Width + 2 * Padding, h = sizes[i].Height + 2 * Padding;
            if (w > maxSide || h > maxSide) { spots[i] = new Spot(-1, 0, 0); continue; }
            order.Add(i);
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // Rows of a page about as wide as a square holding everything, so a page is only as large as its pictures.
        int width = Math.Clamp((int)Math.Ceiling(Math.Sqrt(area * 1.15)), widest, maxSide);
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
