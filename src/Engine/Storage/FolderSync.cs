using System.Runtime.InteropServices;

namespace SweetTrouble.Engine;

/// <summary>
/// A rename is an entry in its folder, and the folder is written back on its own schedule: until
/// the folder itself is flushed, a power cut can bring back the old file or no file at all.
/// </summary>
internal static class FolderSync
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    const int ReadOnly = 0; // O_RDONLY: enough to flush a folder, and the same number on every Unix

    /// <summary>
    /// Calls each native function once with arguments that fail at once (an empty path, no handle),
    /// so their call stubs are made on a worker thread rather than during the first save of play.
    /// </summary>
    public static void WarmUp()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            Open("", ReadOnly);
            Fsync(-1);
            Close(-1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Flushes <paramref name="folder"/>'s entries to disk; false when that could not be done.</summary>
    public static bool Flush(string folder)
    {
        // Windows writes a rename through its journal; there is no folder handle to flush.
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
