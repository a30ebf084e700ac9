/*
 * Checks that a parse made by one scene source can be taken once by another through the static
 * ParsedFileHandoff. A giver with HandsOnParsedFiles set loads a text, separate takers load the
 * same text, and Count shows whether a parse was taken. Text that fails to parse must leave Count
 * alone and give both sides the same error.
 */
namespace SweetTrouble.Engine.Tests;

public class ParsedFileHandoffTests
{
    // Unique text per test, so parses handed on by other tests are never these.
    static string Scene(string label) => $"""
        objects:
          - name: a{Guid.NewGuid():N}
            components:
              - type: Probe
                label: {label}
                other: b
          - name: b
        """;

    [Fact]
    public void A_parse_handed_on_builds_the_same_scene_for_its_one_taker()
    {
        var yaml = Scene("handed");
        var (giverRt, giver) = SceneTestKit.Make();
        giver.HandsOnParsedFiles = true;
        giver.Load(giverRt, yaml);
        // Read after the giver's load, so it includes the parse left behind: the first taker
        // lowers it by one, the second leaves it there.
        int held = ParsedFileHandoff.Count;

        // The first reader takes the parse; the next finds none and parses the text itself.
        for (int reader = 0; reader < 2; reader++)
        {
            var (rt, taker) = SceneTestKit.Make();
            taker.Load(rt, yaml);
            var probe = rt.AllObjects().Single(o => o.Name.StartsWith('a')).GetComponent<Probe>()!;
            Assert.Equal("handed", probe.label);
            Assert.Same(rt.Obj("b"), probe.other);
            Assert.Equal(held - 1, ParsedFileHandoff.Count);
        }
    }

    [Fact]
    public void A_file_that_does_not_parse_is_not_handed_on_and_each_reader_reports_it()
    {
        // The flow list is never closed, so the text fails as YAML.
        var yaml = Scene("broken") + "\n  - [unclosed";
        var (_, giver) = SceneTestKit.Make();
        giver.HandsOnParsedFiles = true;
        int held = ParsedFileHandoff.Count;
        Assert.False(giver.TryPrepareText(yaml, out _, out var first));
        Assert.Equal(held, ParsedFileHandoff.Count);
        var (_, taker) = SceneTestKit.Make();
        Assert.False(taker.TryPrepareText(yaml, out _, out var again));
        Assert.Equal(first, again);
    }
}
