using System.Numerics;

namespace SweetTrouble.Engine;

public enum CameraClearFlags
{
    /// <summary>Fill the camera's area with <see cref="Camera.ClearColor"/> first.</summary>
    SolidColor,
    /// <summary>Draw over what earlier cameras drew (an overlay camera for a dragged picture).</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the view height
/// in world units (5 shows 10 units top to bottom); the view is 16:9, letterboxed into the window.
/// Cameras draw in order of <see cref="Depth"/>, lowest first; each draws the renderers whose
/// object layer is in its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraName = "Main Camera";

    [SceneField] float orthographicSize = 5f;
    [SceneField] float depth;
    [SceneField] Color clearColor = new(0.1f, 0.1f, 0.12f, 1f);
    [SceneField] CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SceneField] int cullingMask = -1;
    [SceneField] Rect rect = new(0, 0, 1, 1);

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value > 0 ? value : 0.01f; }
    public float Depth { get => depth; set => depth = value; }
    public Color ClearColor { get => clearColor; set => clearColor = value; }
    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    /// <summary>Bit i set: draws objects on layer i. All bits by default.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>Part of the 16:9 game area this camera fills, normalized with y up; the whole area by default.</summary>
    public Rect Rect { get => rect; set => rect = value; }

    /// <summary>Width over height of what the camera shows.</summary>
    public float Aspect => Viewport.Aspect * (rect.Height > 0 ? rect.Width / rect.Height : 1);

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => orthographicSize * Aspect;

    /// <summary>The world rectangle the camera shows (ignoring any camera rotation).</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - orthographicSize, 2 * HalfWidth, 2 * orthographicSize);
        }
    }

    public bool Draws(SceneObject o) => (cullingMask & (1 << (o.Layer & 31))) != 0;

    /// <summary>The window area this camera draws into, for a window of <paramref name="screenSize"/> pixels.</summary>
    public ScreenArea PixelArea(Vector2 screenSize)
    {
        var box = Viewport.Letterbox(screenSize);
        return new ScreenArea(box.X + rect.X * box.Width, box.Y + (1 - rect.Y - rect.Height) * box.Height,
            rect.Width * box.Width, rect.Height * box.Height);
    }

    /// <summary>The world point under a screen pixel (y down), on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        var area = PixelArea(screenSize);
        float nx = (screen.X - area.X) / area.Width * 2 - 1;
        float ny = 1 - (screen.Y - area.Y) / area.Height * 2;
        var local = new Vector3(nx * HalfWidth, ny * orthographicSize, 0);
        var world = Transform.Position + Vector3.Transform(local, Transform.Rotation);
        return new Vector3(world.X, world.Y, 0);
    }

    /// <summary>The world point under a screen pixel for the window size the input reports.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Runtime.Input.ScreenSize);

    /// <summary>The screen pixel (y down) a world point shows at.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var area = PixelArea(screenSize);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx = local.X / HalfWidth, ny = local.Y / orthographicSize;
        return new Vector2(area.X + (nx + 1) / 2 * area.Width, area.Y + (1 - ny) / 2 * area.Height);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(world, Runtime.Input.ScreenSize);

    /// <summary>
    /// World to normalized device coordinates (-1..1 across the camera's area, y up): what a
    /// backend needs to build its projection.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view * Matrix4x4.CreateScale(1 / HalfWidth, 1 / orthographicSize, 1);
        }
    }

    // Touches reach colliders through a camera, so a scene with one gets pointer events.
    protected internal override void OnEnable() => Runtime.GetSystem<PointerSystem>();

    /// <summary>The image effects on this camera's object, in component order (the order they apply).</summary>
    public List<ImageEffect> Effects => Owner.GetComponents<ImageEffect>();

    /// <summary>The main camera: the enabled camera on the active object named "Main Camera", else one tagged "MainCamera".</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? tagged = null;
        foreach (var o in runtime.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.Name == MainCameraName && o.GetComponent<Camera>() is { Enabled: true } c) return c;
            if (tagged == null && o.Tag == "MainCamera" && o.GetComponent<Camera>() is { Enabled: true } t) tagged = t;
        }
        return tagged;
    }

    /// <summary>The main camera of the calling thread's runtime.</summary>
    public static Camera? MainCamera => Runtime.Current is { } rt ? Main(rt) : null;

    /// <summary>Every enabled camera on an active object, in drawing order (depth, then hierarchy).</summary>
    public static List<Camera> AllInDrawOrder(Runtime runtime)
    {
        var list = runtime.FindAll<Camera>().Where(c => c.Enabled).ToList();
        // OrderBy is stable, so equal depths keep hierarchy order.
        return list.OrderBy(c => c.depth).ToList();
    }
}
