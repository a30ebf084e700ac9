/*
 * Checks that settings survive saving, damage and failed writes. Most tests use a
 * FileSettingsStore in a temporary folder and call Open again to see what really reached the disk,
 * since a new store loads the file afresh. A save keeps the previous file as a .bak copy, and a
 * load that finds damage puts the damaged file aside and falls back to that copy. The last tests
 * use in-memory stores to check when the Runtime saves by itself.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives each
    /// case its own folder, which the constructor creates and Dispose deletes.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "st-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "settings.json");
    readonly Log log = new() { Console = null };

    public SettingsStoreTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// An IOException while cleaning up is swallowed, so a folder that cannot be deleted does not
    /// fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    FileSettingsStore Open() => new(FilePath, log);

    /// <summary>
    /// One value of each kind. The text has quotes, a line break and Chinese characters, which the
    /// file must escape or encode and give back unchanged.
    /// </summary>
    static void Fill(ISettingsStore s)
    {
        s.SetInt("levelPassed", 5);
        s.SetFloat("volume", 0.75f);
        s.SetString("name", "小麻烦 \"quoted\"\n");
    }

    [Fact]
    public void MissingKeysReadAsTheGivenDefault()
    {
        var s = Open();
        Assert.Equal((0, 0f, ""), (s.GetInt("a"), s.GetFloat("a"), s.GetString("a")));
        Assert.Equal((3, 0.5f, "x"), (s.GetInt("a", 3), s.GetFloat("a", 0.5f), s.GetString("a", "x")));
        Assert.False(s.HasKey("a"));
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileAndAKeyHoldsOneKind()
    {
        var s = Open();
        Fill(s);
        s.SetInt("kind", 1);
        // Storing text under a key that held an int replaces the int, so after loading GetInt
        // falls back to 0. A store that has just been loaded is not dirty.
        s.SetString("kind", "text");
        s.Save();
        var back = Open();
        Assert.Equal(5, back.GetInt("levelPassed"));
        Assert.Equal(0.75f, back.GetFloat("volume"));
        Assert.Equal("小麻烦 \"quoted\"\n", back.GetString("name"));
        Assert.Equal(0, back.GetInt("kind"));
        Assert.Equal("text", back.GetString("kind"));
        Assert.False(back.IsDirty);
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreSaved()
    {
        var s = Open();
        Fill(s);
        s.Save();
        s.DeleteKey("volume");
        // Deleting a key that does not exist must be harmless.
        s.DeleteKey("never-there");
        Assert.True(s.IsDirty);
        s.Save();
        var back = Open();
        Assert.False(back.HasKey("volume"));
        Assert.True(back.HasKey("levelPassed"));
        back.DeleteAll();
        back.Save();
        Assert.False(Open().HasKey("levelPassed"));
    }

    [Fact]
    public void AWriteLeavesNoTemporaryFileAndKeepsThePreviousFileAsBackup()
    {
        var s = Open();
        // The first save has no earlier file to keep. The second turns it into the backup, so the
        // backup holds 1 and the main file 2.
        s.SetInt("coins", 1);
        s.Save();
        s.SetInt("coins", 2);
        s.Save();
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Contains("\"coins\": 1", File.ReadAllText(FilePath + ".bak"));
        Assert.Equal(2, Open().GetInt("coins"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("null")]
    public void ADamagedFileIsKeptAsideAndTheLastGoodCopyIsUsed(string damage)
    {
        // Two saves are needed to get a backup: afterwards the main file holds 5 and the backup 4,
        // and only the main file is damaged.
        var s = Open();
        s.SetInt("levelPassed", 4);
        s.Save();
        s.SetInt("levelPassed", 5);
        s.Save();
        var good = File.ReadAllText(FilePath);
        // The fallback arm covers the "null" case, which is valid JSON but not a settings object.
        var bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => "\u0000\u0001 not settings at all",
            "empty" => "",
            _ => "null",
        };
        File.WriteAllText(FilePath, bad);

        var back = Open();
        Assert.Equal(4, back.GetInt("levelPassed"));     // the backup is the save before the last
        var aside = Directory.GetFiles(dir, "settings.json.corrupt*");
        Assert.Equal(bad, File.ReadAllText(Assert.Single(aside)));
        Assert.True(log.Contains("damaged"));

        // Saving after a recovery must write both the recovered value and the new one, and must
        // leave the copy put aside as it was.
        back.SetInt("coins", 9);
        back.Save();
        var again = Open();
        Assert.Equal((4, 9), (again.GetInt("levelPassed"), again.GetInt("coins")));
        Assert.Equal(bad, File.ReadAllText(aside[0]));  // never overwritten
    }

    [Fact]
    public void DamageTwiceInARowKeepsBothDamagedFiles()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        // The two damaged files are put aside moments apart, so their names must differ even then.
        // The contents are sorted because the test does not depend on those names.
        File.WriteAllText(FilePath, "first damage");
        Open().Save();
        File.WriteAllText(FilePath, "second damage");
        _ = Open();
        var aside = Directory.GetFiles(dir, "settings.json.corrupt*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, aside);
    }

    [Fact]
    public void OnlyABackupLeftByACrashIsUsed()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Save();
        // The main file is gone and the backup holds the first save, so 1 is read and not 2.
        File.Delete(FilePath);
        var back = Open();
        Assert.Equal(1, back.GetInt("a"));
    }

    [Fact]
    public void BothFilesDamagedStartsOnDefaultsWithoutLosingEither()
    {
        File.WriteAllText(FilePath, "{ broken");
        File.WriteAllText(FilePath + ".bak", "also broken");
        var s = Open();
        Assert.False(s.HasKey("a"));
        // With neither file readable the store starts empty, but it can still save. That save must
        // not replace the unreadable backup, and the damaged main file stays as the single copy
        // put aside.
        s.SetInt("a", 1);
        s.Save();
        Assert.Equal("also broken", File.ReadAllText(FilePath + ".bak"));
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt*"));
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so such a value needs its own notation. The int
    /// saved beside it shows that the rest of the file is still written.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AnOddFloatDoesNotBlockSaving(float odd)
    {
        var s = Open();
        s.SetFloat("volume", odd);
        s.SetInt("levelPassed", 3);
        s.Save();
        var back = Open();
        Assert.Equal(odd, back.GetFloat("volume"));
        Assert.Equal(3, back.GetInt("levelPassed"));
    }

    [Fact]
    public void TheRuntimeSavesChangesAtTheEndOfTheFrame()
    {
        var store = new MemorySettingsStore();
        var rt = new Runtime(store);
        // With nothing changed, the step does not save. After SetInt the next step saves once, and
        // the one after that finds nothing new to write.
        rt.Step(CoreFixture.Frame);
        Assert.Equal(0, store.SaveCount);
        store.SetInt("a", 1);
        rt.Step(CoreFixture.Frame);
        rt.Step(CoreFixture.Frame);
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// A store whose write fails as long as full is true, so a test can free the space again
    /// between frames.
    /// </summary>
    sealed class FullDisk : MemorySettingsStore
    {
        public bool full = true;
        protected override void Persist() { if (full) throw new IOException("no space left"); }
    }

    [Fact]
    public void AFailingSaveIsRetriedEveryFrameAndReportedOnce()
    {
        var store = new FullDisk();
        var rt = new Runtime(store, new Log { Console = null });
        store.SetInt("levelPassed", 5);
        // Five frames with a failing write log one error, and the store stays dirty so that the
        // change is not forgotten. Once there is room, the next step saves it without another
        // SetInt.
        rt.Frames(5);
        Assert.True(store.IsDirty);
        Assert.Equal(1, rt.Log.ErrorCount);
        store.full = false;
        rt.Step(CoreFixture.Frame);
        Assert.False(store.IsDirty);
    }
}
