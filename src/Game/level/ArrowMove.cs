using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>A pointing arrow that moves by an offset over 1 s and starts again, without end.</summary>
public sealed class ArrowMove : Component
{
    public float XOffset;
    public float YOffset;

    protected override void Start()
    {
        var p = Transform.Position;
        Transform.Move(new Vector3(p.X + XOffset, p.Y + YOffset, 0), 1f).SetLoops(-1, LoopType.Restart);
    }
}
