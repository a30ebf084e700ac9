namespace SweetTrouble.Engine.Desktop;

/// <summary>A line naming the window's keys, shown for the first seconds of a run and then faded out.</summary>
public sealed class KeyHintOverlay : IOverlay
{
    public const string Hint = "Click: tap   ·   Esc: back   ·   F11: fullscreen";
    public const string HintChinese = "点击：轻触   ·   Esc：返回   ·   F11：全屏";
    public const float ShowSeconds = 5f, FadeSeconds = 1f;

    float age;

    /// <summary>Whether the game shows Chinese now.</summary>
    public Func<bool> Chinese { get; set; } = () => false;

    public int Order => 90;

    public bool Visible => age < ShowSeconds + FadeSeconds;

    public void Update(OverlayInput input) => age += input.Dt;

    public void Draw(OverlayCanvas canvas)
    {
        float alpha = Math.Clamp((ShowSeconds + FadeSeconds - age) / FadeSeconds, 0, 1);
        const float size = 16;
        var hint = Chinese() ? HintChinese : Hint;
        float w = canvas.MeasureText(hint, size) + 16, h = size * 1.6f;
        canvas.FillRect(8, 8, w, h, new Color(0, 0, 0, 0.45f * alpha));
        canvas.Text(hint, 8, 8, size, Color.White.WithAlpha(alpha), w, h, 0.5f, 0.5f);
    }
}
