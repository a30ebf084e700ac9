using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The level controller: starts a level, counts its seconds, and closes it as won or failed.</summary>
public sealed class MainScript : Component
{
    public int timeCount;

    public void gameWin(bool directWin = false) { }
    public void gameFailed() { }
    public void nextLevel() { }
}
