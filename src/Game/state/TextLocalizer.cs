/*
 * Sets the label's text on each enable and, from Awake's subscription until OnDestroy, after each
 * language change.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Keeps the label on its object showing the text of <see cref="key"/> in the current language.</summary>
public sealed class TextLocalizer : Component
{
    public string key = "";

    [RuntimeOnly] public Label? text;
    /// <summary>
    /// Kept so OnDestroy unsubscribes from the very table Awake joined, without searching Instance
    /// again.
    /// </summary>
    Localization? subscribedTo;

    protected override void Awake()
    {
        text = Owner.GetComponent<Label>();
        if (text == null || string.IsNullOrEmpty(key))
        {
            Runtime.Destroy(this);
            return;
        }
        subscribedTo = Localization.Instance;
        if (subscribedTo != null) subscribedTo.onLocalize += Refresh;
    }

    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        // A component Awake turned away lives until the frame ends, so OnEnable may still come
        // here without label or key.
        if (text != null && !string.IsNullOrEmpty(key)) text.Text = Localization.Get(key);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo.Alive()) subscribedTo.onLocalize -= Refresh;
    }
}
