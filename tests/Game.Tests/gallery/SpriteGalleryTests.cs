/*
 * Opens the gallery scene with the real assets and compares what it shows with the files on disk.
 * The gallery's children are its pages, and a page's children are its cells or sound buttons, so
 * the tests count and find things through the transform tree. Pages whose names begin with
 * "sounds-" belong to the sound board and the others to sprites. Each runtime test waits 0.1 s
 * after loading before it looks at the pages.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

public class SpriteGalleryTests
{
    [Fact]
    public void GalleryShowsEverySpriteOnePageAtATimeAndWrapsRound()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("gallery"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(0.1f);

        var gallery = rt.FindFirst<SpriteGallery>()!;
        var sprites = rt.Assets.List("sprites", ".svg").Count();
        var spritePages = gallery.Transform.Children.Where(p => !p.Name.StartsWith("sounds-", StringComparison.Ordinal)).ToList();
        var cells = spritePages.Sum(p => p.Children.Count);
        // Equal totals catch a sprite file that got no cell.
        Assert.Equal(sprites, cells);
        Assert.All(spritePages, p => Assert.InRange(p.Children.Count, 1, SpriteGallery.Columns * SpriteGallery.Rows));
        Assert.Single(gallery.Transform.Children, p => p.Owner.ActiveSelf);
        // The title counts pages from 1, while gallery.Page counts from 0.
        Assert.StartsWith($"page 1 / {gallery.PageCount}:", rt.Find("gallery/title")!.GetComponent<Label>()!.Text);

        // Going back from page 0 must land on the last page, and going forward from there must
        // return to 0.
        play.Click("btnPrevious");
        play.Wait(0.1f);
        Assert.Equal(gallery.PageCount - 1, gallery.Page);
        Assert.True(gallery.Transform.GetChild(gallery.PageCount - 1).Owner.ActiveSelf);
        play.Click("btnNext");
        play.Wait(0.1f);
        Assert.Equal(0, gallery.Page);
    }

    /// <summary>
    /// The folder goes before the size only when the path has three parts: "ui/dialogs/panel_tips"
    /// shows "dialogs", but "girl/stand" shows just the size.
    /// </summary>
    [Theory]
    [InlineData("levels/level11/spider_giant", "spider_giant\nlevel11 · 200×204")]
    [InlineData("girl/stand", "stand\n200×204")]
    [InlineData("ui/dialogs/panel_tips", "panel_tips\ndialogs · 200×204")]
    public void ACaptionPutsTheNameOnALineOfItsOwn(string name, string expected) =>
        Assert.Equal(expected, SpriteGallery.Caption(name, 200, 204));

    [Fact]
    public void TheSoundBoardHasAButtonPerSoundAndATapPlaysIt()
    {
        var (rt, _) = RepoAssets.NewRuntime();
        Assert.True(rt.Scenes.LoadNow("gallery"), rt.Scenes.LastError);
        var play = new ScriptDriver(rt);
        play.Wait(0.1f);
        var gallery = rt.FindFirst<SpriteGallery>()!;
        var names = AudioClips.For(rt.Assets).Names();
        var buttons = gallery.Transform.Children.Where(p => p.Name.StartsWith("sounds-", StringComparison.Ordinal)).SelectMany(p => p.Children).ToList();
        // Compares the order as well as the names, across all sound pages joined together.
        Assert.Equal(names.Select(n => "sound-" + n), buttons.Select(b => b.Name));

        // A page's index among the children is also the number Show takes. The page has to be
        // showing before its button is clicked.
        int first = gallery.Transform.Children.ToList().FindIndex(p => p.Name == "sounds-1");
        gallery.Show(first);
        play.Wait(0.1f);
        play.Click("sound-ding");
        Assert.Equal("ding", rt.FindFirst<SoundBoard>()!.lastPlayed);
        // Sources without a clip are passed over, and one with the right clip must also be
        // playing.
        Assert.Contains(rt.Find("music")!.GetComponents<AudioSource>(), s => s.Clip?.Name == "ding" && s.IsPlaying);
    }
}
