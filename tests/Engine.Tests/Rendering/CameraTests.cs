/*
 * Checks how a camera maps between window pixels and world units, how the picture is fitted into a
 * window, and how cameras and their image effects are looked up. MakeCamera builds a named camera
 * for most tests; Viewport.Letterbox gives the 16:9 area that the mapping is measured against.
 * Expected values are worked out by hand from the camera's position, its size and the window.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The size is half the visible height, so the default 5 shows 10 units from bottom to top. The
    /// object's name matters, because Camera.Main finds the camera by it.
    /// </summary>
    static Camera MakeCamera(Runtime rt, Vector3 at, float size = 5)
    {
        var o = new SceneObject(Camera.MainCameraName, rt);
        o.Transform.Position = at;
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]    // 4:3, bars above and below
    [InlineData(2560, 1080)]   // wider, bars left and right
    [InlineData(333, 999)]     // tall and odd
    public void ScreenToWorldToScreenRoundTrips(float w, float h)
    {
        var cam = MakeCamera(new Runtime(), new Vector3(12.5f, -3, -10));
        var screen = new Vector2(w, h);
        var box = Viewport.Letterbox(screen);
        // These are fractions of the picture, not of the window. At 1024 × 768 the point (0, 0)
        // becomes pixel (0, 96), just below the upper bar.
        foreach (var t in new[] { new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(0.25f, 0.8f) })
        {
            var p = new Vector2(box.X + t.X * box.Width, box.Y + t.Y * box.Height);
            var world = cam.ScreenToWorld(p, screen);
            var back = cam.WorldToScreen(world, screen);
            // Two decimals of a pixel are enough: a 333 × 999 window gives a picture 187.3125
            // high, so the values are not whole.
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // The middle of the picture is the camera; its top edge is 5 units up, whatever the window.
        Assert.Equal(new Vector3(12.5f, -3, 0), cam.ScreenToWorld(box.Center, screen));
        var top = cam.ScreenToWorld(new Vector2(box.Center.X, box.Y), screen);
        // The camera is at y = -3 and sees 5 units up, which gives 2. To the right it sees 5 × 16
        // / 9, about 8.889, which gives 21.389.
        Assert.Equal(2f, top.Y, 3);
        var right = cam.ScreenToWorld(new Vector2(box.X + box.Width, box.Center.Y), screen);
        Assert.Equal(12.5f + 5 * 16f / 9f, right.X, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1024, 768, 0, 96, 1024, 576)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void LetterboxKeepsSixteenByNine(float w, float h, float x, float y, float vw, float vh)
    {
        // At 1024 wide the height is 1024 × 9 / 16 = 576, and the 192 pixels left over split into
        // two bars of 96. At 1080 high the width is 1920, leaving 320 on each side.
        Assert.Equal(new ScreenArea(x, y, vw, vh), Viewport.Letterbox(new Vector2(w, h)));
    }

    [Fact]
    public void TenUnitsFillTheHeightOfTheWindow()
    {
        var cam = MakeCamera(new Runtime(), new Vector3(0, 0, -10));
        var screen = new Vector2(1280, 720);
        // 720 pixels over 10 units: 72 pixels a unit, y flipped.
        var s = cam.WorldToScreen(new Vector3(1, 2, 0), screen);
        // One unit right of the middle is 640 + 72, and two units up is 360 - 144 = 216, since
        // pixels count downwards.
        Assert.Equal(712, s.X, 3);
        Assert.Equal(216, s.Y, 3);
        var corner = cam.ScreenToWorld(new Vector2(0, 720), screen);
        Assert.Equal(-5 * 16f / 9f, corner.X, 4);
        Assert.Equal(-5, corner.Y, 4);
    }

    [Fact]
    public void ARotatedCameraTurnsTheMappingBothWays()
    {
        var cam = MakeCamera(new Runtime(), Vector3.Zero);
        cam.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var screen = new Vector2(1280, 720);
        // Turned a quarter to the left, the camera sees world +y on its right.
        var s = cam.WorldToScreen(new Vector3(0, 1, 0), screen);
        // After the turn the camera's right is world +y, so the point one unit up appears one
        // unit, or 72 pixels, right of the middle at the same height.
        Assert.Equal(712, s.X, 3);
        Assert.Equal(360, s.Y, 3);
        var w = cam.ScreenToWorld(s, screen);
        Assert.Equal(0, w.X, 4);
        Assert.Equal(1, w.Y, 4);
    }

    [Fact]
    public void MainCameraIsTheActiveOneNamedMainCamera()
    {
        var rt = new Runtime();
        var special = new SceneObject("specialCam", rt).AddComponent<Camera>();
        special.Depth = 1;
        // A camera under another name is no substitute: without an active one of the right name
        // the answer is null, and switching off the owner brings that back.
        Assert.Null(Camera.Main(rt));
        var main = MakeCamera(rt, Vector3.Zero);
        Assert.Same(main, Camera.Main(rt));
        main.Owner.SetActive(false);
        Assert.Null(Camera.Main(rt));
        main.Owner.SetActive(true);
        // special was created first but has depth 1, so depth decides the order and not creation.
        Assert.Equal(new[] { main, special }, Camera.AllInDrawOrder(rt));
    }

    [Fact]
    public void ImageEffectsClampWhatTheyMustAndAreFoundOnTheCamera()
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, Vector3.Zero);
        var fire = cam.AddComponent<FireGradientEffect>();
        var wave = cam.AddComponent<WaveEffect>();
        fire.Fade = 1.7f;
        wave.WaveIntensity = -1;
        Assert.Equal(1f, fire.Fade);
        Assert.Equal(0f, wave.WaveIntensity);
        wave.Enabled = false;
        // Effects lists a disabled effect too, in the order added. Code that draws has to ask
        // IsApplied to know which ones count.
        Assert.Equal(new ImageEffect[] { fire, wave }, cam.Effects);
        Assert.False(wave.IsApplied);
        Assert.True(fire.IsApplied);
    }
}
