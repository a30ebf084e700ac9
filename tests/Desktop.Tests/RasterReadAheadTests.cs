/*
 * Checks how rasters stored on disk are handed to the next start. A list saved under a scene's
 * name says which rasters RasterReadAhead loads, and Take gives them out by key. Each test stores
 * rasters through RasterDiskCache, writes such a list, then reads back through Take or through a
 * second cache whose ReadAhead is set.
 */
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public sealed class RasterReadAheadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and cannot see
    /// another's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "st-read-ahead-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new() { Console = null };

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    static SKBitmap Picture(int w, int h, byte seed) => RasterDiskCacheTests.Picture(w, h, seed);

    (RasterDiskCache Cache, string Red, string Blue) TwoStored()
    {
        var cache = new RasterDiskCache(folder, log);
        string red = RasterDiskCache.Key(Fixture.RedSvg, 1), blue = RasterDiskCache.Key(Fixture.BlueSvg, 1);
        // The two rasters differ in size, seed and scale, so one handed out under the wrong key
        // fails the comparison.
        using (var b = Picture(20, 10, 1)) cache.Write(red, b, 1.5f);
        using (var b = Picture(8, 8, 2)) cache.Write(blue, b, 2f);
        return (cache, red, blue);
    }

    [Fact]
    public void The_next_start_is_handed_what_the_scene_opened_with_once_and_the_same_as_the_disk_holds()
    {
        var (cache, red, blue) = TwoStored();
        cache.WriteOpeningList("MainMenu", [red, blue, red]);
        Assert.True(RasterDiskCache.HasOpeningList(folder, "MainMenu"));
        Assert.False(RasterDiskCache.HasOpeningList(folder, "Level0"));

        using var ahead = RasterReadAhead.Start(folder, "MainMenu");
        using (var early = ahead.Take(red, out float scale))
        using (var expected = Picture(20, 10, 1))
        {
            Assert.Equal(1.5f, scale);
            Assert.Equal(expected.Bytes, early!.Bytes);
        }
        // Handed over once: asked again, it is the disk's to read.
        Assert.Null(ahead.Take(red, out _));
        // The read-ahead has already given this raster away, so this read succeeds only by falling
        // through to the file.
        using (var fromDisk = new RasterDiskCache(folder, log) { ReadAhead = ahead }.TryRead(red, out _)) Assert.NotNull(fromDisk);
        Assert.Null(ahead.Take(RasterDiskCache.Key(Fixture.RedSvg, 7), out _));
    }

    [Fact]
    public void A_list_of_odd_lines_or_a_scene_name_with_slashes_stays_harmless_in_the_folder()
    {
        var (cache, red, _) = TwoStored();
        cache.WriteOpeningList("../../escape", ["../not-a-key", red.ToUpperInvariant(), red]);
        var lists = Directory.GetFiles(folder, "*.list");
        Assert.Single(lists);
        Assert.Equal([red], File.ReadAllLines(lists[0]));
        Assert.False(Directory.Exists(Path.Combine(folder, "..", "..", "escape")));

        // These lines bypass the writer, so the reader has to drop what is not a key by itself.
        File.AppendAllLines(lists[0], ["zz", "/etc/passwd"]);
        Assert.Equal([red], RasterDiskCache.ReadOpeningList(folder, "../../escape"));
    }

    [Fact]
    public void A_damaged_raster_is_left_to_the_ordinary_read_which_reports_and_deletes_it()
    {
        var (cache, red, _) = TwoStored();
        cache.WriteOpeningList("splash", [red]);
        var path = Path.Combine(folder, red + ".rgba");
        var bytes = File.ReadAllBytes(path);
        // Flips one bit and keeps the file's length, so the damage cannot be noticed by size
        // alone.
        bytes[^20] ^= 0x10;
        File.WriteAllBytes(path, bytes);

        using var ahead = RasterReadAhead.Start(folder, "splash");
        var disk = new RasterDiskCache(folder, log) { ReadAhead = ahead };
        Assert.Null(disk.TryRead(red, out _));
        Assert.False(File.Exists(path));
        Assert.Contains(log.Recent, l => l.Contains("not used"));
    }
}
