/*
 * Reads the process's memory from three sources: the kernel's text files under /proc/self, the
 * garbage collector's own figures and the C library's mallinfo2. Take joins them into one snapshot
 * in MB, which ToString turns into a single line. PeakNowMb reads only the status file, so
 * PeakWatch can poll it after each step and pay for a full Take only when the peak rose. A source
 * that is not there gives zeros or an empty list.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace SweetTrouble;

/// <summary>
/// Where the process's memory is at one moment: resident pages split into anonymous and
/// file-backed (and the largest mappings), the managed heap, and the C library's heap. The tour
/// takes one whenever the peak rises, so a bench run says what the peak was made of.
/// </summary>
public sealed record MemoryAccount(
    double RssMb, double PeakMb, double AnonMb, double FileMb,
    double GcHeapMb, double GcCommittedMb, double GcFragmentedMb,
    double MallocArenaMb, double MallocMappedMb, double MallocFreeHeldMb,
    IReadOnlyList<(string Mapping, double Mb)> Largest)
{
    const double Mb = 1024 * 1024;

    public static MemoryAccount Take(int largest = 8)
    {
        var status = Status();
        // These figures describe the last collection, not this instant, so they can lag behind the
        // resident numbers.
        var gc = GC.GetGCMemoryInfo();
        var (arena, mapped, free) = Malloc();
        // The status values are in kB and need 1024, the others are in bytes and need Mb; a
        // missing key counts as 0. Shared memory is added to the file-backed part.
        return new MemoryAccount(
            status.GetValueOrDefault("VmRSS") / 1024.0, status.GetValueOrDefault("VmHWM") / 1024.0,
            status.GetValueOrDefault("RssAnon") / 1024.0, (status.GetValueOrDefault("RssFile") + status.GetValueOrDefault("RssShmem")) / 1024.0,
            gc.HeapSizeBytes / Mb, gc.TotalCommittedBytes / Mb, gc.FragmentedBytes / Mb,
            arena / Mb, mapped / Mb, free / Mb, Mappings().Take(largest).ToList());
    }

    /// <summary>The high-water mark of resident memory so far, in MB (0 where /proc is not there).</summary>
    public static double PeakNowMb() => Status().GetValueOrDefault("VmHWM") / 1024.0;

    /// <summary>
    /// Replaces the record's generated text; PeakMb is left out of it.
    /// </summary>
    public override string ToString()
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"resident {RssMb:0.0} MB (anon {AnonMb:0.0}, files {FileMb:0.0}); ");
        s.Append(CultureInfo.InvariantCulture, $"managed heap {GcHeapMb:0.0} (committed {GcCommittedMb:0.0}, fragmented {GcFragmentedMb:0.0}); ");
        s.Append(CultureInfo.InvariantCulture, $"C heap {MallocArenaMb:0.0} in arenas + {MallocMappedMb:0.0} mapped, {MallocFreeHeldMb:0.0} free but held; largest: ");
        s.AppendJoin(", ", Largest.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Mapping} {m.Mb:0.0}")));
        return s.ToString();
    }

    static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                int colon = line.IndexOf(':');
                if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                // The 4 is the colon plus the three characters of " kB": "VmRSS:  2048 kB" stores
                // 2048 under "VmRSS", which Take shows as 2.0 MB.
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    values[line[..colon]] = kb;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return values;
    }

    // Resident kilobytes by mapping: files by name, anonymous memory as one group.
    static IEnumerable<(string, double)> Mappings()
    {
        var rss = new Dictionary<string, long>();
        string current = "[anon]";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // The dash is needed as well as the hex digit: a detail line such as "Anonymous:"
                // also starts with one, and would otherwise be taken for a new mapping.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    // The sixth field is the path, absent for unnamed memory. Names like "[heap]"
                    // stay groups of their own, and files with the same name in different folders
                    // are summed together.
                    current = parts.Length >= 6 ? Path.GetFileName(parts[5].Trim()) is { Length: > 0 } f ? f : parts[5].Trim() : "[anon]";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(4, line.Length - 7).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    rss[current] = rss.GetValueOrDefault(current) + kb;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return rss.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value / 1024.0));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        /// <summary>
        /// Filled by position from the native struct, so the order and the pointer-sized width of
        /// the fields must not change.
        /// </summary>
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    static (double Arena, double Mapped, double Free) Malloc()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0, 0);
        try
        {
            var m = MallInfo();
            // Arena excludes blocks mapped on their own, which HBlkHd counts; FordBlks is free
            // space still held.
            return (m.Arena, m.HBlkHd, m.FordBlks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0, 0); }
    }
}
