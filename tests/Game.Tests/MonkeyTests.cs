/*
 * Plays each scene file with random input and checks the level rules after every step that stays
 * in the scene. Scenes() gives one case per yaml file, and each case builds its own runtime and
 * drives it through ScriptDriver. The GameData record is shared by the whole process, so the class
 * belongs to the collection that does not run in parallel. Exceptions are looked for at the end,
 * in the runtime's log.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Random taps, drags, keys and shakes on every scene: nothing throws and the level rules hold.</summary>
[Collection("process state")]
public class MonkeyTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(RepoAssets.Root, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RandomPlayRaisesNothingAndKeepsTheRules(string scene)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow(scene), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        var rng = new Random(scene.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        var data = GameData.getInstance();
        bool wasWon = false, wasFailed = false;
        for (int i = 0; i < 1500; i++)
        {
            var p = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
            // Out of ten draws, five tap, two drag, one shakes, one tilts by -1, 0 or 1, and one
            // waits 0.05 to 0.45 s.
            switch (rng.Next(10))
            {
                case < 5: play.TapAt(p); break;
                case < 7: play.DragBetween(p, new Vector2(rng.Next(0, 1280), rng.Next(0, 720))); break;
                case 7: play.Shake(); break;
                case 8: play.Tilt(rng.Next(-1, 2)); break;
                default: play.Wait(0.05f * rng.Next(1, 10)); break;
            }
            // A scene change (a level's end, a menu button) is fine; the rules below are per level.
            if (rt.Scenes.ActiveScene.Name != scene) break;
            Assert.True(data.itemPicked.Count <= UIItemBar.maxSlot, $"{scene}: {data.itemPicked.Count} items");
            // Both flags are updated after these checks, so they hold what earlier steps decided.
            if (wasWon) Assert.False(data.isFail, $"{scene}: failed after the win");
            if (wasFailed) Assert.False(data.isWin, $"{scene}: won after the failure");
            wasWon |= data.isWin;
            wasFailed |= data.isFail;
        }
        var thrown = rt.Log.Recent.Where(l => l.Contains(" threw", StringComparison.Ordinal)).ToList();
        Assert.True(thrown.Count == 0, $"{scene}:\n" + string.Join("\n", thrown.Take(5)));
    }
}
