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
        Assert.InRange(stepped, scale * 0.9999f, scale * 1.19f);
        Assert.Equal(ArtCache.Bucket(stepped), ArtCache.Bucket(scale));
    }
}
