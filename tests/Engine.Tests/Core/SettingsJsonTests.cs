/*
 * Checks SettingsData's JSON reading and writing without touching a file. FromJson either returns
 * the ints, floats and strings it found or throws a JsonException for damage, and ToUtf8Json
 * writes bytes that must read back to the same values.
 */
using System.Text.Json;

namespace SweetTrouble.Engine.Tests.Core;

/// <summary>The settings file's JSON form: what reads, what counts as damage, and what a save writes back.</summary>
public class SettingsJsonTests
{
    [Theory]
    // Files written by earlier versions of the game, and by hand.
    [InlineData("""{"ints":{"a":3},"floats":{"v":0.5},"strings":{"s":"x"}}""", "a=3;v=0.5;s=x")]
    [InlineData("""{ "ints": { "a": 1, "a": 2 } }""", "a=2")]
    [InlineData("""{"ints":null,"floats":null,"strings":null}""", "")]
    [InlineData("""{"extra":{"deep":[1,{"x":null}]},"ints":{"a":1},"later":true}""", "a=1")]
    [InlineData("""{"floats":{"v":"NaN","w":"Infinity","x":"-Infinity"}}""", "v=NaN;w=Infinity;x=-Infinity")]
    [InlineData("""{"strings":{"name":"\u5c0f\u7cd6","n":null}}""", "name=小糖;n=")]
    [InlineData("""{"floats":{"v":1e99}}""", "v=Infinity")]
    [InlineData("{}", "")]
    public void ReadsWhatTheGameAndEarlierVersionsWrote(string json, string expected)
    {
        var d = SettingsData.FromJson(json);
        // Puts the entries into one line in the order ints, floats, strings. The invariant culture
        // keeps 0.5 from being printed with a decimal comma. A repeated key keeps its last value,
        // unknown properties are skipped, and 1e99 is too large for a float and becomes Infinity.
        var seen = d.Ints.Select(p => $"{p.Key}={p.Value}")
            .Concat(d.Floats.Select(p => $"{p.Key}={p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"))
            .Concat(d.Strings.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal(expected, string.Join(';', seen));
    }

    /// <summary>
    /// A null section is accepted above, but null as the whole document is not. Numbers are strict
    /// as well: 99999999999 exceeds the int maximum of 2147483647, and "nan" is refused where "NaN"
    /// is read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{ broken")]
    [InlineData("""{"ints":{"a":1}}{}""")]
    [InlineData("""{"ints":{"a":1},}""")]
    [InlineData("""{"ints":{"a":"1"}}""")]
    [InlineData("""{"ints":{"a":1.5}}""")]
    [InlineData("""{"ints":{"a":99999999999}}""")]
    [InlineData("""{"ints":[1]}""")]
    [InlineData("""{"floats":{"v":"nan"}}""")]
    [InlineData("""{"strings":{"s":1}}""")]
    [InlineData("""{"ints":{"a":1} // note""")]
    public void AnythingElseIsDamage(string json) => Assert.ThrowsAny<JsonException>(() => SettingsData.FromJson(json));

    [Fact]
    public void ASaveReadsBackExactly()
    {
        var d = new SettingsData();
        d.Ints["levelPassed"] = int.MinValue;
        // Quotes in a key, and quotes, a line break and Chinese characters in a value, must
        // survive escaping.
        d.Ints["stars\"quoted\""] = 7;
        d.Floats["volume"] = 0.1f;
        d.Floats["odd"] = float.NaN;
        d.Floats["far"] = float.NegativeInfinity;
        d.Floats["tiny"] = float.Epsilon;
        d.Strings["name"] = "小糖 \"line\"\n";
        var back = SettingsData.FromJson(System.Text.Encoding.UTF8.GetString(d.ToUtf8Json()));
        Assert.Equal(d.Ints, back.Ints);
        // NaN can match here because Equals treats it as equal to itself, which the == operator
        // does not.
        Assert.Equal(d.Floats, back.Floats);
        Assert.Equal(d.Strings, back.Strings);
    }
}
