using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The one way the level dialogs slide their panel: a local-y hash move of 1 s, out-exponential,
/// running while game time is stopped, with its completion message sent to the dialog itself.
/// </summary>
public static class DialogMove
{
    /// <summary>The height a dialog's panel rests at while it is shown.</summary>
    public const float Shown = 40f;

    public static void Slide(SceneObject? panel, float y, string oncomplete, SceneObject dialog, object? param = null)
    {
        if (!panel.Alive()) return;
        var options = HashTween.Hash("y", y, "time", 1f, "islocal", true, "easetype", "easeOutExpo",
            "ignoretimescale", true, "oncomplete", oncomplete, "oncompletetarget", dialog);
        if (param != null) options["oncompleteparams"] = param;
        // The same slide pressed again (a double click, the back key after a click) goes on as it
        // is: started over, it would hold the game for another second and send its message late.
        if (HashTween.Running(panel!, HashTween.Kind.Move, options) != null) return;
        HashTween.MoveTo(panel!, options);
    }

    /// <summary>Sets the first label on <paramref name="o"/> or below it to the text of <paramref name="key"/>.</summary>
    public static void Text(SceneObject? o, string key) => SceneLookup.SetText(o, Localization.Get(key));

    /// <summary>A child of a dialog's panel by name, inactive ones too.</summary>
    public static SceneObject? Child(Transform? panel, string name) => panel?.FindDeep(name)?.Owner;

    /// <summary>Shows the new coin count on the level's coin label, when there is one.</summary>
    public static void ShowCoins()
    {
        var data = GameData.getInstance();
        if (data.main is { txtCoin: { } label } && data.main.Alive())
            label.Text = data.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
