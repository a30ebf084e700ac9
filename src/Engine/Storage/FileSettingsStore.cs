namespace SweetTrouble.Engine;

/// <summary>
/// Settings in one JSON file, written atomically (temporary file, flush to disk, rename), with the
/// previous good file kept as ".bak". A torn or garbage file is moved aside, never overwritten, and
/// the last good copy is used instead; failing that the game starts on defaults.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    readonly Log log;

    public FileSettingsStore(string path, Log log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string FilePath { get; }
    string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    void Load()
    {
        if (TryRead(FilePath, out var d)) { data = d; return; }
        if (File.Exists(FilePath))
        {
            var aside = KeepAside();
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

    static bool TryRead(string path, out SettingsData d)
    {
        d = new SettingsData();
        try
        {
            if (!File.Exists(path)) return false;
            d = SettingsData.FromJson(File.ReadAllText(path));
            return true;
        }
        catch (Exception) { return false; }
    }

    protected override void Persist()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var json = data.ToJson();
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(json);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath) && TryRead(FilePath, out _)) File.Replace(TempPath, FilePath, BackupPath);
        else File.Move(TempPath, FilePath, overwrite: true);
    }
}
