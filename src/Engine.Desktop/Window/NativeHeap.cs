using System.Runtime.InteropServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Pictures are rasterised on many threads into large short-lived buffers. The C library's heap
/// keeps such blocks in per-thread pools once it has seen them freed, so every scene change left
/// the process several megabytes larger. Asking for large blocks to be mapped directly hands
/// them back to the system when they are freed. The pools themselves are capped at two: with one
/// per thread that ever allocated under contention (the rasterising workers, the software
/// renderer's threads), each kept its own free pages and leftovers, about 6 MB in all.
/// Fixing the mapping threshold also fixes the heap's trim threshold at its small default, and the
/// software renderer allocates and frees one to two megabytes of frame data every frame: the
/// heap's top was handed back and faulted in again each frame (some 200 page faults a frame in
/// the gallery, about a fifth of its drawing time). A few megabytes of top stay, and
/// <see cref="ReturnFreePages"/> still hands everything back after a scene change.
/// </summary>
public static class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8; // M_TRIM_THRESHOLD, M_MMAP_THRESHOLD, M_ARENA_MAX in glibc's malloc.h
    const int LargeBlock = 128 * 1024, Pools = 2, KeptTop = 4 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static int trimming;

    static bool done;

    /// <summary>Sets the heap's rules; call before the threads that rasterise or draw start (a pool made earlier stays).</summary>
    public static void Tune()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            Mallopt(MmapThreshold, LargeBlock);
            Mallopt(TrimThreshold, KeptTop);
            Mallopt(ArenaMax, Pools);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the free pages of the C heap back to the system now, on this thread (a measurement of what is held wants it done first).</summary>
    public static void ReturnFreePagesNow()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Hands the free pages inside the C heap's pools back to the system, on a worker thread: the
    /// rasterising and texture churn of a scene change leaves tens of megabytes free but held
    /// there, which the pools' own thresholds never return while smaller blocks sit above them.
    /// </summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally { Volatile.Write(ref trimming, 0); }
        }, null);
    }
}
