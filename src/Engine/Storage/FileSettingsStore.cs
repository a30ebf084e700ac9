namespace SweetTrouble.Engine;

/// <summary>
/// Settings in one JSON file, written atomically (temporary file, flush to disk, rename), with the
/// previous good file kept as ".bak". A torn or garbage file is moved aside, never overwritten, and
/// the last good copy is used instead; failing that the game starts on defaults. A file that cannot
/// be read at all (a disk fault, not bad content) may still be sound: it stays where it is and is
/// not written over, and the game plays on defaults.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    /// <summary>Damaged files kept aside; older ones go, so repeated damage cannot fill the folder.</summary>
    public const int DamagedCopiesKept = 3;

    readonly Log log;
    bool leftUnread;

    public FileSettingsStore(string path, Log log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    /// <inheritdoc />
    public override string? SavesWithheld => leftUnread ? $"the settings file {FilePath} could not be read" : null;
    string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    void Load()
    {
        var read = Read(FilePath, out var d, out var problem);
        if (read == ReadResult.Read) { data = d; return; }
        if (read == ReadResult.Unreadable)
        {
            leftUnread = true;
            log.Warning($"Settings file {FilePath} cannot be read ({problem}); playing on defaults, and the file is left as it is and not saved over");
            return;
        }
        if (read == ReadResult.Damaged)
        {
            var aside = KeepAside();
            if (aside != null) PruneDamagedCopies();
            log.Warning(aside != null
                ? $"Settings file {FilePath} is damaged; kept it as {aside}"
                : $"Settings file {FilePath} is damaged and could not be kept aside");
            if (TryRead(BackupPath, out var b))
            {
                data = b;
                log.Warning($"Settings restored from the last good copy {BackupPath}");
                IsDirty = true;
            }
        }
        else if (TryRead(BackupPath, out var b))
        {
            // A crash between the two renames of a save leaves only the backup.
            data = b;
            IsDirty = true;
        }
    }

    // A name no earlier damaged file has, so a second damage never overwrites the first.
    string? KeepAside()
    {
        var stem = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 0; n < 100; n++)
        {
            var aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cannot move it (a read-only folder entry): a copy still keeps it from the next save.
                try { File.Copy(FilePath, aside, overwrite: false); return aside; }
                catch (Exception) { return null; }
            }
        }
        return null;
    }

    string DamagedPrefix => Path.GetFileName(FilePath) + ".corrupt-";

    void PruneDamagedCopies()
    {
        try
        {
            var old = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, DamagedPrefix + "*")
                .Select(p => (Path: p, Order: AsideOrder(Path.GetFileName(p)[DamagedPrefix.Length..])))
                .Where(c => c.Order != null)
                .OrderByDescending(c => c.Order!.Value)
                .Skip(DamagedCopiesKept);
            foreach (var (path, _) in old) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove old damaged settings files: {e.Message}");
        }
    }

    // "20261225162201" or "20261225162201-3", as KeepAside names them; anything else is not ours to delete.
    static (long Time, int N)? AsideOrder(string suffix)
    {
        var parts = suffix.Split('-');
        if (parts.Length > 2 || parts[0].Length != 14 || !long.TryParse(parts[0], out var time)) return null;
        int n = 0;
        if (parts.Length == 2 && !int.TryParse(parts[1], out n)) return null;
        return (time, n);
    }

    enum ReadResult { Read, Missing, Unreadable, Damaged }

    static ReadResult Read(string path, out SettingsData d, out string? problem)
    {
        d = new SettingsData();
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ReadResult.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
        try
        {
            d = SettingsData.FromJson(text);
            return ReadResult.Read;
        }
        catch (Exception) { return ReadResult.Damaged; }
    }

    static bool TryRead(string path, out SettingsData d) => Read(path, out d, out _) == ReadResult.Read;

    protected override void Persist()
    {
        if (leftUnread) return;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = data.ToUtf8Json();
        using (var file = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
        }
        if (File.Exists(FilePath) && TryRead(FilePath, out _)) File.Replace(TempPath, FilePath, BackupPath);
        else File.Move(TempPath, FilePath, overwrite: true);
        FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
    }
}
