namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// In a scene that reads the phone's motions, the keys that stand in for them; once the player has
/// used them, it lingers a moment and fades, until the next scene that asks for it.
/// </summary>
public sealed class MotionHintOverlay : IOverlay
{
    public static readonly string[] Parts = ["Tilt: ← → or A D", "Shake: Space or S"];
    public static readonly string[] PartsChinese = ["倾斜：← → 或 A D", "摇一摇：空格 或 S"];
    public static readonly string[] PadParts = ["Tilt: LB RB", "Shake: Y"];
    public static readonly string[] PadPartsChinese = ["倾斜：LB RB", "摇一摇：Y"];
    public const float LingerSeconds = 2f, FadeSeconds = 1f;

    readonly Runtime runtime;
    Scene? scene;
    float sinceUsed = -1;

    public MotionHintOverlay(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether a game pad is the device in use: the hint names its buttons instead.</summary>
    public Func<bool> Pad { get; set; } = () => false;

    /// <summary>Whether the game shows Chinese now (the host knows where the game keeps that).</summary>
    public Func<bool> Chinese { get; set; } = () => false;

    public int Order => 100;

    public float Alpha
    {
        get
        {
            if (!runtime.ShowMotionHint) return 0;
            if (!ReferenceEquals(scene, runtime.Scenes.ActiveScene) || sinceUsed < 0) return 1;
            return Math.Clamp(1 - (sinceUsed - LingerSeconds) / FadeSeconds, 0, 1);
        }
    }

    public bool Visible => Alpha > 0;

    public void Update(OverlayInput input)
    {
        var now = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, now))
        {
            scene = now;
            sinceUsed = -1;
        }
        if (sinceUsed >= 0) sinceUsed += input.Dt;
        else if (input.MotionKeys) sinceUsed = 0;
    }

    public void Draw(OverlayCanvas canvas) { }

    public void DrawOnWindow(OverlayCanvas canvas) =>
        HintBadge.Draw(canvas, Pad() ? (Chinese() ? PadPartsChinese : PadParts) : Chinese() ? PartsChinese : Parts, Alpha);
}
