namespace SweetTrouble.Engine.Desktop;

/// <summary>A line naming the window's keys, shown for the first seconds of a run and then faded out.</summary>
public sealed class KeyHintOverlay : IOverlay
{
    public const string Hint = "Click: tap   ·   Esc: back   ·   F11: fullscreen";
    public const string HintChinese = "点击：轻触   ·   Esc：返回   ·   F11：全屏";
    public const string PadHint = "A: tap   ·   B: back   ·   Start: pause";
    public const string PadHintChinese = "A：轻触   ·   B：返回   ·   Start：暂停";
    public const float ShowSeconds = 5f, FadeSeconds = 1f;

    float age;
    bool padShown;

    /// <summary>Whether the game shows Chinese now.</summary>
    public Func<bool> Chinese { get; set; } = () => false;

    /// <summary>Whether a game pad is the device in use: the hint names its buttons instead.</summary>
    public Func<bool> Pad { get; set; } = () => false;

    public int Order => 90;

    public bool Visible => age < ShowSeconds + FadeSeconds || !padShown && Pad();

    public void Update(OverlayInput input)
    {
        // The first time a pad takes over, its buttons get the same few seconds the keys had.
        if (!padShown && Pad())
        {
            padShown = true;
            age = 0;
        }
        age += input.Dt;
    }

    public void Draw(OverlayCanvas canvas)
    {
        float alpha = Math.Clamp((ShowSeconds + FadeSeconds - age) / FadeSeconds, 0, 1);
        const float size = 16;
        var hint = Pad() ? (Chinese() ? PadHintChinese : PadHint) : Chinese() ? HintChinese : Hint;
        float w = canvas.MeasureText(hint, size) + 16, h = size * 1.6f;
        canvas.FillRect(8, 8, w, h, new Color(0, 0, 0, 0.45f * alpha));
        canvas.Text(hint, 8, 8, size, Color.White.WithAlpha(alpha), w, h, 0.5f, 0.5f);
    }
}
