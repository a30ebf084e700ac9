namespace SweetTrouble.ArtKit;

/// <summary>Finds the repository root: the nearest folder above <c>start</c> holding SweetTrouble.slnx.</summary>
public static class RepoRoot
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SweetTrouble.slnx"))) return dir.FullName;
        return null;
    }
}
