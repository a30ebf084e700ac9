namespace SweetTrouble.Engine;

/// <summary>
/// Rendered music loops kept in a folder as 16-bit WAV files, in a subfolder for the engine build
/// that rendered them and named by a hash of the recipe's text: a loop is synthesised once per
/// machine instead of at every launch, and a changed recipe or synthesiser simply misses. The
/// first write of a build clears what older builds left, but keeps the few used last: two builds
/// played by turns on one machine (an installed release and a newer one) would otherwise render
/// each other's music away at every launch. A damaged or unwritable cache only costs a render.
/// </summary>
public sealed class RenderedClipCache
{
    // The synthesiser's code is part of what a recipe sounds like.
    static readonly string Build = typeof(RenderedClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>How many folders of other builds survive a prune, the most recently used first.</summary>
    public const int KeptOtherBuilds = 3;

    readonly Log? log;
    int pruned, touched;

    public RenderedClipCache(string folder, Log? log = null)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The file a recipe's rendering is kept in.</summary>
    public string PathOf(string recipe)
    {
        return Path.Combine(Folder, Build, ContentKey.Of(recipe) + ".wav");
    }

    /// <summary>The kept rendering of <paramref name="recipe"/>, or null when there is none (or it is damaged).</summary>
    public AudioClip? TryRead(string recipe, string name, string origin)
    {
        var path = PathOf(recipe);
        try
        {
            if (!File.Exists(path)) return null;
            var clip = WavReader.Read(File.ReadAllBytes(path), name, path);
            // A build that only reads still counts as used, or the next prune would take its folder.
            if (Interlocked.Exchange(ref touched, 1) == 0) Directory.SetLastWriteTimeUtc(Path.GetDirectoryName(path)!, DateTime.UtcNow);
            return new AudioClip(name, clip.Pcm, clip.Channels, clip.SampleRate, origin);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AudioFormatException or ArgumentException)
        {
            log?.Info($"Rendered sound {path} could not be used ({e.Message}); rendering it again");
            return null;
        }
    }

    /// <summary>Keeps a rendering; written beside and renamed into place, so a reader never sees half a file.</summary>
    public void Write(string recipe, AudioClip clip)
    {
        var path = PathOf(recipe);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            if (Interlocked.Exchange(ref pruned, 1) == 0) PruneOtherBuilds();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = File.Create(temp)) WavReader.Write(clip, file);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Info($"Rendered sound {clip.Name} could not be kept in {Folder} ({e.Message})");
            try { File.Delete(temp); }
            catch (Exception) { }
        }
    }

    void PruneOtherBuilds()
    {
        if (!Directory.Exists(Folder)) return;
        var others = Directory.GetDirectories(Folder)
            .Where(dir =>
            {
                var name = Path.GetFileName(dir);
                return name != Build && name.Length == Build.Length && name.All(char.IsAsciiHexDigitLower);
            })
            .OrderByDescending(Directory.GetLastWriteTimeUtc)
            .Skip(KeptOtherBuilds);
        foreach (var dir in others)
        {
            try { Directory.Delete(dir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
