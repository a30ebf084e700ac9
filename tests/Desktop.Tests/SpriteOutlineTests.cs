/*
 * Checks the outline that OpaqueBounds.Outline finds round the shown pixels of a bitmap. It must
 * hold everything a filtered read of those pixels can touch, yet cut off blank corners. The first
 * class draws small shapes, asks Points for the polygon inside a rectangle, and judges it with
 * Inside and Area. The window test draws one scene with trimming on and off and compares the two
 * pictures, so a cut into visible ink would show.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class OpaqueOutlineTests
{
    /// <summary>
    /// The caller owns the bitmap and disposes it. It is cleared first so that alpha is 0 wherever
    /// draw leaves nothing.
    /// </summary>
    static SKBitmap Bitmap(int w, int h, Action<SKCanvas> draw)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        draw(c);
        return b;
    }

    /// <summary>
    /// Works for convex polygons in clockwise order only. A point on an edge gives 0 and counts as
    /// inside. For the edge (0, 0) to (10, 0), the point (5, 2) gives 20 and passes, while (5, -1)
    /// gives -10 and fails.
    /// </summary>
    static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            // Clockwise with y down: every point inside is on the right of each edge.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The shoelace formula: cross products of neighbouring corners, the last joined to the first.
    /// A 10 x 10 square sums to 200 and gives 100. The absolute value makes the direction of the
    /// corners irrelevant.
    /// </summary>
    static float Area(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++) a += poly[i].X * poly[(i + 1) % poly.Length].Y - poly[(i + 1) % poly.Length].X * poly[i].Y;
        return MathF.Abs(a) / 2;
    }

    public static TheoryData<string, float> Shapes => new()
    {
        // Name, at most this share of the box left after the corners are cut.
        { "circle", 0.9f },
        { "triangle", 0.8f },
        { "one pixel", 1f },
        { "full", 1f },
        { "diagonal line", 0.5f },
    };

    static SKBitmap Shape(string name) => Bitmap(40, 30, c =>
    {
        using var paint = new SKPaint { Color = new SKColor(200, 40, 40, 255), IsAntialias = true };
        switch (name)
        {
            case "circle": c.DrawCircle(20, 15, 12, paint); break;
            case "triangle":
                using (var path = SKPath.ParseSvgPathData("M20 2 L38 28 L2 28 Z")) c.DrawPath(path, paint);
                break;
            // Alpha 1 is the faintest a pixel can be and still be shown, so the outline must not
            // drop it.
            case "one pixel": c.DrawPoint(7, 9, new SKPaint { Color = new SKColor(0, 0, 0, 1) }); break;
            // Every pixel is faintly shown, so there is no blank corner to cut and the whole box
            // may remain.
            case "full": c.Clear(new SKColor(10, 10, 10, 10)); break;
            case "diagonal line": paint.StrokeWidth = 2; c.DrawLine(3, 3, 30, 27, paint); break;
        }
    });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_holds_every_point_a_shown_pixel_reaches_and_cuts_the_blank_corners(string name, float maxShare)
    {
        using var b = Shape(name);
        var o = OpaqueBounds.Outline(b);
        Span<Vector2> poly = stackalloc Vector2[OpaqueOutline.MaxPoints];
        // The rectangle has the bitmap's own size, so the corners come out in pixel coordinates,
        // as AssertHoldsShownPixels expects. Only the first n entries of the span are filled.
        int n = o.Points(new Rect(0, 0, b.Width, b.Height), poly);
        Assert.InRange(n, 3, OpaqueOutline.MaxPoints);
        var corners = poly[..n];
        AssertHoldsShownPixels(b, corners, name);
        // The small allowance covers rounding where the permitted share is the whole box.
        Assert.True(Area(corners) <= maxShare * o.Box.Width * o.Box.Height + 1e-3f, $"{name}: {Area(corners)} of a {o.Box.Width} x {o.Box.Height} box");
    }

    static void AssertHoldsShownPixels(SKBitmap b, ReadOnlySpan<Vector2> corners, string name)
    {
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
            {
                if (b.GetPixel(x, y).Alpha == 0) continue;
                // A filtered read takes this pixel in anywhere less than a pixel from its centre; inside the picture.
                foreach (var d in new[] { new Vector2(-0.49f, -0.49f), new Vector2(1.49f, -0.49f), new Vector2(1.49f, 1.49f), new Vector2(-0.49f, 1.49f) })
                {
                    // A pixel's centre is at +0.5, so -0.49 and 1.49 are each 0.99 away from it.
                    // The clamp keeps the reach inside the picture: pixel (0, 0) reaches from (0,
                    // 0) to (1.49, 1.49). Testing four corners is enough because the outline is
                    // convex.
                    var p = Vector2.Clamp(new Vector2(x, y) + d, Vector2.Zero, new Vector2(b.Width, b.Height));
                    Assert.True(Inside(corners, p), $"{name}: pixel ({x}, {y}) reaches {p} outside the outline");
                }
            }
    }

    /// <summary>
    /// An octagon round a circle of diameter d cuts about 0.043 d² off each corner of its box. For
    /// 24 that is about 25 square pixels, under the limit of 512, so the four box corners stay. For
    /// 140 it is about 840, so all four cuts are made and eight corners result.
    /// </summary>
    [Theory]
    // Circle diameter, least square pixels a cut must save, corners left.
    [InlineData(24, 0, 8)]
    [InlineData(24, 512, 4)]
    [InlineData(140, 512, 8)]
    public void Corner_cuts_that_save_too_little_are_left_out(int diameter, float minCut, int corners)
    {
        using var b = Bitmap(diameter + 8, diameter + 8, c =>
        {
            using var paint = new SKPaint { Color = new SKColor(40, 160, 40, 255), IsAntialias = true };
            c.DrawCircle(4 + diameter / 2f, 4 + diameter / 2f, diameter / 2f, paint);
        });
        Span<Vector2> poly = stackalloc Vector2[OpaqueOutline.MaxPoints];
        int n = OpaqueBounds.Outline(b).Points(new Rect(0, 0, b.Width, b.Height), poly, minCut);
        Assert.Equal(corners, n);
        AssertHoldsShownPixels(b, poly[..n], $"circle {diameter}");
    }

    [Fact]
    public void A_blank_picture_or_a_cut_outside_the_outline_leaves_nothing()
    {
        using var blank = Bitmap(10, 10, _ => { });
        Span<Vector2> poly = stackalloc Vector2[OpaqueOutline.MaxPoints];
        // Fewer than three points enclose no area, which is how an empty outline is told.
        Assert.True(OpaqueBounds.Outline(blank).Points(new Rect(0, 0, 10, 10), poly) < 3);
        using var dot = Shape("one pixel");
        // The dot sits at x = 7 and the rectangle begins at x = 20, so the two do not meet.
        Assert.True(OpaqueBounds.Outline(dot).Points(new Rect(20, 0, 20, 30), poly) < 3);
    }
}

[Collection("window")]
public class SpriteOutlineWindowTests
{
    /// <summary>
    /// The pointed top leaves blank corners to cut.
    /// </summary>
    const string Drop = """
        <svg xmlns="http://www.w3.org/2000/svg" width="90" height="140">
          <path d="M45 6 C70 50 86 80 86 98 A41 41 0 0 1 4 98 C4 80 20 50 45 6 Z" fill="#40a0ff" fill-opacity="0.8"/>
        </svg>
        """;

    [WindowFact]
    public void Sprites_drawn_over_their_outline_look_as_ones_drawn_over_their_whole_quad()
    {
        using var f = new Fixture();
        File.WriteAllText(Path.Combine(f.Root, "sprites", "star.svg"), Fixture.StarSvg);
        File.WriteAllText(Path.Combine(f.Root, "sprites", "drop.svg"), Drop);
        f.Runtime.Scenes.Register("outlines", rt =>
        {
            Fixture.Camera(rt);
            string[] pictures = ["star", "drop", "red", "star", "drop"];
            for (int i = 0; i < 15; i++)
            {
                var s = Fixture.Sprite(rt, pictures[i % pictures.Length], new Vector3(-7 + i, (i % 3 - 1) * 2.2f, 0), i % 4);
                s.Transform.LocalEulerAngles = new Vector3(0, 0, i * 27.5f);
                // Scaled both ways, one flipped, one half off the view, tinted and see-through.
                s.Transform.LocalScale = new Vector3(0.6f + 0.2f * (i % 5), i == 4 ? -1.1f : 0.7f + 0.15f * (i % 3), 1);
                s.Color = new Color(1, 1 - 0.05f * i, 1 - 0.03f * i, i % 3 == 0 ? 1 : 0.55f + 0.02f * i);
                if (i == 14) s.Transform.Position = new Vector3(8.6f, -4.6f, 0);
            }
        });
        // Both shots use the same runtime, so the scene is loaded anew each time to start from
        // equal state, after Trim is set.
        SKBitmap Shot(bool trim, int frames) => WindowRun.With(f.Runtime, w =>
        {
            w.World.Trim = trim;
            f.Runtime.Scenes.LoadNow("outlines");
            return WindowRun.Frames(w, frames);
        });
        using var trimmed = Shot(true, 2);
        using var whole = Shot(false, 2);
        // Texture coordinates interpolated over other triangles may round a channel the other way: one step, no more.
        var (count, max) = Pixels.Differ(trimmed, whole, 1);
        // The pictures are saved only on a mismatch, to be looked at afterwards.
        if (count > 0)
        {
            Pixels.Save(trimmed, "outline-trimmed");
            Pixels.Save(whole, "outline-whole");
        }
        Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
    }
}
