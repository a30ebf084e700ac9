/*
 * Checks how sprites are read from SVG files: their size, pivot and scale, the placeholder given
 * for a bad file, and the cache. xUnit makes a new instance for each case, so each has its own
 * temporary folder, catalog and runtime, and Dispose removes the folder afterwards. Tests write
 * files under sprites with Svg or directly, then load them by name through Sprite.FromAsset.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "st-sprites-" + Guid.NewGuid().ToString("N"));
    readonly AssetCatalog catalog;
    readonly Runtime rt = new();

    public SpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sprites", "girl"));
        catalog = new AssetCatalog(root);
    }

    /// <summary>
    /// Deleting the outside file does nothing if the test never made it. An IOException while
    /// cleaning up is swallowed, so that it cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, true); File.Delete(root + "-outside.svg"); } catch (IOException) { }
    }

    /// <summary>
    /// Takes only the opening tag, since the rect and the closing tag are added here. A folder in
    /// the name must already exist; the constructor makes girl.
    /// </summary>
    void Svg(string name, string rootElement) =>
        File.WriteAllText(Path.Combine(root, "sprites", name + ".svg"), "<?xml version=\"1.0\"?>\n" + rootElement + "<rect width=\"1\" height=\"1\"/></svg>");

    /// <summary>
    /// 48pt becomes 64 pixels, at 96 pixels to 72 points. Percentages give no size, so the viewBox
    /// decides. With only a width of 400, the height follows the viewBox's shape: 400 × 50 / 200 =
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"320\" height=\"480\">", 320, 480)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"320px\" height=\"48pt\">", 320, 64)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 200 50\">", 200, 50)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100%\" height=\"100%\" viewBox=\"10,10 640 360\">", 640, 360)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"400\" viewBox=\"0 0 200 50\">", 400, 100)]
    public void SizeComesFromTheRootElement(string svgRoot, float w, float h)
    {
        Svg("girl/stand", svgRoot);
        var s = Sprite.FromAsset(catalog, "girl/stand");
        Assert.False(s.Missing);
        Assert.Equal(new Vector2(w, h), new Vector2(s.Width, s.Height));
        Assert.Equal(new Vector2(w / 100, h / 100), s.Size);
        Assert.Equal("sprites/girl/stand.svg", s.AssetPath);
    }

    [Fact]
    public void PivotAndPixelsPerUnitCanBeGivenInTheFile()
    {
        Svg("girl/walk", "<svg width=\"200\" height=\"400\" data-pivot=\"0.5 0\" data-ppu=\"200\">");
        var s = Sprite.FromAsset(catalog, "girl/walk");
        Assert.Equal(new Vector2(0.5f, 0), s.Pivot);
        // 200 pixels to a unit make the sprite 1 by 2 units, and the pivot at the bottom middle
        // puts its left edge at -0.5 and its bottom at 0.
        Assert.Equal(new Rect(-0.5f, 0, 1, 2), s.Bounds);
    }

    [Theory]
    [InlineData("nothere", "not found")]
    [InlineData("broken", "not valid XML at line 3")]
    [InlineData("nosize", "neither width/height nor a viewBox")]
    [InlineData("../../etc/passwd", "not a valid sprite name")]
    [InlineData("elsewhere", "a link to a file outside the assets folder")]
    public void MissingOrBadFilesGiveAPlaceholderAndOneLogLine(string name, string message)
    {
        File.WriteAllText(Path.Combine(root, "sprites", "broken.svg"), "<svg width=\"1\" height=\"1\">\n<g>\n</svg>");
        File.WriteAllText(Path.Combine(root, "sprites", "nosize.svg"), "<svg><g/></svg>");
        var outside = root + "-outside.svg";
        File.WriteAllText(outside, "<svg width=\"1\" height=\"1\"/>");
        // Windows gets no link, so the "elsewhere" case ends there without checking anything.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(Path.Combine(root, "sprites", "elsewhere.svg"), outside);
        else if (name == "elsewhere") return;
        // FromAsset is given no runtime, so this one has to be current for its log to receive the
        // message.
        rt.MakeCurrent();
        var a = Sprite.FromAsset(catalog, name);
        var b = Sprite.FromAsset(catalog, name);
        Assert.True(a.Missing);
        // The placeholder is cached like a sprite, so asking twice gives the same object and only
        // one log line.
        Assert.Same(a, b);
        Assert.True(a.Width > 0 && a.Height > 0);
        Assert.Single(rt.Log.Recent, l => l.Contains(message) && l.Contains(name.Split('/')[^1]));
    }

    [Fact]
    public void SpritesAreCachedPerCatalog()
    {
        Svg("heart", "<svg width=\"64\" height=\"64\">");
        var other = new AssetCatalog(root);
        // The name with and without its extension leads to one cache entry, while a second catalog
        // on the same folder keeps its own.
        Assert.Same(Sprite.FromAsset(catalog, "heart"), Sprite.FromAsset(catalog, "heart.svg"));
        Assert.NotSame(Sprite.FromAsset(catalog, "heart"), Sprite.FromAsset(other, "heart"));
        Assert.True(Sprite.FromAsset(AssetCatalog.Empty, "heart").Missing);
    }
}
