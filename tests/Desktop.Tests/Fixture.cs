using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// A small scene built in code over a temporary assets folder: a camera with a known clear
/// colour, a red and a blue SVG sprite, a sprite whose file is missing, a label mixing English
/// and Chinese, and a green UI button with a caption.
/// </summary>
public sealed class Fixture : IDisposable
{
    public static readonly Color Clear = new(0.2f, 0.3f, 0.4f, 1);

    public const string RedSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200"><circle cx="100" cy="100" r="95" fill="#ff0000"/></svg>""";
    public const string BlueSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="150" height="300"><rect x="0" y="0" width="150" height="300" fill="#0000ff"/></svg>""";
    // A stroked star: points and thin arms, where an outline around the pixels that show is tested hardest.
    public const string StarSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="160" height="160">
          <polygon points="80,4 98,60 156,60 110,96 128,154 80,120 32,154 50,96 4,60 62,60" fill="#ffd040" stroke="#804000" stroke-width="3"/>
        </svg>
        """;

    public Fixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "st-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "sprites"));
        File.WriteAllText(Path.Combine(Root, "sprites", "red.svg"), RedSvg);
        File.WriteAllText(Path.Combine(Root, "sprites", "blue.svg"), BlueSvg);
        File.WriteAllText(Path.Combine(Root, "sprites", "broken.svg"), "<svg width='100' height='100'><rect");
        Runtime = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        Runtime.Assets = new AssetCatalog(Root);
        Runtime.Scenes.Register("fixture", Build);
        Runtime.Scenes.Register("empty", rt => Camera(rt));
    }

    public string Root { get; }
    public Runtime Runtime { get; }

    /// <summary>World positions of the fixture's sprites (the view is 10 units tall, 72 screen pixels a unit).</summary>
    public static readonly Vector3 RedAt = new(-4, 2, 0), BlueAt = new(4, 2, 0), MissingAt = new(0, 2.5f, 0);

    /// <summary>The button's centre and size in canvas pixels (y up).</summary>
    public static readonly Vector2 ButtonAt = new(640, 160), ButtonSize = new(300, 90);

    public const string Caption = "Play 开始";
    public const string Mixed = "Hello 你好世界";

    public static Camera Camera(Runtime rt)
    {
        var cam = new SceneObject(Engine.Camera.MainCameraName, rt).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.ClearColor = Clear;
        return cam;
    }

    /// <summary>An image of <paramref name="size"/> on <paramref name="canvas"/>: a picture, or with no sprite one flat colour.</summary>
    public static Image Overlay(Runtime rt, Canvas canvas, string? sprite, Color color, Vector2 size)
    {
        var o = new SceneObject("overlay", rt);
        o.Transform.SetParent(canvas.Transform, false);
        var img = o.AddComponent<Image>();
        if (sprite != null) img.Sprite = Engine.Sprite.FromAsset(rt.Assets, sprite);
        img.Color = color;
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = size;
        return img;
    }

    public static SpriteRenderer Sprite(Runtime rt, string name, Vector3 at, int order = 0)
    {
        var r = new SceneObject(name, rt).AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.FromAsset(rt.Assets, name);
        r.Transform.Position = at;
        r.SortingOrder = order;
        return r;
    }

    static void Build(Runtime rt)
    {
        Camera(rt);
        Sprite(rt, "red", RedAt);
        Sprite(rt, "blue", BlueAt);
        Sprite(rt, "nothing-here", MissingAt);

        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        var label = new SceneObject("txtHello", rt);
        label.Transform.SetParent(canvas.Transform, false);
        var l = label.AddComponent<Label>();
        l.Text = Mixed;
        l.FontSize = 48;
        l.Color = Color.White;
        l.RectTransform.SizeDelta = new Vector2(600, 80);
        label.Transform.LocalPosition = new Vector3(0, -60, 0);

        var button = new SceneObject("btnPlay", rt);
        button.Transform.SetParent(canvas.Transform, false);
        var img = button.AddComponent<Image>();
        img.Color = new Color(0, 0.8f, 0, 1);
        img.RectTransform.SizeDelta = ButtonSize;
        button.AddComponent<Button>();
        button.Transform.LocalPosition = new Vector3(ButtonAt.X - 640, ButtonAt.Y - 360, 0);
        var caption = new SceneObject("txtPlay", rt);
        caption.Transform.SetParent(button.Transform, false);
        var c = caption.AddComponent<Label>();
        c.Text = Caption;
        c.FontSize = 36;
        c.Color = Color.Black;
        c.RectTransform.SizeDelta = ButtonSize;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
