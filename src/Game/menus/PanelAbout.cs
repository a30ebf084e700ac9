using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The About dialog of the settings: the game's name and version, who made it, and the libraries
/// it is built with and their licences. Its texts are filled each time it opens, so they follow
/// the language chosen a moment before.
/// </summary>
public sealed class PanelAbout : Component
{
    public Transform? panel;

    protected override void OnEnable()
    {
        var header = DialogMove.Child(panel, "Header");
        var title = Localization.Get("aboutTitle");
        SceneLookup.SetText(SceneLookup.Under(header, "Text 1"), title);
        SceneLookup.SetText(SceneLookup.Under(header, "Text 2"), title);
        DialogMove.Text(DialogMove.Child(panel, "gameName"), "gameTitle");
        SceneLookup.SetText(DialogMove.Child(panel, "version"), Localization.Get("aboutVersion") + " " + Credits.Version);
        DialogMove.Text(DialogMove.Child(panel, "credits"), "aboutCredits");
        DialogMove.Text(DialogMove.Child(panel, "librariesTitle"), "aboutLibraries");
        var libs = Credits.Libraries;
        int half = (libs.Count + 1) / 2;
        SceneLookup.SetText(DialogMove.Child(panel, "libraries1"), Lines(libs.Take(half)));
        SceneLookup.SetText(DialogMove.Child(panel, "libraries2"), Lines(libs.Skip(half)));
        GameManager.getInstance().playSfx("menuDrop");
    }

    static string Lines(IEnumerable<Library> libs) => string.Join("\n", libs.Select(l => l.Name + " — " + l.Licence));

    public void OnClick(SceneObject g)
    {
        if (g.Name != "btnClose") return;
        GameManager.getInstance().playSfx("menuUp");
        Owner.SetActive(false);
    }
}
