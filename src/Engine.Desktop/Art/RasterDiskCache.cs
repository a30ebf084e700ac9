using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Rasterised pictures kept on disk between runs, so a start or a first visit reads pixels
/// instead of parsing and drawing SVG. A file is named after what made it: the SVG text, the size
/// step and the renderer (this code's version and the drawing libraries'); a changed picture or
/// library is simply another name. Files are premultiplied RGBA, zlib-packed (flat art packs to
/// a tenth or less, and the packer's checksum finds a damaged file) behind a small header,
/// written to a temporary name and renamed, so a reader sees a whole file or none; a
/// damaged one is deleted and drawn again. The folder is held under <see cref="MaxBytes"/> by
/// deleting the files used longest ago. Every fault here costs only a redraw.
/// </summary>
public sealed unsafe class RasterDiskCache
{
    // Bump when what a picture rasterises to changes for the same SVG text and size step.
    const int RasterVersion = 3;
    const int HeaderBytes = 56, MaxSide = 4096;
    const string Extension = ".rgba";
    static readonly byte[] Magic = "STRC"u8.ToArray();
    static readonly string Renderer =
        $"raster {RasterVersion}; skia {typeof(SKBitmap).Assembly.GetName().Version}; svg {typeof(SKSvg).Assembly.GetName().Version}";

    readonly string folder;
    readonly Log log;
    readonly object trimGate = new();
    long knownBytes = -1;

    public RasterDiskCache(string folder, Log log, long maxBytes = 256L << 20)
    {
        this.folder = folder;
        this.log = log;
        MaxBytes = maxBytes;
    }

    /// <summary>The folder's size is kept at or under this (oldest-used files go first).</summary>
    public long MaxBytes { get; }

    public string Folder => folder;

    /// <summary>The name of the raster of <paramref name="svgText"/> at size step <paramref name="bucket"/> for this renderer.</summary>
    public static string Key(string svgText, int bucket)
    {
        return ContentKey.Of($"{Renderer}; step {bucket}; max {MaxSide}\n", svgText);
    }

    string PathOf(string key) => Path.Combine(folder, key + Extension);

    /// <summary>Whether a raster is stored under <paramref name="key"/> (without reading it).</summary>
    public bool Has(string key) => File.Exists(PathOf(key));

    /// <summary>Rasters being read on worker threads before they are asked for (see <see cref="RasterReadAhead"/>).</summary>
    public RasterReadAhead? ReadAhead { get; set; }

    /// <summary>The stored raster for <paramref name="key"/> and the scale it was drawn at; null when there is none or it is damaged.</summary>
    public SKBitmap? TryRead(string key, out float scale)
    {
        if (ReadAhead?.Take(key, out scale) is { } early) return early;
        return Read(key, out scale, reportDamage: true);
    }

    /// <summary>
    /// Reads a stored raster. Without <paramref name="reportDamage"/> a damaged file is left alone
    /// and gives null, so the reader that does report it (and deletes it) meets it again.
    /// </summary>
    internal SKBitmap? Read(string key, out float scale, bool reportDamage)
    {
        scale = 0;
        var path = PathOf(key);
        SKBitmap? bitmap = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes) return Damaged(path, "too short", reportDamage);
            file.ReadExactly(header);
            if (!IsHeaderOf(header, key, out int w, out int h, out scale))
                return Damaged(path, "not a raster of this name", reportDamage);
            bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (bitmap.RowBytes != w * 4) { bitmap.Dispose(); return null; }
            var pixels = new Span<byte>((void*)bitmap.GetPixels(), w * h * 4);
            using (var unpack = new ZLibStream(file, CompressionMode.Decompress))
            {
                unpack.ReadExactly(pixels);
                // Reading on to the end makes the stream check its checksum; nothing may follow the pixels.
                if (unpack.Read(stackalloc byte[1]) != 0) throw new InvalidDataException("more data than pixels");
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            bitmap?.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            bitmap?.Dispose();
            return Damaged(path, e.Message, reportDamage);
        }
        // The file's time marks its last use, so trimming keeps what is still played.
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return bitmap;
    }

    /// <summary>
    /// The size of the raster stored under <paramref name="key"/>, from its header alone (so a scene's
    /// pages can be laid out before its pixels are read); null when there is none or the header is
    /// not one, which the read itself then meets and reports.
    /// </summary>
    public (int Width, int Height)? SizeOf(string key)
    {
        try
        {
            using var file = new FileStream(PathOf(key), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 0);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes) return null;
            file.ReadExactly(header);
            return IsHeaderOf(header, key, out int w, out int h, out _) ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool IsHeaderOf(ReadOnlySpan<byte> header, string key, out int w, out int h, out float scale)
    {
        w = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        h = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        scale = BinaryPrimitives.ReadSingleLittleEndian(header[16..]);
        return header[..4].SequenceEqual(Magic) && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == RasterVersion
            && w >= 1 && h >= 1 && w <= MaxSide && h <= MaxSide && scale > 0
            && Convert.ToHexStringLower(header.Slice(24, 32)) == key;
    }

    SKBitmap? Damaged(string path, string why, bool report = true)
    {
        if (!report) return null;
        log.Once(LogLevel.Info, "art-cache-damaged:" + path, $"Cached picture {Path.GetFileName(path)} not used ({why}); drawing it again");
        TryDelete(path);
        return null;
    }

    /// <summary>Stores <paramref name="bitmap"/> (premultiplied RGBA) under <paramref name="key"/>; a fault is logged once and otherwise ignored.</summary>
    public void Write(string key, SKBitmap bitmap, float scale)
    {
        int w = bitmap.Width, h = bitmap.Height;
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Premul || bitmap.RowBytes != w * 4 || w > MaxSide || h > MaxSide) return;
        var path = PathOf(key);
        var temp = path + $".{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var pixels = new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), w * h * 4);
            Span<byte> header = stackalloc byte[HeaderBytes];
            header.Clear();
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], RasterVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], w);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], h);
            BinaryPrimitives.WriteSingleLittleEndian(header[16..], scale);
            Convert.FromHexString(key).CopyTo(header.Slice(24, 32));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(header);
                using var pack = new ZLibStream(file, CompressionLevel.Fastest);
                pack.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Once(LogLevel.Warning, "art-cache-write", $"Pictures cannot be kept in {folder} ({e.Message}); they are drawn again each run");
            TryDelete(temp);
            return;
        }
        try { Added(new FileInfo(path).Length); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Keeps the names of the rasters a scene opened with, so the next start into it can read them
    /// while its window opens. The file is named after the scene's name spelt in hex digits, so no
    /// name can point it out of the folder; a fault costs only that head start.
    /// </summary>
    public void WriteOpeningList(string scene, IEnumerable<string> keys)
    {
        if (ListPath(folder, scene) is not { } path) return;
        var temp = path + $".{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllLines(temp, keys.Where(IsKey).Distinct().Take(MaxListed));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
        }
    }

    /// <summary>The rasters <paramref name="scene"/> opened with last time, as <see cref="WriteOpeningList"/> kept them; empty when unknown.</summary>
    public static List<string> ReadOpeningList(string folder, string scene)
    {
        try
        {
            if (ListPath(folder, scene) is not { } path || !File.Exists(path)) return new();
            return File.ReadLines(path).Where(IsKey).Take(MaxListed).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(); }
    }

    /// <summary>Whether <paramref name="scene"/> opened before with pictures kept in <paramref name="folder"/> (see <see cref="WriteOpeningList"/>).</summary>
    public static bool HasOpeningList(string folder, string scene)
    {
        try { return ListPath(folder, scene) is { } path && File.Exists(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    const int MaxListed = 256;
    const string ListExtension = ".list";

    // Hex, not a hash: a start asks for it before anything else has loaded the hashing library.
    static string? ListPath(string folder, string scene)
    {
        var name = Convert.ToHexStringLower(Encoding.UTF8.GetBytes(scene));
        return name.Length is > 0 and <= 160 ? Path.Combine(folder, "opening-" + name + ListExtension) : null;
    }

    static bool IsKey(string line) => line.Length == 64 && line.All(char.IsAsciiHexDigitLower);

    void Added(long bytes)
    {
        lock (trimGate)
        {
            if (knownBytes < 0) knownBytes = Trim();
            else knownBytes += bytes;
            if (knownBytes > MaxBytes) knownBytes = Trim();
        }
    }

    /// <summary>Deletes the files used longest ago until the folder is under three quarters of the bound; returns what is left.</summary>
    long Trim()
    {
        List<FileInfo> files;
        try { files = new DirectoryInfo(folder).EnumerateFiles().ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        long total = 0;
        var kept = new List<FileInfo>();
        foreach (var f in files)
        {
            // Leftovers of a writer that stopped half-way.
            if (f.Name.EndsWith(".tmp", StringComparison.Ordinal) && f.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1)) TryDelete(f.FullName);
            else if (f.Name.EndsWith(Extension, StringComparison.Ordinal))
            {
                total += f.Length;
                kept.Add(f);
            }
        }
        if (total <= MaxBytes) return total;
        foreach (var f in kept.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= MaxBytes * 3 / 4) break;
            if (TryDelete(f.FullName)) total -= f.Length;
        }
        return total;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
