/*
 * Checks how SvgArt turns SVG text into pictures and which text it refuses. Parse returns art, or
 * null with a reason in error; Rasterize then draws the art at a requested pixel size, and
 * FlatColor tells whether it is one opaque colour throughout. Other tests cover the scale steps of
 * ArtCache, references that lead out of a picture, and the game's own sprites, which are searched
 * with SvgReferences.
 */
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class SvgArtTests
{
    [Fact]
    public void A_picture_rasterises_crisply_at_the_size_asked_for()
    {
        using var art = SvgArt.Parse(Fixture.RedSvg, out var error);
        Assert.NotNull(art);
        Assert.Null(error);
        Assert.Equal((200f, 200f), (art.Width, art.Height));
        // Four times the picture's own size, so enlarging a 200-pixel raster would smear the
        // circle's edge over several pixels and fail the two alpha checks.
        using var big = art.Rasterize(800, 800);
        Assert.Equal((800, 800), (big.Width, big.Height));
        Assert.Equal(255, big.GetPixel(400, 400).Red);
        Assert.Equal(0, big.GetPixel(400, 400).Green);
        // The circle's edge (radius 95 of 100) sits at 380 of 400 pixels: sharp, not a blurred upscale.
        Assert.True(big.GetPixel(400 + 376, 400).Alpha > 200);
        Assert.True(big.GetPixel(400 + 384, 400).Alpha < 60);
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect")]
    [InlineData("not svg at all")]
    [InlineData("")]
    public void Text_that_is_not_a_drawable_picture_gives_no_art_and_a_reason(string text)
    {
        var art = SvgArt.Parse(text, out var error);
        Assert.Null(art);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.72f)]
    [InlineData(1.44f)]
    [InlineData(3.3f)]
    public void Scales_round_up_to_a_step_so_small_changes_share_a_texture(float scale)
    {
        float stepped = ArtCache.BucketScale(ArtCache.Bucket(scale));
        // The step may exceed the scale by at most 19 percent: 0.72 must land between about 0.72
        // and 0.857. The factor just under 1 allows for float rounding.
        Assert.InRange(stepped, scale * 0.9999f, scale * 1.19f);
        // A scale already on a step must stay there; if rounding pushed it up a step, the same
        // picture would get a second texture.
        Assert.Equal(ArtCache.Bucket(stepped), ArtCache.Bucket(scale));
    }
}

/// <summary>
/// Puts a real picture and a real SVG in a folder outside, so that references to them are refused
/// for where they point and not because the file is missing.
/// </summary>
public class SvgArtReferenceTests : IDisposable
{
    readonly string outside = Path.Combine(Path.GetTempPath(), "st-outside-" + Guid.NewGuid().ToString("N"));

    public SvgArtReferenceTests()
    {
        Directory.CreateDirectory(outside);
        using var red = new SkiaSharp.SKBitmap(4, 4);
        red.Erase(SkiaSharp.SKColors.Red);
        using var png = red.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), png.ToArray());
        // Gives the circle an id so that "other.svg#c" names something that exists.
        File.WriteAllText(Path.Combine(outside, "other.svg"), Fixture.RedSvg.Replace("<circle", "<circle id=\"c\""));
    }

    public void Dispose() => Directory.Delete(outside, true);

    /// <summary>
    /// The green square fills the canvas beneath the body, so a pixel the body leaves alone reads
    /// green.
    /// </summary>
    static string Svg(string body, string defs = "") =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40">{defs}<rect width="40" height="40" fill="#00ff00"/>{body}</svg>""";

    /// <summary>
    /// OUT stands for the folder, whose name is known only at run time, while attribute arguments
    /// must be constants. The last case names no file: a nested SVG carried in a data URI is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("<image href=\"file://OUT/secret.png\" width=\"40\" height=\"40\"/>")]
    [InlineData("<image xlink:href=\"OUT/secret.png\" width=\"40\" height=\"40\"/>")]
    [InlineData("<use href=\"file://OUT/other.svg#c\"/>")]
    [InlineData("<rect width=\"40\" height=\"40\" fill=\"url(file://OUT/other.svg#g)\"/>")]
    [InlineData("<rect width=\"40\" height=\"40\" style=\"fill: url('OUT/other.svg#g')\"/>")]
    [InlineData("<style>@import url(\"file://OUT/x.css\");</style>")]
    [InlineData("<image href=\"data:image/svg+xml;base64,PHN2Zy8+\" width=\"40\" height=\"40\"/>")]
    public void A_reference_outside_the_picture_is_refused(string body)
    {
        var art = SvgArt.Parse(Svg(body.Replace("OUT", outside)), out var error);
        Assert.Null(art);
        // The word tells this refusal apart from an ordinary parse error.
        Assert.Contains("outside", error);
    }

    [Fact]
    public void A_doctype_that_could_pull_in_a_file_is_refused()
    {
        // The text uses the entity, so a parser that resolved it would have to open the file.
        var text = $"<!DOCTYPE svg [<!ENTITY x SYSTEM \"file://{outside}/other.svg\">]>" + Svg("<text>&x;</text>");
        Assert.Null(SvgArt.Parse(text, out var error));
        Assert.Contains("outside", error);
    }

    [Fact]
    public void References_inside_the_picture_still_draw()
    {
        // A gradient with a single stop paints its one colour everywhere, so the upper half is
        // plain blue.
        var defs = "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#0000ff\"/></linearGradient><circle id=\"c\" cx=\"20\" cy=\"20\" r=\"5\"/></defs>";
        using var art = SvgArt.Parse(Svg("<rect width=\"40\" height=\"20\" fill=\"url(#g)\"/><use href=\"#c\"/><use xlink:href='#c'/>", defs), out var error);
        Assert.True(art != null, error);
        using var b = art.Rasterize(40, 40);
        // x = 5 is clear of the circle, which spans 15 to 25. The first sample lies in the blue
        // upper half, the second in the green left below it.
        Assert.Equal(255, b.GetPixel(5, 5).Blue);
        Assert.Equal(255, b.GetPixel(5, 35).Green);
    }

    [Fact]
    public void Every_picture_of_the_game_stays_inside_itself()
    {
        var assets = Bootstrap.FindAssets(new Options())!;
        var outward = Directory.EnumerateFiles(Path.Combine(assets, "sprites"), "*.svg", SearchOption.AllDirectories)
            .Select(f => (File: f, Why: SvgReferences.FindExternal(File.ReadAllText(f))))
            .Where(x => x.Why != null).Select(x => $"{x.File}: {x.Why}").ToList();
        Assert.Empty(outward);
    }

    [Fact]
    public void A_picture_never_asks_the_network()
    {
        // Port 0 lets the system choose a free port.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            var art = SvgArt.Parse(Svg($"<image href=\"http://127.0.0.1:{port}/a.png\" width=\"40\" height=\"40\"/>"), out _);
            // Parse may refuse the picture or return art; either passes, as long as drawing it
            // opens no connection.
            art?.Rasterize(40, 40).Dispose();
            art?.Dispose();
            // Leaves time for a connection made on another thread to arrive. Pending sees it
            // without accepting it.
            Thread.Sleep(200);
            Assert.False(listener.Pending(), "the picture connected to the network");
        }
        finally { listener.Stop(); }
    }
}

public class FlatPictureTests
{
    /// <summary>
    /// A rectangle that overhangs the canvas still counts, but one row short does not, nor does a
    /// second colour one step away in blue. The last circle covers the whole canvas, as the corners
    /// are about 158 from its centre and its radius is 200, yet it is not reported as flat.
    /// </summary>
    [Theory]
    [InlineData("<rect width='300' height='100' fill='#6b5a4c'/>", true)]
    [InlineData("<rect x='-10' y='-10' width='320' height='120' fill='#6b5a4c'/>", true)]
    [InlineData("<rect width='300' height='100' fill='#6b5a4c' fill-opacity='0.5'/>", false)]
    [InlineData("<rect width='300' height='99' fill='#6b5a4c'/>", false)]
    [InlineData("<rect width='300' height='100' fill='#6b5a4c' stroke='#000' stroke-width='4'/>", false)]
    [InlineData("<rect width='300' height='100' fill='#6b5a4c'/><circle cx='150' cy='50' r='1' fill='#6b5a4d'/>", false)]
    [InlineData("<circle cx='150' cy='50' r='200' fill='#6b5a4c'/>", false)]
    public void Only_a_picture_of_one_opaque_colour_edge_to_edge_is_flat(string body, bool flat)
    {
        using var art = SvgArt.Parse($"<svg xmlns='http://www.w3.org/2000/svg' width='300' height='100'>{body}</svg>", out var error);
        Assert.NotNull(art);
        Assert.Equal(flat ? new SkiaSharp.SKColor(0x6b, 0x5a, 0x4c) : null, art.FlatColor);
        // However small its texture, every pixel is the colour, up to the edges.
        using var tiny = art.Rasterize(4, 2);
        if (flat) Assert.All(new[] { tiny.GetPixel(0, 0), tiny.GetPixel(3, 1) }, p => Assert.Equal(new SkiaSharp.SKColor(0x6b, 0x5a, 0x4c), p));
    }
}
