using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Where a hint of the window's keys goes, in window pixels (y down): in a letterbox bar when the
/// window has one wide enough, else in a bottom corner of the picture, beside the run the item bar
/// slides into, else in a top corner; never over anything already taken (the UI's controls and
/// counters, another hint) while a place is free.
/// </summary>
public static class HintPlacement
{
    /// <summary>Screen pixels (of the 1280 × 720 picture) free in each bottom corner beside the item bar's 800.</summary>
    public const float CornerWidth = 232;

    public const float Margin = 6;

    /// <summary>Places a box of <paramref name="inBar"/> size in a bar, else one of <paramref name="inPicture"/> size in the picture.</summary>
    public static (Rect Box, bool InBar) Place(Letterbox lb, int windowWidth, int windowHeight, Vector2 inBar, Vector2 inPicture, IReadOnlyList<Rect> taken)
    {
        var candidates = new List<Rect>();
        float barH = lb.Y, barW = lb.X;
        if (barH >= inBar.Y + Margin * 2)
        {
            float x = (windowWidth - inBar.X) / 2;
            candidates.Add(new Rect(x, lb.Y + lb.Height + (barH - inBar.Y) / 2, inBar.X, inBar.Y));
            candidates.Add(new Rect(x, (barH - inBar.Y) / 2, inBar.X, inBar.Y));
        }
        if (barW >= inBar.X + Margin * 2)
        {
            float y = windowHeight - inBar.Y - Margin;
            candidates.Add(new Rect((barW - inBar.X) / 2, y, inBar.X, inBar.Y));
            candidates.Add(new Rect(lb.X + lb.Width + (barW - inBar.X) / 2, y, inBar.X, inBar.Y));
        }
        int bars = candidates.Count;
        float m = Margin * lb.Scale, bottom = lb.Y + lb.Height - inPicture.Y - m;
        candidates.Add(new Rect(lb.X + m, bottom, inPicture.X, inPicture.Y));
        candidates.Add(new Rect(lb.X + lb.Width - inPicture.X - m, bottom, inPicture.X, inPicture.Y));
        // Screens with buttons in both bottom corners (the level select) still have a free top corner.
        candidates.Add(new Rect(lb.X + m, lb.Y + m, inPicture.X, inPicture.Y));
        candidates.Add(new Rect(lb.X + lb.Width - inPicture.X - m, lb.Y + m, inPicture.X, inPicture.Y));
        for (int i = 0; i < candidates.Count; i++)
            if (!taken.Any(t => Overlaps(candidates[i], t))) return (candidates[i], i < bars);
        // Everything is taken: the corner that covers least.
        return (candidates.Skip(bars).MinBy(c => taken.Sum(t => OverlapArea(c, t))), false);
    }

    public static bool Overlaps(Rect a, Rect b) => OverlapArea(a, b) > 0;

    static float OverlapArea(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    /// <summary>
    /// Joins the parts of a hint into as few lines as fit <paramref name="maxWidth"/>, by
    /// <paramref name="measure"/>; a part wider than that still gets a line of its own.
    /// </summary>
    public static List<string> Lines(IReadOnlyList<string> parts, float maxWidth, Func<string, float> measure, string separator = "   ·   ")
    {
        var lines = new List<string>();
        var line = "";
        foreach (var p in parts)
        {
            var joined = line.Length == 0 ? p : line + separator + p;
            if (line.Length > 0 && measure(joined) > maxWidth)
            {
                lines.Add(line);
                line = p;
            }
            else line = joined;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
