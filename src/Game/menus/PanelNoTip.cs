using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The notice that no tip can be given now (a sponsored break gave no reward); it leaves lock and time alone.</summary>
public sealed class PanelNoTip : Component
{
    protected override void OnEnable() =>
        DialogMove.Text(Transform.Find("bg/Text")?.Owner, "noTipNow");

    public void close() => Owner.SetActive(false);
}
