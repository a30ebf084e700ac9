using System.Collections.Concurrent;
using SkiaSharp;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Reads and unpacks a scene's stored rasters on worker threads before the scene asks for them:
/// at a start, while the window opens, the rasters the first scene opened with last time. A raster
/// asked for is handed over once (waiting for it if it is still being read); what nobody took is
/// freed with this. A raster that is not there or is damaged gives null here and is left to the
/// ordinary read, which says so.
/// </summary>
public sealed class RasterReadAhead : IDisposable
{
    readonly ConcurrentDictionary<string, Lazy<(SKBitmap? Bitmap, float Scale)>> reads = new(StringComparer.Ordinal);
    readonly Task listed, started;
    volatile bool disposed;

    RasterReadAhead(string folder, string scene)
    {
        // Set up on a worker too: the reader's first use loads the picture libraries, some 15 ms
        // that the window's opening on the calling thread would otherwise wait for.
        listed = Task.Run(() =>
        {
            // Its own reader: nothing is written or deleted from here, so it needs no log of its own.
            var disk = new RasterDiskCache(folder, new Log { Console = null, KeepDebug = false });
            // The list is a few lines, read before any raster, so every raster on it is known before
            // it is asked for; one asked for before a worker got to it is read by the one asking.
            foreach (var key in RasterDiskCache.ReadOpeningList(folder, scene))
                reads.TryAdd(key, new(() => (disk.Read(key, out float scale, reportDamage: false), scale), LazyThreadSafetyMode.ExecutionAndPublication));
        });
        started = listed.ContinueWith(list => Parallel.ForEach(reads.Values.ToArray(), read =>
        {
            if (!disposed) _ = read.Value;
        }), TaskScheduler.Default);
    }

    /// <summary>Starts reading what <paramref name="scene"/> opened with when the cache in <paramref name="folder"/> last saw it.</summary>
    public static RasterReadAhead Start(string folder, string scene) => new(folder, scene);

    /// <summary>The raster of <paramref name="key"/> if it was read ahead (the caller owns it then); null otherwise.</summary>
    public SKBitmap? Take(string key, out float scale)
    {
        scale = 0;
        // The list is long read by the time a scene asks (the window opens meanwhile).
        if (!listed.IsCompletedSuccessfully)
        {
            try { listed.Wait(); }
            catch (AggregateException) { return null; } // then read as if nothing were read ahead
        }
        if (disposed || !reads.TryRemove(key, out var read)) return null;
        (var bitmap, scale) = read.Value;
        return bitmap;
    }

    /// <summary>Stops handing rasters over; every raster nobody took is freed once the reads still running are done.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        started.ContinueWith(_ =>
        {
            foreach (var key in reads.Keys)
                if (reads.TryRemove(key, out var read) && read.IsValueCreated) read.Value.Bitmap?.Dispose();
        }, TaskScheduler.Default);
    }
}
