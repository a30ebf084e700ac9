namespace SweetTrouble.Engine;

/// <summary>
/// The game's files under one assets folder. Every path is relative to it; a path that would
/// leave the folder is refused, whatever a scene file asks for, and so is a link inside the
/// folder that leads out of it.
/// </summary>
public sealed class AssetCatalog
{
    public static readonly AssetCatalog Empty = new(null);

    const int MaxLinksFollowed = 40;

    string? realRoot;

    public AssetCatalog(string? root) => Root = root == null ? null : Path.GetFullPath(root);

    public string? Root { get; }

    /// <summary>The full path of <paramref name="relative"/>, or null when it is outside the folder.</summary>
    public string? Resolve(string relative)
    {
        if (Root == null || string.IsNullOrWhiteSpace(relative)) return null;
        var rel = relative.Replace('\\', '/');
        if (Path.IsPathRooted(rel)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (!IsUnder(full, Root)) return null;
        realRoot ??= RealPath(Path.GetPathRoot(Root)!, Root[Path.GetPathRoot(Root)!.Length..]) ?? Root;
        return RealPath(realRoot, Path.GetRelativePath(Root, full)) is { } real && IsUnder(real, realRoot) ? full : null;
    }

    static bool IsUnder(string path, string folder)
    {
        var withSep = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(withSep, StringComparison.Ordinal);
    }

    /// <summary>
    /// Where <paramref name="relative"/> really is, read from the real folder <paramref name="start"/>
    /// with every link on the way followed, as the system does on opening it; null for a loop of links.
    /// </summary>
    static string? RealPath(string start, string relative)
    {
        var pending = new Stack<string>();
        void PushParts(string path)
        {
            foreach (var part in path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Reverse())
                if (part.Length > 0) pending.Push(part);
        }
        PushParts(relative);
        var current = start;
        int links = 0;
        try
        {
            while (pending.TryPop(out var part))
            {
                if (part == ".") continue;
                if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
                var next = Path.Join(current, part);
                var target = new FileInfo(next).LinkTarget;
                if (target == null) { current = next; continue; }
                if (++links > MaxLinksFollowed) return null;
                PushParts(target);
                if (Path.IsPathRooted(target)) current = Path.GetPathRoot(target)!;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return current;
    }

    public static bool IsSafeRelative(string relative)
    {
        var rel = relative.Replace('\\', '/');
        if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.StartsWith('/')) return false;
        return !rel.Split('/').Any(p => p == "..");
    }

    public bool Exists(string relative) => Resolve(relative) is { } p && File.Exists(p);

    public string? ReadText(string relative) => Resolve(relative) is { } p && File.Exists(p) ? File.ReadAllText(p) : null;

    public byte[]? ReadBytes(string relative) => Resolve(relative) is { } p && File.Exists(p) ? File.ReadAllBytes(p) : null;

    /// <summary>Relative paths of the files in a folder of the catalog with the given extension.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        if (Resolve(folder) is not { } dir || !Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root!, f).Replace('\\', '/');
    }
}
