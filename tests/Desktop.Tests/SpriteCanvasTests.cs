using System.Globalization;
using System.Xml.Linq;
using SweetTrouble.ArtKit;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// A shape drawn past its picture's canvas is cut flat in the game (a spider's feet, a halo), and
/// nothing in the file looks wrong: each sprite is drawn again over a wider canvas and any ink in
/// the border around the real one is a fault.
/// </summary>
public class SpriteCanvasTests
{
    const float Margin = 40;
    // Anti-aliasing of an edge that lies exactly on the canvas leaves a faint fringe; a shape that
    // really reaches out is drawn solid.
    const byte InkAlpha = 16;

    static readonly string Root = RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no SweetTrouble.slnx above the test folder");

    [Fact]
    public void Every_sprite_draws_inside_its_canvas()
    {
        var dir = Kit.SpritesDir(Root);
        var faults = Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(file => (Name: Path.GetRelativePath(dir, file).Replace('\\', '/'), Fault: Overflow(File.ReadAllText(file))))
            .Where(r => r.Fault is not null)
            .Select(r => $"{r.Name}: {r.Fault}")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("""<circle cx="50" cy="50" r="40" fill="#f00"/>""", null)]
    [InlineData("""<rect width="100" height="100" fill="#f00"/>""", null)]
    [InlineData("""<circle cx="50" cy="95" r="20" fill="#f00"/>""", "bottom")]
    [InlineData("""<rect x="-12" y="10" width="40" height="40" fill="#f00"/>""", "left")]
    [InlineData("""<path d="M20 20 L98 50" stroke="#f00" stroke-width="12" stroke-linecap="round"/>""", "right")]
    public void Ink_past_an_edge_is_found_and_named(string shape, string? edge)
    {
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">{shape}</svg>""";
        var fault = Overflow(svg);
        if (edge is null) Assert.Null(fault);
        else Assert.Contains(edge, fault);
    }

    /// <summary>Null when every drawn pixel lies inside the viewBox, else the edges it crosses and by how much.</summary>
    static string? Overflow(string text)
    {
        var doc = XDocument.Parse(text);
        var svg = doc.Root!;
        var box = ((string)svg.Attribute("viewBox")!).Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        float x = box[0], y = box[1], w = box[2], h = box[3];
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        svg.SetAttributeValue("viewBox", $"{F(x - Margin)} {F(y - Margin)} {F(w + 2 * Margin)} {F(h + 2 * Margin)}");
        svg.SetAttributeValue("width", F(w + 2 * Margin));
        svg.SetAttributeValue("height", F(h + 2 * Margin));

        using var art = SvgArt.Parse(doc.ToString(), out var error);
        if (art is null) return error;
        int width = (int)MathF.Ceiling(w + 2 * Margin), height = (int)MathF.Ceiling(h + 2 * Margin);
        using var bitmap = art.Rasterize(width, height);
        var pixels = bitmap.Pixels;

        int m = (int)Margin;
        float left = 0, right = 0, top = 0, bottom = 0;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                if (px >= m && px < width - m && py >= m && py < height - m) continue;
                if (pixels[py * width + px].Alpha < InkAlpha) continue;
                left = Math.Max(left, m - px);
                right = Math.Max(right, px - (width - m) + 1);
                top = Math.Max(top, m - py);
                bottom = Math.Max(bottom, py - (height - m) + 1);
            }
        var edges = new[] { ("left", left), ("right", right), ("top", top), ("bottom", bottom) }
            .Where(e => e.Item2 > 0).Select(e => $"{e.Item1} {e.Item2:0} px").ToList();
        return edges.Count == 0 ? null : "drawn past the canvas: " + string.Join(", ", edges);
    }
}
