using System.Numerics;

namespace SweetTrouble.Engine.Tests.Scripting;

/// <summary>Marks an object a test locator can place on screen and a random player aims at.</summary>
public sealed class Touchable : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) { }
}

/// <summary>Something that draws, for shown/hidden.</summary>
public sealed class Picture : Component, IVisual { }

/// <summary>Writes down what the input model says each frame.</summary>
public sealed class InputProbe : Component
{
    public readonly List<string> frames = new();

    protected internal override void Update()
    {
        var i = Runtime.Input;
        var t = i.TouchCount > 0 ? i.Touches[0] : default;
        string pointer = i.TouchCount == 0 ? "-" : $"{t.Phase} {t.Position.X:0},{t.Position.Y:0}";
        string keys = i.GetKeyDown(Key.Escape) ? " esc" : "";
        frames.Add(pointer + keys);
    }
}

/// <summary>Places touchable objects at 100 pixels per unit around the middle of a 1280 × 720 screen.</summary>
public sealed class GridLocator : IScreenLocator
{
    public bool TryGetScreenPoint(SceneObject o, out Vector2 screen)
    {
        screen = default;
        if (o.GetComponent<Touchable>() == null) return false;
        var p = o.Transform.Position;
        screen = new Vector2(640 + p.X * 100, 360 - p.Y * 100);
        return true;
    }
}

public static class ScriptFixture
{
    /// <summary>A runtime with a "room" scene: a sofa, a lamp (hidden picture), a cupboard with an inactive key inside.</summary>
    public static (Runtime rt, ScriptDriver play, InputProbe probe) Room()
    {
        var rt = new Runtime();
        rt.ScreenLocators.Add(new GridLocator());
        rt.Scenes.Register("room", r =>
        {
            var room = new SceneObject("room", r);
            room.AddComponent<InputProbe>();
            var sofa = new SceneObject("sofa", r);
            sofa.Transform.SetParent(room.Transform);
            sofa.Transform.LocalPosition = new Vector3(1, 1, 0);
            sofa.AddComponent<Touchable>();
            sofa.AddComponent<Picture>();
            var lamp = new SceneObject("lamp", r);
            lamp.Transform.SetParent(room.Transform);
            lamp.Transform.LocalPosition = new Vector3(-2, 0, 0);
            lamp.AddComponent<Touchable>();
            lamp.AddComponent<Picture>().Enabled = false;
            var cupboard = new SceneObject("cupboard", r);
            cupboard.Transform.SetParent(room.Transform);
            var key = new SceneObject("key", r);
            key.Transform.SetParent(cupboard.Transform);
            key.AddComponent<Picture>();
            key.SetActive(false);
        });
        rt.Scenes.Register("hall", r => new SceneObject("hall", r));
        var play = new ScriptDriver(rt);
        play.Scene("room");
        return (rt, play, rt.Find("room")!.GetComponent<InputProbe>()!);
    }
}
