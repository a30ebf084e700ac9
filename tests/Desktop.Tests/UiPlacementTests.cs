using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// The UI is drawn by one walk down each canvas that hands every element its parent's rectangle:
/// what it draws, and the places it tells the hints, must be where the elements' own rectangles are.
/// </summary>
[Collection("window")]
public class UiPlacementTests
{
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 1, 0), Grey = new(0.6f, 0.6f, 0.6f);

    static Image Box(Runtime rt, string name, Transform parent, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 at)
    {
        var o = new SceneObject(name, rt);
        o.Transform.SetParent(parent, false);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RectTransform.AnchorMin = anchorMin;
        img.RectTransform.AnchorMax = anchorMax;
        img.RectTransform.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return img;
    }

    // A backdrop; a panel with a stretched child; a group without an element of its own holding a
    // child anchored to a quarter of the canvas; a nested canvas (its own size) holding a stretched
    // strip; a turned box; and what shows nothing: an empty label, a hidden box.
    static void Build(Runtime rt)
    {
        Fixture.Camera(rt);
        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        var c = canvas.Transform;
        Vector2 mid = new(0.5f, 0.5f);
        Box(rt, "backdrop", c, Grey, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var panel = Box(rt, "panel", c, Blue, mid, mid, new(500, 260), new(250, 120));
        Box(rt, "inset", panel.Transform, Red, Vector2.Zero, Vector2.One, new(-60, -60), new(0, 0));
        var group = new SceneObject("group", rt);
        group.Transform.SetParent(c, false);
        group.Transform.LocalPosition = new Vector3(-300, -120, 0);
        Box(rt, "quarter", group.Transform, Green, new(0.25f, 0.25f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var nested = new SceneObject("nested", rt);
        nested.Transform.SetParent(c, false);
        nested.Transform.LocalPosition = new Vector3(250, -230, 0);
        nested.AddComponent<Canvas>().ReferenceResolution = new Vector2(400, 200);
        Box(rt, "strip", nested.Transform, Yellow, new(0, 1), new(1, 1), new(0, 50), new(0, 75));
        Box(rt, "turned", c, Red, mid, mid, new(120, 60), new(-420, 220)).Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var empty = new SceneObject("empty", rt);
        empty.Transform.SetParent(c, false);
        empty.AddComponent<Label>().Text = "";
        Box(rt, "hidden", c, Yellow, mid, mid, new(100, 100), new(0, 300)).Owner.SetActive(false);
    }

    [WindowFact]
    public void Elements_draw_and_tell_the_hints_where_their_rectangles_are_through_groups_nested_canvases_and_turns()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("placement", Build);
        f.Runtime.Scenes.LoadNow("placement");
        var (shot, taken) = WindowRun.With(f.Runtime, w =>
        {
            var picture = WindowRun.Frames(w, 3);
            return (picture, w.Canvas.Taken.ToList());
        });
        using var _ = shot;

        // The engine's own answer, each element climbing to its canvas; the window is the reference size.
        var expected = new List<(string Name, Rect Box, Color Color)>();
        foreach (var img in f.Runtime.FindAll<Image>())
        {
            var r = img.RectTransform.CanvasRect;
            var box = new Rect(r.XMin, 720 - r.YMax, r.Width, r.Height);
            if (img.Owner.Name != "backdrop") expected.Add((img.Owner.Name, box, img.Color));
        }
        Assert.Equal(5, expected.Count);
        Assert.Equal(expected.Count, taken.Count);
        foreach (var (name, box, color) in expected)
        {
            Assert.True(taken.Any(t => Near(t, box)), $"{name} at {box} is not among the places the hints avoid: {string.Join(", ", taken)}");
            // The inset covers the panel's middle; the panel shows in its margin.
            var probe = name == "panel" ? new Vector2(box.XMin + 10, box.YMin + 10) : box.Center;
            var p = shot.GetPixel((int)probe.X, (int)probe.Y);
            Assert.True(Pixels.Near(p, color), $"{name} should show at {probe}: {Pixels.Describe(p)}");
        }
    }

    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.XMin - b.XMin) < 0.01f && MathF.Abs(a.YMin - b.YMin) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
