using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Tests;

/// <summary>A glow the lamp switch turns on; it counts as drawn while enabled.</summary>
public sealed class Glow : Component, IVisual { }

/// <summary>Turns the lamp's glow on when the pointer goes down near the lamp, and stores that it did.</summary>
public sealed class LampSwitch : Component
{
    public Glow? glow;

    protected override void Update()
    {
        foreach (var t in Runtime.Input.Touches)
            if (t.Phase == TouchPhase.Began && Vector2.Distance(t.Position, HostFixture.ScreenOf(Owner)) < 20 && glow != null)
            {
                glow.Enabled = true;
                Runtime.Settings.SetInt("lampOn", 1);
                Runtime.Log.Info("lamp switched on");
            }
    }
}

/// <summary>Places objects with a lamp switch at 100 pixels per unit around the screen's middle.</summary>
public sealed class LampLocator : IScreenLocator
{
    public bool TryGetScreenPoint(SceneObject o, out Vector2 screen)
    {
        screen = HostFixture.ScreenOf(o);
        return o.GetComponent<LampSwitch>() != null;
    }
}

/// <summary>The scenes the host tests play: "fixture" (a lamp and its glow) and "splash".</summary>
public static class HostFixture
{
    public static Vector2 ScreenOf(SceneObject o) => new(640 + o.Transform.Position.X * 100, 360 - o.Transform.Position.Y * 100);

    public static void Install(Runtime rt)
    {
        rt.ScreenLocators.Add(new LampLocator());
        rt.Scenes.Register("fixture", r =>
        {
            var lamp = new SceneObject("lamp", r);
            lamp.Transform.Position = new Vector3(-1, 0.5f, 0);
            var glowObject = new SceneObject("glow", r);
            glowObject.Transform.SetParent(lamp.Transform, false);
            var glow = glowObject.AddComponent<Glow>();
            glow.Enabled = false;
            lamp.AddComponent<LampSwitch>().glow = glow;
        });
        rt.Scenes.Register("splash", r => new SceneObject("logo", r));
    }

    /// <summary>A fresh data folder and a script file holding <paramref name="script"/>.</summary>
    public static (string dataDir, string scriptPath) Files(string script)
    {
        var dir = Path.Combine(Path.GetTempPath(), "st-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "walk.txt");
        File.WriteAllText(path, script);
        return (Path.Combine(dir, "data"), path);
    }
}
