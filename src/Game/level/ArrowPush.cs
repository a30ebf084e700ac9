using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A filling arrow: empty when shown, then fuller every physics step.</summary>
public sealed class ArrowPush : Component
{
    Image? image;

    protected override void OnEnable()
    {
        image ??= Owner.GetComponent<Image>();
        if (image != null) image.FillAmount = 0;
    }

    protected override void FixedUpdate()
    {
        if (image != null) image.FillAmount += 0.02f;
    }
}
