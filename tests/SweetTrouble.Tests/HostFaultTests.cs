using System.Diagnostics;

namespace SweetTrouble.Tests;

/// <summary>Bad values on the command line, unusable folders, and the settings file's way to the disk.</summary>
[Collection("process hooks")]
public class HostFaultTests
{
    [Theory]
    [InlineData("--seed abc", "--seed takes a whole number from -2147483648 to 2147483647, not 'abc'")]
    [InlineData("--seed 99999999999", "not '99999999999'")]
    [InlineData("--at -1", "--at takes a number of seconds from 0 to 86400, not '-1'")]
    [InlineData("--at 1e30", "not '1e30'")]
    [InlineData("--at NaN", "not 'NaN'")]
    [InlineData("--frames -5", "--frames takes a whole number of frames from 0 to 2147483647, not '-5'")]
    [InlineData("--seed", "--seed needs a value")]
    public void AnOptionSaysWhatIsWrongWithItsValue(string args, string expected)
    {
        Assert.Null(Options.Parse(args.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir '': not a folder name")]
    [InlineData("--assets", "--assets '': not a folder name")]
    public void AnEmptyFolderNameIsASetupFault(string option, string expected)
    {
        var errors = new StringWriter();
        var options = Options.Parse(["--headless", option, ""], out _)!;
        Assert.Equal(2, HeadlessHost.Run(options, new StringWriter(), errors));
        Assert.Contains(expected, errors.ToString());
    }

    [Fact]
    public async Task TheSettingsFolderIsFlushedAfterTheRenameThatReplacesTheFile()
    {
        // A rename lives in the folder: until the folder reaches the disk a power cut can undo it.
        if (!OperatingSystem.IsLinux() || FindOnPath("strace") is not { } strace) return;
        var (data, _) = HostFixture.Files("");
        // Only the last good copy is there, so the game saves the restored settings at once.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), """{"ints":{"levelPassed":3}}""");
        var trace = Path.Combine(data, "trace.txt");
        var psi = new ProcessStartInfo(strace) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "-y", "-e", "trace=rename,renameat,renameat2,fsync,fdatasync", "-o", trace,
                     "dotnet", Path.Combine(AppContext.BaseDirectory, "SweetTrouble.dll"), "--headless", "--data-dir", data, "--frames", "1" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var errorsRead = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            var errors = await errorsRead;
            // Tracing may be forbidden where the tests run (a container without the right): nothing to see then.
            if (!File.Exists(trace) || p.ExitCode != 0 && errors.Contains("ptrace", StringComparison.Ordinal)) return;
            Assert.True(p.ExitCode == 0, errors);
        }
        var calls = File.ReadAllLines(trace);
        var settings = Path.Combine(data, "settings.json");
        int renamed = Array.FindLastIndex(calls, l => l.Contains("rename") && l.Contains($"\"{settings}\""));
        Assert.True(renamed >= 0, "no rename onto the settings file:\n" + string.Join("\n", calls));
        Assert.Contains(calls.Skip(renamed + 1), l => l.Contains("sync(") && l.Contains($"<{data}>"));
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
