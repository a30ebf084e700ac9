/*
 * Checks that small texts packed onto a shared texture page look the same as texts with textures
 * of their own, and that the page's life follows its texts. The first test renders one scene
 * twice, with sharing on and off, and compares the two shots pixel by pixel. The second works on a
 * text cache directly: it reads the texture ids and UV rectangles of the entries, then runs the
 * cache's frames until the entries are swept.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class TextPagesTests
{
    // Short and long lines, a wrapped box, and a title too tall for a shared page, over a sprite.
    static void Labels(Runtime rt)
    {
        Fixture.Camera(rt);
        Fixture.Sprite(rt, "blue", Vector3.Zero).Transform.LocalScale = new Vector3(8, 3, 1);
        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        var texts = new (string Text, float Size, Vector2 Box, Vector3 At)[]
        {
            (Fixture.Mixed, 40, new(400, 60), new(0, 250, 0)),
            ("3", 28, new(60, 48), new(-500, 150, 0)),
            ("Level 7: 3 stars · 第 7 关 · 时间 07:37", 24, new(480, 40), new(0, 60, 0)),
            ("a line wider than any page, so it keeps a texture of its own", 24, new(900, 40), new(0, 0, 0)),
            ("a box of words that wraps onto the next line", 30, new(300, 110), new(-300, -150, 0)),
            ("大", 260, new(400, 320), new(320, -150, 0)),
        };
        for (int i = 0; i < texts.Length; i++)
        {
            var o = new SceneObject("txt" + i, rt);
            o.Transform.SetParent(canvas.Transform, false);
            var l = o.AddComponent<Label>();
            l.Text = texts[i].Text;
            l.FontSize = texts[i].Size;
            // Only the fifth text, the box of words, wraps. The others stay on one line even where
            // they outgrow their box.
            l.Wrap = i == 4;
            l.RectTransform.SizeDelta = texts[i].Box;
            o.Transform.LocalPosition = texts[i].At;
        }
    }

    /// <summary>
    /// Renders the label scene in a window of its own and returns the picture with the number of
    /// shared pages then held. The caller owns the bitmap and disposes it.
    /// </summary>
    static (SKBitmap Shot, int Pages) Shot(bool share)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("labels", Labels);
        f.Runtime.Scenes.LoadNow("labels");
        return WindowRun.With(f.Runtime, w =>
        {
            // Set before the first frame, because that frame is the one that draws the texts and
            // places them.
            w.Text.SharePages = share;
            SKBitmap? shot = null;
            w.RunFrame();
            // The callback runs during the next frame, so the shot is null until the second
            // RunFrame has returned. The first frame lets the texts be made before the picture is
            // taken.
            w.CaptureNextFrame((SKBitmap b) => shot = b);
            w.RunFrame();
            return (shot!, w.Text.Pages);
        });
    }

    [WindowFact]
    public void Texts_on_a_shared_page_look_as_they_do_on_textures_of_their_own()
    {
        var (shared, pages) = Shot(share: true);
        var (own, none) = Shot(share: false);
        using (shared)
        using (own)
        {
            // With sharing on, the small texts fit on one page, and with it off no page is made at
            // all. Without this check, two unshared shots would also compare as equal.
            Assert.Equal((1, 0), (pages, none));
            var (count, max) = Pixels.Differ(shared, own, 1);
            if (count > 0)
            {
                Pixels.Save(shared, "text-pages-shared");
                Pixels.Save(own, "text-pages-own");
            }
            Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
        }
    }

    [WindowFact]
    public void Small_texts_share_one_texture_in_places_apart_a_large_one_keeps_its_own_and_the_page_goes_with_its_last_text()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        WindowRun.With(rt, w =>
        {
            // With no frames of grace, an entry that is not asked for again can go at the first
            // sweep.
            using var cache = new TextCache(w.TextRenderer) { KeepFrames = 0 };
            var small = new[] { "one", "two 二", "three", "四" }.Select(t => cache.Get(new TextRequest(t, 30))).ToList();
            var large = cache.Get(new TextRequest("大", 400));
            Assert.Single(small.Select(e => e.Texture.Id).Distinct());
            Assert.NotEqual(small[0].Texture.Id, large.Texture.Id);
            // A texture of its own is used from corner to corner, so its UVs run from (0, 0) to
            // (1, 1).
            Assert.Equal((Vector2.Zero, Vector2.One), (large.UvMin, large.UvMax));
            for (int a = 0; a < small.Count; a++)
            {
                // UVs are fractions of the page, so their difference times the page size gives
                // texels, which must match the text's width and height.
                var p = small[a];
                // Its part of the page is as large as the text, and no other text reaches into it.
                Assert.Equal(new Vector2(p.Width, p.Height), (p.UvMax - p.UvMin) * new Vector2(TextPages.PageWidth, TextPages.PageHeight), new Vector2Comparer());
                for (int b = a + 1; b < small.Count; b++)
                {
                    var q = small[b];
                    // Two rectangles overlap when each starts before the other ends, on both axes.
                    // Texts that merely touch along an edge count as apart.
                    Assert.False(p.UvMin.X < q.UvMax.X && q.UvMin.X < p.UvMax.X && p.UvMin.Y < q.UvMax.Y && q.UvMin.Y < p.UvMax.Y, $"texts {a} and {b} overlap");
                }
            }
            Assert.Equal(1, cache.Pages);
            // Unasked for, the texts go at the next sweep, and the page with them.
            for (int i = 0; i < 60; i++) cache.EndFrame();
            Assert.Equal((0, 0), (cache.Count, cache.Pages));
            return 0;
        });
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// UVs are floats, so sizes scaled back from them may be off by a tiny fraction of a texel.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors that count as equal here can have different bits. One hash for all of them keeps
        /// the rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
