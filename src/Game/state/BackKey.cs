using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// What "back" does, wherever it comes from (Escape, a script's <c>key escape</c>, a host's own
/// back button): the topmost open dialog closes first; with none open it goes back a scene, a
/// level to the level select and the level select to the main menu; a comic seen before is
/// skipped, and on the main menu it asks whether to quit. A level that is fading out to another
/// scene, or storing a win, finishes that first.
/// </summary>
public static class BackKey
{
    public static void Press(Runtime rt)
    {
        var open = rt.FindAll<BackCloses>().Where(b => b.IsActiveAndEnabled).Select(b => b.Owner);
        if (UI.TopmostFirst(rt, open).FirstOrDefault()?.GetComponent<BackCloses>() is { } dialog)
        {
            dialog.OnBackKey();
            return;
        }
        if (rt.FindFirst<MainScript>() is { } level && level.HoldsBack()) return;
        rt.Time.Scale = 1;
        var name = rt.Scenes.ActiveScene.Name;
        rt.Log.Debug(name);
        // The tutorial ("Level0") is not left this way: only lower-case level scenes are.
        if (name.StartsWith("level", StringComparison.Ordinal)) rt.Scenes.Load("LevelMenu");
        else if (name == "LevelMenu") rt.Scenes.Load("MainMenu");
        else if (rt.FindFirst<ComicScene>() is { } comic) comic.back();
        else rt.Find("PanelMain")?.GetComponent<PanelMain>()?.askQuit();
    }
}
