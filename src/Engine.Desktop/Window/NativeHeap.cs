using System.Runtime.InteropServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Pictures are rasterised on many threads into large short-lived buffers. The C library's heap
/// keeps such blocks in per-thread pools once it has seen them freed, so every scene change left
/// the process several megabytes larger. Asking for large blocks to be mapped directly hands
/// them back to the system when they are freed. The pools themselves are capped at two: with one
/// per thread that ever allocated under contention (the rasterising workers, the software
/// renderer's threads), each kept its own free pages and leftovers, about 6 MB in all.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8; // M_MMAP_THRESHOLD, M_ARENA_MAX in glibc's malloc.h
    const int LargeBlock = 128 * 1024, Pools = 2;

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
