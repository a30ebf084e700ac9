/*
 * Covers how pictures are packed onto shared texture pages, trimmed to what shows, rasterised at a
 * fitting scale and let go when scenes change. The packer, the scale rule and the visible box are
 * tested on plain numbers and small bitmaps. The window tests then load scenes, run a few frames,
 * and compare texture ids and pixels. Two pictures with the same texture id share a page, and that
 * is how these tests tell sharing, staying and moving apart.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// Runs the packer on sets of picture sizes and checks its promises on the result, not exact
/// positions, so the packing order may change without breaking the test.
/// </summary>
public class PagePackerTests
{
    /// <summary>
    /// Each array is a flat list of width and height pairs: [64, 64] is one picture, and the
    /// backdrop set holds seven. The sets range from a single picture to sides of 2100 that exceed
    /// the 2048 limit.
    /// </summary>
    public static TheoryData<string, int[]> Sets => new()
    {
        { "one picture", [64, 64] },
        { "many of a kind", Enumerable.Repeat(new[] { 100, 80 }, 60).SelectMany(x => x).ToArray() },
        { "mixed, one a backdrop", [1280, 720, 60, 160, 160, 60, 1, 1, 300, 20, 20, 300, 90, 90] },
        { "too many for one page", Enumerable.Repeat(new[] { 900, 700 }, 9).SelectMany(x => x).ToArray() },
        { "too large for any page", [2100, 50, 50, 2100, 2045, 10, 40, 40] },
    };

    [Theory, MemberData(nameof(Sets))]
    public void Pictures_sit_apart_inside_pages_no_larger_than_they_need(string name, int[] flat)
    {
        const int max = 2048, pad = PagePacker.Padding;
        // Pairs the numbers up again: picture i has its width at 2i and its height at 2i + 1.
        var sizes = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();
        var (spots, pages) = PagePacker.Pack(sizes, max);

        var placed = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var s = spots[i];
            // A picture fits only with its padding on both sides. One that does not must come back
            // with a negative page and is left out of the checks below.
            bool fits = w + 2 * pad <= max && h + 2 * pad <= max;
            Assert.True(fits == (s.Page >= 0), $"{name}: picture {i} ({w}x{h}) placed on page {s.Page}");
            if (!fits) continue;
            var (pw, ph) = pages[s.Page];
            // Its padding too lies inside the page, where its edge pixels are copied.
            Assert.True(s.X - pad >= 0 && s.Y - pad >= 0 && s.X + w + pad <= pw && s.Y + h + pad <= ph, $"{name}: picture {i} at ({s.X}, {s.Y}) leaves its {pw}x{ph} page");
            // Rectangles are stored with their padding, so the overlap check also catches a
            // picture whose padding runs into its neighbour.
            placed.Add((s.Page, s.X - pad, s.Y - pad, s.X + w + pad, s.Y + h + pad));
        }
        for (int a = 0; a < placed.Count; a++)
            for (int b = a + 1; b < placed.Count; b++)
            {
                var (p, q) = (placed[a], placed[b]);
                // Right and bottom edges are exclusive, so a picture may begin exactly where the
                // last one's padding ends.
                bool overlap = p.Page == q.Page && p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                Assert.False(overlap, $"{name}: two pictures share pixels on page {p.Page}");
            }
        Assert.All(pages, p => Assert.True(p.Width <= max && p.Height <= max));
        long needed = placed.Sum(p => (long)(p.X1 - p.X0) * (p.Y1 - p.Y0));
        long taken = pages.Sum(p => (long)p.Width * p.Height);
        // Pages may take up to 1.6 times the area of the padded pictures. This keeps a packer from
        // passing by giving each small picture a full page. If nothing was placed, no page may be
        // taken either.
        Assert.True(taken <= needed * 1.6, $"{name}: pages of {taken} pixels for {needed} pixels of pictures");
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 0.49f, 0.5f)]
    [InlineData(1f, 0.2f, 0.25f)]
    [InlineData(2f, 0.3f, 0.5f)]
    [InlineData(1f, 0.0001f, 1f / 32)]
    [InlineData(1f, 0f, 1f)]
    public void A_picture_shown_below_half_size_is_rasterised_halved_until_it_is_drawn_at_half_to_full_size(float scale, float shown, float expected)
    {
        // The raster scale is halved while the shown scale is below half of it. At scale 2 shown
        // at 0.3 it goes 2, 1, 0.5 and stops, since 0.3 is more than 0.25. Exactly half, as 1
        // shown at 0.5, is not halved. Halving ends at 1/32, and a shown scale of 0 leaves the
        // scale as it was.
        float fitted = ArtCache.Fitted(scale, shown);
        // Both sides go through the buckets, so a result counts as right when it lands in the same
        // raster size as the expected scale.
        Assert.Equal(ArtCache.BucketScale(ArtCache.Bucket(expected)), ArtCache.BucketScale(ArtCache.Bucket(fitted)), 3);
    }
}

/// <summary>
/// Draws single pixels into an empty 20 by 20 bitmap and checks the box found around them, with its
/// one-pixel margin.
/// </summary>
public class OpaqueBoundsTests
{
    /// <summary>
    /// The shown pixels are x and y pairs. Pixels (3, 2) and (15, 10) grow by one on each side to x
    /// 2 to 16 and y 1 to 11, which is 15 by 11. At the bitmap's edge the margin is cut off, and
    /// with no pixel the box is empty.
    /// </summary>
    [Theory]
    [InlineData("nothing shows", new int[0], 0, 0, 0, 0)]
    [InlineData("one pixel, a blank pixel kept around it", new[] { 5, 7 }, 4, 6, 3, 3)]
    [InlineData("two corners apart", new[] { 3, 2, 15, 10 }, 2, 1, 15, 11)]
    [InlineData("touching every edge", new[] { 0, 4, 19, 9, 8, 0, 8, 19 }, 0, 0, 20, 20)]
    public void The_box_holds_every_pixel_that_shows_and_one_blank_pixel_more(string name, int[] shown, int x, int y, int w, int h)
    {
        using var b = new SKBitmap(new SKImageInfo(20, 20, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        // Alpha 1 of 255 is the faintest a pixel can be and still show, so the box must not use a
        // higher threshold.
        for (int i = 0; i < shown.Length; i += 2) b.SetPixel(shown[i], shown[i + 1], new SKColor(0, 0, 0, 1));
        Assert.True(OpaqueBounds.Of(b) == new Rect(x, y, w, h), $"{name}: {OpaqueBounds.Of(b)}");
    }
}

[Collection("window")]
public class TexturePageWindowTests
{
    // Stripes up to its edges, so a page that filtered in its neighbours or blank padding would show at the borders.
    const string Stripes = """
        <svg xmlns="http://www.w3.org/2000/svg" width="120" height="80">
          <rect width="120" height="80" fill="#20c040"/>
          <rect x="0" width="10" height="80" fill="#ff8000"/><rect x="40" width="10" height="80" fill="#ffffff"/>
          <rect x="110" width="10" height="80" fill="#8000ff"/><rect y="0" width="120" height="6" fill="#000000"/>
        </svg>
        """;

    /// <summary>
    /// Sprites are turned, tinted, scaled and mirrored so that their edges fall between screen
    /// pixels. There the sampling reaches for neighbouring texels, and a page without copied edge
    /// pixels would give itself away.
    /// </summary>
    static void Scene(Runtime rt)
    {
        Fixture.Camera(rt);
        var red = Fixture.Sprite(rt, "red", new Vector3(-4, 2, 0));
        red.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var blue = Fixture.Sprite(rt, "blue", new Vector3(4, 1.5f, 0), 1);
        blue.Transform.LocalEulerAngles = new Vector3(0, 0, -35);
        blue.Color = new Color(1, 1, 1, 0.7f);
        var stripes = Fixture.Sprite(rt, "stripes", new Vector3(0.3f, -2, 0), 2);
        stripes.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        stripes.Transform.LocalEulerAngles = new Vector3(0, 0, 7);
        var flipped = Fixture.Sprite(rt, "stripes", new Vector3(-3.2f, -1.1f, 0), 3);
        flipped.FlipX = true;
        flipped.Transform.LocalEulerAngles = new Vector3(0, 0, -12);
    }

    [WindowFact]
    public void Sprites_drawn_from_a_shared_page_look_as_they_do_from_textures_of_their_own()
    {
        using var f = new Fixture();
        File.WriteAllText(Path.Combine(f.Root, "sprites", "stripes.svg"), Stripes);
        f.Runtime.Scenes.Register("paged", Scene);
        // Draws the scene in a fresh window with or without pages, and reports how many pictures
        // it held on how many distinct textures.
        SKBitmap Shot(bool pages, out (int Pictures, int Textures) held)
        {
            List<uint> ids = [];
            var shot = WindowRun.With(f.Runtime, w =>
            {
                // Must come before the scene loads, since loading places the pictures.
                w.Art.Pages = pages;
                f.Runtime.Scenes.LoadNow("paged");
                var b = WindowRun.Frames(w, 2);
                // The ids are collected while the window is still open, because the art cache
                // belongs to it.
                foreach (var p in new[] { "red", "blue", "stripes" }) ids.AddRange(w.Art.EntriesOf($"sprites/{p}.svg").Select(e => e.Texture.Id));
                return b;
            });
            held = (ids.Count, ids.Distinct().Count());
            return shot;
        }
        using var own = Shot(false, out var ownTextures);
        using var paged = Shot(true, out var pageTextures);
        Pixels.Save(paged, "paged-sprites");
        // The stripes are held at two sizes (one shown larger).
        Assert.Equal((4, 4), ownTextures);
        // The same four pictures sit on four textures without pages and on a single one with them.
        // This proves that the two shots really took different paths.
        Assert.Equal((4, 1), pageTextures);
        var (differ, worst) = Pixels.Differ(own, paged, 2);
        Assert.True(differ == 0, $"{differ} pixels differ (by up to {worst})");
    }

    [WindowFact]
    public void A_page_stays_while_any_picture_on_it_is_still_shown()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("both", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            Fixture.Sprite(rt, "blue", Fixture.BlueAt);
        });
        f.Runtime.Scenes.Register("blue only", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "blue", Fixture.BlueAt);
        });
        var (shared, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("both");
            using (WindowRun.Frames(w, 2)) { }
            // Equal texture ids mean that both pictures lie on one page. This is read before the
            // change, since red's entry is gone afterwards.
            bool s = w.Art.EntriesOf("sprites/red.svg").Single().Texture.Id == w.Art.EntriesOf("sprites/blue.svg").Single().Texture.Id;
            // Unlike LoadNow, this asks for a change that the following frames carry out, so three
            // frames run before the cache is looked at.
            f.Runtime.Scenes.Load("blue only");
            using (WindowRun.Frames(w, 3)) { }
            Assert.Empty(w.Art.EntriesOf("sprites/red.svg"));
            return (s, WindowRun.Frames(w, 2));
        });
        using var _ = shot;
        Assert.True(shared, "the two pictures share a page");
        // One world unit is 72 pixels around the middle of the 1280 by 720 window, and screen y
        // runs downwards, so world y is subtracted.
        var (bx, by) = ((int)(640 + Fixture.BlueAt.X * 72), (int)(360 - Fixture.BlueAt.Y * 72));
        Assert.True(Pixels.Near(shot.GetPixel(bx, by), new Color(0, 0, 1)), "blue after red left its page: " + Pixels.Describe(shot.GetPixel(bx, by)));
    }

    // The flat blue takes a few texels of the page the red circle fills; the red alone fills most of it.
    [WindowTheory]
    [InlineData("blue", false)]
    [InlineData("red", true)]
    public void A_page_the_next_scene_fills_less_than_half_of_goes_and_its_picture_is_made_again(string kept, bool pageStays)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("both", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            Fixture.Sprite(rt, "blue", Fixture.BlueAt);
        });
        // The kept sprite stands at the same place in both scenes, so one probe point serves for
        // either case.
        var at = kept == "red" ? Fixture.RedAt : Fixture.BlueAt;
        f.Runtime.Scenes.Register("one", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, kept, at);
        });
        var (before, after, held, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("both");
            using (WindowRun.Frames(w, 2)) { }
            // The id before the change. Comparing it with the id afterwards tells whether the
            // picture stayed on its page or was made again on another.
            uint was = w.Art.EntriesOf($"sprites/{kept}.svg").Single().Texture.Id;
            f.Runtime.Scenes.Load("one");
            using (WindowRun.Frames(w, 3)) { }
            // The tuple is filled from left to right, so the id and the count are read before the
            // last two frames are drawn.
            return (was, w.Art.EntriesOf($"sprites/{kept}.svg").Single().Texture.Id, w.Art.Count, WindowRun.Frames(w, 2));
        });
        using var _ = shot;
        Assert.Equal(1, held);
        // The red circle fills enough of the page to keep it, so its id is unchanged. The blue
        // alone does not, so its id must differ.
        Assert.Equal(pageStays, before == after);
        var (x, y) = ((int)(640 + at.X * 72), (int)(360 - at.Y * 72));
        var expected = kept == "red" ? new Color(1, 0, 0) : new Color(0, 0, 1);
        Assert.True(Pixels.Near(shot.GetPixel(x, y), expected), $"{kept} after the change: " + Pixels.Describe(shot.GetPixel(x, y)));
    }

    [WindowFact]
    public void A_picture_kept_from_a_page_the_new_scene_mostly_leaves_moves_to_a_page_of_its_size()
    {
        using var f = new Fixture();
        // Two colours, so the wall is not held as a few flat texels.
        File.WriteAllText(Path.Combine(f.Root, "sprites", "wall.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="1000" height="600"><rect width="1000" height="600" fill="#c08040"/><rect y="300" width="1000" height="300" fill="#406080"/></svg>""");
        f.Runtime.Scenes.Register("room", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "wall", new Vector3(-3, -1, 0));
            Fixture.Sprite(rt, "blue", Fixture.BlueAt);
        });
        f.Runtime.Scenes.Register("blue only", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "blue", Fixture.BlueAt);
        });
        bool shared = false;
        var (before, after, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("room");
            using (WindowRun.Frames(w, 2)) { }
            var b = w.Art.EntriesOf("sprites/blue.svg").Single().Texture;
            // Checked first because the rest means nothing otherwise: if blue had a page to itself
            // from the start, there would be nothing to move away from.
            shared = w.Art.EntriesOf("sprites/wall.svg").Single().Texture.Id == b.Id;
            f.Runtime.Scenes.Load("blue only");
            using (WindowRun.Frames(w, 3)) { }
            return (b, w.Art.EntriesOf("sprites/blue.svg").Single().Texture, WindowRun.Frames(w, 2));
        });
        using var _ = shot;
        Assert.True(shared, "the wall and blue share a page");
        // The new page must have less than a quarter of the old one's area. A page that merely
        // lost its wall but kept its size would fail.
        Assert.True(4L * after.Width * after.Height < (long)before.Width * before.Height,
            $"blue is held on {after.Width}x{after.Height} texels after the wall left its {before.Width}x{before.Height} page");
        var (bx, by) = ((int)(640 + Fixture.BlueAt.X * 72), (int)(360 - Fixture.BlueAt.Y * 72));
        Assert.True(Pixels.Near(shot.GetPixel(bx, by), new Color(0, 0, 1)), "blue after it moved: " + Pixels.Describe(shot.GetPixel(bx, by)));
    }

    [WindowFact]
    public void A_sprite_drawn_over_only_its_visible_box_looks_as_one_drawn_whole()
    {
        using var f = new Fixture();
        // The same circle with corners just short of transparent: its box is the whole picture.
        File.WriteAllText(Path.Combine(f.Root, "sprites", "whole.svg"), Fixture.RedSvg.Replace("</svg>",
            """<rect width="1" height="1" fill="#000" fill-opacity="0.004"/><rect x="199" y="199" width="1" height="1" fill="#000" fill-opacity="0.004"/></svg>"""));
        // Each call opens its own window and registers the scene again under the same name, this
        // time with the picture it was given.
        SKBitmap Shot(string picture) => WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.Register("one", rt =>
            {
                Fixture.Camera(rt);
                // A position off the pixel grid, a turn and an uneven scale make a trimmed quad
                // that is placed slightly wrong show up along the circle's edge.
                var s = Fixture.Sprite(rt, picture, new Vector3(0.37f, 0.21f, 0));
                s.Transform.LocalEulerAngles = new Vector3(0, 0, 33);
                s.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1);
            });
            f.Runtime.Scenes.LoadNow("one");
            return WindowRun.Frames(w, 2);
        });
        using var trimmed = Shot("red");
        using var whole = Shot("whole");
        // The faint corner pixels and the rounding of edge pixels may change a colour by a few
        // steps, so differences up to the threshold are let through.
        Assert.Equal(0, Pixels.Difference(trimmed, whole, threshold: 6));
    }
}
