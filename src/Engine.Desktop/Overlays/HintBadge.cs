namespace SweetTrouble.Engine.Desktop;

/// <summary>Draws a key hint (a few short parts) where <see cref="HintPlacement"/> finds room, in the window pass.</summary>
public static class HintBadge
{
    /// <summary>Text size in window pixels in a letterbox bar, where the picture's scale does not matter.</summary>
    public const float BarTextSize = 15;

    /// <summary>Text size in screen pixels of the picture, scaled with it.</summary>
    public const float PictureTextSize = 14;

    const float Pad = 6;

    /// <summary>Places and draws the hint; its box joins <see cref="OverlayCanvas.Taken"/> so the next hint goes elsewhere.</summary>
    public static void Draw(OverlayCanvas canvas, IReadOnlyList<string> parts, float alpha)
    {
        var lb = canvas.Window;
        float pictureSize = Math.Max(10, PictureTextSize * lb.Scale), pad = Pad * Math.Min(1, lb.Scale);
        var barLines = HintPlacement.Lines(parts, float.MaxValue, s => canvas.MeasureText(s, BarTextSize));
        var pictureLines = HintPlacement.Lines(parts, HintPlacement.CornerWidth * lb.Scale - pad * 2, s => canvas.MeasureText(s, pictureSize));
        var inBar = Box(canvas, barLines, BarTextSize, Pad);
        var inPicture = Box(canvas, pictureLines, pictureSize, pad);
        var (at, bar) = HintPlacement.Place(lb, canvas.WindowWidth, canvas.WindowHeight, inBar, inPicture, canvas.Taken);
        var lines = bar ? barLines : pictureLines;
        float size = bar ? BarTextSize : pictureSize;
        canvas.Taken.Add(at);
        canvas.FillRect(at.X, at.Y, at.Width, at.Height, new Color(0, 0, 0, 0.5f * alpha));
        canvas.Text(string.Join("\n", lines), at.X, at.Y, size, Color.White.WithAlpha(alpha), at.Width, at.Height, 0.5f, 0.5f);
    }

    static System.Numerics.Vector2 Box(OverlayCanvas canvas, List<string> lines, float size, float pad) =>
        new(lines.Max(l => canvas.MeasureText(l, size)) + pad * 2, lines.Count * size * 1.25f + pad);
}
