/*
 * Checks the polygon an Image gives for drawing, and the rectangle and native size it takes from
 * its sprite. Each test gets a fresh image on a new canvas from MakeImage, sets its properties and
 * reads the result back. Where a shape matters, FanArea turns the vertices of FillFan into square
 * pixels, so different fill methods can be compared by one number.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

public class ImageTests
{
    static Image MakeImage(float w, float h)
    {
        var f = new UiFixture();
        return f.Element("img", 0, 0, w, h).GetComponent<Image>()!;
    }

    /// <summary>
    /// Adds up the triangles (0, i, i + 1), so the vertices must come in fan order; fewer than
    /// three give 0. Abs makes the winding direction irrelevant.
    /// </summary>
    static float FanArea(List<(Vector2 Position, Vector2 Uv)> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[0].Position; var b = fan[i].Position; var c = fan[i + 1].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial90, 2, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 1f)]
    public void FilledImageShowsItsFillAmountOfTheSquare(FillMethod method, int origin, float amount)
    {
        var img = MakeImage(200, 200);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var fan = img.FillFan();
        // On a square, at these amounts (angles that meet a corner or split by symmetry), the area is the share.
        Assert.Equal(200 * 200 * amount, FanArea(fan), 1);
        foreach (var (p, uv) in fan)
        {
            Assert.InRange(uv.X, 0, 1);
            Assert.InRange(uv.Y, 0, 1);
            // A cut must crop the picture, not squeeze it: a vertex at uv 0.3 has to sit at -100 +
            // 60 = -40.
            Assert.Equal(new Vector2(-100 + uv.X * 200, -100 + uv.Y * 200), p);
        }
    }

    [Fact]
    public void HorizontalFillGrowsFromItsOriginAndFillAmountIsCapped()
    {
        var img = MakeImage(100, 50);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = 1;
        img.FillAmount = 0.2f;
        // Origin 1 fills from the right: the image spans -50 to 50, so a fifth of it starts at 50
        // - 20 = 30.
        Assert.All(img.FillFan(), v => Assert.True(v.Position.X >= 30 - 1e-3));
        img.FillAmount += 5;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 0;
        Assert.Empty(img.FillFan());
        img.Type = ImageType.Simple;
        Assert.Equal(100 * 50, FanArea(img.FillFan()), 1);
    }

    [Fact]
    public void NativeSizeAndPreserveAspect()
    {
        var img = MakeImage(100, 100);
        img.Sprite = Sprite.Create("remote", 300, 150);
        img.PreserveAspect = true;
        Assert.Equal(new Rect(-50, -25, 100, 50), img.DrawRect);
        img.SetNativeSize();
        Assert.Equal(new Vector2(300, 150), img.RectTransform.Size);
        img.Sprite = Sprite.Create("big", 300, 150, pixelsPerUnit: 200);
        img.SetNativeSize();
        // Twice the pixels per unit halves the native size.
        Assert.Equal(new Vector2(150, 75), img.RectTransform.Size);
    }
}
