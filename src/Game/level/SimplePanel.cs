using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A panel that buttons open and close (the pause panel).</summary>
public sealed class SimplePanel : Component
{
    /// <summary>While open, the host names the keys: a paused player is the one looking for them.</summary>
    public bool showKeyHint = true;

    public void open() => Owner.SetActive(true);

    public void close() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        if (showKeyHint) Runtime.ShowKeyHint = true;
    }

    protected override void OnDisable()
    {
        if (showKeyHint) Runtime.ShowKeyHint = false;
    }
}
