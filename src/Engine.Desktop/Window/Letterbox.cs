using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Where the 16:9 picture sits inside a window of any shape: as large as fits, centred, with bars
/// on the sides or top and bottom. The game always sees a 1280 × 720 screen.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per screen pixel of the 1280 × 720 space.</summary>
    public float Scale => Width / (float)ReferenceWidth;

    /// <summary>The largest centred 16:9 rectangle inside a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth * ReferenceHeight / (float)ReferenceWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * ReferenceWidth / (float)ReferenceHeight);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel in the game's screen space (y down); points on the bars fall outside 0..1280 × 0..720.</summary>
    public Vector2 WindowToScreen(Vector2 window) => (window - new Vector2(X, Y)) / Scale;

    public Vector2 ScreenToWindow(Vector2 screen) => screen * Scale + new Vector2(X, Y);
}
