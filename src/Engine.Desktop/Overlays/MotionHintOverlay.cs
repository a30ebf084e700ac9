namespace SweetTrouble.Engine.Desktop;

/// <summary>In a scene that reads the phone's motions, a small line naming the keys that stand in for them.</summary>
public sealed class MotionHintOverlay : IOverlay
{
    public const string Hint = "Tilt: ← → or A D   ·   Shake: Space or S";
    public const string HintChinese = "倾斜：← → 或 A D   ·   摇一摇：空格 或 S";

    public const string PadHint = "Tilt: LB RB   ·   Shake: Y";
    public const string PadHintChinese = "倾斜：LB RB   ·   摇一摇：Y";

    /// <summary>Whether a game pad is the device in use: the hint names its buttons instead.</summary>
    public Func<bool> Pad { get; set; } = () => false;

    /// <summary>Whether the game shows Chinese now (the host knows where the game keeps that).</summary>
    public Func<bool> Chinese { get; set; } = () => false;

    public int Order => 100;

    public void Draw(OverlayCanvas canvas)
    {
        if (!canvas.Runtime.ShowMotionHint) return;
        const float size = 18, pad = 8;
        var hint = Pad() ? (Chinese() ? PadHintChinese : PadHint) : Chinese() ? HintChinese : Hint;
        float w = canvas.MeasureText(hint, size) + pad * 2, h = size * 1.6f;
        float x = (OverlayCanvas.Size.X - w) / 2, y = OverlayCanvas.Size.Y - h - 10;
        canvas.FillRect(x, y, w, h, new Color(0, 0, 0, 0.55f));
        canvas.Text(hint, x, y, size, Color.White, w, h, 0.5f, 0.5f);
    }
}
