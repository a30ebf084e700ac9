using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;
using RL = Raylib_cs.Raylib;

namespace SweetTrouble;

/// <summary>
/// The windowed part of --bench: process start to the first drawn frame (fresh processes, paired
/// with fresh bare windows), a tour of every scene (see <see cref="SceneTour"/>), and the cost of a
/// frame of many sprites and labels. The window runs in a process of its own
/// (<c>--bench --screenshot FILE</c>), so its memory is counted apart from the headless measurements.
/// </summary>
public static partial class WindowBench
{
    public const string SpriteScene = "bench-sprites", EmptyScene = "bench-empty";
    public const int Sprites = 200, Labels = 8, Pictures = 40;
    const int ColdStarts = 5, WarmupFrames = 90, MeasuredFrames = 300, SceneRounds = 8;
    const double FirstFrameBudgetMs = 400, FirstFrameFloorRatio = 2, DrawFloorRatio = 1.3, SceneChangeBudgetMs = 120;

    /// <summary>Adds this section to the bench table (once).</summary>
    public static void Register()
    {
        if (!Bench.Sections.Contains(Run)) Bench.Sections.Add(Run);
    }

    public static void Run(BenchReport report, Options options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            report.Add(new BenchRow("window", "no display (DISPLAY unset): windowed numbers skipped", "-", "-", "", null));
            return;
        }
        ColdStart(report, options);
        WindowProcess(report, options);
    }

    const string RowPrefix = "bench-row\t";

    static void WindowProcess(BenchReport report, Options options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sweet-trouble-bench-window-" + Environment.ProcessId);
        try
        {
            var psi = StartInfo();
            foreach (var a in new[] { "--bench", "--screenshot", Path.Combine(dir, "bench.png"), "--data-dir", dir }) psi.ArgumentList.Add(a);
            if (options.AssetsDir != null) { psi.ArgumentList.Add("--assets"); psi.ArgumentList.Add(options.AssetsDir); }
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(300_000)) p.Kill(true);
            int rows = 0;
            foreach (var line in output.Result.Split('\n'))
            {
                if (!line.StartsWith(RowPrefix, StringComparison.Ordinal)) continue;
                var c = line[RowPrefix.Length..].TrimEnd('\r').Split('\t');
                if (c.Length < 6) continue;
                report.Add(new BenchRow(c[0], c[1], c[2], c[3], c[4], c[5] switch { "ok" => true, "over" => false, _ => null }));
                rows++;
            }
            if (rows == 0) report.Add(new BenchRow("window", $"the window process reported nothing (exit {p.ExitCode})", "-", "-", "", false));
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// <c>--bench --screenshot FILE</c>: measures drawing and scene changes in this process's window,
    /// saves a picture of the busy scene, and prints the rows (machine-readable when the output is
    /// read by the bench that started it).
    /// </summary>
    public static int RunInWindow(Options options, TextWriter output, TextWriter errors)
    {
        var report = new BenchReport();
        int exit = InWindow(report, options, errors);
        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        report.Add(new BenchRow("window", "peak working set of the window process (with the sprite scene)", $"{peakMb:0.0} MB", "", "", null));
        if (Console.IsOutputRedirected)
            foreach (var r in report.Rows)
                output.WriteLine(RowPrefix + string.Join('\t', r.Section, r.Case, r.Median, r.P95, r.Budget, r.WithinBudget switch { true => "ok", false => "over", null => "" }));
        else report.Print(output);
        return exit;
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrameLine();

    /// <summary>The main menu: the scene a player sees first after the splash.</summary>
    public const string MainMenuScene = "MainMenu";

    static void ColdStart(BenchReport report, Options options)
    {
        var scenes = new List<string> { options.Scene ?? Bootstrap.SplashScene };
        string? assets = null;
        try { assets = Bootstrap.FindAssets(options); }
        catch (BootstrapException) { }
        if (options.Scene == null && assets != null && File.Exists(Path.Combine(assets, "scenes", MainMenuScene + ".yaml"))) scenes.Add(MainMenuScene);
        var bare = new List<double>();
        var game = scenes.ToDictionary(s => s, _ => new List<double>());
        var data = Path.Combine(Path.GetTempPath(), "sweet-trouble-bench-" + Environment.ProcessId);
        try
        {
            // Paired runs, so a burst of load on the machine hits the floor and the game alike.
            for (int i = 0; i < ColdStarts; i++)
            {
                if (FirstFrame(options, new[] { "--bench", "--frames", "2" }, data) is { } b) bare.Add(b);
                foreach (var scene in scenes)
                    if (FirstFrame(options, new[] { "--frames", "2", "--scene", scene, "--data-dir", data }, data) is { } ms) game[scene].Add(ms);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        report.AddTiming("window", $"floor: process start to first frame of a bare window ({bare.Count} runs)", bare);
        foreach (var (scene, samples) in game)
        {
            if (samples.Count == 0) report.Add(new BenchRow("window", $"process start to first frame ({scene}): no child run reported one", "-", "-", "", false));
            else report.AddRatio("window", $"process start to first drawn frame ({scene}, {samples.Count} runs)", samples, bare, FirstFrameFloorRatio, FirstFrameBudgetMs);
        }
    }

    static double? FirstFrame(Options options, string[] args, string data)
    {
        var psi = StartInfo();
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (options.AssetsDir != null) { psi.ArgumentList.Add("--assets"); psi.ArgumentList.Add(options.AssetsDir); }
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(true); return null; }
        var m = FirstFrameLine().Match(errors.Result);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// <c>--bench --frames N</c>: the floor of start-up, a bare window of the same library from the
    /// same executable, cleared and shown N times; prints when its first frame was out.
    /// </summary>
    public static int RunBareWindow(Options options, TextWriter errors)
    {
        if (!DisplayCheck.HasDisplay())
        {
            errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, "Sweet Trouble");
        for (int i = 0; i < Math.Max(1, options.Frames ?? 1); i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
            if (i == 0) errors.WriteLine($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        }
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Starts this same program again, whether it runs as an app host or through dotnet.</summary>
    static ProcessStartInfo StartInfo()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        return psi;
    }

    static int InWindow(BenchReport report, Options options, TextWriter errors)
    {
        // The same head start a player's window gets, so first visits cost what they cost in play;
        // the tour's pictures come from the art kept on disk, as a returning player's do, so the SVG
        // reader is left cold as it is then (warmed, it held some 17 MB more at the tour's peak).
        _ = Warmup.Start(options.Font, svg: false);
        Composition comp;
        try { comp = Bootstrap.Compose(options with { Bench = true }, TextWriter.Null); }
        catch (BootstrapException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        var rt = comp.Runtime;
        // The bench must not touch the player's progress.
        rt.Settings = new MemorySettingsStore();
        // A level's worth of different pictures, spread over the game's folders of art.
        var all = rt.Assets.List("sprites", ".svg").Select(f => f["sprites/".Length..^".svg".Length]).ToList();
        int stride = Math.Max(1, all.Count / Pictures);
        var art = all.Where((_, i) => i % stride == 0).Take(Pictures).ToList();
        // The largest picture makes the backdrop, as a scene's background would be.
        var largest = all.OrderByDescending(n => { var s = Sprite.FromAsset(rt.Assets, n); return s.Width * s.Height; }).FirstOrDefault();
        if (largest != null) { art.Remove(largest); art.Insert(0, largest); }
        rt.Scenes.Register(SpriteScene, r => BuildSprites(r, art));
        rt.Scenes.Register(EmptyScene, r => new SceneObject(Camera.MainCameraName, r).AddComponent<Camera>());

        using var window = new GameWindow(rt, new WindowOptions { Paced = false, FixedTimeStep = true, HandleWindowKeys = false, ArtCacheDir = Bootstrap.ArtCacheDir() });
        using var floor = new BareFrame();
        // The real scenes first, so their peak memory is not the sprite scene's.
        SceneTour.Run(report, window, floor);

        rt.Scenes.LoadNow(SpriteScene);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < WarmupFrames || clock.Elapsed.TotalSeconds < 0.5; i++) window.RunFrame();
        var bare = floor.Frames(MeasuredFrames / 3);
        int from = window.Stats.DrawMs.Count;
        for (int i = 0; i < MeasuredFrames; i++) window.RunFrame();
        var draw = window.Stats.DrawMs.Skip(from).ToList();
        var frame = window.Stats.FrameMs.Skip(from).ToList();
        bare.AddRange(floor.Frames(MeasuredFrames / 3));
        report.AddRatio("window", $"draw {window.World.LastSpriteCount} sprites ({art.Count} pictures, 60-160 px, one full-screen) + {Labels} labels", draw, bare, DrawFloorRatio);
        report.AddTiming("window", "whole frame of it (input, step, draw, sound)", frame);

        // Each round leaves for an empty scene (which frees the art) and comes back: the art is
        // parsed and rasterised again, as on a first visit.
        int changesFrom = window.Stats.SceneChangeMs.Count;
        for (int i = 0; i < SceneRounds; i++)
        {
            rt.Scenes.Load(EmptyScene);
            for (int f = 0; f < 3; f++) window.RunFrame();
            rt.Scenes.Load(SpriteScene);
            for (int f = 0; f < 3; f++) window.RunFrame();
        }
        var spriteChanges = window.Stats.SceneChangeMs.Skip(changesFrom).Where((_, i) => i % 2 == 1).ToList();
        report.AddTiming("window", $"scene change to those {Sprites} sprites (textures made again)", spriteChanges, SceneChangeBudgetMs);

        rt.Scenes.Load(SpriteScene);
        for (int f = 0; f < 3; f++) window.RunFrame();
        bool saved = false;
        if (options.Screenshot != null)
        {
            window.ScreenshotNextFrame(options.Screenshot, ok => saved = ok);
            window.RunFrame();
        }
        return options.Screenshot != null && !saved ? 2 : 0;
    }

    /// <summary>
    /// Like a busy level: a full-screen backdrop and sprites of the game's own art 60 to 160 pixels
    /// across, half of them turning, with a canvas of labels over them.
    /// </summary>
    static void BuildSprites(Runtime rt, List<string> art)
    {
        var cam = new SceneObject(Camera.MainCameraName, rt).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("sprite" + i, rt);
            var r = o.AddComponent<SpriteRenderer>();
            var s = art.Count > 0 ? Sprite.FromAsset(rt.Assets, art[i % art.Count]) : Sprite.Create("box" + i, 100, 100);
            r.Sprite = s;
            r.SortingOrder = i == 0 ? -1 : i % 7;
            r.Color = new Color(1, 1, 1, i == 0 ? 1 : 0.7f + 0.3f * (float)rng.NextDouble());
            // 72 screen pixels a unit: the backdrop covers the 17.8 x 10 unit view, the others get 60-160 pixels.
            float across = i == 0 ? 0 : (60 + 100 * (float)rng.NextDouble()) / 72f;
            float scale = i == 0 ? MathF.Max(17.8f / s.Size.X, 10f / s.Size.Y) : across / MathF.Max(s.Size.X, s.Size.Y);
            o.Transform.LocalScale = Vector3.One * scale;
            o.Transform.Position = i == 0 ? Vector3.Zero : new Vector3((float)rng.NextDouble() * 16 - 8, (float)rng.NextDouble() * 9 - 4.5f, 0);
            if (i % 2 == 1) o.AddComponent<BenchSpinner>().speed = 20 + i % 40;
        }
        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        for (int i = 0; i < Labels; i++)
        {
            var o = new SceneObject("txt" + i, rt);
            o.Transform.SetParent(canvas.Transform, false);
            var l = o.AddComponent<Label>();
            l.Text = i % 2 == 0 ? $"Level {i + 1}: 3 stars" : $"第 {i + 1} 关 · 时间 0{i}:3{i}";
            l.FontSize = 28;
            l.RectTransform.SizeDelta = new Vector2(360, 48);
            o.Transform.LocalPosition = new Vector3(-420 + i % 4 * 280, 300 - i / 4 * 60, 0);
        }
    }
}
