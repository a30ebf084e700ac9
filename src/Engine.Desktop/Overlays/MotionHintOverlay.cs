namespace SweetTrouble.Engine.Desktop;

/// <summary>In a scene that reads the phone's motions, a small line naming the keys that stand in for them.</summary>
public sealed class MotionHintOverlay : IOverlay
{
    public const string Hint = "Tilt: ← → or A D   ·   Shake: Space or S";

    public int Order => 100;

    public void Draw(OverlayCanvas canvas)
    {
        if (!canvas.Runtime.ShowMotionHint) return;
        const float size = 18, pad = 8;
        float w = canvas.MeasureText(Hint, size) + pad * 2, h = size * 1.6f;
        float x = (OverlayCanvas.Size.X - w) / 2, y = OverlayCanvas.Size.Y - h - 10;
        canvas.FillRect(x, y, w, h, new Color(0, 0, 0, 0.55f));
        canvas.Text(Hint, x, y, size, Color.White, w, h, 0.5f, 0.5f);
    }
}
