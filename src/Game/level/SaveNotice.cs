using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Shows <see cref="notice"/> while the stored progress is not being saved: a full or read-only disk,
/// or a settings file that could not be read and so is not saved over. The log alone would leave the
/// player believing the win was kept. It goes once a save works.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? notice;

    TextLocalizer? words;

    protected override void Update()
    {
        string? key = Runtime.SaveFault != null ? "saveFailed" : Runtime.Settings.SavesWithheld != null ? "saveWithheld" : null;
        if (!notice.Alive()) return;
        var text = words ??= notice.GetComponentInChildren<TextLocalizer>(includeInactive: true);
        if (key != null && text != null && text.key != key)
        {
            text.key = key;
            // The localizer fills its label when it is enabled: a notice already up shows the new words at once.
            if (notice.ActiveSelf) notice.SetActive(false);
        }
        if (notice.ActiveSelf != (key != null)) notice.SetActive(key != null);
    }
}
