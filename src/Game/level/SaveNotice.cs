using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Shows <see cref="notice"/> while the stored progress cannot be saved (a full or read-only
/// disk): the log alone would leave the player believing the win was kept. It goes once a save works.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? notice;

    protected override void Update()
    {
        bool failing = Runtime.SaveFault != null;
        if (notice.Alive() && notice.ActiveSelf != failing) notice.SetActive(failing);
    }
}
