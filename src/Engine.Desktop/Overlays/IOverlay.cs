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

    void Draw(OverlayCanvas canvas);
}
