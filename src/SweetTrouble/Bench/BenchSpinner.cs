using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>Bench load: an idle animation that turns its object a little every frame.</summary>
public sealed class BenchSpinner : Component
{
    public float speed = 30f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + speed * Runtime.Time.Delta) % 360f);
    }
}
