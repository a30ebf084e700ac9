using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>The kept part of the picture must never show: every frame looks as if drawn from scratch.</summary>
[Collection("window")]
public class FrameCacheTests
{
    /// <summary>Moves its object by a fixed step every frame.</summary>
    sealed class Drift : Component
    {
        public Vector3 step;

        protected override void Update() => Transform.Position += step;
    }

    // A tinted full-view backdrop; a sprite drifting between it and a still one it passes under; one
    // drifting over still ones; a still one off to the side; and the fixture's label and button.
    static void Layers(Runtime rt) => Layers(rt, 1);

    static void Layers(Runtime rt, float speed)
    {
        Fixture.Camera(rt);
        var back = Fixture.Sprite(rt, "blue", Vector3.Zero, order: -10);
        back.Transform.LocalScale = new Vector3(12, 3.4f, 1);
        back.Color = new Color(0.5f, 0.8f, 0.5f, 1);
        Fixture.Sprite(rt, "red", new Vector3(-6, -2, 0), order: -5).Owner.AddComponent<Drift>().step = new Vector3(0.07f, 0, 0) * speed;
        Fixture.Sprite(rt, "blue", new Vector3(-3, -2, 0), order: 0);
        Fixture.Sprite(rt, "red", new Vector3(0, 1, 0), order: 0);
        Fixture.Sprite(rt, "blue", new Vector3(-2, 1, 0), order: 10).Owner.AddComponent<Drift>().step = new Vector3(0.05f, 0.01f, 0) * speed;
        Fixture.Sprite(rt, "red", new Vector3(7, 3, 0), order: 0);
        // A small one drifting behind a large still one it shows through.
        var small = Fixture.Sprite(rt, "red", new Vector3(4, -1, 0), order: 1);
        small.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        small.Owner.AddComponent<Drift>().step = new Vector3(0, 0.03f, 0) * speed;
        var pane = Fixture.Sprite(rt, "blue", new Vector3(4, 0, 0), order: 2);
        pane.Transform.LocalScale = new Vector3(2, 1, 1);
        pane.Color = new Color(1, 1, 1, 0.6f);
        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        var label = new SceneObject("txtStill", rt);
        label.Transform.SetParent(canvas.Transform, false);
        var l = label.AddComponent<Label>();
        l.Text = Fixture.Mixed;
        l.FontSize = 40;
        l.RectTransform.SizeDelta = new Vector2(600, 80);
        label.Transform.LocalPosition = new Vector3(0, -250, 0);
    }

    /// <summary>Fades its image's alpha a step a frame, as a level's opening fade does its mask.</summary>
    sealed class FadeStep : Component
    {
        public Image? image;

        protected override void Update()
        {
            var c = image!.Color;
            image.Color = c with { A = Math.Max(0, c.A - 0.02f) };
        }
    }

    // The layers under a black mask over the whole view that lightens every frame.
    static void Masked(Runtime rt)
    {
        Layers(rt);
        var canvas = new SceneObject("Mask canvas", rt).AddComponent<Canvas>();
        var image = Fixture.Overlay(rt, canvas, null, new Color(0, 0, 0, 0.9f), new Vector2(1280, 720));
        image.Owner.AddComponent<FadeStep>().image = image;
    }

    /// <summary>Runs the frames, doing what <paramref name="at"/> says before each; returns the pictures of the frames asked for and whether each came over the kept texture.</summary>
    static List<(SKBitmap Shot, bool Cached)> Play(bool cache, int frames, int[] shots, Action<GameWindow, int>? at = null, string scene = "layers")
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("layers", Layers);
        // The same pictures seen from a camera a little to the side: every draw moves.
        f.Runtime.Scenes.Register("layers-aside", rt =>
        {
            Layers(rt);
            Camera.Main(rt)!.Transform.Position = new Vector3(1.5f, 0.5f, -10);
        });
        f.Runtime.Scenes.Register("still", rt => Layers(rt, 0));
        f.Runtime.Scenes.Register("masked", Masked);
        f.Runtime.Scenes.LoadNow(scene);
        return WindowRun.With(f.Runtime, w =>
        {
            w.FrameCache.Enabled = cache;
            var list = new List<(SKBitmap, bool)>();
            for (int i = 0; i < frames; i++)
            {
                at?.Invoke(w, i);
                SKBitmap? shot = null;
                if (shots.Contains(i)) w.CaptureNextFrame((SKBitmap b) => shot = b);
                w.RunFrame();
                if (shot != null) list.Add((shot, w.FrameCache.LastFrameCached));
                if (w.FrameCache.LastFrameFolded) folded++;
                if (w.FrameCache.LastFrameCached && w.FrameCache.LastFrame.DirtyPixels > 0) redrawnUnder++;
            }
            return list;
        });
    }

    /// <summary>Frames drawn over the kept texture with something changing under kept draws, since the test began.</summary>
    static int redrawnUnder;

    /// <summary>Frames whose black cover was laid by darkening, since the test began.</summary>
    static int folded;

    /// <summary>Pixels whose channels differ by more than 1, and the largest difference.</summary>
    static (int Count, int Max) Differ(SKBitmap a, SKBitmap b) => Pixels.Differ(a, b, 1);

    static void SamePictures(List<(SKBitmap Shot, bool Cached)> cached, List<(SKBitmap Shot, bool Cached)> direct, string name)
    {
        Assert.Equal(direct.Count, cached.Count);
        for (int i = 0; i < cached.Count; i++)
        {
            var (count, max) = Differ(cached[i].Shot, direct[i].Shot);
            if (count > 0)
            {
                Pixels.Save(cached[i].Shot, $"{name}-{i}-cached");
                Pixels.Save(direct[i].Shot, $"{name}-{i}-direct");
            }
            Assert.True(count == 0, $"{name}, picture {i}: {count} pixels differ, by up to {max}");
        }
        foreach (var (shot, _) in cached.Concat(direct)) shot.Dispose();
    }

    [WindowFact]
    public void Moving_sprites_above_below_and_beside_still_ones_draw_the_same_with_and_without_the_cache_and_through_a_scene_change()
    {
        int[] shots = [6, 12, 20, 31, 33, 45];
        // Another scene comes in at frame 30: its first pictures and then its kept ones.
        void At(GameWindow w, int frame)
        {
            if (frame == 30) w.Runtime.Scenes.Load("layers-aside");
        }
        redrawnUnder = 0;
        var cached = Play(true, 46, shots, At);
        Assert.True(redrawnUnder > 10, $"frames with the small sprite redrawn under the pane: {redrawnUnder}");
        var direct = Play(false, 46, shots, At);
        Assert.All(direct, d => Assert.False(d.Cached));
        // Not a comparison of two direct pictures: the later ones of each scene came over the kept texture.
        Assert.Equal([true, true, true], new[] { cached[1].Cached, cached[2].Cached, cached[5].Cached });
        SamePictures(cached, direct, "cache-movers");
    }

    [WindowFact]
    public void A_fading_black_mask_over_moving_and_still_sprites_is_laid_by_darkening_and_draws_the_same()
    {
        int[] shots = [3, 10, 20, 30, 40];
        folded = 0;
        var cached = Play(true, 41, shots, scene: "masked");
        Assert.True(folded > 25, $"frames laid by darkening: {folded}");
        var direct = Play(false, 41, shots, scene: "masked");
        Assert.Equal([true, true, true], new[] { cached[1].Cached, cached[2].Cached, cached[3].Cached });
        SamePictures(cached, direct, "cache-mask");
    }

    [WindowFact]
    public void A_resize_and_the_art_rasterised_again_for_it_draw_the_same_with_and_without_the_cache()
    {
        int[] shots = [10, 16, 40];
        // The new size shows within a few frames; its art is rasterised again 8 frames later.
        void At(GameWindow w, int frame)
        {
            if (frame == 12) GameWindow.Resize(1600, 900);
        }
        var cached = Play(true, 41, shots, At);
        var direct = Play(false, 41, shots, At);
        Assert.Equal((1600, 900), (cached[2].Shot.Width, cached[2].Shot.Height));
        Assert.True(cached[0].Cached && cached[2].Cached, "the kept texture is used before and after the resize");
        SamePictures(cached, direct, "cache-resize");
    }

    [WindowFact]
    public void A_picture_whose_texture_changes_in_place_shows_its_new_pixels()
    {
        var shots = Play(true, 14, [8, 13], (w, frame) =>
        {
            if (frame != 10) return;
            // Every texture of the blue picture turns green, under the same ids.
            foreach (var e in w.Art.EntriesOf("sprites/blue.svg"))
            {
                var green = new uint[e.Texture.Width * e.Texture.Height];
                Array.Fill(green, 0xFF00FF00);
                Raylib_cs.Raylib.UpdateTexture(e.Texture, green);
                TextureGenerations.Changed(e.Texture.Id);
            }
        }, "still");
        var (before, after) = (shots[0].Shot, shots[1].Shot);
        using (before) using (after)
        {
            Assert.True(shots[0].Cached && shots[1].Cached, "both frames came over the kept texture");
            // The blue sprite at (-3, -2).
            var (x, y) = (640 - 3 * 72, 360 + 2 * 72);
            Assert.True(Pixels.Near(before.GetPixel(x, y), new Color(0, 0, 1)), "blue before: " + Pixels.Describe(before.GetPixel(x, y)));
            Assert.True(Pixels.Near(after.GetPixel(x, y), new Color(0, 1, 0)), "green after: " + Pixels.Describe(after.GetPixel(x, y)));
        }
    }
}
