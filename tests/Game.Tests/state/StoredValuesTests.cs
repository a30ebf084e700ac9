/*
 * Pins down how StoredValues reads settings: out-of-range numbers are brought to the nearest limit
 * and logged, and missing keys give a default. Each test writes straight into the settings of a
 * new Runtime, then reads back through StoredValues.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Stored values come back within what they can mean, however the file was written.</summary>
public class StoredValuesTests
{
    [Theory]
    [InlineData("levelPassed", 27, 20)]
    [InlineData("levelPassed", -3, 0)]
    [InlineData("levelStar_3", int.MaxValue, 3)]
    [InlineData("levelStar_3", -1, 0)]
    [InlineData("levelScore_4", 9000, 600)]
    [InlineData("coin", -20, 0)]
    [InlineData("coin", 1_000_000, 1_000_000)]
    [InlineData("language", 7, 1)]
    [InlineData("sound", 2, 1)]
    [InlineData("level4tips", 99, 3)]
    [InlineData("levelStar_3", 2, 2)]
    [InlineData("someOtherKey", -5, -5)]
    public void IntegersAreBroughtIntoTheirRangeAndSaidOnce(string key, int stored, int read)
    {
        var rt = new Runtime();
        rt.Settings.SetInt(key, stored);
        Assert.Equal(read, StoredValues.GetInt(rt, key));
        // The second read must give the same value without a second log line, which the count
        // below confirms: 27 for levelPassed reads as 20 twice but is reported once.
        Assert.Equal(read, StoredValues.GetInt(rt, key));
        Assert.Equal(stored == read ? 0 : 1, rt.Log.Recent.Count(l => l.Contains($"{key} = {stored} is out of range", StringComparison.Ordinal)));
    }

    /// <summary>
    /// NaN fails every comparison, so a plain clamp would let it through; it has to be handled
    /// apart and reads as full volume.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void TheVolumeReadsBetweenSilentAndFull(float stored, float read)
    {
        var rt = new Runtime();
        rt.Settings.SetFloat(Keys.volume, stored);
        Assert.Equal(read, StoredValues.GetVolume(rt));
    }

    [Fact]
    public void AMissingKeyReadsAsItsDefault()
    {
        var rt = new Runtime();
        Assert.Equal(-1, StoredValues.GetInt(rt, Keys.language, -1));
        Assert.Equal(1f, StoredValues.GetVolume(rt));
        // Falling back to a default is no fault, so nothing is logged.
        Assert.Empty(rt.Log.Recent);
    }
}
