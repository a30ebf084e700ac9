/*
 * Draws one scene twice, with PlainShading on and then off, and compares the two captures pixel by
 * pixel. The scene mixes still and turning sprites, tints, transparency, a flip, an overlay and a
 * label, so that many kinds of drawing pass through both shaders. Shot loads the scene afresh for
 * each run, which puts the turning sprites back at their starting angles.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

/// <summary>The picture's own shader must draw what the library's default one draws.</summary>
[Collection("window")]
public class PlainShadingTests
{
    /// <summary>
    /// Turns its object about Z by speed degrees a second, which keeps that sprite changing from
    /// frame to frame.
    /// </summary>
    sealed class Turn : Component
    {
        public float speed;

        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + speed * Runtime.Time.Delta);
        }
    }

    // Frame 1 draws everything directly; by frame 8 the still ones are kept and copied, and the
    // turning ones go over the copy.
    [WindowTheory]
    [InlineData(1)]
    [InlineData(8)]
    public void Sprites_tints_and_labels_look_the_same_through_either_shader(int frames)
    {
        using var f = new Fixture();
        File.WriteAllText(Path.Combine(f.Root, "sprites", "star.svg"), Fixture.StarSvg);
        f.Runtime.Scenes.Register("plain", rt =>
        {
            Fixture.Camera(rt);
            // Order -10 puts this backdrop beneath the sprites, whose orders run from 0 to 3, so
            // see-through ones blend with a known colour.
            var back = Fixture.Sprite(rt, "blue", Vector3.Zero, order: -10);
            back.Transform.LocalScale = new Vector3(12, 3.4f, 1);
            back.Color = new Color(0.5f, 0.8f, 0.5f, 1);
            string[] pictures = ["star", "red", "blue"];
            for (int i = 0; i < 12; i++)
            {
                var s = Fixture.Sprite(rt, pictures[i % pictures.Length], new Vector3(-6.5f + 1.2f * i, (i % 3 - 1) * 2.1f, 0), i % 4);
                s.Transform.LocalEulerAngles = new Vector3(0, 0, i * 31f);
                // Scaled both ways, one flipped, tinted and see-through.
                s.Transform.LocalScale = new Vector3(0.6f + 0.15f * (i % 4), i == 5 ? -0.9f : 0.8f, 1);
                s.Color = new Color(1, 1 - 0.06f * i, 1 - 0.04f * i, i % 3 == 0 ? 1 : 0.5f + 0.03f * i);
                // Odd sprites turn, from 47 degrees a second for i = 1 to 117 for i = 11; even
                // ones stay still and can be kept in the cache.
                if (i % 2 == 1) s.Owner.AddComponent<Turn>().speed = 40 + 7 * i;
            }
            var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
            Fixture.Overlay(rt, canvas, null, new Color(0.9f, 0.2f, 0.6f, 0.7f), new Vector2(300, 60));
            var label = new SceneObject("txt", rt);
            label.Transform.SetParent(canvas.Transform, false);
            var l = label.AddComponent<Label>();
            l.Text = Fixture.Mixed;
            l.FontSize = 40;
            l.Color = new Color(1, 1, 0.8f, 0.9f);
            l.RectTransform.SizeDelta = new Vector2(600, 70);
            label.Transform.LocalPosition = new Vector3(0, 250, 0);
        });
        SKBitmap Shot(bool plain) => WindowRun.With(f.Runtime, w =>
        {
            // Set before the scene is loaded and drawn, so every captured frame uses the chosen
            // shader.
            w.FrameCache.PlainShading = plain;
            f.Runtime.Scenes.LoadNow("plain");
            var shot = WindowRun.Frames(w, frames);
            // Makes sure each case takes its intended route: one frame drawn directly, eight
            // ending on a cached frame.
            Assert.Equal(frames > 1, w.FrameCache.LastFrameCached);
            return shot;
        });
        using var plain = Shot(true);
        using var library = Shot(false);
        // The tint and coordinates reach each pixel by other arithmetic: a channel may round the other way, no more.
        var (count, max) = Pixels.Differ(plain, library, 1);
        // Both pictures are saved only on a mismatch, for comparing by eye.
        if (count > 0)
        {
            Pixels.Save(plain, $"plain-{frames}");
            Pixels.Save(library, $"library-{frames}");
        }
        Assert.True(count == 0, $"{count} pixels differ, by up to {max}");
    }
}
