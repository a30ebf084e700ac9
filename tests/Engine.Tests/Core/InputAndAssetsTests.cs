using System.Numerics;

namespace SweetTrouble.Engine.Tests.Core;

public class InputAndAssetsTests
{
    [Fact]
    public void ThePointerBecomesOneTouchWithPhasesFrameByFrame()
    {
        var rt = new Runtime();
        var seen = new List<string>();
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
        Frame(new(15, 10), false);
        Frame(new(15, 10), false);
        Assert.Equal(new[] { "Began 0 down", "Stationary 0", "Moved 5", "Ended 0 up", "-" }, seen);
    }

    public sealed class KeyProbe : Component
    {
        public readonly List<string> seen = new();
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
        var root = Path.Combine(Path.GetTempPath(), "st-cat-" + Guid.NewGuid().ToString("N"), "assets");
        var catalog = new AssetCatalog(root);
        var full = catalog.Resolve(relative);
        Assert.Equal(inside, full != null);
        if (full != null) Assert.StartsWith(root + Path.DirectorySeparatorChar, full);
    }

    [Fact]
    public void TheLogKeepsRecentLinesAndSaysARepeatedFaultOnce()
    {
        var log = new Log { Console = null, RecentCapacity = 3 };
        for (int i = 0; i < 5; i++) log.Once(LogLevel.Warning, "sprite:girl/run", "missing sprite girl/run");
        Assert.Equal(1, log.WarningCount);
        log.Info("one"); log.Info("two"); log.Info("three");
        Assert.False(log.Contains("missing sprite"));
        Assert.True(log.Contains("three"));
        Assert.Equal(3, log.Recent.Count);
    }
}
