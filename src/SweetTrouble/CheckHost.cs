using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// <c>--check</c>: reads every scene and prefab and holds their wired calls against the code, so a
/// scene author sees a broken binding without playing the level. Exit codes: 0 clean (one summary
/// line), 1 a fault (each with its file and line), 2 no assets folder.
/// </summary>
public static class CheckHost
{
    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        if (Bootstrap.FindAssetsOrSay(options, errors) is not { } assets) return 2;
        var result = SceneCheck.Run(assets);
        foreach (var f in result.Faults) output.WriteLine(f);
        output.WriteLine(result.Summary);
        return result.Faults.Count == 0 ? 0 : 1;
    }
}
