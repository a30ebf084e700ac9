/*
 * Runs whole scenes in a real window and checks what reaches the screen and what the art cache
 * holds. A typical test registers or loads a scene, opens a window through WindowRun.With, runs
 * some frames and probes the returned bitmap at places worked out from world or canvas
 * coordinates. The window and its caches live only inside the callback, so counts, scales and
 * pictures are read there and asserted afterwards. Game coordinates are 1280 by 720, whatever the
 * size of the window. Scene changes and resizes need a few frames before they show, which explains
 * the frame counts.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, so no two of them have a window
/// open at once.
/// </summary>
[Collection("window")]
public class WindowDrawingTests
{
    // The fixture at 1280 × 720: one world unit is 72 pixels, the camera looks at the origin.
    static (int X, int Y) Screen(Vector3 world) => ((int)(640 + world.X * 72), (int)(360 - world.Y * 72));

    [WindowFact]
    public void Fixture_scene_shows_its_sprites_placeholder_label_and_button()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        using var shot = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 3));
        Pixels.Save(shot, "fixture");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Canvas and world y run upwards while bitmap rows run downwards, so each probe point is
        // flipped before a pixel is read.
        var (rx, ry) = Screen(Fixture.RedAt);
        var (bx, by) = Screen(Fixture.BlueAt);
        var (mx, my) = Screen(Fixture.MissingAt);
        Assert.True(Pixels.Near(shot.GetPixel(rx, ry), new Color(1, 0, 0)), "red sprite: " + Pixels.Describe(shot.GetPixel(rx, ry)));
        Assert.True(Pixels.Near(shot.GetPixel(bx, by), new Color(0, 0, 1)), "blue sprite: " + Pixels.Describe(shot.GetPixel(bx, by)));
        // The red circle is 200 SVG pixels across at 100 per unit: 2 units, so 1.2 units out is background.
        Assert.True(Pixels.Near(shot.GetPixel(rx + 86, ry), Fixture.Clear), "outside the circle");
        Assert.True(Pixels.Near(shot.GetPixel(20, 700), Fixture.Clear), "clear colour");

        // Probes beside the middle of the placeholder, and accepts a range of magentas instead of
        // one exact colour.
        var missing = shot.GetPixel(mx - 10, my - 30);
        Assert.True(missing.Red > 180 && missing.Blue > 180 && missing.Green < 80, "placeholder is magenta: " + Pixels.Describe(missing));
        Assert.True(f.Runtime.Log.Contains("nothing-here"), "the missing sprite is logged");

        // The button: green, with dark caption pixels inside it.
        int cx = (int)Fixture.ButtonAt.X, cy = 720 - (int)Fixture.ButtonAt.Y;
        // The probe lies near the corner of the face, away from the centred caption.
        Assert.True(Pixels.Near(shot.GetPixel(cx - 140, cy - 40), new Color(0, 0.8f, 0)), "button face");
        int dark = Pixels.Count(shot, cx - 150, cy - 45, cx + 150, cy + 45, c => c.Red + c.Green + c.Blue < 90);
        Assert.True(dark > 300, $"caption pixels on the button: {dark}");

        // The mixed label sits at canvas y 300 (screen 420): white glyphs left (Latin) and right (Chinese) of its middle.
        int latin = Pixels.Count(shot, 400, 385, 600, 455, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        // The two counted areas leave x 600 to 620 out, so glyphs near the join between the
        // scripts count for neither. The Chinese needs more pixels, as its glyphs are denser.
        int chinese = Pixels.Count(shot, 620, 385, 880, 455, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        Assert.True(latin > 200 && chinese > 400, $"label glyph pixels: latin {latin}, chinese {chinese}");
    }

    [WindowFact]
    public void A_four_by_three_window_letterboxes_the_picture_and_maps_the_pointer()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var (shot, box, screenSize) = WindowRun.With(f.Runtime, w =>
        {
            GameWindow.Resize(960, 720);
            // The window system takes a frame or two to apply the new size.
            SKBitmap b = WindowRun.Frames(w, 6);
            return (b, w.Letterbox, f.Runtime.Input.ScreenSize);
        });
        using var _ = shot;
        Pixels.Save(shot, "letterbox-4x3");

        Assert.Equal((960, 720), (shot.Width, shot.Height));
        // 960 wide at 16:9 gives 540 rows, and the remaining 180 are split into bars of 90.
        Assert.Equal(new Letterbox(0, 90, 960, 540), box);
        // The game goes on seeing a 1280 by 720 screen, so scenes need not know about the bars.
        Assert.Equal(new Vector2(1280, 720), screenSize);
        // Bars above and below are black; the picture between them has the camera's colour.
        foreach (var y in new[] { 5, 85, 635, 715 })
            Assert.True(Pixels.Near(shot.GetPixel(480, y), Color.Black, 4), $"bar at y {y}: {Pixels.Describe(shot.GetPixel(480, y))}");
        // The picture covers rows 90 to 630, so row 620 is just inside its lower edge.
        Assert.True(Pixels.Near(shot.GetPixel(20, 620), Fixture.Clear), "picture bottom edge");
        // The red sprite is where the 16:9 picture puts it: scaled by 0.75 and moved down by the bar.
        var (rx, ry) = Screen(Fixture.RedAt);
        // 960 of 1280 is a scale of 0.75. The bar is added after scaling, since it is measured in
        // window pixels.
        var at = shot.GetPixel((int)(rx * 0.75f), (int)(90 + ry * 0.75f));
        Assert.True(Pixels.Near(at, new Color(1, 0, 0)), "red sprite in the letterboxed picture: " + Pixels.Describe(at));
    }

    [WindowFact]
    public void After_a_resize_settles_the_art_is_rasterised_again_at_the_new_size()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var (small, large, shot) = WindowRun.With(f.Runtime, w =>
        {
            using (WindowRun.Frames(w, 2)) { }
            // Copied to an array at once, as the resize below replaces the rasters that these
            // scales belong to.
            var before = w.Art.ScalesOf("sprites/red.svg").ToArray();
            GameWindow.Resize(1920, 1080);
            // Rasterising waits until the size has settled, so this runs more frames than a plain
            // redraw would need.
            var b = WindowRun.Frames(w, 14);
            return (before, w.Art.ScalesOf("sprites/red.svg").ToArray(), b);
        });
        using var _ = shot;
        // 72 pixels a unit at 720 rows, 108 at 1080; the picture has 100 SVG pixels a unit.
        Assert.All(small, s => Assert.InRange(s, 0.72f, 0.86f));
        Assert.NotEmpty(large);
        // The lower bound is the size shown, so the art is not stretched. The upper bound leaves
        // about a fifth for rounding up to a bucket.
        Assert.All(large, s => Assert.InRange(s, 1.08f, 1.29f));
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // At 1920 by 1080 the middle is (960, 540) and a unit is 108 pixels, so the usual 72-pixel
        // conversion does not apply.
        var at = shot.GetPixel((int)(960 + Fixture.RedAt.X * 108), (int)(540 - Fixture.RedAt.Y * 108));
        Assert.True(Pixels.Near(at, new Color(1, 0, 0)), Pixels.Describe(at));
    }

    [WindowFact]
    public void A_scene_change_lets_go_of_the_pictures_the_new_scene_does_not_draw_and_a_return_draws_them_again()
    {
        using var f = new Fixture();
        // A scene with nothing in it, not even a camera, so no picture has a reason to stay.
        f.Runtime.Scenes.Register("bare", _ => { });
        f.Runtime.Scenes.LoadNow("fixture");
        var (held, left, back) = WindowRun.With(f.Runtime, w =>
        {
            using (WindowRun.Frames(w, 2)) { }
            var h = (w.Art.Count, w.Art.ParsedCount);
            f.Runtime.Scenes.Load("bare");
            using (WindowRun.Frames(w, 3)) { }
            // Both levels are read: the rasters held as textures and the parsed SVG documents they
            // are made from.
            var l = (w.Art.Count, w.Art.ParsedCount);
            f.Runtime.Scenes.Load("fixture");
            return (h, l, WindowRun.Frames(w, 3));
        });
        using var _ = back;
        Assert.True(held.Count > 0 && held.ParsedCount > 0, $"the fixture's pictures: {held}");
        // Parsed documents go along with the textures. The return therefore has to read and draw
        // the picture from its file again.
        Assert.Equal((0, 0), left);
        var (rx, ry) = Screen(Fixture.RedAt);
        Assert.True(Pixels.Near(back.GetPixel(rx, ry), new Color(1, 0, 0)), "red sprite after the return: " + Pixels.Describe(back.GetPixel(rx, ry)));
    }

    [WindowFact]
    public void The_motion_hint_shows_while_the_scene_asks_for_it_and_goes_with_the_scene()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var (without, with, nextScene) = WindowRun.With(f.Runtime, w =>
        {
            var a = WindowRun.Frames(w, 2);
            // The flag is set on the runtime while the scene runs, and the very next frame must
            // already show the hint.
            f.Runtime.ShowMotionHint = true;
            var b = WindowRun.Frames(w, 1);
            // Loading the same scene again counts as a change, so the hint must go although the
            // scene's name stays the same.
            f.Runtime.Scenes.Load("fixture");
            var c = WindowRun.Frames(w, 2);
            return (a, b, c);
        });
        using (without) using (with) using (nextScene)
        {
            Pixels.Save(with, "motion-hint");
            // The hint is dark with white text, in a bottom corner beside the item bar's run, never in that run.
            int Bright(SKBitmap b) => BrightIn(b, 0, 660, 240, 720) + BrightIn(b, 1040, 660, 1280, 720);
            // The area between the corners is checked from row 600, higher than the corners
            // themselves, so a hint that grew upwards or sideways into the item bar's run would be
            // caught.
            Assert.Equal(0, BrightIn(with, 240, 600, 1040, 720));
            Assert.Equal(0, Bright(without));
            // Either corner may hold the hint, so the bright pixels of both are added up.
            Assert.True(Bright(with) > 150, $"hint text pixels: {Bright(with)}");
            Assert.Equal(0, Bright(nextScene));
        }
    }

    [WindowFact]
    public void A_long_button_caption_stays_inside_its_button_in_a_small_window()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        // The caption is changed before the window opens, so its first drawing already uses the
        // long text at size 60.
        var caption = f.Runtime.Find("txtPlay")!.GetComponent<Label>()!;
        caption.Text = "Watch the Intro";
        caption.FontSize = 60;
        var shot = WindowRun.With(f.Runtime, w =>
        {
            // At 800 wide the scale is 0.625, which gives 450 rows of picture and bars of 75 in
            // the 600-row window.
            GameWindow.Resize(800, 600);
            return WindowRun.Frames(w, 4);
        });
        using (shot)
        {
            Pixels.Save(shot, "long-caption");
            // The picture is 800 × 450 from y 75; the button spans x 306..494, y 397..453 there.
            int Dark(int x0, int y0, int x1, int y1) => Pixels.Count(shot, x0, y0, x1, y1, c => c.Red < 60 && c.Green < 60 && c.Blue < 60);
            Assert.True(Dark(306, 397, 494, 453) > 150, "no caption drawn");
            // The strips above and below start two pixels away from the button, so its own
            // softened edge does not count as spilled text.
            Assert.Equal(0, Dark(306, 360, 494, 395) + Dark(306, 455, 494, 490));
        }
    }

    /// <summary>
    /// Counts near-white pixels, with each channel above 200. The softened edges of glyphs are left
    /// out, so the counts are lower than the area of the text.
    /// </summary>
    static int BrightIn(SKBitmap b, int x0, int y0, int x1, int y1) => Pixels.Count(b, x0, y0, x1, y1, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);

    [WindowFact]
    public void The_key_hint_sits_in_the_letterbox_bar_when_there_is_one_and_never_at_the_top_of_the_picture()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("empty");
        var (wide, tall) = WindowRun.With(f.Runtime, w =>
        {
            // The overlay is added by hand, so no hint other than this one is drawn over the empty
            // scene.
            w.Overlays.Add(KeyHintOverlay.ForThisStart(f.Runtime));
            var a = WindowRun.Frames(w, 2);
            GameWindow.Resize(1000, 800);
            var b = WindowRun.Frames(w, 4);
            return (a, b);
        });
        using (wide) using (tall)
        {
            Pixels.Save(tall, "key-hint-letterbox");
            Assert.True(BrightIn(wide, 0, 660, 240, 720) > 100, "no hint in the bottom-left corner");
            // Covers everything above row 600, so a hint at the top of the picture would fail
            // here.
            Assert.Equal(0, BrightIn(wide, 0, 0, 1280, 600));
            // 1000 × 800 letterboxes the picture to 1000 × 562 with bars of 119 above and below.
            Assert.True(BrightIn(tall, 0, 681, 1000, 800) > 100, "no hint in the bottom bar");
            // Rows 119 to 681 are the picture itself. With a bar free below, the hint must not
            // cover any of it.
            Assert.Equal(0, BrightIn(tall, 0, 119, 1000, 681));
        }
    }

    [WindowFact]
    public void The_pointer_is_reported_in_the_letterboxed_screen_space()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var seen = WindowRun.With(f.Runtime, w =>
        {
            GameWindow.Resize(960, 720);
            // The resize has to be settled first, or the pointer would be converted with the old
            // letterbox.
            using (WindowRun.Frames(w, 4)) { }
            // The point is 120 right of the middle and 135 below the top bar, in window pixels.
            // Divided by 0.75 that is 160 and 180 in game coordinates.
            Raylib_cs.Raylib.SetMousePosition(480 + 120, 90 + 135);
            // The moved pointer is read as input when a frame runs, so the position is not known
            // before this.
            using (WindowRun.Frames(w, 2)) { }
            return f.Runtime.Input.PointerPosition;
        });
        // The allowance of one pixel covers the rounding of the window's whole pixels.
        Assert.Equal(640 + 160, seen.X, 1f);
        Assert.Equal(180, seen.Y, 1f);
    }

    [WindowFact]
    public void A_picture_that_cannot_be_read_when_drawn_shows_a_placeholder_and_is_logged_once()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("gone", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Vector3.Zero);
        });
        // The sprite knows its size from the file; then the file goes before anything is drawn.
        f.Runtime.Scenes.LoadNow("gone");
        // The markup breaks off inside a tag, so the file exists but cannot be parsed. This tests
        // a failure in drawing, not a missing file.
        File.WriteAllText(Path.Combine(f.Root, "sprites", "red.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200'><rect");
        using var shot = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 3));
        var c = shot.GetPixel(640 - 30, 360 - 50);
        Assert.True(c.Red > 180 && c.Blue > 180 && c.Green < 80, "placeholder: " + Pixels.Describe(c));
        // Three frames are drawn with the broken picture, but the log holds a single line: the
        // failure is remembered and not tried and reported with each frame.
        Assert.Single(f.Runtime.Log.Recent, l => l.Contains("sprites/red.svg") && l.Contains("placeholder"));
    }

    [WindowFact]
    public void Hidden_pictures_are_rasterised_on_workers_after_the_first_frame_and_show_when_enabled()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("hidden", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            // Disabled while the scene is being built, so this picture is not needed for the first
            // frame and is left to the workers.
            Fixture.Sprite(rt, "blue", Fixture.BlueAt).Enabled = false;
        });
        var (atLoad, later, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("hidden");
            // Read before any frame has run. The count of 1 is the visible red, made during
            // loading, while blue is still missing.
            int a = w.Art.Count;
            // Workers finish at their own pace, so frames run until the cache is idle, at most 300
            // of them so that a stuck worker fails the test and does not hang it.
            for (int i = 0; i < 300 && w.Art.Busy; i++) { using (WindowRun.Frames(w, 1)) { } }
            // One more frame after the workers are done, for a picture that was handed over last
            // and is not yet a texture.
            using (WindowRun.Frames(w, 1)) { }
            int b = w.Art.Count;
            foreach (var r in f.Runtime.FindAll<SpriteRenderer>()) r.Enabled = true;
            // A single frame must be enough. If blue were rasterised only when enabled, its
            // texture would not have been counted above.
            return (a, b, WindowRun.Frames(w, 1));
        });
        using var _ = shot;
        Assert.Equal(1, atLoad);
        Assert.Equal(2, later);
        var (bx, by) = Screen(Fixture.BlueAt);
        Assert.True(Pixels.Near(shot.GetPixel(bx, by), new Color(0, 0, 1)), Pixels.Describe(shot.GetPixel(bx, by)));
    }

    [WindowFact]
    public void Hidden_pictures_go_up_a_budget_at_a_time_and_at_least_one_each_time()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("hidden", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            // Four sizes of one picture: four textures to make.
            foreach (var scale in new[] { 1f, 2f, 3f, 4f })
            {
                var r = Fixture.Sprite(rt, "blue", Fixture.BlueAt);
                r.Transform.LocalScale = Vector3.One * scale;
                r.Enabled = false;
            }
        });
        var counts = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("hidden");
            // The hidden ones start once a frame is out; no frame runs here, so nothing takes them meanwhile.
            w.Art.EndFrame();
            // Waits up to five seconds, 500 times 10 ms, for the four pictures to be ready.
            for (int i = 0; i < 500 && w.Art.ReadyCount < 4; i++) Thread.Sleep(10);
            int ready = w.Art.ReadyCount, shown = w.Art.Count;
            // A budget of nothing must still take one picture. Otherwise a picture that costs more
            // than the budget would wait for ever.
            w.Art.TakeReady(0);
            int afterNone = w.Art.Count;
            // The default budget takes the three that are left, which brings the count to four
            // more than at the start.
            w.Art.TakeReady();
            // The workers' task ends a moment after it hands over its last picture.
            for (int i = 0; i < 500 && w.Art.Busy; i++) Thread.Sleep(10);
            return (ready, shown, afterNone, all: w.Art.Count, w.Art.Busy);
        });
        Assert.Equal(4, counts.ready);
        // Compared with the count before, since the visible red already has a texture of its own.
        Assert.Equal(counts.shown + 1, counts.afterNone);
        Assert.Equal(counts.shown + 4, counts.all);
        Assert.False(counts.Busy);
    }

    [WindowFact]
    public void A_picture_shrunk_below_half_its_texture_gets_a_smaller_raster_not_mip_levels()
    {
        using var f = new Fixture();
        // A picture of one flat colour is never rasterised at its size at all; this one has a detail.
        File.WriteAllText(Path.Combine(f.Root, "sprites", "blue.svg"), Fixture.BlueSvg.Replace("</svg>", """<rect width="150" height="10" fill="#0000c0"/></svg>"""));
        f.Runtime.Scenes.Register("shrink", rt =>
        {
            Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            // Blue is small from the start, while red is shrunk later, so the smaller raster is
            // tested both at load and while the scene runs.
            Fixture.Sprite(rt, "blue", Fixture.BlueAt).Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        });
        var (blueAtLoad, redShrunk, levels, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.LoadNow("shrink");
            using (WindowRun.Frames(w, 2)) { }
            // Sorted, so that the first scale is the smallest raster held.
            var blue = w.Art.ScalesOf("sprites/blue.svg").Order().ToList();
            // Scale 0.3 brings red from 0.72 down to 0.216, below half of its raster, so the next
            // frames must make a smaller one.
            f.Runtime.Find("red")!.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var b = WindowRun.Frames(w, 2);
            var all = w.Art.EntriesOf("sprites/red.svg").Concat(w.Art.EntriesOf("sprites/blue.svg")).Select(e => e.Texture.Mipmaps).ToList();
            return (blue, w.Art.ScalesOf("sprites/red.svg").Order().ToList(), all, b);
        });
        using var _ = shot;
        // 72 screen pixels a unit over 100 SVG pixels: 0.72 at full size, shown at 0.216; the raster is 0.36 (shown at 60 %).
        float full = ArtCache.BucketScale(ArtCache.Bucket(0.72f));
        // One halving is enough: 0.36 is less than twice 0.216, so a quarter-size raster would be
        // too coarse.
        Assert.Equal(full / 2, blueAtLoad[0], 3);
        Assert.Equal(full / 2, redShrunk[0], 3);
        // A texture with one level has just its base picture and no mip chain.
        Assert.All(levels, l => Assert.Equal(1, l));
        var (rx, ry) = Screen(Fixture.RedAt);
        Assert.True(Pixels.Near(shot.GetPixel(rx, ry), new Color(1, 0, 0)), Pixels.Describe(shot.GetPixel(rx, ry)));
        var (bx, by) = Screen(Fixture.BlueAt);
        Assert.True(Pixels.Near(shot.GetPixel(bx, by), new Color(0, 0, 1)), Pixels.Describe(shot.GetPixel(bx, by)));
    }

    [WindowFact]
    public void Fullscreen_fills_the_screen_and_the_picture_scales_with_it()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var (shot, full, screen) = WindowRun.With(f.Runtime, w =>
        {
            var b = WindowRun.Frames(w, 4);
            // The monitor's size is asked for while the window is open, since it is only known at
            // run time and raylib needs its window to answer.
            int m = Raylib_cs.Raylib.GetCurrentMonitor();
            return (b, GameWindow.IsFullscreen, (Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m)));
        }, new WindowOptions { Fullscreen = true, FixedTimeStep = true, Audio = false, Paced = false });
        using var _ = shot;
        Assert.True(full);
        Assert.Equal(screen, (shot.Width, shot.Height));
        // The screen may have any shape, so the letterbox is worked out from the shot and the
        // probe point goes through it, not through a fixed scale.
        var box = Letterbox.Fit(shot.Width, shot.Height);
        var p = box.ScreenToWindow(new Vector2(640 + Fixture.RedAt.X * 72, 360 - Fixture.RedAt.Y * 72));
        var at = shot.GetPixel((int)p.X, (int)p.Y);
        Assert.True(Pixels.Near(at, new Color(1, 0, 0)), Pixels.Describe(at));
    }

    [WindowFact]
    public void A_new_scene_frees_the_art_of_the_old_one()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var (before, after, changes) = WindowRun.With(f.Runtime, w =>
        {
            using (WindowRun.Frames(w, 2)) { }
            int b = w.Art.Count;
            // The change is carried out by the frames that follow, so the count after it is read
            // only when three have run.
            f.Runtime.Scenes.Load("empty");
            using (WindowRun.Frames(w, 3)) { }
            return (b, w.Art.Count, w.Stats.SceneChangeMs.Count);
        });
        Assert.Equal(3, before);
        Assert.Equal(0, after);
        // The fixture was loaded before the window opened and is not counted. The one change
        // recorded is the move to the empty scene.
        Assert.Equal(1, changes);
    }

    [WindowFact]
    public void Ui_images_show_their_picture_and_labels_after_them_still_draw()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("image", rt =>
        {
            Fixture.Camera(rt);
            var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
            var title = new SceneObject("txtTitle", rt);
            title.Transform.SetParent(canvas.Transform, false);
            title.Transform.LocalPosition = new Vector3(0, 300, 0);
            var t = title.AddComponent<Label>();
            t.Text = "Title";
            t.RectTransform.SizeDelta = new Vector2(400, 60);
            // A title, then pictures and captions interleaved, as in a grid of labelled pictures.
            foreach (var x in new[] { -300f, 0f, 300f })
            {
                var o = new SceneObject("picture", rt);
                o.Transform.SetParent(canvas.Transform, false);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                var img = o.AddComponent<Image>();
                img.Sprite = Sprite.FromAsset(rt.Assets, "blue");
                img.RectTransform.SizeDelta = new Vector2(150, 300);
                var caption = new SceneObject("txtUnder", rt);
                // The caption is a child of its picture, so its position is counted from the
                // picture's middle and the three share the same offset.
                caption.Transform.SetParent(o.Transform, false);
                caption.Transform.LocalPosition = new Vector3(0, -250, 0);
                var l = caption.AddComponent<Label>();
                l.Text = "Caption";
                l.FontSize = 40;
                l.Color = Color.White;
                l.RectTransform.SizeDelta = new Vector2(240, 60);
            }
        });
        f.Runtime.Scenes.LoadNow("image");
        using var shot = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 3));
        // Each caption sits at canvas y 110 (screen 610), drawn after its picture.
        foreach (var x in new[] { 340, 640, 940 })
        {
            Assert.True(Pixels.Near(shot.GetPixel(x, 360), new Color(0, 0, 1)), $"picture at {x}: " + Pixels.Describe(shot.GetPixel(x, 360)));
            // The area is as wide as the caption's box and lies below the picture, which ends at
            // row 510, so white there can come from the text alone.
            int white = Pixels.Count(shot, x - 120, 580, x + 120, 640, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
            Assert.True(white > 200, $"caption pixels under the picture at {x}: {white}");
        }
    }
}
