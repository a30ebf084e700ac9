/*
 * Checks the ranges and repeatability of Rng, using fixed seeds so that a test sees the same draws
 * on each run.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class RngTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    public void IntegerRangesExcludeTheMaximum(int min, int max)
    {
        var rng = new Rng(1);
        // Comparing whole sets catches a value outside the range as well as one that never comes
        // up: -3 to 3 must give exactly -3 to 2.
        var seen = Enumerable.Range(0, 2000).Select(_ => rng.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    public void FloatRangesStayInsideBothEnds(float min, float max)
    {
        var rng = new Rng(2);
        var values = Enumerable.Range(0, 20000).Select(_ => rng.Range(min, max)).ToList();
        Assert.All(values, v => Assert.InRange(v, min, max));
        // Draws must also come within one percent of both ends, for -2.5 to 2.5 above 2.45 and
        // below -2.45.
        Assert.True(values.Max() > max - (max - min) * 0.01f);
        Assert.True(values.Min() < min + (max - min) * 0.01f);
    }

    [Fact]
    public void TheFloatMaximumCanComeUp()
    {
        // One step in 2^24 draws the top: the maximum is a value the range really returns.
        var rng = new Rng(3);
        // About 3.6 hits are expected in 60 million draws, so a different seed could give none.
        Assert.Contains(Enumerable.Range(0, 60_000_000).Select(_ => rng.Value), v => v == 1f);
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(7, 3, 7)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max, int expected) =>
        Assert.Equal(expected, new Rng(4).Range(min, max));

    [Fact]
    public void AnEmptyFloatRangeGivesItsMinimum() => Assert.Equal(2.5f, new Rng(5).Range(2.5f, 2.5f));

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }
}
