using System.Runtime.InteropServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Pictures are rasterised on many threads into large short-lived buffers. The C library's heap
/// keeps such blocks in per-thread pools once it has seen them freed, so every scene change left
/// the process several megabytes larger. Asking for large blocks to be mapped directly hands
/// them back to the system when they are freed, and a couple of pools for all threads (instead
/// of one for each of the renderer's and the workers' threads that ever met another in the heap)
/// leaves less free memory scattered over them.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8; // M_MMAP_THRESHOLD and M_ARENA_MAX in glibc's malloc.h
    const int LargeBlock = 128 * 1024, Arenas = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static int trimming;

    static bool done;

    /// <summary>Sets the heap up as above; call first thing, before other threads allocate (a pool once made stays).</summary>
    public static void Configure()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            Mallopt(MmapThreshold, LargeBlock);
            Mallopt(ArenaMax, Arenas);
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
