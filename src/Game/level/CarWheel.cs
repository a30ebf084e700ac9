using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Spins 20 degrees every frame (per frame, not per second).</summary>
public sealed class CarWheel : Component
{
    protected override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 20);
}
