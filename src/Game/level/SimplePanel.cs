using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A panel that buttons open and close (the pause panel).</summary>
public sealed class SimplePanel : Component
{
    public void open() => Owner.SetActive(true);

    public void close() => Owner.SetActive(false);
}
