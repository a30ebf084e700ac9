/*
 * Records runs of the headless host and plays the recordings back. Run drives the host with the
 * repository's assets and returns its exit code and both texts; the tests then read the recorded
 * file and feed it in again as a script. Each run within a test gets its own data folder, so
 * settings saved by the recorded run can't help or hinder the replay. Here exit code 0 is a
 * finished or stopped run, 1 a replay that fails, 2 a setup fault.
 */
using System.Text.RegularExpressions;
using SweetTrouble.Engine;

namespace SweetTrouble.Tests;

/// <summary>--record through the headless host: the file a run leaves, and that file replayed with --script and the seed it names.</summary>
[Collection("process hooks")]
public class RecordingTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "tests", "scripts")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                return d.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Found once for the class; the asset and script paths are built from it.
    /// </summary>
    static readonly string Root = RepoRoot();

    static (int Code, string Output, string Errors) Run(Options options, CancellationToken cancel = default, Action<Runtime>? setup = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The copy made by "with" overrides Headless and AssetsDir, whatever the caller put there;
        // the caller's options stay unchanged.
        int code = HeadlessHost.Run(options with { Headless = true, AssetsDir = Path.Combine(Root, "assets") }, output, errors, setup, cancel);
        return (code, output.ToString(), errors.ToString());
    }

    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "st-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void ARecordedRunReplaysWithTheSeedItsHeaderNames()
    {
        var dir = TempDir();
        var record = Path.Combine(dir, "level1.play");
        // Kept before the first run, because that run's "zh" changes it for the whole process.
        var language = Game.DeviceLanguage.Override;
        var (code, _, errors) = Run(new Options
        {
            Scene = "level1", Seed = 42, Language = "zh", DataDir = Path.Combine(dir, "first"), Record = record,
            Script = Path.Combine(Root, "tests", "scripts", "level1.play"),
        });
        Assert.True(code == 0, errors);

        var text = File.ReadAllText(record);
        var header = text.Split('\n')[0];
        // The match ends right after "zh", so a carriage return at the end of the header line
        // would fail it.
        Assert.Matches(@"^# .*scene level1, seed 42, language zh$", header);
        Assert.EndsWith("expect setting levelPassed 2\n", text);

        // The seed is read back from the header instead of reusing 42, which proves the header
        // alone is enough to replay; the pattern takes negative seeds too.
        var seed = int.Parse(Regex.Match(header, @"seed (-?\d+)").Groups[1].Value);
        var replay = Run(new Options { Seed = seed, Language = "zh", DataDir = Path.Combine(dir, "again"), Script = record });
        // The command line's language is process-wide: later tests play in the language they had.
        Game.DeviceLanguage.Override = language;
        Assert.True(replay.Code == 0, replay.Errors);
        Assert.StartsWith("level1:", replay.Output);
        Assert.True(Run(new Options { Seed = seed + 1, DataDir = Path.Combine(dir, "other"), Script = record }).Code == 1,
            "her wishes are drawn from the seed: another seed should not replay the same play");
        Directory.Delete(dir, true);
    }

    public sealed class StopAfterSteps : Component
    {
        public CancellationTokenSource? cancel;
        int frames;
        /// <summary>
        /// The 150th update cancels the run; the test for equality makes later updates leave the
        /// token alone.
        /// </summary>
        protected override void Update() { if (++frames == 150) cancel?.Cancel(); }
    }

    [Fact]
    public void AStoppedRunLeavesACompleteRecording()
    {
        var dir = TempDir();
        var record = Path.Combine(dir, "stopped.play");
        using var cts = new CancellationTokenSource();
        var (code, output, errors) = Run(new Options
        {
            Scene = "level4", DataDir = Path.Combine(dir, "data"), Record = record,
            Script = Path.Combine(Root, "tests", "scripts", "level4.play"),
        }, cts.Token, rt =>
        {
            var stopper = new SceneObject("stopper", rt);
            stopper.AddComponent<StopAfterSteps>().cancel = cts;
            // The counter must outlive scene loads, or it would go with the scene and the run
            // would never be stopped.
            rt.KeepAcrossLoads(stopper);
        });
        Assert.True(code == 0, errors);
        Assert.StartsWith("stopped after", output);

        // Every line is whole and readable, the steps so far are there, and it still replays.
        var text = File.ReadAllText(record);
        Assert.EndsWith("\n", text);
        var script = Script.Parse(text, record);
        // The stop has to fall between these steps: the sofa is already tapped, but no drop has
        // happened yet.
        Assert.Contains(script.Steps, s => s.Text == "tap sofa");
        Assert.DoesNotContain(script.Steps, s => s.Text.StartsWith("drop", StringComparison.Ordinal));
        Assert.Contains(script.Steps, s => s.Text == "expect not won");
        var replay = Run(new Options { Seed = 0, DataDir = Path.Combine(dir, "again"), Script = record });
        Assert.True(replay.Code == 0, replay.Errors);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenIsASetupFault()
    {
        var dir = TempDir();
        // The folders "no/such" are never created, so the recording has nowhere to go.
        var (code, _, errors) = Run(new Options { Scene = "level4", DataDir = Path.Combine(dir, "data"), Record = Path.Combine(dir, "no", "such", "x.play") });
        Assert.Equal(2, code);
        Assert.Contains("cannot write the recording", errors);
        Directory.Delete(dir, true);
    }
}
