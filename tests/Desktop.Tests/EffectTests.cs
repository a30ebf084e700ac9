using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class EffectTests
{
    static ImageEffect Add(Camera cam, string kind) => kind switch
    {
        "oldFilm" => cam.Owner.AddComponent<OldFilmEffect>(),
        "oldFilm without sepia" => Set(cam.Owner.AddComponent<OldFilmEffect>(), f => f.Sepia = 0),
        "oldFilm steady" => Set(cam.Owner.AddComponent<OldFilmEffect>(), f => (f.Grain, f.Scratches, f.Flicker) = (1, 1, 0)),
        "brokenGlass" => cam.Owner.AddComponent<BrokenGlassEffect>(),
        "wave" => Set(cam.Owner.AddComponent<WaveEffect>(), w => w.WaveIntensity = 1),
        "dream" => Set(cam.Owner.AddComponent<DreamEffect>(), d => d.Distortion = 1),
        "fireGradient" => Set(cam.Owner.AddComponent<FireGradientEffect>(), f => f.Fade = 1),
        _ => throw new ArgumentException(kind),
    };

    static T Set<T>(T t, Action<T> a) { a(t); return t; }

    /// <summary>The same frame drawn without and with the effect (and again after switching it off).</summary>
    static (SKBitmap Off, SKBitmap On, SKBitmap OffAgain) Compare(Fixture f, string kind, Action<GameWindow>? prepare = null)
    {
        f.Runtime.Scenes.LoadNow("fixture");
        return WindowRun.With(f.Runtime, w =>
        {
            prepare?.Invoke(w);
            var off = WindowRun.Frames(w, 2);
            var fx = Add(Camera.Main(f.Runtime)!, kind);
            var on = WindowRun.Frames(w, 2);
            fx.Enabled = false;
            var offAgain = WindowRun.Frames(w, 1);
            return (off, on, offAgain);
        });
    }

    [WindowTheory]
    [InlineData("oldFilm")]
    [InlineData("oldFilm without sepia")]
    [InlineData("brokenGlass")]
    [InlineData("wave")]
    [InlineData("dream")]
    [InlineData("fireGradient")]
    public void Each_image_effect_visibly_changes_the_frame_while_it_is_enabled(string kind)
    {
        using var f = new Fixture();
        var (off, on, offAgain) = Compare(f, kind);
        using (off) using (on) using (offAgain)
        {
            Pixels.Save(on, "effect-" + kind);
            double changed = Pixels.Difference(off, on);
            Assert.True(changed > 0.02, $"{kind} changed {changed:P1} of the frame");
            Assert.True(Pixels.Difference(off, offAgain) < 0.001, $"{kind} switched off leaves the frame as it was");
            Assert.False(f.Runtime.Log.Contains("did not compile"));
        }
    }

    [WindowFact]
    public void An_effect_lands_in_the_letterboxed_picture_with_black_bars_and_the_ui_drawn_over_it_untouched()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        using var shot = WindowRun.With(f.Runtime, w =>
        {
            GameWindow.Resize(960, 720);
            using (WindowRun.Frames(w, 4)) { }
            var film = Camera.Main(f.Runtime)!.Owner.AddComponent<OldFilmEffect>();
            (film.Sepia, film.Grain, film.Scratches, film.Flicker, film.Vignette) = (1, 0, 0, 0, 0);
            return WindowRun.Frames(w, 3);
        });
        Pixels.Save(shot, "effect-letterbox");
        foreach (var y in new[] { 5, 85, 635, 715 })
            Assert.True(Pixels.Near(shot.GetPixel(480, y), Color.Black, 4), $"bar at y {y}: {Pixels.Describe(shot.GetPixel(480, y))}");
        // Full sepia turns red and the camera's blue-grey into browns of their brightness, at the 0.75 scale of a 960-wide window.
        static Color Sepia(float r, float g, float b)
        {
            float y = 0.299f * r + 0.587f * g + 0.114f * b;
            return new Color(y * 1.07f + 0.06f, y * 0.88f + 0.03f, y * 0.62f, 1);
        }
        var red = shot.GetPixel((int)((640 + Fixture.RedAt.X * 72) * 0.75f), (int)(90 + (360 - Fixture.RedAt.Y * 72) * 0.75f));
        Assert.True(Pixels.Near(red, Sepia(1, 0, 0), 12), "red sprite through the film: " + Pixels.Describe(red));
        var clear = shot.GetPixel(20, 620);
        Assert.True(Pixels.Near(clear, Sepia(Fixture.Clear.R, Fixture.Clear.G, Fixture.Clear.B), 12), "camera colour through the film: " + Pixels.Describe(clear));
        // The overlay canvas is not the camera's: its green button keeps its colour.
        var button = shot.GetPixel((int)((Fixture.ButtonAt.X - 120) * 0.75f), (int)(90 + (720 - Fixture.ButtonAt.Y) * 0.75f));
        Assert.True(Pixels.Near(button, new Color(0, 0.8f, 0, 1)), "button over the film: " + Pixels.Describe(button));
    }

    /// <summary>A frame of the fixture (in a window of the given size) with the looks on; a look's source can be changed first.</summary>
    static SKBitmap Draw(string[] kinds, Func<ImageEffectKind, string>? source = null, int width = 1280, int height = 720)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        return WindowRun.With(f.Runtime, w =>
        {
            GameWindow.Resize(width, height);
            if (source != null) w.Effects.Source = source;
            foreach (var k in kinds) Add(Camera.Main(f.Runtime)!, k);
            return WindowRun.Frames(w, 4);
        });
    }

    // A shader that compiles except with one switch on: that way of drawing the look is then unavailable.
    static Func<ImageEffectKind, string> Refusing(ImageEffectKind kind, string define) =>
        k => EffectShaders.Source(k) + (k == kind ? $"\n#ifdef {define}\nnot a shader\n#endif\n" : "");

    [WindowFact]
    public void A_wave_and_a_dream_drawn_in_one_pass_look_as_they_do_in_two()
    {
        using var one = Draw(["wave", "dream"]);
        using var two = Draw(["wave", "dream"], Refusing(ImageEffectKind.Dream, "WARP"));
        using var dream = Draw(["dream"]);
        Pixels.Save(one, "effect-wave-dream");
        Assert.True(Pixels.Difference(two, dream) > 0.02, "the wave shows in the two passes");
        double apart = Pixels.Difference(one, two);
        Assert.True(apart < 0.01, $"one pass and two differ in {apart:P1} of the frame");
    }

    [WindowTheory]
    [InlineData("wave", false, 1)]
    [InlineData("brokenGlass", false, 1)]
    [InlineData("wave,dream", false, 1)]
    [InlineData("wave,dream", true, 2)]
    public void A_look_drawn_in_one_pass_holds_one_full_size_target_and_a_chain_of_passes_two(string kinds, bool twoPasses, int targets)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        int held = WindowRun.With(f.Runtime, w =>
        {
            if (twoPasses) w.Effects.Source = Refusing(ImageEffectKind.Dream, "WARP");
            foreach (var k in kinds.Split(',')) Add(Camera.Main(f.Runtime)!, k);
            using (WindowRun.Frames(w, 3)) { }
            return w.World.EffectTargetCount;
        });
        Assert.Equal(targets, held);
    }

    sealed class Spin : Component
    {
        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = e.Z + 90 * Runtime.Time.Delta };
        }
    }

    [WindowFact]
    public void A_look_that_takes_the_frame_from_a_kept_picture_draws_into_that_texture_as_into_a_new_one()
    {
        // A turning sprite over still ones, so the plain frames keep a picture; the glass holds still.
        static (SKBitmap Shot, bool Kept) Run(bool plainFirst)
        {
            using var f = new Fixture();
            f.Runtime.Scenes.LoadNow("fixture");
            Fixture.Sprite(f.Runtime, "red", new System.Numerics.Vector3(3, 1, 0), order: 5).Owner.AddComponent<Spin>();
            Fixture.Sprite(f.Runtime, "red", System.Numerics.Vector3.Zero, order: -5).Transform.LocalScale = new System.Numerics.Vector3(60, 60, 1);
            return WindowRun.With(f.Runtime, w =>
            {
                if (!plainFirst) Add(Camera.Main(f.Runtime)!, "brokenGlass");
                using (WindowRun.Frames(w, 10)) { }
                bool kept = w.FrameCache.LastFrameCached;
                if (plainFirst) Add(Camera.Main(f.Runtime)!, "brokenGlass");
                return (WindowRun.Frames(w, 3), kept);
            });
        }
        var (taken, kept) = Run(true);
        var (fresh, _) = Run(false);
        using (taken) using (fresh)
        {
            Assert.True(kept, "the plain frames were drawn over a kept picture first");
            var (count, max) = Pixels.Differ(taken, fresh, 0);
            Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_look_over_the_kept_picture_of_a_camera_matches_the_camera_drawn_again_under_it(bool moving)
    {
        // The same frames with the camera's pictures drawn again under the looks every frame; a
        // sprite sliding along must show where it is now, not where the kept picture had it.
        static (SKBitmap Shot, int Redraws) Run(bool moving, bool keep)
        {
            using var f = new Fixture();
            f.Runtime.Scenes.LoadNow("fixture");
            var slider = Fixture.Sprite(f.Runtime, "red", new System.Numerics.Vector3(-6, -2, 0), order: 3);
            return WindowRun.With(f.Runtime, w =>
            {
                w.World.KeepEffectSource = keep;
                Add(Camera.Main(f.Runtime)!, "wave");
                int from = w.World.EffectSourceRedraws;
                SKBitmap? shot = null;
                for (int i = 0; i < 30; i++)
                {
                    if (moving) slider.Transform.Position += new System.Numerics.Vector3(0.2f, 0, 0);
                    if (i == 29) w.CaptureNextFrame((SKBitmap b) => shot = b);
                    w.RunFrame();
                }
                return (shot!, w.World.EffectSourceRedraws - from);
            });
        }
        var (kept, redraws) = Run(moving, true);
        var (drawn, _) = Run(moving, false);
        using (kept) using (drawn)
        {
            Pixels.Save(kept, "effect-kept-source-" + (moving ? "moving" : "still"));
            if (moving) Assert.Equal(30, redraws);
            else Assert.True(redraws <= 3, $"a still camera was drawn {redraws} times in 30 frames");
            var (count, max) = Pixels.Differ(kept, drawn, 2);
            Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dream_over_a_still_picture_reads_its_rows_blur_kept_and_looks_as_drawn_in_full(bool fading)
    {
        // Fading, the blur changes every frame: a sum kept from an earlier frame would show the old blur.
        static (SKBitmap Shot, bool Rows) Run(bool fading, bool keep)
        {
            using var f = new Fixture();
            f.Runtime.Scenes.LoadNow("fixture");
            return WindowRun.With(f.Runtime, w =>
            {
                w.World.KeepEffectSource = keep;
                Add(Camera.Main(f.Runtime)!, "wave");
                var dream = (DreamEffect)Add(Camera.Main(f.Runtime)!, "dream");
                SKBitmap? shot = null;
                for (int i = 0; i < 30; i++)
                {
                    if (fading) dream.Distortion = 1 - i / 40f;
                    if (i == 29) w.CaptureNextFrame((SKBitmap b) => shot = b);
                    w.RunFrame();
                }
                return (shot!, w.World.LastReadKeptRows);
            });
        }
        var (kept, rows) = Run(fading, true);
        var (full, _) = Run(fading, false);
        using (kept) using (full)
        {
            Pixels.Save(kept, "effect-dream-rows-" + (fading ? "fading" : "still"));
            Assert.Equal(!fading, rows);
            // Summed at whole pixels and then read between them, the rows' blur is a hair softer at hard edges.
            var (count, max) = Pixels.Differ(kept, full, 2);
            Assert.True(max <= 16 && count < kept.Width * kept.Height / 100, $"{count} pixels differ, by up to {max}");
            if (fading) Assert.Equal(0, count);
        }
    }

    // A flat black picture, as a fade's mask is, and the camera's own canvas to show it on.
    const string MaskSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="36"><rect width="64" height="36" fill="#000000"/></svg>""";

    [WindowTheory]
    [InlineData("full", 0.3f, false, true)]
    [InlineData("full", 0.3f, true, true)]
    [InlineData("full", 0.8f, false, true)]
    [InlineData("full", 1f, true, true)]
    [InlineData("orange under full", 0.6f, false, true)]
    [InlineData("orange under full", 0.6f, true, true)]
    [InlineData("half", 0.6f, false, false)]
    [InlineData("full under half", 0.6f, false, false)]
    public void A_fade_mask_over_the_whole_picture_is_laid_by_the_look_as_if_drawn_into_its_picture(string layers, float alpha, bool moving, bool folds)
    {
        // The mask's alpha steps every frame, as a fade's does. Laid by the look, the picture under it
        // holds still; drawn into the picture, every step draws it again. A mask that leaves part of
        // the picture bare, or has something drawn over it, must stay in the picture.
        static (SKBitmap Shot, int Redraws, System.Numerics.Vector4 Cover) Run(string layers, float alpha, bool moving, bool keep)
        {
            using var f = new Fixture();
            File.WriteAllText(Path.Combine(f.Root, "sprites", "mask.svg"), MaskSvg);
            f.Runtime.Scenes.LoadNow("fixture");
            var rt = f.Runtime;
            var slider = Fixture.Sprite(rt, "red", new System.Numerics.Vector3(-6, -2, 0), order: 3);
            var canvas = new SceneObject("cameraCanvas", rt).AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = Camera.Main(rt);
            var whole = new System.Numerics.Vector2(1280, 720);
            Image? orange = layers.StartsWith("orange") ? Fixture.Overlay(rt, canvas, null, new Color(1, 0.55f, 0.1f, 1), whole) : null;
            var mask = Fixture.Overlay(rt, canvas, "mask", Color.Black, layers == "half" ? new System.Numerics.Vector2(640, 720) : whole);
            if (layers.EndsWith("under half")) Fixture.Overlay(rt, canvas, "mask", new Color(0, 0, 0, 0.5f), new System.Numerics.Vector2(640, 720));
            return WindowRun.With(rt, w =>
            {
                w.World.KeepEffectSource = keep;
                // Without the rows' sum both ways read the picture alike, so what differs is the cover alone.
                w.Effects.Source = Refusing(ImageEffectKind.Dream, "ROWS");
                Add(Camera.Main(rt)!, "wave");
                Add(Camera.Main(rt)!, "dream");
                using (WindowRun.Frames(w, 3)) { }
                int from = w.World.EffectSourceRedraws;
                SKBitmap? shot = null;
                for (int i = 0; i < 30; i++)
                {
                    float a = alpha * (i + 1) / 30;
                    mask.Color = Color.Black with { A = a };
                    if (orange != null) orange.Color = orange.Color with { A = a };
                    if (moving) slider.Transform.Position += new System.Numerics.Vector3(0.2f, 0, 0);
                    if (i == 29) w.CaptureNextFrame((SKBitmap b) => shot = b);
                    w.RunFrame();
                }
                return (shot!, w.World.EffectSourceRedraws - from, w.World.LastCover);
            });
        }
        var (laid, redraws, cover) = Run(layers, alpha, moving, true);
        var (drawn, _, _) = Run(layers, alpha, moving, false);
        using (laid) using (drawn)
        {
            Pixels.Save(laid, $"effect-cover-{layers.Replace(' ', '-')}-{alpha}{(moving ? "-moving" : "")}");
            Assert.Equal(folds, cover.W > 0);
            if (folds) Assert.Equal(1 - (1 - alpha) * (layers.StartsWith("orange") ? 1 - alpha : 1), cover.W, 2);
            if (moving || !folds) Assert.Equal(30, redraws);
            else Assert.True(redraws == 0, $"the still picture under a fading mask was drawn {redraws} times in 30 frames");
            // One colour step: the picture kept in 8 bits rounds once more than the cover does.
            var (count, max) = Pixels.Differ(laid, drawn, 1);
            Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
        }
    }

    [WindowTheory]
    [InlineData("oldFilm steady", false)]
    [InlineData("oldFilm", false)]
    [InlineData("oldFilm steady", true)]
    [InlineData("oldFilm", true)]
    public void The_film_over_the_kept_picture_matches_the_film_drawn_with_every_picture(string kind, bool masked)
    {
        // Letterboxed again, and long enough for the still part to be kept; with the flicker, the
        // shake moves the kept picture by parts of a pixel. Masked: a black mask on the camera's
        // canvas fades as a level's opening fade does, laid by darkening what is drawn under it; that
        // is the film over the finished picture, so the film as a pass is what it must match (drawn
        // with the pictures, the mask's own grain is clipped where it is darker than black).
        static (SKBitmap Shot, bool Cached, bool Folded) Run(string kind, bool masked, bool cache)
        {
            using var f = new Fixture();
            File.WriteAllText(Path.Combine(f.Root, "sprites", "mask.svg"), MaskSvg);
            f.Runtime.Scenes.LoadNow("fixture");
            Image? mask = null;
            if (masked)
            {
                var canvas = new SceneObject("cameraCanvas", f.Runtime).AddComponent<Canvas>();
                canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = Camera.Main(f.Runtime);
                mask = Fixture.Overlay(f.Runtime, canvas, "mask", Color.Black, new System.Numerics.Vector2(1280, 720));
                // The fixture's own canvas is drawn over the camera's: the mask must be the last thing drawn.
                f.Runtime.Find("Canvas")!.SetActive(false);
            }
            return WindowRun.With(f.Runtime, w =>
            {
                GameWindow.Resize(1000, 800);
                w.FrameCache.Enabled = cache;
                if (masked && !cache) w.Effects.Source = Refusing(ImageEffectKind.OldFilm, "DRAWN");
                Add(Camera.Main(f.Runtime)!, kind);
                int folded = 0;
                for (int i = 0; i < 44; i++)
                {
                    if (mask != null) mask.Color = Color.Black with { A = 0.9f - 0.015f * i };
                    w.RunFrame();
                    if (w.FrameCache.LastFrameFolded) folded++;
                }
                if (mask != null) mask.Color = Color.Black with { A = 0.2f };
                var shot = WindowRun.Frames(w, 1);
                return (shot, w.FrameCache.LastFrameCached, folded > 20);
            });
        }
        var (kept, cached, folded) = Run(kind, masked, true);
        var (drawn, _, _) = Run(kind, masked, false);
        using (kept) using (drawn)
        {
            Pixels.Save(kept, "effect-film-kept-" + kind.Replace(' ', '-') + (masked ? "-masked" : ""));
            Assert.True(cached, "the film's frame was drawn over the kept picture");
            Assert.Equal(masked, folded);
            double apart = Pixels.Difference(kept, drawn);
            Assert.True(apart < 0.005, $"kept and drawn differ in {apart:P1} of the frame");
        }
    }

    [WindowFact]
    public void The_film_drawn_with_the_pictures_matches_the_film_drawn_as_a_pass_grain_for_grain()
    {
        // Letterboxed, so the grain's place in the picture is only right if the picture's corner is;
        // the scratches and the shake change with time, the same in both runs.
        using var drawn = Draw(["oldFilm steady"], width: 1000, height: 800);
        using var pass = Draw(["oldFilm steady"], Refusing(ImageEffectKind.OldFilm, "DRAWN"), 1000, 800);
        using var plain = Draw([], width: 1000, height: 800);
        Pixels.Save(drawn, "effect-film-drawn");
        Assert.True(Pixels.Difference(pass, plain) > 0.5, "the film shows as a pass");
        double apart = Pixels.Difference(drawn, pass);
        Assert.True(apart < 0.005, $"drawn and pass differ in {apart:P1} of the frame");
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_logged_and_the_frame_is_drawn_without_it()
    {
        using var f = new Fixture();
        var (off, on, _) = Compare(f, "oldFilm", w => w.Effects.Source = _ => "#version 330\nthis is not a shader");
        using (off) using (on)
        {
            Assert.True(Pixels.Difference(off, on) < 0.001);
            Assert.True(f.Runtime.Log.Contains("OldFilm image effect's shader did not compile"));
        }
    }

    [WindowFact]
    public void A_scene_without_effects_frees_their_targets_and_a_later_scene_with_one_draws_it_as_before()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("cracked", rt =>
        {
            var cam = Fixture.Camera(rt);
            Fixture.Sprite(rt, "red", Fixture.RedAt);
            cam.Owner.AddComponent<BrokenGlassEffect>();
        });
        f.Runtime.Scenes.LoadNow("cracked");
        var (first, heldAfterEffect, heldAfterPlain, again) = WindowRun.With(f.Runtime, w =>
        {
            var first = WindowRun.Frames(w, 3);
            bool heldAfterEffect = w.World.HasEffectTargets;
            f.Runtime.Scenes.Load("empty");
            using (WindowRun.Frames(w, 3)) { }
            bool heldAfterPlain = w.World.HasEffectTargets;
            f.Runtime.Scenes.Load("cracked");
            return (first, heldAfterEffect, heldAfterPlain, WindowRun.Frames(w, 3));
        });
        using (first) using (again)
        {
            Assert.True(heldAfterEffect);
            Assert.False(heldAfterPlain);
            Assert.True(Pixels.Difference(first, again) < 0.001, "the effect drawn with new targets looks as it did");
        }
    }
}
