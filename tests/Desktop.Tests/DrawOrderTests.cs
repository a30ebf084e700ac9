/*
 * Checks which of two overlapping pictures ends up on top, by reading pixels from a captured
 * frame. OnTop builds a scene with a red and a blue sprite at the same place, lets the caller's
 * action change them and names the colour at the centre; the theory runs it once per rule. The
 * last test builds its own scene, with two cameras that each see one sprite.
 */
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class DrawOrderTests
{
    /// <summary>Draws a red and a blue sprite over each other at the view's centre and says which one shows.</summary>
    static string OnTop(Action<SpriteRenderer, SpriteRenderer> arrange, bool blueFirstInHierarchy = false)
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("order", rt =>
        {
            Fixture.Camera(rt);
            SpriteRenderer red, blue;
            // Creation order sets the hierarchy order, which decides only when sorting order and
            // depth are equal.
            if (blueFirstInHierarchy) { blue = Fixture.Sprite(rt, "blue", Vector3.Zero); red = Fixture.Sprite(rt, "red", Vector3.Zero); }
            else { red = Fixture.Sprite(rt, "red", Vector3.Zero); blue = Fixture.Sprite(rt, "blue", Vector3.Zero); }
            arrange(red, blue);
        });
        f.Runtime.Scenes.LoadNow("order");
        using var shot = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 2));
        var c = shot.GetPixel(640, 360);
        // A blend of the two matches neither test and comes back as a description of the colour,
        // which then shows in the failed assertion.
        return c.Red > 200 && c.Blue < 60 ? "red" : c.Blue > 200 && c.Red < 60 ? "blue" : Pixels.Describe(c);
    }

    [WindowTheory]
    [InlineData("red order 1", "red")]
    [InlineData("blue order 1", "blue")]
    [InlineData("same order", "blue")]          // the later one in the hierarchy draws on top
    [InlineData("same order, blue first", "red")]
    [InlineData("red nearer", "red")]           // at equal order, farther (larger z) draws first
    [InlineData("red nearer but lower order", "blue")]
    [InlineData("blue hidden", "red")]
    [InlineData("blue transparent", "red")]
    public void Sprites_draw_by_sorting_order_then_depth_then_hierarchy(string setup, string expected)
    {
        // In "red order 1" and "red nearer", red is created first and would lose by hierarchy, so
        // its win proves the stronger rule. Names without an arm leave the sprites as created,
        // which is what both "same order" cases want; a new setup needs its own arm.
        Action<SpriteRenderer, SpriteRenderer> arrange = setup switch
        {
            "red order 1" => (r, b) => r.SortingOrder = 1,
            "blue order 1" => (r, b) => b.SortingOrder = 1,
            "red nearer" => (r, b) => { r.Transform.Position = new Vector3(0, 0, -1); },
            "red nearer but lower order" => (r, b) => { r.Transform.Position = new Vector3(0, 0, -1); b.SortingOrder = 1; },
            "blue hidden" => (r, b) => b.Enabled = false,
            "blue transparent" => (r, b) => b.Color = b.Color with { A = 0 },
            _ => (r, b) => { },
        };
        Assert.Equal(expected, OnTop(arrange, setup.EndsWith("blue first")));
    }

    [WindowFact]
    public void Cameras_draw_by_depth_and_an_overlay_camera_draws_over_the_main_one()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("cameras", rt =>
        {
            // Declared first but deeper: it must still draw after the main camera.
            var overlay = Fixture.Camera(rt);
            overlay.Owner.Name = "Overlay Camera";
            overlay.Depth = 1;
            // Clearing nothing leaves the main camera's picture in place; otherwise the red around
            // the blue sprite would be wiped.
            overlay.ClearFlags = CameraClearFlags.Nothing;
            // Bit 5 admits only layer 5, where the blue sprite is put below; the main camera's
            // mask of 1 admits only layer 0.
            overlay.CullingMask = 1 << 5;
            // Moved 100 units aside together with the blue sprite, so that each camera has its own
            // sprite at the centre of the frame.
            overlay.Transform.Position = new Vector3(100, 0, -10);
            var main = Fixture.Camera(rt);
            main.Depth = 0;
            main.CullingMask = 1;
            Fixture.Sprite(rt, "red", Vector3.Zero);
            var blue = Fixture.Sprite(rt, "blue", new Vector3(100, 0, 0));
            blue.Owner.Layer = 5;
        });
        f.Runtime.Scenes.LoadNow("cameras");
        using var shot = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 2));
        var centre = shot.GetPixel(640, 360);
        // 60 pixels to the right lies outside the blue sprite but still inside the red one.
        var beside = shot.GetPixel(640 + 60, 360);
        Assert.True(centre.Blue > 200 && centre.Red < 60, "overlay camera's sprite on top: " + Pixels.Describe(centre));
        Assert.True(beside.Red > 200, "main camera's sprite still shows around it: " + Pixels.Describe(beside));
    }
}
