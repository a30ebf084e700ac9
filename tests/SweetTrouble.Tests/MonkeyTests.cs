using System.Collections.Concurrent;
using System.Diagnostics;

namespace SweetTrouble.Tests;

/// <summary>The random-play tester: what it says when a rule breaks, and the faults of its setup.</summary>
[Collection("process hooks")]
public class MonkeyTests
{
    /// <summary>A pause button with no pause panel, and a scene that stops nothing.</summary>
    static string Assets()
    {
        var root = Path.Combine(Path.GetTempPath(), "st-monkey-" + Guid.NewGuid().ToString("N"));
        var scenes = Path.Combine(root, "assets", "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "stopper.yaml"), """
            objects:
              - name: ui
                components:
                  - type: Canvas
                  - type: MainScript
                children:
                  - name: btnPause
                    components:
                      - type: RectTransform
                        sizeDelta: [400, 300]
                      - type: Image
                      - type: Button
                        onClick:
                          - {target: ui, method: buttonHandler, arg: {object: .}}
            """);
        File.WriteAllText(Path.Combine(scenes, "calm.yaml"), "objects:\n  - name: room\n");
        return Path.Combine(root, "assets");
    }

    [Fact]
    public void ABrokenRuleStopsItsSceneAndLeavesAScriptThatPlaysTheRunAgain()
    {
        var assets = Assets();
        var data = Path.Combine(assets, "..", "data");
        var output = new StringWriter();
        int code = MonkeyHost.Run(new Options { Monkey = 400, Scene = MonkeyHost.AllScenes, Seed = 4, AssetsDir = assets, DataDir = data },
            output, new StringWriter());
        var text = output.ToString();
        Assert.True(code == 1, text);
        Assert.Matches(@"calm\s+400\s+\d+\s+0", text);
        var stopped = System.Text.RegularExpressions.Regex.Match(text, @"stopper: input (\d+) of seed 4 broke a rule: time has stood still for 2\.\d s with no dialog up");
        Assert.True(stopped.Success, text);
        Assert.Matches($@"stopper\s+{stopped.Groups[1].Value}\s+\d+\s+1", text);

        var replay = Path.Combine(Path.GetFullPath(data), "stopper", "monkey-stopper-seed4.play");
        Assert.Contains("--script " + replay, text);
        var lines = File.ReadAllLines(replay);
        Assert.Contains(lines, l => l == "scene stopper");
        Assert.Equal(int.Parse(stopped.Groups[1].Value), lines.Count(l => !l.StartsWith('#') && !l.StartsWith("set ") && !l.StartsWith("scene ")));

        // The replay ends where the rule broke: time stopped by the last click of the pause button.
        SweetTrouble.Engine.Runtime? replayed = null;
        Assert.Equal(0, HeadlessHost.Run(new Options { Script = replay, Seed = 4, AssetsDir = assets, DataDir = Path.Combine(data, "replay") },
            new StringWriter(), new StringWriter(), rt => replayed = rt));
        Assert.Equal("stopper", replayed!.Scenes.ActiveScene.Name);
        Assert.Equal(0, replayed.Time.Scale);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("many")]
    public void MonkeyTakesAWholeNumberOfInputs(string value)
    {
        Assert.Null(Options.Parse(["--monkey", value], out var error));
        Assert.Contains("--monkey", error);
    }

    [Fact]
    public void AnUnknownSceneIsASetupFault()
    {
        var errors = new StringWriter();
        Assert.Equal(2, MonkeyHost.Run(new Options { Monkey = 10, Scene = "nowhere", AssetsDir = Assets() }, new StringWriter(), errors));
        Assert.Contains("scene nowhere", errors.ToString());
    }
}

/// <summary>Random play of every scene of the game, each in a process of its own: no hook of this process is touched, so it runs beside the others.</summary>
public class MonkeyEverySceneTests
{
    /// <summary>Inputs per scene: enough to find a double charge or a pause without its panel.</summary>
    const int Inputs = 3000;

    static string RepoAssets => Bootstrap.FindAssets(new Options())!;

    static (int code, string output) Exec(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void RandomPlayOfEverySceneBreaksNoRule()
    {
        // One process per scene, a few at a time: a hung scene ends its own process (the watch
        // exits it), which must not take the test run with it.
        var scenes = MonkeyHost.ScenesToPlay(RepoAssets, MonkeyHost.AllScenes);
        Assert.Contains("level19", scenes);
        var faults = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.ForEach(scenes, parallel, scene =>
        {
            var (code, output) = Exec("--monkey", Inputs.ToString(), "--scene", scene, "--seed", "1", "--assets", RepoAssets);
            if (code != 0) faults.Add($"{scene} (exit {code}):\n{output}");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults));
    }
}
