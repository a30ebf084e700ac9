using System.Diagnostics;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>
/// <c>--bench</c>: the cost of a frame of a synthetic busy scene, load time and frame cost of every
/// scene file, and peak memory, printed as one table. Other parts of the program add their own
/// numbers (drawing in a window) through <see cref="Sections"/>.
/// </summary>
public static class Bench
{
    public const string SyntheticScene = "bench-synthetic";
    public const int Objects = 500, Routines = 50, MessagesPerFrame = 20;

    const int WarmupFrames = 60, MeasuredFrames = 400, SceneFrames = 240;
    const double SyntheticBudgetMs = 0.1, SceneFrameBudgetMs = 0.1, SceneLoadBudgetMs = 120, PeakMemoryBudgetMb = 250, FirstSaveBudgetMs = 5;

    /// <summary>More measurements, run after the headless ones and printed in the same table.</summary>
    public static List<Action<BenchReport, Options>> Sections { get; } = new();

    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        var report = new BenchReport();
        var quiet = TextWriter.Null;

        report.AddTiming("engine", $"synthetic frame ({Objects} objects, {Routines} routines, {MessagesPerFrame} messages)",
            SyntheticFrames(MeasuredFrames), SyntheticBudgetMs);

        Composition comp;
        try { comp = Bootstrap.Compose(options with { Headless = true }, quiet); }
        catch (BootstrapException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        SceneFiles(comp.Runtime, report);
        FirstSettingsSave(report);

        foreach (var section in Sections.ToArray())
        {
            try { section(report, options); }
            catch (Exception e) { report.Add(new BenchRow("bench", section.Method.Name, "-", "-", "", null)); errors.WriteLine($"a bench section failed: {e}"); }
        }

        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        report.Add(new BenchRow("process", "peak working set", $"{peakMb:0.0} MB", "", $"< {PeakMemoryBudgetMb:0} MB", peakMb < PeakMemoryBudgetMb));
        report.Print(output);
        return 0;
    }

    /// <summary>Frame costs in milliseconds of the synthetic scene, after a warm-up.</summary>
    public static List<double> SyntheticFrames(int frames)
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null, KeepDebug = false });
        rt.Scenes.Register(SyntheticScene, BuildSynthetic);
        rt.Scenes.LoadNow(SyntheticScene);
        return TimeFrames(rt, WarmupFrames, frames);
    }

    /// <summary>
    /// The synthetic scene: 50 groups of ten objects; half of them turn every frame, the rest hold
    /// data; each group runs a routine; one object sends a message to 20 others every frame.
    /// </summary>
    public static void BuildSynthetic(Runtime rt)
    {
        var receivers = new List<SceneObject>();
        int made = 0;
        for (int g = 0; g < Routines; g++)
        {
            var group = new SceneObject($"group{g}", rt);
            group.Transform.LocalPosition = new Vector3(g % 10 - 5, g / 10 - 2, 0);
            group.AddComponent<BenchPulse>().period = 0.1f + g % 5 * 0.05f;
            made++;
            for (int c = 0; c < Objects / Routines - 1; c++, made++)
            {
                var o = new SceneObject($"item{g}_{c}", rt);
                o.Transform.SetParent(group.Transform, false);
                o.Transform.LocalPosition = new Vector3(c * 0.1f, 0, 0);
                if (made % 2 == 0) o.AddComponent<BenchSpinner>().speed = 10 + c;
                else o.AddComponent<BenchProp>().value = c;
                if (receivers.Count < MessagesPerFrame && c == 0) { o.AddComponent<BenchReceiver>(); receivers.Add(o); }
            }
        }
        var pinger = new SceneObject("pinger", rt).AddComponent<BenchPinger>();
        pinger.targets = receivers;
    }

    static List<double> TimeFrames(Runtime rt, int warmup, int frames, double warmupSeconds = 0.5)
    {
        // Long enough in wall time for the JIT to replace its first quick code with optimised code,
        // which is what a player sees a few seconds in.
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < warmup || clock.Elapsed.TotalSeconds < warmupSeconds; i++) rt.Step(ScriptDriver.FrameSeconds);
        var samples = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(ScriptDriver.FrameSeconds);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return samples;
    }

    /// <summary>
    /// The first save of a run, as a player's first finished level makes it: a few seconds after
    /// launch, into a new file (written, flushed to the disk, renamed into place).
    /// </summary>
    static void FirstSettingsSave(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sweet-trouble-bench-save-" + Environment.ProcessId);
        try
        {
            var store = new FileSettingsStore(Path.Combine(dir, Bootstrap.SettingsFileName), new Log { Console = null, KeepDebug = false });
            store.SetInt("levelPassed", 1);
            store.SetFloat("volume", 0.8f);
            long t0 = Stopwatch.GetTimestamp();
            store.Save();
            report.AddOnce("process", "first settings save (write, flush to disk, rename)", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, FirstSaveBudgetMs);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    static void SceneFiles(Runtime rt, BenchReport report)
    {
        if (rt.Assets.Root == null)
        {
            report.Add(new BenchRow("scenes", "no assets folder found", "-", "-", "", null));
            return;
        }
        if (rt.Scenes.Source == null)
        {
            report.Add(new BenchRow("scenes", "scene files cannot be read by this build", "-", "-", "", null));
            return;
        }
        // The bench must not touch the player's progress.
        rt.Settings = new MemorySettingsStore();
        var files = rt.Assets.List("scenes", ".yaml").ToList();
        if (files.Count == 0) report.Add(new BenchRow("scenes", "no scene files under assets/scenes", "-", "-", "", null));
        foreach (var file in files)
        {
            var name = file["scenes/".Length..^".yaml".Length]; // "levels/level4" for a file in a subfolder
            long t0 = Stopwatch.GetTimestamp();
            bool ok = rt.Scenes.LoadNow(name);
            double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!ok)
            {
                report.Add(new BenchRow("scenes", $"{name}: does not load ({rt.Scenes.LastError})", "-", "-", "", false));
                continue;
            }
            report.AddOnce("scenes", $"{name} load", loadMs, SceneLoadBudgetMs);
            // Coming back to a scene: the file is already read and checked, and the code is warm.
            t0 = Stopwatch.GetTimestamp();
            rt.Scenes.LoadNow(name);
            double againMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            report.AddOnce("scenes", $"{name} load again", againMs, SceneLoadBudgetMs);
            report.AddTiming("scenes", $"{name} frame", TimeFrames(rt, 10, SceneFrames, 0.2), SceneFrameBudgetMs);
        }
    }
}
