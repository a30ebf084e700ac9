/*
 * Pins down the layout arithmetic of RectTransform and Canvas: the rectangle that follows from
 * anchors, pivot, size delta and local position, and what scale and rotation do to it. Elements
 * come from UiFixture.Element with centred positions, then the tests change them and read the
 * results. Several coordinate systems meet here: local positions count from the parent's pivot,
 * canvas rectangles from the lower-left corner, and screen pixels run downwards.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

public class RectTransformTests
{
    // Canvas pixels: origin at the lower-left, y up, 1280 × 720.
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, local position -> rect in canvas pixels
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 540, 310, 200, 100)]        // centred box
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 40, 540, 350, 200, 100)]       // a panel at local y 40
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 200, 100, 0, 0, 640, 260, 200, 100)]            // pivot upper-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1280, 720)]                       // stretched to fill
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -20, 0, 0, 20, 10, 1240, 700)]                 // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 120, 0, -360, 0, 0, 1280, 120)]                    // a bar along the bottom
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, -640, 360, 0, 670, 100, 50)]                   // upper-left corner
    public void RectanglesOfAnchoredAndStretchedElements(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pvX, float pvY, float sdX, float sdY, float lx, float ly,
        float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var o = f.Element("e", lx, ly, sdX, sdY);
        var rt = o.GetComponent<RectTransform>()!;
        // Changing anchors and pivot keeps the local position given to Element, and the rectangle
        // is laid out around the pivot. With margins of -40 the width is 1280 - 40 = 1240 and the
        // left edge 640 - 1240 × 0.5 = 20.
        rt.AnchorMin = new(aMinX, aMinY); rt.AnchorMax = new(aMaxX, aMaxY); rt.Pivot = new(pvX, pvY);
        Assert.Equal(new Rect(x, y, w, h), rt.CanvasRect);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentsRectangle()
    {
        var f = new UiFixture();
        var panel = f.Element("panel", 100, 0, 400, 300);
        var header = f.Element("Header", 0, 0, 0, 60, panel.Transform);
        var hr = header.GetComponent<RectTransform>()!;
        hr.AnchorMin = new(0, 1); hr.AnchorMax = new(1, 1); hr.Pivot = new(0.5f, 1);
        hr.AnchoredPosition = Vector2.Zero;   // along the top edge of the panel

        // The panel covers x 540 to 940 and y 210 to 510, so its top edge is 150 above its pivot.
        // The header hangs 60 down from there, to y 450. Rect gives the same box measured from the
        // header's own pivot.
        Assert.Equal(new Vector3(0, 150, 0), header.Transform.LocalPosition);
        Assert.Equal(new Rect(540, 450, 400, 60), hr.CanvasRect);
        Assert.Equal(new Rect(-200, -60, 400, 60), hr.Rect);

        hr.SetSize(RectAxis.Horizontal, 300);  // stretched: the difference goes into sizeDelta
        // The anchors span the panel's 400, so a width of 300 needs a delta of 300 - 400 = -100.
        Assert.Equal(-100, hr.SizeDelta.X);
        Assert.Equal(300, hr.Width);
    }

    [Fact]
    public void ScaleAndRotationActAboutThePivotForDrawingAndTouches()
    {
        var f = new UiFixture();
        var o = f.Element("btn", 0, 0, 200, 100);
        var rt = o.GetComponent<RectTransform>()!;
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(590, 335, 100, 50), rt.CanvasRect);
        // This point is 60 from the centre: inside the full-size box, which reaches 100, but
        // outside the halved one, which reaches 50.
        Assert.False(rt.ContainsCanvasPoint(new Vector2(700, 360)));

        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(rt.ContainsCanvasPoint(new Vector2(640, 440)));   // now 100 wide, 200 tall
        // 80 to the side was inside before the turn and 80 up was outside, so this pair fails if
        // touches ignore rotation.
        Assert.False(rt.ContainsCanvasPoint(new Vector2(720, 360)));
    }

    /// <summary>
    /// An exact fit, then a window with bars above and below, then one with bars at the sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 800)]
    public void CanvasAndScreenPixelsRoundTrip(float w, float h)
    {
        var f = new UiFixture(w, h);
        var size = new Vector2(w, h);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(640, 360), new Vector2(1280, 720), new Vector2(100, 650) })
        {
            var back = f.Canvas.ScreenToCanvas(f.Canvas.CanvasToScreen(p, size), size);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        var box = Viewport.Letterbox(size);
        // The canvas origin is the lower-left corner, so it lies at the bottom of the box in
        // screen pixels: (0, 96 + 576) = (0, 672) for 1024 × 768.
        Assert.Equal(new Vector2(box.X, box.Y + box.Height), f.Canvas.CanvasToScreen(Vector2.Zero, size));
    }

    [Fact]
    public void WorldPositionsOfCanvasElementsAreCanvasPixels()
    {
        var f = new UiFixture();
        var page = f.Element("page", 1280, 0, 1280, 720);
        Assert.Equal(new Vector3(640, 360, 0), f.Canvas.Transform.Position);
        // The canvas transform sits at its centre, so an offset of 1280 puts this page one full
        // screen to the right, at 640 + 1280.
        Assert.Equal(new Vector3(1920, 360, 0), page.Transform.Position);
        Assert.Equal(new Vector2(1920, 360), page.GetComponent<RectTransform>()!.CanvasCenter);
    }
}
