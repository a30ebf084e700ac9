namespace SweetTrouble.Game.Tests;

/// <summary>The comics draw their lines in their own bubbles; captions must not pile a second bubble on the picture.</summary>
public class ComicCaptionsTests
{
    [Theory]
    // The doorbell is heard, not drawn: its note still shows.
    [InlineData("startCutScene", 16f, "dingdong")]
    [InlineData("endCutScene", 16f, null)]
    public void AComicCaptionsOnlyTheSoundsItDoesNotDraw(string scene, float seconds, string? note)
    {
        var f = new MenuFixture(null, "Level0");
        f.Rt.Scenes.LoadNow(scene);
        var captioned = new HashSet<string>();
        f.RunFor(seconds, _ =>
        {
            if (f.Rt.Find(Captions.ObjectName)?.GetComponent<Captions>() is { } c)
                foreach (var v in c.Current) captioned.Add(v.Sound);
        });
        var voices = f.Effects.Where(s => CaptionStyles.Listed(f.Rt.Assets).GetValueOrDefault(s) is CaptionStyle.Speech).ToList();
        Assert.NotEmpty(voices);
        Assert.Equal(note == null ? [] : [note], captioned.Order().ToArray());
    }
}
