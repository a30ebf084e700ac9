/*
 * Plays the closing comic in simulated time and checks the credits text against the project files.
 * The two scene tests load endCutScene through a MenuFixture, advance its clock, and read what the
 * scene shows and what it stores. One runs to the end and records when each thing first happened;
 * the other leaves early and expects no stored flag. The credits test starts no scene and only
 * compares package names with the two language files.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class EndCutSceneTests
{
    [Fact]
    public void PicturesAndBubblesInOrderThenTheCardThenTheLevelSelect()
    {
        var f = new MenuFixture();
        f.Rt.Scenes.LoadNow("endCutScene");
        f.Play.Frames(1);
        var pics = Enumerable.Range(0, 4).Select(i => f.Get<Image>("pic" + i)).ToArray();
        // The localization key is built from object names: the slice drops the six letters of
        // "bubble", so bubble1 under pic0 gives endCut0_1. Renaming a bubble breaks this lookup.
        var bubbles = pics.SelectMany((p, i) => p.Owner.Transform.Children
            .Where(c => c.Name.StartsWith("bubble", StringComparison.Ordinal))
            .Select(c => (name: $"endCut{i}_{c.Name[6..]}", img: c.Owner.GetComponent<Image>()!))).ToList();
        Assert.Equal(6, bubbles.Count);
        foreach (var (key, img) in bubbles)
            Assert.Equal(Localization.Get(key), img.Owner.GetComponentInChildren<Label>(true)!.Text);

        var card = f.Get<EndCutScene>("endCutScene");
        var at = new Dictionary<string, float>();
        f.RunFor(31f, t =>
        {
            // TryAdd keeps the first time for a key, so later callbacks cannot move it. Returning
            // once the scene has changed keeps the pictures and card of the old scene from being
            // read after it is gone.
            if (f.Scene != "endCutScene") { at.TryAdd("load " + f.Scene, t); return; }
            at.TryAdd("music " + GameManager.getInstance().musicName, t);
            for (int i = 0; i < 4; i++) if (pics[i].Color.A > 0) at.TryAdd("pic" + i, t);
            foreach (var (key, img) in bubbles) if (img.Enabled) at.TryAdd(key, t);
            if (card.CardShown) at.TryAdd("card", t);
            if (f.Get<Image>("mask").Enabled) at.TryAdd("mask", t);
        });

        Assert.True(at.ContainsKey("music bglastwin"));
        var order = new[] { "pic0", "endCut0_0", "endCut0_1", "pic1", "endCut1_0", "pic2", "endCut2_0", "pic3", "endCut3_0", "endCut3_1", "card", "mask", "load LevelMenu" };
        foreach (var what in order) Assert.True(at.ContainsKey(what), what + " never happened");
        for (int i = 1; i < order.Length; i++)
            Assert.True(at[order[i - 1]] < at[order[i]], $"{order[i]} at {at[order[i]]:0.00} s came before {order[i - 1]} at {at[order[i - 1]]:0.00} s");
        // About twenty seconds of story; the card then stays long enough to read the credits.
        Assert.InRange(at["card"], 18f, 23f);
        // Both times are only sampled when the callback runs, so their difference can fall
        // slightly short of the real one; the 0.1 s absorbs that.
        Assert.True(at["mask"] - at["card"] >= EndCutScene.CardSeconds - 0.1f);
        Assert.Equal(1, f.Store.GetInt(Keys.EndCutPlayed, 0));
    }

    [Fact]
    public void LeavingBeforeTheEndStoresNothing()
    {
        var f = new MenuFixture();
        f.Rt.Scenes.LoadNow("endCutScene");
        // With the 3 s after leaving, the clock reaches 31.5 s, beyond the 31 s in which the full
        // run has to finish. A write still pending from the closed scene would have shown up by
        // then.
        f.Play.Wait(28.5f);     // inside the closing fade
        f.Rt.Scenes.LoadNow("MainMenu");
        f.Play.Wait(3f);
        Assert.False(f.Store.HasKey(Keys.EndCutPlayed));
    }

    /// <summary>Every library the game ships is credited with a licence, in both languages.</summary>
    [Fact]
    public void TheCreditsNameEveryLibraryTheGameIsBuiltOn()
    {
        var root = Path.GetDirectoryName(MenuFixture.AssetsDir)!;
        var packages = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => XDocument.Load(p).Descendants("PackageReference"))
            .Select(r => r.Attribute("Include")!.Value)
            // The native half of a package ships under the managed package's name.
            .Where(id => !id.Contains(".NativeAssets.", StringComparison.Ordinal))
            .Distinct().ToList();
        Assert.NotEmpty(packages);
        foreach (var file in new[] { "en.txt", "zh.txt" })
        {
            var credits = LanguageFile.Parse(File.ReadAllText(Path.Combine(MenuFixture.AssetsDir, "lang", file)))["end_credits"];
            // Escape makes the dots in a package id literal. The id must be followed by one space
            // and a licence in brackets, such as "(MIT)" or "(Apache-2.0)"; a bare name, or a
            // licence containing a space, does not match.
            foreach (var id in packages)
                Assert.Matches(new Regex(Regex.Escape(id) + @" \([A-Za-z0-9.\-]+\)"), credits);
        }
    }
}
