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
        var cells = gallery.Transform.Children.Sum(p => p.Children.Count);
        Assert.Equal(sprites, cells);
        Assert.All(gallery.Transform.Children, p => Assert.InRange(p.Children.Count, 1, SpriteGallery.Columns * SpriteGallery.Rows));
        Assert.Single(gallery.Transform.Children, p => p.Owner.ActiveSelf);
        Assert.StartsWith($"page 1 / {gallery.PageCount}:", rt.Find("gallery/title")!.GetComponent<Label>()!.Text);

        play.Click("btnPrevious");
        play.Wait(0.1f);
        Assert.Equal(gallery.PageCount - 1, gallery.Page);
        Assert.True(gallery.Transform.GetChild(gallery.PageCount - 1).Owner.ActiveSelf);
        play.Click("btnNext");
        play.Wait(0.1f);
        Assert.Equal(0, gallery.Page);
    }
}
