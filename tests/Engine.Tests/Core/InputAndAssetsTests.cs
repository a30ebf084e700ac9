/*
 * Covers input as seen frame by frame, the boundary of the assets folder, and the log. Input is
 * set between steps and read back after a step or from a component's Update. The catalog is tried
 * first with path text alone and then with real symbolic links in a temporary folder. The log
 * tests turn the console off or capture it, then inspect counts and recent lines.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Core;

public class InputAndAssetsTests
{
    [Fact]
    public void ThePointerBecomesOneTouchWithPhasesFrameByFrame()
    {
        var rt = new Runtime();
        var seen = new List<string>();
        // Sets the pointer before the step and notes the result after it, as phase, sideways
        // movement and button edges, or a dash when there is no touch.
        void Frame(Vector2 p, bool pressed)
        {
            rt.Input.SetPointer(p, pressed);
            rt.Step(CoreFixture.Frame);
            var i = rt.Input;
            seen.Add(i.TouchCount == 0 ? "-" : $"{i.Touches[0].Phase} {i.Touches[0].DeltaPosition.X}{(i.PointerDown ? " down" : "")}{(i.PointerUp ? " up" : "")}");
        }
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(15, 10), true);
        // A release still shows one touch, in its Ended phase, for this frame; the touch is gone
        // in the next.
        Frame(new(15, 10), false);
        Frame(new(15, 10), false);
        Assert.Equal(new[] { "Began 0 down", "Stationary 0", "Moved 5", "Ended 0 up", "-" }, seen);
    }

    public sealed class KeyProbe : Component
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Reads the keys where game code would, during the update: D for pressed this frame, H for
        /// held, U for released.
        /// </summary>
        protected internal override void Update()
        {
            var i = Runtime.Input;
            seen.Add($"{(i.GetKeyDown(Key.Left) ? "D" : "")}{(i.GetKey(Key.Left) ? "H" : "")}{(i.GetKeyUp(Key.Left) ? "U" : "")}");
        }
    }

    [Fact]
    public void KeysAreDownForOneFrameAndHeldUntilReleased()
    {
        var rt = new Runtime();
        var probe = new SceneObject("probe", rt).AddComponent<KeyProbe>();
        var i = rt.Input;
        i.PressKey(Key.Left);
        rt.Frames(2);
        i.ReleaseKey(Key.Left);
        rt.Frames(1);
        // A tap puts press and release into a single frame, so the probe sees DU with no H, and
        // nothing in the frame after.
        i.TapKey(Key.Left);
        rt.Frames(2);
        Assert.Equal(new[] { "DH", "H", "U", "DU", "" }, probe.seen);
    }

    [Theory]
    [InlineData("scenes/level4.yaml", true)]
    [InlineData("sprites/girl/stand.svg", true)]
    [InlineData("sprites/../scenes/a.yaml", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("scenes/../../secret.txt", false)]
    [InlineData("..\\..\\secret.txt", false)]
    [InlineData("/etc/hostname", false)]
    [InlineData("../assets-other/x", false)]   // a sibling folder whose name starts like ours
    [InlineData("", false)]
    [InlineData("  ", false)]
    public void PathsStayInsideTheAssetsFolder(string relative, bool inside)
    {
        // The root ends in assets so that ../assets-other/x leads to a sibling whose full path
        // begins with the same characters.
        var root = Path.Combine(Path.GetTempPath(), "st-cat-" + Guid.NewGuid().ToString("N"), "assets");
        var catalog = new AssetCatalog(root);
        var full = catalog.Resolve(relative);
        Assert.Equal(inside, full != null);
        // Ending the prefix with a separator is what tells the folder from that sibling. Dots as
        // such are fine: sprites/../scenes/a.yaml stays inside.
        if (full != null) Assert.StartsWith(root + Path.DirectorySeparatorChar, full);
    }

    [Fact]
    public void TheLogKeepsRecentLinesAndSaysARepeatedFaultOnce()
    {
        var log = new Log { Console = null, RecentCapacity = 3 };
        // Five calls under one key count as a single warning. With room for three lines, the three
        // that follow push it out, and Contains no longer finds it.
        for (int i = 0; i < 5; i++) log.Once(LogLevel.Warning, "sprite:girl/run", "missing sprite girl/run");
        Assert.Equal(1, log.WarningCount);
        log.Info("one"); log.Info("two"); log.Info("three");
        Assert.False(log.Contains("missing sprite"));
        Assert.True(log.Contains("three"));
        Assert.Equal(3, log.Recent.Count);
    }

    [Theory]
    [InlineData("sprites/red.svg", "red")]
    [InlineData("sprites/same.svg", "red")]            // a link to a file beside it
    [InlineData("sprites/up.svg", "red")]              // a link that climbs out and back in
    [InlineData("sprites/out.svg", null)]              // a relative link out of the folder
    [InlineData("sprites/abs.svg", null)]              // an absolute link out of the folder
    [InlineData("sprites/dir/secret.svg", null)]       // a linked folder outside
    [InlineData("sprites/loop.svg", null)]             // a link to itself
    public void LinksInsideTheAssetsFolderMustLeadToFilesInsideIt(string relative, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there that tests do not have
        var top = Path.Combine(Path.GetTempPath(), "st-links-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sprites = Directory.CreateDirectory(Path.Combine(top, "assets", "sprites")).FullName;
            var outside = Directory.CreateDirectory(Path.Combine(top, "outside")).FullName;
            File.WriteAllText(Path.Combine(sprites, "red.svg"), "red");
            File.WriteAllText(Path.Combine(outside, "secret.svg"), "secret");
            File.CreateSymbolicLink(Path.Combine(sprites, "same.svg"), "red.svg");
            // A relative link is read from the folder it lies in: two steps up lead to top, and
            // the rest leads back to red.svg.
            File.CreateSymbolicLink(Path.Combine(sprites, "up.svg"), "../../assets/sprites/red.svg");
            File.CreateSymbolicLink(Path.Combine(sprites, "out.svg"), "../../outside/secret.svg");
            File.CreateSymbolicLink(Path.Combine(sprites, "abs.svg"), Path.Combine(outside, "secret.svg"));
            Directory.CreateSymbolicLink(Path.Combine(sprites, "dir"), outside);
            File.CreateSymbolicLink(Path.Combine(sprites, "loop.svg"), "loop.svg");
            // The assets folder itself may be reached through a link: only what lies inside it counts.
            Directory.CreateSymbolicLink(Path.Combine(top, "game"), Path.Combine(top, "assets"));

            // The root is itself a link, game, while link targets inside it resolve to paths under
            // assets. Root and target must be compared after both are resolved, or same.svg would
            // be refused.
            var catalog = new AssetCatalog(Path.Combine(top, "game"));
            Assert.Equal(expected, catalog.ReadText(relative));
            // Exists has to agree with ReadText: a link that leads outside or to itself counts as
            // absent, not as an error.
            Assert.Equal(expected != null, catalog.Exists(relative));
        }
        finally { Directory.Delete(top, true); }
    }

    [Fact]
    public void AFailingLogFileIsReportedOnceAndLoggingGoesOn()
    {
        // On systems without this device the test ends here and passes.
        if (!File.Exists("/dev/full")) return; // a device that fails every write, as a full disk does
        var console = new StringWriter();
        var log = new Log { Console = console };
        log.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) log.Error($"fault {i}");
        var lines = console.ToString();
        // The three faults all meet the failing file, but the complaint about it may appear once.
        // The faults themselves must still reach the console and the recent lines.
        Assert.Equal(1, lines.Split('\n').Count(l => l.Contains("Cannot write the log file")));
        Assert.Contains("fault 2", lines);
        Assert.True(log.Contains("fault 2"));
    }
}
