using System.Diagnostics;
using SweetTrouble.Engine;

/// <summary>
/// Renders every sound recipe under assets/sound: once all together in parallel, cold (what a first
/// start costs), then one after another on a fresh cache with each sound's length, peak, loudness and
/// time. With "--wav DIR" it also writes each sound as a WAV file to listen to.
/// </summary>
static class SoundBench
{
    public static void Run(string[] args)
    {
        string? wavDir = null;
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--wav") wavDir = args[i + 1];
        var assets = FindAssets();

        var clips = new AudioClips(new AssetCatalog(assets), new Log());
        var names = clips.Names();
        var total = Stopwatch.StartNew();
        clips.Preload(names);
        total.Stop();

        var single = new AudioClips(new AssetCatalog(assets), new Log());
        double sum = 0;
        foreach (var n in names)
        {
            var sw = Stopwatch.StartNew();
            var c = single.Load(n);
            sw.Stop();
            sum += sw.Elapsed.TotalSeconds;
            var samples = c.ToFloats();
            float peak = samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
            double rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Console.WriteLine($"{n,-14} {c.Origin,-6} {c.Length,6:0.00} s  peak {peak:0.00}  rms {rms:0.000}  {sw.Elapsed.TotalMilliseconds,7:0.0} ms");
            if (wavDir != null)
            {
                Directory.CreateDirectory(wavDir);
                File.WriteAllBytes(Path.Combine(wavDir, n + ".wav"), WavReader.Write(c));
            }
        }
        Console.WriteLine($"all {names.Count} sounds: {total.Elapsed.TotalSeconds:0.000} s in parallel (cold), {sum:0.000} s one after another");
    }

    static string FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "assets", "sound"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/sound not found above the working folder");
    }
}
