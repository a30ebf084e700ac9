namespace SweetTrouble.Engine.Tests.Core;

/// <summary>A settings file that cannot be read, and damage that keeps coming back.</summary>
public class SettingsFileFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "st-settings-faults-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "settings.json");
    readonly Log log = new() { Console = null };

    public SettingsFileFaultTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    string[] Names(string pattern) => Directory.GetFiles(dir, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void AFileThatCannotBeReadIsLeftInPlaceAndNeverSavedOver()
    {
        // Reading this file fails with an input/output error, as a failing disk does; the player's
        // real progress may still be behind it.
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(FilePath, "/proc/self/mem");
        var s = new FileSettingsStore(FilePath, log);
        Assert.False(s.HasKey("levelPassed"));
        Assert.True(log.Contains("cannot be read"), string.Join("\n", log.Recent));
        s.SetInt("levelPassed", 1);
        s.Save();
        Assert.Equal("/proc/self/mem", new FileInfo(FilePath).LinkTarget);
        Assert.Equal(new[] { "settings.json" }, Names("*"));
    }

    [Fact]
    public void OnlyTheThreeNewestDamagedCopiesAreKept()
    {
        // Older copies, and a file of the player's own that only looks like one.
        foreach (var stamp in new[] { "20240101000000", "20240101000000-1", "20250101000000", "20250601000000-2", "notes.txt" })
            File.WriteAllText($"{FilePath}.corrupt-{stamp}", stamp);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"damage {i}");
            _ = new FileSettingsStore(FilePath, log);
        }
        var kept = Names("settings.json.corrupt-*");
        Assert.Equal(FileSettingsStore.DamagedCopiesKept + 1, kept.Length);
        Assert.Contains("settings.json.corrupt-notes.txt", kept);
        var contents = kept.Where(n => !n.EndsWith("notes.txt", StringComparison.Ordinal)).Select(n => File.ReadAllText(Path.Combine(dir, n))).Order();
        Assert.Equal(new[] { "damage 0", "damage 1", "damage 2" }, contents);
    }
}
