namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The window's keys, named for the first seconds of the first few starts of the game (counted in
/// the stored settings) and whenever the game asks for them (its pause panel is open).
/// </summary>
public sealed class KeyHintOverlay : IOverlay
{
    public static readonly string[] Parts = ["Click: tap", "Esc: back", "F11: fullscreen"];
    public static readonly string[] PartsChinese = ["点击：轻触", "Esc：返回", "F11：全屏"];
    public static readonly string[] PadParts = ["A: tap", "B: back", "Start: pause"];
    public static readonly string[] PadPartsChinese = ["A：轻触", "B：返回", "Start：暂停"];
    public const float ShowSeconds = 5f, FadeSeconds = 1f;

    /// <summary>The stored count of starts, and how many starts show the hint.</summary>
    public const string StartsKey = "keyHintStarts";
    public const int StartsShown = 3;

    readonly Runtime runtime;
    readonly bool atStart;
    float age;
    bool padShown;

    public KeyHintOverlay(Runtime runtime, bool atStart)
    {
        this.runtime = runtime;
        this.atStart = atStart;
    }

    /// <summary>Counts this start in the settings; the hint opens the game only while the count is low.</summary>
    public static KeyHintOverlay ForThisStart(Runtime runtime)
    {
        int starts = Math.Max(0, runtime.Settings.GetInt(StartsKey, 0));
        if (starts < StartsShown) runtime.Settings.SetInt(StartsKey, starts + 1);
        return new KeyHintOverlay(runtime, starts < StartsShown);
    }

    /// <summary>Whether the game shows Chinese now.</summary>
    public Func<bool> Chinese { get; set; } = () => false;

    /// <summary>Whether a game pad is the device in use: the hint names its buttons instead.</summary>
    public Func<bool> Pad { get; set; } = () => false;

    public int Order => 90;

    public bool ShownAtStart => atStart;

    // A pad taken up for the first time in a run gets the same few seconds the keys had at the start.
    public float Alpha => runtime.ShowKeyHint ? 1 : atStart || padShown ? Math.Clamp((ShowSeconds + FadeSeconds - age) / FadeSeconds, 0, 1) : 0;

    public bool Visible => Alpha > 0 || !padShown && Pad();

    public void Update(OverlayInput input)
    {
        if (!padShown && Pad())
        {
            padShown = true;
            age = 0;
        }
        age += input.Dt;
    }

    public void Draw(OverlayCanvas canvas) { }

    public void DrawOnWindow(OverlayCanvas canvas) =>
        HintBadge.Draw(canvas, Pad() ? (Chinese() ? PadPartsChinese : PadParts) : Chinese() ? PartsChinese : Parts, Alpha);
}
