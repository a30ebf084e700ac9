using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Where the game picture sits in the window. The game is drawn at 16:9; a window of another
/// shape gets bars left and right (wider) or above and below (taller). Screen pixels have y down
/// from the window's top-left corner, as the input reports them.
/// </summary>
public static class Viewport
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float Aspect = ReferenceWidth / ReferenceHeight;

    /// <summary>The 16:9 area of a window of <paramref name="screenSize"/> pixels: x, y of its top-left corner, width, height.</summary>
    public static ScreenArea Letterbox(Vector2 screenSize)
    {
        float w = Math.Max(screenSize.X, 1), h = Math.Max(screenSize.Y, 1);
        if (w / h > Aspect)
        {
            float vw = h * Aspect;
            return new ScreenArea((w - vw) / 2, 0, vw, h);
        }
        float vh = w / Aspect;
        return new ScreenArea(0, (h - vh) / 2, w, vh);
    }
}

/// <summary>A rectangle of the window in screen pixels: (X, Y) is its top-left corner, y grows downwards.</summary>
public readonly record struct ScreenArea(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
