using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The girl's cough, called from her picture's animation; a hidden picture stays silent.</summary>
public sealed class GirlCough : Component
{
    public void cough()
    {
        if (Owner.GetComponent<SpriteRenderer>() is { Enabled: true }) GameManager.getInstance().playSfx("coughgirl", Owner);
    }
}
