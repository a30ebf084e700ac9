using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Tells where an object is on screen (pixels, y down), so scripted taps land where a player's
/// finger would: a collider's centre through the main camera, or a UI element's centre.
/// </summary>
public interface IScreenLocator
{
    bool TryGetScreenPoint(SceneObject o, out Vector2 screen);
}
