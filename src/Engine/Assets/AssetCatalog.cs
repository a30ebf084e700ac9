namespace SweetTrouble.Engine;

/// <summary>
/// The game's files under one assets folder. Every path is relative to it; a path that would
/// leave the folder is refused, whatever a scene file asks for.
/// </summary>
public sealed class AssetCatalog
{
    public static readonly AssetCatalog Empty = new(null);

    public AssetCatalog(string? root) => Root = root == null ? null : Path.GetFullPath(root);

    public string? Root { get; }

    /// <summary>The full path of <paramref name="relative"/>, or null when it is outside the folder.</summary>
    public string? Resolve(string relative)
    {
        if (Root == null || string.IsNullOrWhiteSpace(relative)) return null;
        var rel = relative.Replace('\\', '/');
        if (Path.IsPathRooted(rel)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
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
