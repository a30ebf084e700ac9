/*
 * Tests the disk cache of drawn pictures against real files: round trip, naming, damage, an
 * unusable folder and the size bound. A test makes a noise bitmap with Picture, stores it under a
 * name from RasterDiskCache.Key, and then reads it back or looks at the files themselves. Every
 * test gets its own temporary folder, which Dispose removes.
 */
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

public sealed class RasterDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps their files apart.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "st-raster-cache-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new() { Console = null };

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    // Noise, so every picture packs to the same size whatever its seed.
    internal static SKBitmap Picture(int w, int h, byte seed)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var noise = new byte[w * h * 4];
        // The same seed gives the same bytes, so a test can build the expected picture again
        // instead of keeping the first one.
        new Random(seed).NextBytes(noise);
        System.Runtime.InteropServices.Marshal.Copy(noise, 0, b.GetPixels(), noise.Length);
        return b;
    }

    /// <summary>
    /// Single throws unless the folder holds exactly one file.
    /// </summary>
    string OnlyFile() => Directory.GetFiles(folder).Single();

    [Fact]
    public void A_stored_raster_reads_back_with_its_pixels_and_scale()
    {
        var cache = new RasterDiskCache(folder, log);
        var key = RasterDiskCache.Key(Fixture.RedSvg, 3);
        using (var b = Picture(37, 21, 90)) cache.Write(key, b, 1.68f);

        // Known from the header alone, before the pixels are read.
        Assert.Equal((37, 21), cache.SizeOf(key));
        using var read = cache.TryRead(key, out float scale);
        using var expected = Picture(37, 21, 90);
        Assert.NotNull(read);
        Assert.Equal(1.68f, scale);
        Assert.Equal(expected.Bytes, read!.Bytes);
        // No temporary file may remain once a write has finished.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_name_changes_with_the_picture_and_the_size_step()
    {
        var names = new[] { RasterDiskCache.Key(Fixture.RedSvg, 0), RasterDiskCache.Key(Fixture.RedSvg, 1), RasterDiskCache.Key(Fixture.BlueSvg, 0) };
        Assert.Equal(3, names.Distinct().Count());
        // The same picture and step must give the same name again, or a stored raster would not be
        // found.
        Assert.Equal(names[0], RasterDiskCache.Key(Fixture.RedSvg, 0));
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped pixel", "flipped header", "empty", "other name" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used_and_is_replaced_by_the_next_write(string damage)
    {
        var cache = new RasterDiskCache(folder, log);
        var key = RasterDiskCache.Key(Fixture.BlueSvg, 2);
        using (var b = Picture(16, 16, 10)) cache.Write(key, b, 1);
        var path = OnlyFile();
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 7)]; break;
            // Changes a single bit near the end, leaving the length and header as they were.
            case "flipped pixel": bytes[^20] ^= 0x10; break;
            case "flipped header": bytes[9] ^= 0x01; break;
            case "empty": bytes = []; break;
            // The first argument is read before path is assigned, so the file moves from the old
            // name to the new one. The key changes too, so the reads below ask for a picture the
            // contents do not belong to.
            case "other name": File.Move(path, path = Path.Combine(folder, RasterDiskCache.Key(Fixture.RedSvg, 2) + ".rgba")); key = RasterDiskCache.Key(Fixture.RedSvg, 2); break;
        }
        File.WriteAllBytes(path, bytes);

        // A header that is not this raster's gives no size; other damage is found by the read itself.
        Assert.Equal(damage is "empty" or "other name", cache.SizeOf(key) == null);
        Assert.Null(cache.TryRead(key, out _));
        Assert.False(File.Exists(path), "the damaged file is deleted");
        using (var b = Picture(16, 16, 10)) cache.Write(key, b, 1);
        using var again = cache.TryRead(key, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_missing_or_unwritable_folder_costs_only_a_redraw()
    {
        var cache = new RasterDiskCache(folder, log);
        // Nothing has been written yet, so both lookups must answer null rather than throw.
        Assert.Null(cache.TryRead(RasterDiskCache.Key(Fixture.RedSvg, 0), out _));
        Assert.Null(cache.SizeOf(RasterDiskCache.Key(Fixture.RedSvg, 0)));

        // A file where the folder should be: nothing can be written, and saying so once is enough.
        File.WriteAllText(folder, "not a folder");
        try
        {
            var blocked = new RasterDiskCache(folder, log);
            using var b = Picture(8, 8, 1);
            blocked.Write(RasterDiskCache.Key(Fixture.RedSvg, 0), b, 1);
            blocked.Write(RasterDiskCache.Key(Fixture.BlueSvg, 0), b, 1);
            Assert.Single(log.Recent, l => l.Contains("cannot be kept"));
        }
        finally { File.Delete(folder); }
    }

    [Fact]
    public void The_folder_stays_under_its_bound_by_dropping_the_pictures_used_longest_ago()
    {
        // Ten pictures fit under the bound, not eleven.
        long one;
        var probe = Path.Combine(folder, "probe");
        // Measures the stored size of one picture in a side folder, which is removed again so that
        // it does not count towards the total.
        using (var b = Picture(32, 32, 0)) new RasterDiskCache(probe, log).Write(RasterDiskCache.Key(Fixture.RedSvg, 0), b, 1);
        one = new FileInfo(Directory.GetFiles(probe).Single()).Length;
        Directory.Delete(probe, true);
        // Pictures pack to within a few bytes of each other: half a picture of room to spare.
        long bound = 10 * one + one / 2;
        var cache = new RasterDiskCache(folder, log, maxBytes: bound);
        var keys = Enumerable.Range(0, 10).Select(i => RasterDiskCache.Key(Fixture.RedSvg, i)).ToList();
        var start = DateTime.UtcNow.AddMinutes(-30);
        for (int i = 0; i < keys.Count; i++)
        {
            using var b = Picture(32, 32, (byte)i);
            cache.Write(keys[i], b, 1);
            // Set after the write, which stamps the file with the present time. Picture 0 becomes
            // 30 minutes old and picture 9 becomes 21.
            File.SetLastWriteTimeUtc(Path.Combine(folder, keys[i] + ".rgba"), start.AddMinutes(i));
        }
        // Reading the oldest marks it used now.
        cache.TryRead(keys[0], out _)?.Dispose();

        // The eleventh picture passes the bound of ten and a half and sets off the clearing.
        using (var b = Picture(32, 32, 99)) cache.Write(RasterDiskCache.Key(Fixture.BlueSvg, 0), b, 1);

        long total = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
        // Clearing goes down to three quarters of the bound, not just below it: 10.5 pictures
        // become 7.875, so about seven remain.
        Assert.True(total <= bound * 3 / 4, $"{total} bytes left");
        Assert.True(File.Exists(Path.Combine(folder, keys[0] + ".rgba")), "the picture read last stays");
        Assert.False(File.Exists(Path.Combine(folder, keys[1] + ".rgba")), "the one used longest ago goes");
        // Picture 9 has the latest of the times set by hand, so older ones must go before it.
        Assert.True(File.Exists(Path.Combine(folder, keys[9] + ".rgba")));
    }
}
