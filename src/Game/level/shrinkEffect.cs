using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A pulse: down to 0.8 of its size in 0.1 s and back, without end.</summary>
public sealed class shrinkEffect : Component
{
    protected override void Start()
    {
        var s = Transform.LocalScale;
        Transform.ScaleTo(s * 0.8f, 0.1f).SetLoops(-1, LoopType.Yoyo);
    }
}
