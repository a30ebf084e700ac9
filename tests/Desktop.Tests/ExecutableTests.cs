/*
 * Starts the built game through dotnet as a child process and judges it by exit code, error output
 * and the files it leaves. Most tests go through Run, which waits for the game to end by itself;
 * the Ctrl+C test starts its own process because it must signal the game while it is still
 * running. Each test makes its own temporary folder for data, and window tests point DISPLAY at
 * the test X server. Exit codes checked here are 0 for success, 1 for a failed script expectation
 * and 2 for a setup fault.
 */
using System.Diagnostics;
using SkiaSharp;

namespace SweetTrouble.Desktop.Tests;

/// <summary>The executable as a player or a script starts it: its own process, its own window.</summary>
// The game runs in processes of its own, so these need not wait for the in-process window tests.
[Collection("executable")]
public class ExecutableTests
{
    /// <summary>
    /// The env callback runs after the arguments are added and before the start, so it can set or
    /// remove variables in the environment the child would otherwise inherit.
    /// </summary>
    static (int Exit, string Errors) Run(Action<ProcessStartInfo> env, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        env(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a child that fills an unread pipe would
        // block on its next write and never exit.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Passing true ends the child's descendants too, so a hung game leaves no process
            // behind.
            p.Kill(true);
            throw new TimeoutException("the game did not exit within a minute");
        }
        // Result waits until the error stream closes, so the text is complete even though reading
        // began before the exit.
        return (p.ExitCode, errors.Result);
    }

    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "st-exe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_2()
    {
        var data = TempDir();
        // Both variables have to go: with either one inherited from the developer's desktop, the
        // game could still find a display.
        var (exit, errors) = Run(p =>
        {
            p.Environment.Remove("DISPLAY");
            p.Environment.Remove("WAYLAND_DISPLAY");
        }, "--data-dir", data);
        Assert.Equal(2, exit);
        Assert.Contains("No display", errors);
        Assert.Contains("--headless", errors);
    }

    [WindowFact]
    public void Screenshot_saves_a_png_of_the_window_after_the_given_game_time_and_a_broken_scene_exits_2()
    {
        var dir = TempDir();
        // The shots folder does not exist yet, so this also checks that the game creates the
        // folder for its screenshot.
        var png = Path.Combine(dir, "shots", "first.png");
        var (exit, errors) = Run(p => p.Environment["DISPLAY"] = XServer.Display, "--data-dir", dir, "--scene", "no-such-scene",
            "--screenshot", png, "--at", "0.25");
        // The picture is still taken; the exit code tells a script the scene was a setup fault, as headless does.
        Assert.True(exit == 2, errors);
        using var shot = SKBitmap.Decode(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // An unknown scene is not a crash: the window shows what went wrong over the picture.
        var banner = shot.GetPixel(80, 310);
        Assert.True(banner.Red > 100 && banner.Blue > 100 && banner.Green < 40, "message banner: " + Pixels.Describe(banner));
        Assert.Contains("no-such-scene", errors);
    }

    [WindowTheory]
    [InlineData("data-dir", "--data-dir '': not a folder name")]
    [InlineData("screenshot", "Could not write the screenshot")]
    public void A_fault_at_start_up_in_the_window_says_what_and_exits_2(string fault, string expected)
    {
        var dir = TempDir();
        // A file where the screenshot's folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(dir, "taken"), "");
        // The first case passes an empty folder name. In the second, "taken" is a file, so
        // "taken/shot.png" cannot be written.
        var args = fault == "data-dir"
            ? new[] { "--data-dir", "", "--frames", "5" }
            : new[] { "--data-dir", dir, "--scene", "splash", "--screenshot", Path.Combine(dir, "taken", "shot.png"), "--at", "0.1" };
        var (exit, errors) = Run(p => p.Environment["DISPLAY"] = XServer.Display, args);
        Assert.True(exit == 2, errors);
        Assert.Contains(expected, errors);
    }

    [WindowTheory]
    [InlineData("expect failed", 0)]
    [InlineData("expect won", 1)]
    public void A_script_plays_in_the_window_with_its_own_taps_and_the_screenshot_shows_where_it_ended(string expectation, int code)
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "walk.play");
        // The tap on the cat must reach the game although the window's own pointer sits still.
        File.WriteAllText(script, $"wait 1.1\ntap catSleep\nwait 1.1\n{expectation}\n");
        var png = Path.Combine(dir, "end.png");
        var (exit, errors) = Run(p => p.Environment["DISPLAY"] = XServer.Display, "--data-dir", dir, "--scene", "level2",
            "--script", script, "--screenshot", png);
        Assert.True(exit == code, errors);
        if (code == 0)
        {
            using var shot = SKBitmap.Decode(png);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
        }
        else
        {
            Assert.Contains("walk.play:4", errors);
            Assert.False(File.Exists(png));
        }
    }

    [WindowFact]
    public void Ctrl_c_closes_the_window_saves_the_settings_and_exits_0()
    {
        var dir = TempDir();
        var exe = Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--data-dir", dir, "--scene", "splash" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = XServer.Display;
        using var p = Process.Start(psi)!;
        // Completed by the first-frame message on stderr, so the interrupt is sent only once the
        // window is really drawing.
        var drawn = new TaskCompletionSource();
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread, so the builder is locked here and where the test
            // reads it. Data is null when the stream ends, hence the null check on the next line.
            lock (errors) errors.AppendLine(e.Data);
            if (e.Data?.Contains("First frame drawn") == true) drawn.TrySetResult();
        };
        p.BeginErrorReadLine();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(drawn.Task.Wait(30_000), "the window drew no frame");
        using (var kill = Process.Start("kill", new[] { "-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        Assert.True(p.WaitForExit(15_000), "the game did not exit on Ctrl+C");
        lock (errors) Assert.True(p.ExitCode == 0, errors.ToString());
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "settings saved on the way out");
    }

    [WindowFact]
    public void A_window_start_keeps_what_it_compiled_for_the_next_and_a_damaged_record_is_no_fault()
    {
        var dir = TempDir();
        var cache = Path.Combine(dir, "cache");
        // Runs the game for two frames against the same cache folder each time: first with no
        // record, then with a good one, then with a damaged one. Every start must exit 0.
        void Start()
        {
            var (exit, errors) = Run(p =>
            {
                p.Environment["DISPLAY"] = XServer.Display;
                p.Environment["XDG_CACHE_HOME"] = cache;
            }, "--data-dir", dir, "--scene", "splash", "--frames", "2");
            Assert.True(exit == 0, errors);
        }
        Start();
        var record = Path.Combine(cache, "sweet-trouble", "jit", "start-splash.profile");
        Assert.True(new FileInfo(record).Length > 0, "the start left a record");
        Start();
        File.WriteAllBytes(record, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        Start();
        // The damaged record is exactly 9 bytes long, so a greater length shows it was replaced.
        Assert.True(new FileInfo(record).Length > 9, "a damaged record is written anew");
    }
}
