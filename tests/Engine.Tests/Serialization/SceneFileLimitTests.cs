using System.Text;

namespace SweetTrouble.Engine.Tests;

/// <summary>Small files that would build too much or nest too deep are refused with their line, before anything is built.</summary>
public class SceneFileLimitTests
{
    // Each level is an object holding ten of the one before: level 4 alone stands for 10,000 objects.
    static string AliasBomb(int levels)
    {
        var y = new StringBuilder("objects:\n  - &o0 {name: leaf}\n");
        for (int k = 1; k <= levels; k++)
            y.Append($"  - &o{k} {{name: level{k}, children: [{string.Join(", ", Enumerable.Repeat($"*o{k - 1}", 10))}]}}\n");
        return y.ToString();
    }

    static string DeepList(int depth) =>
        $"objects:\n  - name: deep\n    components:\n      - type: Probe\n        words: {new string('[', depth)}{new string(']', depth)}\n";

    static string DeepChildren(int depth)
    {
        var y = new StringBuilder("objects:\n");
        for (int i = 0; i < depth; i++)
        {
            var pad = new string(' ', 2 + 4 * i);
            y.Append($"{pad}- name: n{i}\n{pad}  children:\n");
        }
        return y.ToString();
    }

    public static TheoryData<string, string, int, string> OverTheBounds => new()
    {
        // A couple of kilobytes that once built millions of objects.
        { "alias bomb", AliasBomb(5), 7, "expected at most 50000 values" },
        // Thousands deep once overflowed the stack and ended the process.
        { "nested lists", DeepList(10_000), 5, "nested at most 256 deep" },
        { "nested children", DeepChildren(200), 256, "nested at most 256 deep" },
        { "alias inside itself", "objects:\n  - &self {name: a, children: [*self]}\n", 2, "inside the value it names" },
        { "alias of deep lists", $"objects:\n  - name: a\n    components:\n      - {{type: Probe, words: &d {new string('[', 200)}{new string(']', 200)}}}\n  - name: b\n    components:\n      - {{type: Probe, words: [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[*d]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}}\n", 7, "'*d' nesting deeper" },
    };

    [Theory]
    [MemberData(nameof(OverTheBounds))]
    public void AFileOverTheBoundsIsRefusedWithItsLine(string what, string yaml, int line, string fragment)
    {
        var (_, source) = SceneTestKit.Make();
        Assert.False(source.TryPrepareText(yaml, out var build, out var error), what);
        Assert.Null(build);
        Assert.StartsWith($"scene.yaml:{line}: ", error);
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void AFileJustInsideTheBoundsStillBuilds()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, AliasBomb(3));   // 1,111 objects from a few aliases
        Assert.Equal(1 + 10 + 100 + 1000, rt.AllObjects().Count(o => o.Name == "leaf"));
        source.TryPrepareText(DeepList(240), out _, out var error);
        Assert.DoesNotContain("deep", error);   // refused for what the field takes, not for its depth
    }
}
