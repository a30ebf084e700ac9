/*
 * Loads the game's scene and prefab files through a YamlSceneSource and reports what is broken in
 * them. Source() builds a fresh runtime for each test and registers the engine's and the game's
 * components, so that type names in the files can be resolved. It leaves out GameSetup, since
 * these tests inspect files and play nothing.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>The game's own scene and prefab files: each loads, and every picture they name is drawn from a file.</summary>
public class SceneFilesTests
{
    static readonly string Assets = FindAssets();

    static string FindAssets()
    {
        // Climbs from the test binaries to the folder that holds the solution file and takes
        // assets beside it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SweetTrouble.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("the repository's assets folder is not above the test folder");
    }

    static YamlSceneSource Source()
    {
        var rt = new Runtime { Assets = new AssetCatalog(Assets) };
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        return YamlSceneSource.Install(rt);
    }

    [Fact]
    public void EverySceneAndPrefabFileLoadsWithoutAFault()
    {
        var faults = Source().FindFaults();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Select(f => f.Error)));
    }

    [Fact]
    public void EverySpriteASceneNamesHasItsFile()
    {
        var source = Source();
        var catalog = new AssetCatalog(Assets);
        var missing = new List<string>();
        foreach (var file in catalog.List("scenes", ".yaml"))
        {
            // Cuts folder and extension: "scenes/level4.yaml" becomes "level4".
            var name = file["scenes/".Length..^".yaml".Length];
            // A null answer counts as a scene that uses no assets.
            foreach (var use in source.AssetsUsedBy(name) ?? [])
                if (use.Type == typeof(Sprite) && Sprite.FromAsset(catalog, use.Name).Missing)
                    missing.Add($"{use.File}:{use.Line}: sprite '{use.Name}' has no file sprites/{use.Name}.svg");
        }
        // Distinct prints a use once, even when several scenes report the same file and line.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }
}
