/*
 * Draws a radially filled picture on the left and a whole one on the right, then samples pixels to
 * see which parts show. The whole one is added second, so its blue centre shows that the fan
 * before it did not upset the texture of the next draw. The test runs with the frame cache on and
 * off, and both must give the same result.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

/// <summary>A partly filled picture is a fan of triangles drawn in the same batch as the quads around it.</summary>
[Collection("window")]
public class FillFanTests
{
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_radial_fill_shows_only_its_sweep_and_the_picture_after_it_keeps_its_texture(bool cache)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("fill", rt =>
        {
            Fixture.Camera(rt);
            var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
            foreach (var (x, filled) in new[] { (-300f, true), (300f, false) })
            {
                var o = new SceneObject("picture", rt);
                o.Transform.SetParent(canvas.Transform, false);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                var img = o.AddComponent<Image>();
                img.Sprite = Sprite.FromAsset(rt.Assets, "blue");
                img.RectTransform.SizeDelta = new Vector2(200, 200);
                if (!filled) continue;
                // From the top, clockwise, a little past the right: an odd number of triangles.
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Radial360;
                img.FillOrigin = 2;
                // 0.3 of a turn is 108°, so the sweep ends 18° below the rightward direction.
                img.FillAmount = 0.3f;
            }
        });
        f.Runtime.Scenes.LoadNow("fill");
        using var shot = WindowRun.With(f.Runtime, w =>
        {
            w.FrameCache.Enabled = cache;
            return WindowRun.Frames(w, 4);
        });
        var blue = new Color(0, 0, 1);
        // The filled picture is centred on (340, 360). The point (390, 310) lies 45° clockwise
        // from the top, inside the sweep; (390, 410) lies at 135°, beyond its end at 108°.
        foreach (var (x, y, shows) in new[] { (390, 310, true), (290, 310, false), (290, 410, false), (390, 410, false), (940, 360, true) })
        {
            var c = shot.GetPixel(x, y);
            Assert.True(Pixels.Near(c, shows ? blue : Fixture.Clear), $"({x}, {y}) should show {(shows ? "the picture" : "the background")}: {Pixels.Describe(c)}");
        }
    }
}
