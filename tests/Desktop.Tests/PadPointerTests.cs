/*
 * Captures a real window before and after the pad is used, and counts pixels near the pointer to
 * tell whether the finger picture was drawn. The picture is copied into the fixture's root before
 * the window opens, so the overlay can load it from there. The test shares the "window"
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class PadPointerTests
{
    static string RepoPicture()
    {
        // Climbs from the test's output folder to the first parent that holds the picture under
        // assets.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", PadPointerOverlay.Picture);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(PadPointerOverlay.Picture);
    }

    [WindowFact]
    public void The_pads_finger_is_drawn_only_while_the_pad_is_in_use()
    {
        using var f = new Fixture();
        var target = Path.Combine(f.Root, PadPointerOverlay.Picture);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(RepoPicture(), target);
        f.Runtime.Scenes.LoadNow("empty");
        var (before, after, at) = WindowRun.With(f.Runtime, w =>
        {
            var idle = WindowRun.Frames(w, 2);
            // A nudge of the stick makes the pad the device in use; scripted windows read no real pad.
            w.Pad.Update(new PadState(true, new Vector2(1, 0), Vector2.Zero, PadButtons.None), 1 / 60f);
            return (idle, WindowRun.Frames(w, 2), w.Pad.Position);
        }, new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false, ScriptedInput = true });
        using var _ = before;
        using var __ = after;
        Pixels.Save(after, "pad-pointer");

        // The fingertip is at the pointer; just below it the finger is white, edged in brown.
        int x0 = (int)at.X - 6, y0 = (int)at.Y + 2, x1 = (int)at.X + 8, y1 = (int)at.Y + 24;
        static bool White(SkiaSharp.SKColor c) => c.Red > 230 && c.Green > 230 && c.Blue > 230;
        // No white beforehand, so white found later comes from the finger.
        Assert.Equal(0, Pixels.Count(before, x0, y0, x1, y1, White));
        // The area is 14 by 22, 308 pixels, of which over 60 must be white.
        Assert.True(Pixels.Count(after, x0, y0, x1, y1, White) > 60, "the finger under the pointer");
        Assert.True(Pixels.Count(after, x0 - 12, y0, x1 + 12, y1, c => c.Red is > 80 and < 140 && c.Blue < 80) > 10, "its outline");
        Assert.False(f.Runtime.Log.Contains("hand"), "the picture is found");
    }
}
