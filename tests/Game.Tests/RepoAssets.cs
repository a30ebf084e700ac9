using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>The game's own assets folder, found above the test binaries.</summary>
public static class RepoAssets
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "sprites"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    /// <summary>A runtime that reads the real scene files, with the engine's and the game's components.</summary>
    public static (Runtime Runtime, YamlSceneSource Scenes) NewRuntime()
    {
        var rt = new Runtime { Assets = new AssetCatalog(Root) };
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        var source = YamlSceneSource.Install(rt);
        GameSetup.Install(rt, "en");
        return (rt, source);
    }
}
