using System.Diagnostics;
using BenchmarkDotNet.Running;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Benchmarks;

// sound [--wav DIR]   renders every recipe once, cold, and prints the time per sound and in total
// bdn [args]          runs the BenchmarkDotNet benchmarks
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(SoundRendering).Assembly).Run(args[1..]);
    return 0;
}
string? wavDir = null;
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--wav") wavDir = args[i + 1];

var assets = SoundRendering.FindAssets();
var clips = new AudioClips(new AssetCatalog(assets), new Log());
var names = clips.Names();
var total = Stopwatch.StartNew();
clips.Preload(names);
total.Stop();
Console.WriteLine($"rendered {names.Count} sounds in {total.Elapsed.TotalSeconds:0.000} s (parallel, cold)");

// Each one alone as well, on a fresh cache, to see which recipes cost the most.
var single = new AudioClips(new AssetCatalog(assets), new Log());
double sum = 0;
foreach (var n in names)
{
    var sw = Stopwatch.StartNew();
    var c = single.Load(n);
    sw.Stop();
    sum += sw.Elapsed.TotalSeconds;
    float peak = c.Samples.Length == 0 ? 0 : c.Samples.Max(MathF.Abs);
    double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s));
    Console.WriteLine($"{n,-14} {c.Origin,-6} {c.Length,6:0.00} s  peak {peak:0.00}  rms {rms:0.000}  {sw.Elapsed.TotalMilliseconds,7:0.0} ms");
    if (wavDir != null)
    {
        Directory.CreateDirectory(wavDir);
        File.WriteAllBytes(Path.Combine(wavDir, n + ".wav"), WavReader.Write(c));
    }
}
Console.WriteLine($"one after another: {sum:0.000} s");
return 0;
