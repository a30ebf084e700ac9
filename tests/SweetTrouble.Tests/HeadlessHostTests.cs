/*
 * Exercises the headless host from argument parsing to exit code: 0 for a run that held, quit or
 * was cancelled, 1 for a failed expectation, 2 for a setup fault. Most tests call HeadlessHost.Run
 * in-process through Run, with small fixture scenes installed and both writers captured; a few
 * start the built program through Exec or Process to cover real exit codes and signals.
 * HostFixture.Files supplies the data folder and the script path. The last class runs each scene
 * file of the game for two seconds and gathers the faults.
 */
using System.Diagnostics;
using System.Text.Json;
using SweetTrouble.Engine;

namespace SweetTrouble.Tests;

// Both classes change process-wide hooks (installers, bench sections): they run one after the other.
[Collection("process hooks")]
public class HeadlessHostTests
{
    /// <summary>
    /// The fixture is installed first and extra after it, both on the composed runtime before the
    /// run starts. Arguments that don't parse throw here, so exit code 2 in these tests comes from
    /// the host and not from the parser.
    /// </summary>
    static (int code, string output, string errors) Run(string[] args, CancellationToken cancel = default, Action<Runtime>? extra = null)
    {
        var options = Options.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessHost.Run(options, output, errors, rt => { HostFixture.Install(rt); extra?.Invoke(rt); }, cancel);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Four of the lines are expectations, the number the summary must report. The glow is hidden
    /// before the tap and shown after it, so the tap has to be what changed it.
    /// </summary>
    const string Walk = """
        # switch the lamp on
        expect hidden glow
        tap lamp
        wait 0.5
        expect shown lamp/glow
        expect setting lampOn 1
        expect log "lamp switched on"
        """;

    [Fact]
    public void AScriptWhoseExpectationsHoldExitsZeroAndSavesSettings()
    {
        var (data, script) = HostFixture.Files(Walk);
        var (code, output, errors) = Run(["--headless", "--scene", "fixture", "--script", script, "--data-dir", data]);
        Assert.True(code == 0, errors);
        // Frames are a sixtieth of a second: 32 / 60 = 0.53 s, of which the wait of 0.5 takes
        // about 30 frames.
        Assert.Equal("fixture: 32 frames (0.53 s), 4 expectations held", output.Trim());
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Bootstrap.SettingsFileName)));
        // Integer settings are saved under "ints", apart from the other kinds, so the file layout
        // is part of what is checked here.
        Assert.Equal(1, saved.RootElement.GetProperty("ints").GetProperty("lampOn").GetInt32());
        Assert.Contains("lamp switched on", File.ReadAllText(Path.Combine(data, Bootstrap.LogFileName)));
    }

    [Fact]
    public void QuittingFromTheMainMenuSavesAndExitsZeroWithoutPlayingTheRestOfTheScript()
    {
        // The last line can't hold, so exit 0 shows that the script was dropped once btnYes made
        // the game quit. That leaves the PanelQuit check as the one expectation counted.
        var (data, script) = HostFixture.Files("wait 1.2\nkey escape\nwait 1.2\nexpect active PanelQuit\nclick btnYes\nexpect scene nowhere\n");
        var (code, output, errors) = Run(["--headless", "--scene", "MainMenu", "--script", script, "--data-dir", data]);
        Assert.True(code == 0, errors);
        Assert.EndsWith("1 expectations held, the game quit", output.Trim());
        Assert.True(File.Exists(Path.Combine(data, Bootstrap.SettingsFileName)));
        Assert.Contains("The game asked to quit", File.ReadAllText(Path.Combine(data, Bootstrap.LogFileName)));
    }

    [Fact]
    public void AFailingExpectationExitsOneNamingFileLineAndWhatWasSeen()
    {
        var (data, script) = HostFixture.Files("wait 1\nexpect shown glow\n");
        var (code, _, errors) = Run(["--headless", "--scene", "fixture", "--script", script, "--data-dir", data]);
        Assert.Equal(1, code);
        Assert.Contains($"{script}:2: expect shown glow: seen: 'lamp/glow' is active with every visual disabled", errors);
    }

    /// <summary>
    /// Unknown scenes, steps and conditions are mistakes in the setup, not failed expectations,
    /// hence 2 and not 1. Faults in a script carry its line; one in --scene names the scene.
    /// </summary>
    [Theory]
    [InlineData("--scene cellar", "", "scene cellar: Unknown scene 'cellar'")]
    [InlineData("--scene fixture", "tap lamp\nflip lamp\n", "walk.txt:2: unknown step 'flip'")]
    [InlineData("", "scene cellar\nexpect shown glow\n", "walk.txt:1: scene cellar: Unknown scene 'cellar'")]
    [InlineData("--scene fixture", "expect glowing\n", "walk.txt:1: unknown condition 'glowing'")]
    public void SetupFaultsExitTwoWithAClearMessage(string sceneArgs, string script, string expected)
    {
        var (data, path) = HostFixture.Files(script);
        var args = new List<string> { "--headless", "--data-dir", data };
        // Removing empty entries makes an empty sceneArgs add no argument at all, which the third
        // row needs to let the script choose the scene.
        args.AddRange(sceneArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The row without a script leaves out --script, so the unknown scene is the sole fault in
        // that run.
        if (script.Length > 0) args.AddRange(["--script", path]);
        var (code, _, errors) = Run(args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void ASceneFileFaultExitsTwoNamingFileAndLine()
    {
        var (data, _) = HostFixture.Files("");
        var assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "assets");
        var (code, _, errors) = Run(["--headless", "--assets", assets, "--data-dir", data, "--scene", "broken"]);
        Assert.Equal(2, code);
        Assert.Matches(@"broken\.yaml:5:.*Teleporter", errors);
    }

    [Fact]
    public void WithoutASceneTheSplashPlaysForTheGivenFrames()
    {
        var (data, _) = HostFixture.Files("");
        var (code, output, _) = Run(["--headless", "--frames", "90", "--data-dir", data]);
        Assert.Equal(0, code);
        // 90 frames / 60 = 1.50 s. With no script the summary leaves out the count of
        // expectations.
        Assert.Equal("splash: 90 frames (1.50 s)", output.Trim());
    }

    [Fact]
    public void AScriptOpeningWithASceneNeedsNoOtherScene()
    {
        // The first step supplies the scene, so --scene can be left out and the summary still
        // carries the scene's name.
        var (data, script) = HostFixture.Files("scene fixture\ntap lamp\nexpect shown glow\n");
        var (code, output, errors) = Run(["--headless", "--script", script, "--data-dir", data]);
        Assert.True(code == 0, errors);
        Assert.StartsWith("fixture:", output);
    }

    [Fact]
    public void CancellingSavesTheSettingsAndExitsZero()
    {
        var (data, _) = HostFixture.Files("");
        using var cts = new CancellationTokenSource();
        // 100000 frames are far more than the test needs; the stopper cancels after five updates,
        // and "stopped after" proves the run didn't reach its end.
        var (code, output, _) = Run(["--headless", "--scene", "fixture", "--frames", "100000", "--data-dir", data], cts.Token, rt =>
        {
            var stopper = new SceneObject("stopper", rt);
            stopper.AddComponent<StopAfter>().cancel = cts;
            // The callback runs before the fixture scene is loaded, so without this the load would
            // take the stopper away.
            rt.KeepAcrossLoads(stopper);
            // Changes a setting during the run, giving the test something to find in the file
            // saved on cancelling.
            rt.Scenes.Loaded += _ => rt.Settings.SetString("stage", "played");
        });
        Assert.Equal(0, code);
        Assert.StartsWith("stopped after", output);
        var saved = File.ReadAllText(Path.Combine(data, Bootstrap.SettingsFileName));
        Assert.Contains("played", saved);
    }

    public sealed class StopAfter : Component
    {
        public CancellationTokenSource? cancel;
        int frames;
        /// <summary>
        /// Comparing for equality makes the cancel fire once, on the fifth update, however long the
        /// component lives on.
        /// </summary>
        protected override void Update() { if (++frames == 5) cancel?.Cancel(); }
    }

    [Fact]
    public void GameInstallersRunOnEveryComposedRuntime()
    {
        var seen = new List<(Runtime, Options)>();
        // Records each call, so the test can tell which runtime the installer was given and with
        // what options.
        Action<Runtime, Options> installer = (rt, o) => seen.Add((rt, o));
        Bootstrap.GameInstallers.Add(installer);
        try
        {
            var (data, _) = HostFixture.Files("");
            var comp = Bootstrap.Compose(new Options { DataDir = data, Seed = 7 }, TextWriter.Null);
            // The hook list belongs to the process, so the match is made on this test's own
            // runtime; exactly one entry shows the installer ran once for it.
            var (rt, o) = Assert.Single(seen, s => s.Item1 == comp.Runtime);
            Assert.Equal(7, o.Seed);
            Assert.Equal(7, comp.Seed);
            // Scene files may create the game's components and the engine's.
            var gameType = Game.GameAssembly.Assembly.GetTypes().First(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t));
            // Any public, concrete component type of the game will do: finding it by name is what
            // lets scene files create it.
            Assert.Equal(gameType, rt.Components.Find(gameType.Name));
            Assert.IsType<FileSettingsStore>(rt.Settings);
        }
        finally { Bootstrap.GameInstallers.Remove(installer); }
    }

    [Fact]
    public void AThrowingInstallerIsASetupFault()
    {
        var (data, _) = HostFixture.Files("");
        // Throws for this test's data folder and no other, so a runtime composed elsewhere while
        // the hook is installed isn't disturbed.
        Action<Runtime, Options> broken = (_, o) => { if (o.DataDir == data) throw new InvalidOperationException("installer broke"); };
        Bootstrap.GameInstallers.Add(broken);
        try
        {
            var (code, _, errors) = Run(["--headless", "--data-dir", data]);
            Assert.Equal(2, code);
            // Both the outer message and the text of the cause must reach the error output, or the
            // user couldn't tell which step broke.
            Assert.Contains("setting up the game failed", errors);
            Assert.Contains("installer broke", errors);
        }
        finally { Bootstrap.GameInstallers.Remove(broken); }
    }

    [Fact]
    public void AssetsFolderIsFoundUpwardsOrNamedAndAMissingNamedOneIsAFault()
    {
        var root = Path.Combine(Path.GetTempPath(), "st-assets-" + Guid.NewGuid().ToString("N"));
        // A scenes folder is made inside, so the named folder looks like a real assets folder.
        Directory.CreateDirectory(Path.Combine(root, "assets", "scenes"));
        Assert.Equal(Path.Combine(root, "assets"), Bootstrap.FindAssets(new Options { AssetsDir = Path.Combine(root, "assets") }));
        var e = Assert.Throws<BootstrapException>(() => Bootstrap.FindAssets(new Options { AssetsDir = Path.Combine(root, "nope") }));
        Assert.Contains("no such folder", e.Message);
        // The same fault seen through the host: the exception becomes exit code 2 and the message
        // names the option to correct.
        var (code, _, errors) = Run(["--headless", "--assets", Path.Combine(root, "nope"), "--data-dir", Path.Combine(root, "data")]);
        Assert.Equal(2, code);
        Assert.Contains("--assets", errors);
    }

    /// <summary>
    /// Runs the built program in a process of its own and returns its exit code and error text;
    /// standard output is read and thrown away.
    /// </summary>
    static (int code, string errors) Exec(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading errors in the background while output is drained keeps either pipe from filling
        // up, which would block the child and hang the test.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// One row for each exit code, on the room scene from the fixture files: expectations that
    /// hold, one that fails because a parent leaves the key inactive or it is so itself, and a
    /// condition with too few arguments.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5\nexpect shown lamp\nexpect hidden room/shade\nexpect inactive drawer/key\nexpect scene room\n", 0, "")]
    [InlineData("wait 0.5\nexpect shown lamp\nexpect shown key\n", 1, "walk.txt:3: expect shown key: seen: 'room/drawer/key' is inactive")]
    [InlineData("expect shown lamp\nexpect setting coins\n", 2, "walk.txt:2: condition 'setting' takes 2 arguments")]
    public void TheExecutablePlaysASceneFileWithAScript(string script, int expectedCode, string expectedError)
    {
        var (data, path) = HostFixture.Files(script);
        var assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "assets");
        var (code, errors) = Exec("--headless", "--assets", assets, "--data-dir", data, "--scene", "room", "--script", path);
        Assert.True(code == expectedCode, errors);
        Assert.Contains(expectedError, errors);
    }

    [Theory]
    [InlineData("-INT")]
    [InlineData("-TERM")]
    public async Task CtrlCOrTermStopsTheExecutableBetweenFramesWithExitZero(string signal)
    {
        // The signal is sent with the kill command, so on other systems the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var (data, _) = HostFixture.Files("");
        var assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "assets");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Two billion frames still fit an int but won't finish in time, so the signal has to be
        // what ends the run.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll"), "--headless", "--assets", assets,
                     "--data-dir", data, "--scene", "room", "--frames", "2000000000" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, so the child can't stall on a full pipe while the
        // test waits for its log.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            // The log's first line is written after the Ctrl+C handler is in place.
            var logPath = Path.Combine(data, Bootstrap.LogFileName);
            var waited = Stopwatch.StartNew();
            // Looks every 50 ms for up to 60 s. Signalling before the handler is there would kill
            // the process with another exit code.
            while (!(File.Exists(logPath) && ReadShared(logPath).Contains("Sweet Trouble:")) && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(50);
            // A little more time for the run to get from the log line into its frames.
            await Task.Delay(200);
            using (var kill = Process.Start("kill", [signal, p.Id.ToString()])) kill.WaitForExit();
            // Without a limit, a run that ignored the signal would hang the test; the finally
            // block then kills it.
            Assert.True(p.WaitForExit(30_000), "the run did not stop");
            Assert.True(p.ExitCode == 0, await errors);
            Assert.StartsWith("stopped after", await output);
        }
        finally { if (!p.HasExited) p.Kill(); }
    }

    /// <summary>
    /// The running program still has the log open for writing. File.ReadAllText shares for reading
    /// alone and can be refused in that case, so the stream allows writers too.
    /// </summary>
    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>
    /// Three kinds of fault, all with exit 2: an unknown scene, a script step without its argument,
    /// and an option value that isn't a number. The last is refused while parsing, which the
    /// in-process Run helper would turn into an exception.
    /// </summary>
    [Fact]
    public void TheExecutableReportsSetupFaultsThroughItsExitCode()
    {
        var (data, script) = HostFixture.Files("tap\n");
        var (code, err) = Exec("--headless", "--data-dir", data, "--scene", "no-such-scene");
        Assert.Equal(2, code);
        Assert.Contains("Unknown scene 'no-such-scene'", err);
        (code, err) = Exec("--headless", "--data-dir", data, "--script", script);
        Assert.Equal(2, code);
        Assert.Contains($"{script}:1: 'tap' takes one name", err);
        (code, err) = Exec("--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames takes a whole number of frames", err);
    }
}

[Collection("process hooks")]
public class EverySceneRunsHeadlessTests
{
    [Fact]
    public void EverySceneFileOfTheGameLoadsAndRunsTwoSecondsWithoutAnError()
    {
        var assets = Bootstrap.FindAssets(new Options());
        Assert.NotNull(assets);
        var catalog = new AssetCatalog(assets);
        var faults = new List<string>();
        // The list is taken from the folder, so a newly added scene is covered without touching
        // this test.
        foreach (var file in catalog.List("scenes", ".yaml"))
        {
            // Cuts the folder and the extension off: "scenes/level7.yaml" becomes "level7", the
            // name the host loads by.
            var name = file["scenes/".Length..^".yaml".Length];
            // A new data folder for each scene, so settings saved by one run can't affect the
            // next.
            var data = Path.Combine(Path.GetTempPath(), "st-scenes-" + Guid.NewGuid().ToString("N"));
            var output = new StringWriter();
            var errors = new StringWriter();
            // 120 frames at 60 a second are the two seconds in the test's name.
            int code = HeadlessHost.Run(new Options { Headless = true, Scene = name, Frames = 120, DataDir = data, AssetsDir = assets }, output, errors);
            // A run can exit 0 and still have logged errors, so the summary is searched too.
            // Faults are collected instead of asserted one by one, so a single run lists each
            // broken scene.
            if (code != 0) faults.Add($"{file}: exit {code}: {errors}");
            else if (output.ToString().Contains("errors logged")) faults.Add($"{file}: {output.ToString().Trim()}\n{errors}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
