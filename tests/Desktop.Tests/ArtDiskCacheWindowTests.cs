using SkiaSharp;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public sealed class ArtDiskCacheWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "st-art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    (SKBitmap Shot, int Parsed) Run()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var options = new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false, ArtCacheDir = folder };
        return WindowRun.With(f.Runtime, w => (WindowRun.Frames(w, 3), w.Art.ParsedCount), options);
    }

    [WindowFact]
    public void A_second_run_draws_the_same_picture_from_the_cache_without_parsing_any_svg()
    {
        var (first, parsedFirst) = Run();
        using var _ = first;
        // The red and blue pictures are kept; the missing and the broken one are not pictures to keep.
        Assert.Equal(2, Directory.GetFiles(folder, "*.rgba").Length);
        Assert.Equal(2, parsedFirst);

        var (second, parsedSecond) = Run();
        using var __ = second;
        Pixels.Save(second, "art-from-disk-cache");
        Assert.Equal(0, Pixels.Difference(first, second, threshold: 0));
        // A run holds a picture parsed while it shows it; the second run drew red and blue from the cache.
        Assert.Equal(0, parsedSecond);
    }
}
