using System.Runtime.InteropServices;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// Keeps every native library a window brought in loaded until the test process ends. Closing the
/// last window unloads the GL stack (its loader, vendor library and driver), and each window test
/// opens and closes one on a thread that then ends: a thread ending after the stack is gone runs
/// the driver's per-thread clean-up from unmapped memory, which crashed the test process now and
/// then (the sound device's backends come and go the same way). The game itself opens one
/// window per process and never sees this.
/// </summary>
public static class LoadedLibraries
{
    static readonly HashSet<string> pinned = new(StringComparer.Ordinal);

    /// <summary>Call with a window or sound device open: takes one reference on each shared library mapped now that has none of ours yet.</summary>
    public static void PinAll()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (pinned)
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (path.Contains(".so", StringComparison.Ordinal) && pinned.Add(path)) NativeLibrary.TryLoad(path, out _);
            }
        }
    }
}
