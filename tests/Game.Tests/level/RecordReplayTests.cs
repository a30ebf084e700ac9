using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests.Level;

/// <summary>Hand-written walks recorded as the player's play, and the recordings replayed to the same end.</summary>
public class RecordReplayTests
{
    static readonly string Scripts = Path.Combine(Path.GetDirectoryName(RepoAssets.Root)!, "tests", "scripts");

    // How a play ended: where it is, the verdict, and what it stored.
    static string End(Runtime rt, int level)
    {
        var d = GameData.getInstance();
        int Stored(string key) => rt.Settings.GetInt(key, -1);
        return string.Join(", ", rt.Scenes.ActiveScene.Name, d.isWin ? "won" : "not won", d.isFail ? "failed" : "not failed",
            $"passed {Stored(Keys.levelPassed)}", $"coins {Stored(Keys.coin)}",
            $"score {Stored(Keys.levelScore(level))}", $"stars {Stored(Keys.levelStar(level))}");
    }

    static (string Recording, string End) Record(string scene, string walk, int seed)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random = new Rng(seed);
        var play = new ScriptDriver(rt);
        play.Scene(scene);
        var text = new StringWriter();
        var recorder = rt.GetSystem<ScriptRecorder>();
        recorder.Start(text, new[] { $"{scene}, seed {seed.ToString(CultureInfo.InvariantCulture)}" });
        play.RunSteps(walk, scene + ".play");
        recorder.Stop();
        return (text.ToString(), End(rt, LevelOf(scene)));
    }

    static string Replay(string recording, int seed, string scene)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        rt.Random = new Rng(seed);
        new ScriptDriver(rt).RunSteps(recording, "recording.play");
        return End(rt, LevelOf(scene));
    }

    static int LevelOf(string scene) => int.Parse(scene.AsSpan(5), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("level4", 0, "drop remote on girlStand")]   // items dragged out of the bar
    [InlineData("level12", 0, "tilt 1")]                    // the phone tilted
    [InlineData("level15", 0, "shake")]                     // the phone shaken
    [InlineData("level1", 3, "drop lace on girlSearch")]    // her wishes are random draws
    [InlineData("level1", 11, "drop lace on girlSearch")]
    public void ARecordedWalkReplaysToTheSameEnd(string scene, int seed, string expectedLine)
    {
        var walk = File.ReadAllText(Path.Combine(Scripts, scene + ".play"));
        var (recording, end) = Record(scene, walk, seed);
        var lines = recording.Split('\n', StringSplitOptions.TrimEntries);

        Assert.Equal($"scene {scene}", lines[1]);
        Assert.Contains(expectedLine, lines);
        // Everything that waited on a condition is now a plain wait: the replay is the play, frame for frame.
        Assert.DoesNotContain(lines, l => l.StartsWith("wait-until", StringComparison.Ordinal) || l.StartsWith("#", StringComparison.Ordinal) && l != lines[0]);
        Assert.Contains("expect won", lines);
        Assert.Contains(lines, l => l.StartsWith("expect setting levelPassed", StringComparison.Ordinal));

        Assert.Equal(end, Replay(recording, seed, scene));
    }

    [Fact]
    public void RandomDrawsShapeTheRecording()
    {
        var walk = File.ReadAllText(Path.Combine(Scripts, "level1.play"));
        var a = Record("level1", walk, 3).Recording.Split('\n').Skip(1);
        var b = Record("level1", walk, 11).Recording.Split('\n').Skip(1);
        Assert.NotEqual(a, b);
    }
}
