/*
 * Guards the sprite files and the pose table they are composed from. One test reads every SVG
 * under the sprites folder, one composes all poses in memory and compares them with the committed
 * files, and one builds a tiny kit in a temporary folder to check that a table fault names its
 * line. The first two work on the repository found above the test folder, and need it to be there.
 */
using System.Globalization;
using System.Xml.Linq;
using SweetTrouble.ArtKit;

namespace SweetTrouble.Engine.Tests.Art;

public class SpriteArtTests
{
    static readonly string Root = RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no SweetTrouble.slnx above the test folder");

    [Fact]
    public void EverySpriteIsAnSvgWithAPixelSizeAndAViewBox()
    {
        var dir = Kit.SpritesDir(Root);
        var files = Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories);
        // Without this an empty folder would pass, as the loop would find no faults.
        Assert.NotEmpty(files);
        // Faults are gathered, not thrown, so one run lists them for all files; malformed XML is
        // added too and the loop goes on.
        var faults = new List<string>();
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(dir, file);
            try
            {
                var svg = XDocument.Load(file).Root!;
                if (svg.Name.LocalName != "svg") faults.Add($"{name}: root is <{svg.Name.LocalName}>");
                foreach (var attr in new[] { "width", "height" })
                {
                    var text = (string?)svg.Attribute(attr);
                    // A missing attribute gives null, which fails to parse, and so does a unit as
                    // in "64px".
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0)
                        faults.Add($"{name}: {attr}=\"{text}\" is not a positive number of pixels");
                }
                // Only spaces separate: "0 0 64 64" gives four parts, while "0,0,64,64" gives one
                // and counts as a fault.
                var box = ((string?)svg.Attribute("viewBox"))?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (box is not { Length: 4 }) faults.Add($"{name}: no viewBox");
                if (svg.ToString().Contains('{')) faults.Add($"{name}: an unresolved {{colour}} token");
            }
            catch (System.Xml.XmlException e)
            {
                faults.Add($"{name}: {e.Message}");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void PoseTableRegeneratesTheCommittedPosesExactly()
    {
        var kit = Kit.Load(Root);
        var made = kit.ComposeAll();
        Assert.Contains(made, m => m.Path == "sprites/girl/stand.svg");
        Assert.Contains(made, m => m.Path == "sprites/boy/stand.svg");
        // A stale file means a hand edit or a table change without running the tool.
        Assert.Empty(kit.StaleFiles(made));
    }

    [Theory]
    [InlineData("  arm l 10 0 hand claw", "poses.txt:9: no part 'hands/claw'")]
    [InlineData("  part dress", "poses.txt:9: part 'dress' uses colour {cloth} which rig 'kid' does not define")]
    [InlineData("  wave l 10", "poses.txt:9: unknown step 'wave'")]
    [InlineData("  group move 1|  end", "poses.txt:9: group takes")]
    [InlineData("  group move 1 2", "poses.txt:8: pose 'kid/odd' has no 'end'; every 'group' in it needs its own 'end' too")]
    public void TableFaultsNameTheLine(string steps, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "artkit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tool = Kit.ToolDir(root);
            Directory.CreateDirectory(Path.Combine(tool, "parts", "hands"));
            // The rig defines skin but not cloth, so the hand can be coloured and the dress can't,
            // which the second case relies on.
            File.WriteAllText(Path.Combine(tool, "parts", "hands", "hand.svg"), "<svg><circle r=\"9\" fill=\"{skin}\"/></svg>");
            File.WriteAllText(Path.Combine(tool, "parts", "dress.svg"), "<svg><rect width=\"9\" height=\"9\" fill=\"{cloth}\"/></svg>");
            File.WriteAllLines(Path.Combine(tool, "poses.txt"),
                ["rig kid", "  size 100 200", "  color line #000000", "  color skin #ffe0c8", "  shoulders 40 80 60 80", "  arm 30 30 10", "end",
                 "pose kid/odd", .. steps.Split('|'), "end"]);
            // Loading and composing are both inside the lambda, so a fault counts whichever of
            // them reports it.
            var e = Assert.Throws<ArtKitException>(() => Kit.Load(root).ComposeAll());
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
