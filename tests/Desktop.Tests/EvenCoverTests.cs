/*
 * Checks when a draw list reports that one of its draws covers the whole target evenly. Each test
 * fills a 100 × 50 list through quads or fans and then asks CoversEvenly about draws by index, so
 * the order of the Add calls decides which index means which draw. The first test varies only the
 * shape, and the second keeps a full-size shape and varies colour, blend, look or scissor.
 */
using System.Numerics;
using Raylib_cs;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class EvenCoverTests
{
    static readonly Raylib_cs.Color Black = new(0, 0, 0, 255), Half = new(0, 0, 0, 128);

    // Corners in drawing order (top-left, top-right, bottom-right, bottom-left) on a 100 × 50 picture.
    [Theory]
    [InlineData("exactly the picture", true, 0, 0, 100, 0, 100, 50, 0, 50)]
    [InlineData("wider, wound the other way", true, -5, 60, 120, 60, 120, -8, -5, -8)]
    [InlineData("turned, still around it all", true, 50, -60, 160, 25, 50, 110, -60, 25)]
    [InlineData("a pixel short on the right", false, 0, 0, 99, 0, 99, 50, 0, 50)]
    [InlineData("turned, corners left out", false, 50, -20, 120, 25, 50, 70, -20, 25)]
    [InlineData("crossed over itself", false, 0, 0, 100, 50, 100, 0, 0, 50)]
    public void A_draw_covers_evenly_only_when_every_pixel_centre_is_inside_it(string shape, bool covers, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var list = new DrawList();
        list.Begin(100, 50);
        list.SetBlend(BlendMode.AlphaPremultiply);
        list.AddQuad(1, new(x0, y0), new(x1, y1), new(x2, y2), new(x3, y3), Vector2.Zero, Vector2.One, Half, Black);
        ReadOnlySpan<Vector2> fan = [new(x0, y0), new(x1, y1), new(x2, y2), new(x3, y3)];
        list.AddFan(1, fan, fan, Half, Black);
        // Index 0 is the quad and index 1 the fan with the same corners, so both must agree. In
        // the row ending at x = 99, the last column's pixel centres sit at 99.5, just outside, so
        // the answer is false.
        Assert.True(covers == list.CoversEvenly(0, out var cover), shape);
        Assert.True(covers == list.CoversEvenly(1, out _), shape + " (as a fan)");
        if (covers) Assert.Equal(128 / 255f, cover.W, 4);
    }

    [Fact]
    public void A_draw_that_is_not_flat_premultiplied_plain_or_unclipped_does_not_cover_evenly()
    {
        var list = new DrawList();
        list.Begin(100, 50);
        Vector2 tl = new(0, 0), tr = new(100, 0), br = new(100, 50), bl = new(0, 50);
        list.SetBlend(BlendMode.AlphaPremultiply);
        list.AddQuad(1, tl, tr, br, bl, Vector2.Zero, Vector2.One, Half);
        list.SetBlend(BlendMode.Alpha);
        list.AddQuad(1, tl, tr, br, bl, Vector2.Zero, Vector2.One, Half, Black);
        // Blend goes back to premultiplied, and the look to plain further down, so that each draw
        // breaks one condition only.
        list.SetBlend(BlendMode.AlphaPremultiply);
        list.SetLook(DrawLook.Film);
        list.AddQuad(1, tl, tr, br, bl, Vector2.Zero, Vector2.One, Half, Black);
        list.SetLook(DrawLook.Plain);
        list.SetScissor(0, 0, 50, 50);
        list.AddQuad(1, tl, tr, br, bl, Vector2.Zero, Vector2.One, Half, Black);
        for (int i = 0; i < list.Count; i++) Assert.False(list.CoversEvenly(i, out _), $"draw {i}");
    }
}
