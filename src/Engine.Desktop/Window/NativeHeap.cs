using System.Runtime.InteropServices;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Pictures are rasterised on many threads into large short-lived buffers. The C library's heap
/// keeps such blocks in per-thread pools once it has seen them freed, so every scene change left
/// the process several megabytes larger. Asking for large blocks to be mapped directly hands
/// them back to the system when they are freed.
/// </summary>
static class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD in glibc's malloc.h
    const int LargeBlock = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    static bool done;

    public static void ReturnLargeBlocks()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { Mallopt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
