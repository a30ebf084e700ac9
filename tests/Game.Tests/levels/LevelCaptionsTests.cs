using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>Captions over a real level: where the bottom line sits against the item bar.</summary>
public class LevelCaptionsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANoteStandsOnTheItemBarWhileItIsOutElseAtTheBottom(bool holdingSomething)
    {
        var (rt, _) = RepoAssets.NewRuntime();
        var play = new ScriptDriver(rt);
        play.Scene("level8");
        play.Frames(1);
        play.Wait(1.1f);
        if (holdingSomething) play.Tap("paper");
        // Long enough for the bar to finish sliding in or out.
        play.Wait(0.6f);
        play.Tap("door");
        play.Frames(1);
        play.Expect("caption \"[knock knock]\"");

        var note = rt.Find(Captions.ObjectName)!.GetComponent<Captions>()!.Current.Single(c => c.Sound == "knock");
        var bar = rt.Find("items")!.GetComponent<RectTransform>()!;
        var screen = rt.Input.ScreenSize;
        float barTop = 720 - bar.Canvas!.CanvasToScreen(new System.Numerics.Vector2(0, bar.CanvasRect.YMax), screen).Y / screen.Y * 720;
        if (holdingSomething) Assert.True(note.Centre.Y - 20 > barTop, $"note at {note.Centre.Y:0} hides the bar up to {barTop:0}");
        else Assert.InRange(note.Centre.Y, 0, 60);
    }
}
