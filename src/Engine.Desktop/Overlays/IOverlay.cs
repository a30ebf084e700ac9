using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Something the desktop host draws over the game (a sponsored break, a key hint), after the
/// cameras and the UI, in the 1280 × 720 screen space.
/// </summary>
public interface IOverlay
{
    /// <summary>Lower draws first.</summary>
    int Order => 0;

    /// <summary>False hides the overlay this frame.</summary>
    bool Visible => true;

    /// <summary>
    /// While a visible overlay captures input, the game is paused underneath it (as a phone pauses
    /// a game behind an advertisement): it gets no input, no time passes for it, its sounds hold.
    /// </summary>
    bool CapturesInput => false;

    /// <summary>Called every frame before the game steps, with the player's input and the real time passed.</summary>
    void Update(OverlayInput input) { }

    void Draw(OverlayCanvas canvas);

    /// <summary>
    /// Drawn after the picture is in the window, in window pixels, so a hint can use the letterbox
    /// bars; skipped while an overlay has the game paused.
    /// </summary>
    void DrawOnWindow(OverlayCanvas canvas) { }
}

/// <summary>The player's input as overlays see it, in screen space (y down); <paramref name="MotionKeys"/>: a tilt key is held or a shake key pressed.</summary>
public readonly record struct OverlayInput(Vector2 Pointer, bool PointerDown, bool PointerHeld, bool BackPressed, float Dt, bool MotionKeys = false);
