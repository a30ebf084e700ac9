using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// A display for window tests: the one the tests were started under, else a virtual X server
/// started here (and stopped when the test process ends). None at all: tests that need one skip.
/// </summary>
public static class XServer
{
    static readonly Lazy<string?> display = new(Start);
    static Process? server;

    /// <summary>The display name (":99"), or null when no X server could be had.</summary>
    public static string? Display => display.Value;

    public static string SkipReason =>
        "no X display: DISPLAY is unset and no virtual X server (Xvfb) could be started; install xvfb to run window tests";

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        if (!OperatingSystem.IsLinux()) return null;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return null;
        // The server picks a free display itself and tells us its number on standard output. It
        // does not reset when its last client goes: between two window tests there is none, and a
        // reset would rebuild the server while the next test connects.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -noreset -screen 0 1920x1080x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        });
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(10_000) || string.IsNullOrWhiteSpace(line.Result) || p.HasExited)
        {
            Stop(p);
            return null;
        }
        server = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
        var name = ":" + line.Result.Trim();
        // The native window library reads the process environment, not .NET's copy of it.
        setenv("DISPLAY", name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", name);
        return name;
    }

    // A polite stop lets the server remove its lock file; a kill would leave it behind.
    static void Stop(Process? p)
    {
        try
        {
            if (p is not { HasExited: false }) return;
            kill(p.Id, 15);
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);
}

/// <summary>A fact that needs a display; skipped with the reason when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.Display == null) Skip = XServer.SkipReason;
    }
}

/// <summary>A theory that needs a display; skipped with the reason when none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.Display == null) Skip = XServer.SkipReason;
    }
}

/// <summary>Window tests share one native window library, so they never run at the same time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }
