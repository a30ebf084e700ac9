using System.Globalization;
using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The random-play tester (<c>--monkey N</c>): N random inputs on one scene or on every scene of
/// the assets folder, each scene in a fresh game with its own throwaway data folder, the game's
/// <see cref="PlayRules"/> and a readable settings file checked after every input. A broken rule
/// stops that scene and leaves a script that replays the run up to that input.
/// Exit codes: 0 nothing broke; 1 a rule broke; 2 a setup fault (unknown scene, bad folder).
/// </summary>
public static class MonkeyHost
{
    /// <summary>The <c>--scene</c> value that plays every scene file.</summary>
    public const string AllScenes = "all";

    /// <summary>Wall time one input may take before the run counts as hung: an input is at most 30 frames.</summary>
    public const int HangSeconds = 30;

    // Starting coin counts: none, exactly one paid tip, exactly one skip, and plenty.
    static readonly int[] startCoins = { 0, 20, 60, 100, 250 };

    public static int Run(Options options)
    {
        using var cts = new CancellationTokenSource();
        using var stop = new StopRequests(cts.Cancel);
        return Run(options, Console.Out, Console.Error, cts.Token);
    }

    /// <summary>One scene's outcome: inputs played, frames run, and the first broken rule with its replay script.</summary>
    public sealed record SceneResult(string Scene, int Inputs, int Frames, string? Fault, int FaultInput, string? ReplayPath);

    public static int Run(Options options, TextWriter output, TextWriter errors, CancellationToken cancel = default)
    {
        int inputs = options.Monkey ?? 1000;
        int seed = options.Seed ?? 0;
        if (Bootstrap.FindAssetsOrSay(options, errors) is not { } assets) return 2;
        var scenes = ScenesToPlay(assets, options.Scene);
        if (scenes.Count == 0)
        {
            errors.WriteLine($"scene {options.Scene}: no such scene file under {Path.Combine(assets, "scenes")}");
            return 2;
        }

        bool ownFolder = options.DataDir == null;
        var root = options.DataDir != null ? Path.GetFullPath(options.DataDir)
            : Path.Combine(Path.GetTempPath(), "sweet-trouble-monkey-" + Guid.NewGuid().ToString("N")[..8]);
        output.WriteLine($"random play: seed {seed}, {inputs} inputs per scene");
        output.WriteLine($"{"scene",-18}{"inputs",8}{"frames",10}{"faults",8}");
        var results = new List<SceneResult>();
        try
        {
            foreach (var scene in scenes)
            {
                SceneResult r;
                try { r = PlayScene(scene, inputs, seed, options with { DataDir = Path.Combine(root, scene), AssetsDir = assets }, output, cancel); }
                catch (BootstrapException e)
                {
                    errors.WriteLine(e.Message);
                    return 2;
                }
                catch (OperationCanceledException) when (cancel.IsCancellationRequested)
                {
                    output.WriteLine("stopped");
                    return 0;
                }
                results.Add(r);
                output.WriteLine($"{scene,-18}{r.Inputs,8}{r.Frames,10}{(r.Fault == null ? 0 : 1),8}");
            }
            output.WriteLine($"{"all",-18}{results.Sum(r => r.Inputs),8}{results.Sum(r => r.Frames),10}{results.Count(r => r.Fault != null),8}");
            foreach (var r in results.Where(r => r.Fault != null))
            {
                output.WriteLine();
                output.WriteLine($"{r.Scene}: input {r.FaultInput} of seed {seed} broke a rule: {r.Fault}");
                output.WriteLine($"  replay: SweetTrouble --headless --seed {seed} --data-dir EMPTY_FOLDER --script {r.ReplayPath}");
            }
            return results.Any(r => r.Fault != null) ? 1 : 0;
        }
        finally
        {
            // A throwaway folder goes unless it holds a replay to look at.
            if (ownFolder && results.All(r => r.Fault == null))
            {
                try { Directory.Delete(root, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// The scene named by <paramref name="scene"/>, or every scene file of the assets folder for
    /// "all" or none: a scene added later is played without being listed anywhere.
    /// </summary>
    public static List<string> ScenesToPlay(string assets, string? scene)
    {
        var all = new AssetCatalog(assets).List("scenes", ".yaml")
            .Select(f => f["scenes/".Length..^".yaml".Length]).Where(n => !n.Contains('/')).ToList();
        if (scene == null || scene == AllScenes) return all;
        return all.Contains(scene) ? [scene] : [];
    }

    static SceneResult PlayScene(string scene, int inputs, int seed, Options options, TextWriter output, CancellationToken cancel)
    {
        // Each scene starts as a new player's game would: nothing stored, nothing in memory.
        if (Directory.Exists(options.DataDir)) Directory.Delete(options.DataDir!, recursive: true);
        var comp = Bootstrap.Compose(options with { Headless = true, Seed = seed, Scene = scene }, TextWriter.Null);
        var rt = comp.Runtime;
        rt.Log.Console = null;
        var settingsFile = Path.Combine(comp.DataDir, Bootstrap.SettingsFileName);
        var play = new ScriptDriver(rt) { Cancellation = cancel };
        var monkey = new Monkey(play, StableHash(scene) ^ seed);
        var start = new Rng(StableHash(scene) + seed);
        string sceneLine = "scene " + scene;

        string? fault = null;
        // A loop that never ends (a counter that wraps) cannot be caught between inputs: a watch
        // from outside writes the replay and ends the process.
        int lastCount = -1;
        var lastChange = System.Diagnostics.Stopwatch.StartNew();
        using var watch = new Timer(_ =>
        {
            int count = monkey.Lines.Count;
            if (count != lastCount)
            {
                lastCount = count;
                lastChange.Restart();
                return;
            }
            if (lastChange.Elapsed.TotalSeconds < HangSeconds) return;
            var hang = $"the game has not finished input {monkey.Inputs + 1} after {HangSeconds} s: a hang";
            var path = WriteReplay(comp.DataDir, scene, seed, monkey.Inputs + 1, hang, [.. monkey.Lines]);
            output.WriteLine($"{scene,-18}{monkey.Inputs,8}{play.FramesRun,10}{1,8}");
            output.WriteLine();
            output.WriteLine($"{scene}: input {monkey.Inputs + 1} of seed {seed} broke a rule: {hang}");
            output.WriteLine($"  replay: SweetTrouble --headless --seed {seed} --data-dir EMPTY_FOLDER --script {path}");
            output.Flush();
            Environment.Exit(1);
        }, null, 1000, 1000);
        try
        {
            foreach (var line in StartState(start)) monkey.Run(line);
            var rules = new PlayRules(rt);
            monkey.Run(sceneLine);
            while (monkey.Inputs < inputs && fault == null)
            {
                monkey.Step();
                fault = rules.Check() ?? SettingsFileFault(settingsFile);
                // Saying yes to the quit question ends the game: play on as from the next start.
                bool quit = rt.QuitRequested;
                if (quit) rt.CancelQuit();
                if (fault == null && (quit || rt.Scenes.ActiveScene.Name != scene))
                {
                    monkey.Release();
                    monkey.Run(sceneLine);
                }
            }
        }
        catch (ScriptFailure f) when (f.SceneFault) { fault = "the scene does not load: " + f.Message; }
        catch (Exception e) when (e is not OperationCanceledException) { fault = "an exception: " + e.GetType().Name + ": " + e.Message; }
        finally
        {
            if (rt.Settings.IsDirty) rt.SaveSettings();
        }
        if (fault == null) return new SceneResult(scene, monkey.Inputs, play.FramesRun, null, 0, null);

        var replay = WriteReplay(comp.DataDir, scene, seed, monkey.Inputs, fault, monkey.Lines);
        return new SceneResult(scene, monkey.Inputs, play.FramesRun, fault, monkey.Inputs, replay);
    }

    static string WriteReplay(string dir, string scene, int seed, int input, string fault, IEnumerable<string> played)
    {
        var replay = Path.Combine(dir, $"monkey-{scene}-seed{seed.ToString(CultureInfo.InvariantCulture)}.play");
        var lines = new List<string>
        {
            $"# Random play of {scene}, seed {seed}: input {input} broke a rule: {fault}",
            $"# SweetTrouble --headless --seed {seed} --data-dir EMPTY_FOLDER --script {Path.GetFileName(replay)}",
        };
        lines.AddRange(played);
        File.WriteAllLines(replay, lines);
        return replay;
    }

    /// <summary>
    /// What the player has stored when the scene starts: some coins and some progress, and now and
    /// then a damaged file whose values are far outside what they can mean.
    /// </summary>
    static IEnumerable<string> StartState(Rng rng)
    {
        if (rng.Range(0, 4) == 0)
        {
            yield return $"set {Keys.coin} {(rng.Range(0, 2) == 0 ? -20 : int.MaxValue)}";
            yield return $"set {Keys.levelPassed} {(rng.Range(0, 2) == 0 ? -5 : 99)}";
            yield return $"set {Keys.levelStar(rng.Range(1, GameData.totalLevel + 1))} {int.MaxValue}";
            yield return $"set {Keys.levelScore(rng.Range(0, GameData.totalLevel + 1))} -1";
            yield return $"set {Keys.language} 9";
            yield break;
        }
        yield return $"set {Keys.coin} {startCoins[rng.Range(0, startCoins.Length)]}";
        yield return $"set {Keys.levelPassed} {rng.Range(0, GameData.totalLevel + 1)}";
    }

    static string? SettingsFileFault(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the settings file cannot be read: {e.Message}"; }
        try
        {
            SettingsData.FromJson(text);
            return null;
        }
        catch (Exception e) { return $"the settings file does not parse: {e.Message}"; }
    }

    // The same number in every process, unlike string.GetHashCode.
    static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h & 0x7fffffff;
        }
    }
}
