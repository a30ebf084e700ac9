using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>On a panel (the pause panel): while it is open, the host names the keys, since a paused player is the one looking for them.</summary>
public sealed class KeyHintWhileOpen : Component
{
    protected override void OnEnable() => Runtime.ShowKeyHint = true;

    protected override void OnDisable() => Runtime.ShowKeyHint = false;
}
