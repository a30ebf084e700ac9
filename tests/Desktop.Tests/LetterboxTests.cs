using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(960, 720, 0, 90, 960, 540)]      // 4:3: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // 21:9: bars left and right
    [InlineData(720, 1280, 0, 437, 720, 405)]    // portrait
    [InlineData(1281, 720, 0, 0, 1280, 720)]     // one odd column: the picture stays whole pixels
    [InlineData(0, 0, 0, 0, 1, 1)]               // a minimised window never gives an empty picture
    public void Fit_is_the_largest_centred_16_by_9_rectangle(int w, int h, int x, int y, int bw, int bh) =>
        Assert.Equal(new Letterbox(x, y, bw, bh), Letterbox.Fit(w, h));

    [Theory]
    [InlineData(960, 720, 480, 360, 640, 360)]   // the window's centre is the screen's centre
    [InlineData(960, 720, 0, 90, 0, 0)]          // the picture's corner
    [InlineData(960, 720, 480, 10, 640, -106.67)] // on the top bar: above the screen, not clamped onto it
    [InlineData(2560, 1080, 2240, 1080, 1280, 720)]
    public void Window_pixels_map_into_the_1280_by_720_screen(int w, int h, float wx, float wy, float sx, float sy)
    {
        var box = Letterbox.Fit(w, h);
        var s = box.WindowToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, s.X, 0.05f);
        Assert.Equal(sy, s.Y, 0.05f);
        var back = box.ScreenToWindow(s);
        Assert.Equal(wx, back.X, 0.01f);
        Assert.Equal(wy, back.Y, 0.01f);
    }

    [Theory]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 999)]
    public void The_backend_and_the_engine_agree_on_where_the_picture_is(int w, int h)
    {
        // The engine's cameras and canvases place touches with their own letterbox; both must match.
        var mine = Letterbox.Fit(w, h);
        var engine = Viewport.Letterbox(new Vector2(w, h));
        Assert.Equal(engine.X, mine.X, 1f);
        Assert.Equal(engine.Y, mine.Y, 1f);
        Assert.Equal(engine.Width, mine.Width, 1f);
        Assert.Equal(engine.Height, mine.Height, 1f);
    }
}
