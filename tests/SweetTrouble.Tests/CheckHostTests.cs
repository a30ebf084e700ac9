/*
 * Runs CheckHost in-process and compares its exit code and text: once on the game's own assets,
 * once on a small scene with a deliberate mistake. The first test therefore fails whenever a
 * shipped scene or prefab binds to something the code doesn't take.
 */
namespace SweetTrouble.Tests;

/// <summary><c>--check</c>: the scene files' bindings held against the code, as a scene author runs it.</summary>
public class CheckHostTests
{
    /// <summary>
    /// Puts --check in front of the arguments and captures both writers. Arguments that don't parse
    /// throw, so a mistake in a test can't pass for an exit code of the checker.
    /// </summary>
    static (int code, string output, string errors) Check(params string[] args)
    {
        var options = Options.Parse(["--check", .. args], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CheckHost.Run(options, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void TheGamesOwnScenesAndPrefabsAreCleanInOneLine()
    {
        var (code, output, errors) = Check();
        Assert.True(code == 0, output + errors);
        Assert.Matches(@"^\d+ scenes and \d+ prefabs checked: every binding reaches code that takes it\r?\n$", output);
    }

    [Fact]
    public void AParameterNoBranchTakesExitsOneNamingFileAndLine()
    {
        var assets = Path.Combine(Path.GetTempPath(), "st-check-" + Guid.NewGuid().ToString("N"), "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "level7.yaml"), """
            objects:
              - name: sceneContainer
                components:
                  - type: level7Handler
                children:
                  - name: girl
                    components:
                      - type: ItemInteractable
                        pickUpInteractive: {methodName: useItem, param: tuchMe}
            """);
        try
        {
            var (code, output, _) = Check("--assets", assets);
            Assert.Equal(1, code);
            // Splitting on the newline and trimming the carriage return lets the same expectation
            // hold on each platform.
            Assert.Equal([
                "scenes/level7.yaml:9: ItemInteractable.pickUpInteractive of 'sceneContainer/girl' sends 'useItem' to 'sceneContainer' with 'tuchMe', which no branch of level7Handler.useItem takes (it takes: touchMe)",
                "1 scene and 0 prefabs checked: 1 fault",
            ], output.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')));
        }
        finally { Directory.Delete(Path.GetDirectoryName(assets)!, recursive: true); }
    }
}
