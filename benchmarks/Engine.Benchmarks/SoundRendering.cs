using BenchmarkDotNet.Attributes;

namespace SweetTrouble.Engine.Benchmarks;

/// <summary>Rendering every sound recipe of the game, as a scene load or the first start does.</summary>
[MemoryDiagnoser]
public class SoundRendering
{
    string assets = "";
    IReadOnlyList<string> names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        assets = FindAssets();
        names = new AudioClips(new AssetCatalog(assets)).Names();
    }

    [Benchmark]
    public int RenderAllParallel()
    {
        var clips = new AudioClips(new AssetCatalog(assets), new Log { Console = null });
        clips.Preload(names);
        return names.Count;
    }

    /// <summary>The repository's assets folder, found upwards from the working folder or the program.</summary>
    public static string FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "assets", "sound"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/sound not found above the working folder");
    }
}
