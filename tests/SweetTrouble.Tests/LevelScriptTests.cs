/*
 * Plays each walkthrough script from start to end through the headless host and expects exit code
 * 0. A test row names the scene to start in and the script to play; the repository root, found
 * from the test binary's folder, gives both the script and the real assets. Each row gets a data
 * folder of its own, so progress saved by one walk can't change another.
 */
namespace SweetTrouble.Tests;

/// <summary>The walkthrough scripts under tests/scripts, run on the real scenes by the headless host.</summary>
[Collection("process hooks")]
public class LevelScriptTests
{
    /// <summary>
    /// Climbs from the test binary's folder until a parent holds both tests/scripts and assets; a
    /// folder with just one of them is passed over.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "tests", "scripts")) && Directory.Exists(Path.Combine(d.FullName, "assets")))
                return d.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("Level0", "level0.play")]
    [InlineData("level1", "level1.play")]
    [InlineData("level2", "level2.play")]
    [InlineData("level3", "level3.play")]
    [InlineData("level4", "level4.play")]
    [InlineData("level5", "level5.play")]
    [InlineData("level6", "level6.play")]
    [InlineData("level7", "level7.play")]
    [InlineData("level8", "level8.play")]
    [InlineData("level9", "level9.play")]
    [InlineData("level10", "level10.play")]
    [InlineData("level11", "level11.play")]
    [InlineData("level12", "level12.play")]
    [InlineData("level13", "level13.play")]
    [InlineData("level14", "level14.play")]
    [InlineData("level15", "level15.play")]
    [InlineData("level16", "level16.play")]
    [InlineData("level17", "level17.play")]
    [InlineData("level18", "level18.play")]
    [InlineData("level19", "level19.play")]
    [InlineData("level20", "level20.play")]
    [InlineData("splash", "menus.play")]
    [InlineData("level20", "ending.play")]
    [InlineData("level2", "dialogs.play")]
    public void AWalkthroughScriptExitsZero(string scene, string script)
    {
        var root = RepoRoot();
        var data = Path.Combine(Path.GetTempPath(), "st-walk-" + Guid.NewGuid().ToString("N"));
        var options = new Options
        {
            Headless = true,
            Scene = scene,
            Script = Path.Combine(root, "tests", "scripts", script),
            AssetsDir = Path.Combine(root, "assets"),
            DataDir = data,
            // The walks check captions by their English text, whatever the machine's language.
            Language = "en",
        };
        var output = new StringWriter();
        var errors = new StringWriter();
        // Scenes a walk ends in may not be written yet; an empty one stands in.
        int code = HeadlessHost.Run(options, output, errors, rt =>
        {
            // A scene that already exists is kept, so the empty one fills in for missing names
            // alone.
            foreach (var next in new[] { "LevelMenu", "MainMenu", "level1" })
                if (!rt.Scenes.Exists(next)) rt.Scenes.Register(next, _ => { });
        });
        // The assert comes before the delete, so a failed walk leaves its data folder behind to
        // look at.
        Assert.True(code == 0, errors.ToString() + output);
        Directory.Delete(data, true);
    }
}
