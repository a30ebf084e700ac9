/*
 * Pins the hex colour format: three, six or eight digits after the hash, blanks allowed around
 * them, and alpha 1 when left out. A pair is divided by 255, so 33 gives 51 / 255 = 0.2.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData("#ff000080", 1, 0, 0, 128 / 255f)]
    [InlineData("#00ff00", 0, 1, 0, 1)]
    [InlineData("#fff", 1, 1, 1, 1)]
    [InlineData(" #336699ff ", 0.2f, 0.4f, 0.6f, 1)]
    public void ColoursParseFromHex(string text, float r, float g, float b, float a)
    {
        var c = Color.Parse(text);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
        // Text written by ToHex must parse back to an equal colour, alpha included.
        Assert.Equal(c, Color.Parse(c.ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("red")]
    [InlineData("#ff 00 00")]
    [InlineData(null)]
    public void ABadColourIsRefusedWithItsText(string? text)
    {
        Assert.False(Color.TryParse(text, out _));
        // Null has no text to quote, so it stops at TryParse.
        if (text != null) Assert.Contains($"'{text}'", Assert.Throws<FormatException>(() => Color.Parse(text)).Message);
    }
}
