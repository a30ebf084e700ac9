using System.Diagnostics;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble;

/// <summary>
/// Every scene of the assets folder in a window, the way a player meets them: three laps of scene
/// changes (a first visit pays for its art, its music and code run for the first time; later laps
/// are returns), each scene's drawing held to a bare frame of the same window measured in between,
/// and the memory of the process after each lap, which must not grow once every scene was seen.
/// </summary>
public static class SceneTour
{
    const int Laps = 3, SettledSamples = 3, SettleFrames = 3, WarmFrames = 20, DrawFrames = 90, FloorFrames = 30;
    const double VisitBudgetMs = 120, DrawFloorRatio = 1.3, PeakMemoryBudgetMb = 250, GrowthBudgetMb = 8;

    public static void Run(BenchReport report, GameWindow window, BareFrame floor)
    {
        var rt = window.Runtime;
        var names = rt.Assets.List("scenes", ".yaml").Select(f => f["scenes/".Length..^".yaml".Length]).ToList();
        if (names.Count == 0)
        {
            report.Add(new BenchRow("tour", "no scene files under assets/scenes", "-", "-", "", null));
            return;
        }
        var floorMs = floor.Frames(FloorFrames * 2);
        var visits = new List<BenchRow>[Laps];
        var draws = new List<(string Name, List<double> Ms, string? MovedOn)>();
        var settled = new double[Laps];
        var peak = new PeakWatch(() => (window.Art.TextureBytes, window.Art.PictureBytes));
        for (int lap = 0; lap < Laps; lap++)
        {
            visits[lap] = new();
            foreach (var name in names)
            {
                var label = $"scene change to {name} ({(lap == 0 ? "first visit" : "lap " + (lap + 1))})";
                var (visit, now) = Visit(window, name);
                peak.Check(name, lap);
                if (now != name) label += $", which moved on to {now}";
                if (visit is not { } ms)
                {
                    visits[lap].Add(new BenchRow("tour", $"{label}: does not load ({rt.Scenes.LastError})", "-", "", "", false));
                    continue;
                }
                visits[lap].Add(new BenchRow("tour", label, BenchReport.Ms(ms), "", $"< {BenchReport.Ms(VisitBudgetMs)}", ms < VisitBudgetMs));
                if (lap != 0) continue;
                draws.Add(Draw(window, name));
                peak.Check(name, lap);
                floorMs.AddRange(floor.Frames(FloorFrames));
            }
            settled[lap] = SettledMb(window);
        }
        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);

        foreach (var row in visits[0].Concat(visits[1])) report.Add(row);
        report.AddTiming("tour", $"floor: bare frame (clear + one full-screen copy) at {floor.Width}x{floor.Height}", floorMs);
        foreach (var (name, ms, movedOn) in draws)
            report.AddRatio("tour", $"draw {name}" + (movedOn != null ? $" ({ms.Count} frames, then it moved on to {movedOn})" : ""), ms, floorMs, DrawFloorRatio);
        report.Add(new BenchRow("tour", $"peak working set over {Laps} laps of every scene", $"{peakMb:0.0} MB", "", $"< {PeakMemoryBudgetMb:0} MB", peakMb < PeakMemoryBudgetMb));
        if (peak.At is { } at) report.Add(new BenchRow("tour", $"peak reached in {at.Scene} (lap {at.Lap + 1}), after it: {at.Account}; the scene's pictures {at.TexturesMb:0.0} MB of textures, {at.PicturesMb:0.0} MB of them pictures", "", "", "", null));
        for (int lap = 1; lap < Laps; lap++)
        {
            double growth = settled[lap] - settled[lap - 1];
            report.Add(new BenchRow("tour", $"memory growth, lap {lap} to lap {lap + 1} ({settled[lap - 1]:0.0} to {settled[lap]:0.0} MB)",
                $"{growth:+0.0;-0.0} MB", "", $"< {GrowthBudgetMb:0} MB", growth < GrowthBudgetMb));
        }
    }

    /// <summary>Milliseconds from asking for the scene to its first drawn frame (null when it did not load), and the scene shown after.</summary>
    static (double? Ms, string Now) Visit(GameWindow window, string name)
    {
        int n = window.Stats.SceneChangeMs.Count;
        window.Runtime.Scenes.Load(name);
        for (int f = 0; f < SettleFrames; f++) window.RunFrame();
        var now = window.Runtime.Scenes.ActiveScene.Name;
        return (window.Stats.SceneChangeMs.Count > n && now != "" ? window.Stats.SceneChangeMs[n] : null, now);
    }

    /// <summary>Draw times of the scene as it plays; a scene that moves on by itself is measured until it does.</summary>
    static (string, List<double>, string?) Draw(GameWindow window, string name)
    {
        var scenes = window.Runtime.Scenes;
        for (int f = 0; f < WarmFrames && scenes.ActiveScene.Name == name; f++) window.RunFrame();
        var ms = new List<double>();
        for (int f = 0; f < DrawFrames && scenes.ActiveScene.Name == name; f++)
        {
            int from = window.Stats.DrawMs.Count;
            window.RunFrame();
            if (window.Stats.DrawMs.Count > from && scenes.ActiveScene.Name == name) ms.Add(window.Stats.DrawMs[from]);
        }
        return (name, ms, scenes.ActiveScene.Name == name ? null : scenes.ActiveScene.Name);
    }

    /// <summary>
    /// What the game holds once a lap is done: after the pictures still being drawn on worker
    /// threads arrived, a full collection that also hands back the managed heap's free pages, and
    /// the C heap's free pages handed back, the median of a few samples a few frames apart. Pages
    /// the heaps keep free for later are not growth; a leak still is.
    /// </summary>
    static double SettledMb(GameWindow window)
    {
        for (int f = 0; f < 300 && window.Art.Busy; f++) window.RunFrame();
        var samples = new List<double>();
        for (int i = 0; i < SettledSamples; i++)
        {
            for (int f = 0; f < SettleFrames; f++) window.RunFrame();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            NativeHeap.ReturnFreePagesNow();
            using var p = Process.GetCurrentProcess();
            samples.Add(p.WorkingSet64 / (1024.0 * 1024.0));
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
