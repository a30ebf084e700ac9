using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A jump: x and z go straight to the target; y rises by the jump height and falls back once per
/// jump (each half out-quad) on top of an even change from the start y to the target y.
/// </summary>
internal sealed class JumpTween : Tween
{
    readonly Transform tr;
    readonly bool local;
    readonly Vector3 end;
    readonly float power;
    readonly int jumps;
    readonly bool snapping;
    Vector3 start;

    public JumpTween(Transform tr, bool local, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        this.tr = tr;
        this.local = local;
        this.end = end;
        this.power = power;
        this.jumps = Math.Max(1, jumps);
        this.duration = Math.Max(0, duration);
        this.snapping = snapping;
    }

    protected override void ReadStart() => start = local ? tr.LocalPosition : tr.Position;

    /// <summary>The height above the straight line at progress <paramref name="t"/>.</summary>
    internal static float Hop(float t, float power, int jumps)
    {
        if (t <= 0 || t >= 1) return 0;
        float phase = t * jumps;
        float f = phase - MathF.Floor(phase);
        float half = f < 0.5f ? f * 2 : (1 - f) * 2;
        return power * Eases.Evaluate(Ease.OutQuad, half);
    }

    protected override void Apply(float eased, int increment)
    {
        var p = Lerp(start, end, eased);
        p.Y += Hop(eased, power, jumps);
        if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        if (local) tr.LocalPosition = p;
        else tr.Position = p;
    }
}
