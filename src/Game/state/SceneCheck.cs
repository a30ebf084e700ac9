using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Every scene and prefab file of an assets folder, read and built as the game would, then its
/// wired calls held against the code (<see cref="BindingCheck"/>): what <c>--check</c> prints and
/// the tests demand to be empty.
/// </summary>
public static class SceneCheck
{
    public sealed record Result(IReadOnlyList<string> Faults, int Scenes, int Prefabs)
    {
        public string Summary => $"{Count(Scenes, "scene")} and {Count(Prefabs, "prefab")} checked: "
            + (Faults.Count == 0 ? "every binding reaches code that takes it" : Count(Faults.Count, "fault"));

        static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
    }

    /// <param name="setup">Runs on each fresh runtime before anything is read (tests add their components).</param>
    public static Result Run(string assetsDir, Action<Runtime>? setup = null)
    {
        var faults = new List<string>();
        var (probe, source) = NewRuntime(assetsDir, setup);
        var broken = source.FindFaults();
        faults.AddRange(broken.Select(b => b.Error));
        var scenes = Names(probe, "scenes");
        var prefabs = Names(probe, "prefabs");

        foreach (var name in scenes.Where(n => !broken.Any(b => b.File == "scenes/" + n + ".yaml")))
        {
            // A fresh game for each scene, as the player meets it: nothing carried over from the last one.
            var (rt, _) = NewRuntime(assetsDir, setup);
            if (!rt.Scenes.LoadNow(name)) faults.Add($"{name}.yaml: {rt.Scenes.LastError}");
            else faults.AddRange(BindingCheck.Faults(rt.Scenes.ActiveScene));
        }
        foreach (var name in prefabs.Where(n => !broken.Any(b => b.File == "prefabs/" + n + ".yaml")))
        {
            var (rt, _) = NewRuntime(assetsDir, setup);
            rt.Scenes.Register("prefab check", _ => { });
            rt.Scenes.LoadNow("prefab check");
            try
            {
                YamlSceneSource.LoadPrefab(rt, name);
                faults.AddRange(BindingCheck.Faults(rt.Scenes.ActiveScene));
            }
            catch (SceneFileException e) { faults.Add(e.Message); }
        }
        return new Result(faults.Distinct(StringComparer.Ordinal).ToList(), scenes.Count, prefabs.Count);
    }

    static List<string> Names(Runtime rt, string folder) =>
        rt.Assets.List(folder, ".yaml").Select(f => f[(folder.Length + 1)..^".yaml".Length]).Where(n => !n.Contains('/')).ToList();

    static (Runtime, YamlSceneSource) NewRuntime(string assetsDir, Action<Runtime>? setup)
    {
        var rt = new Runtime { Assets = new AssetCatalog(assetsDir) };
        rt.Log.Console = null;
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        setup?.Invoke(rt);
        var source = YamlSceneSource.Install(rt);
        GameSetup.Install(rt, "en");
        return (rt, source);
    }
}
