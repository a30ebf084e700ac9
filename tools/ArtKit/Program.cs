using SweetTrouble.ArtKit;

// Writes the character poses into assets/sprites from the parts and the pose table.
// With --check it writes nothing and fails when a committed pose differs from what the table makes.
var check = args.Contains("--check");
var rootIndex = Array.IndexOf(args, "--root");
var root = rootIndex >= 0 && rootIndex + 1 < args.Length ? args[rootIndex + 1] : RepoRoot.Find(Environment.CurrentDirectory);
if (root is null)
{
    Console.Error.WriteLine("ArtKit: no SweetTrouble.slnx above the current folder; pass --root DIR");
    return 2;
}

try
{
    var kit = Kit.Load(root);
    var poses = kit.ComposeAll();
    if (check)
    {
        var stale = kit.StaleFiles(poses);
        foreach (var s in stale) Console.Error.WriteLine($"ArtKit: {s} differs from the pose table");
        Console.WriteLine($"ArtKit: {poses.Count} files checked, {stale.Count} stale");
        return stale.Count == 0 ? 0 : 1;
    }
    var written = kit.Write(poses);
    Console.WriteLine($"ArtKit: {poses.Count} files made, {written} written");
    return 0;
}
catch (ArtKitException e)
{
    Console.Error.WriteLine("ArtKit: " + e.Message);
    return 1;
}
