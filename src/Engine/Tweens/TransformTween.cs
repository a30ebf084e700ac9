using System.Numerics;

namespace SweetTrouble.Engine;

internal enum TransformChannel { Position, LocalPosition, LocalScale, EulerAngles, LocalEulerAngles }

/// <summary>
/// Moves, scales and rotations. Only the axes in the mask change; the others are read fresh on each
/// update, so a MoveX and a MoveY on one object run side by side.
/// </summary>
internal sealed class TransformTween : Tween
{
    public const int X = 1, Y = 2, Z = 4, All = 7;

    readonly Transform tr;
    readonly TransformChannel channel;
    readonly int mask;
    readonly Vector3 given;
    readonly RotateMode rotateMode;
    Vector3 start, end, finish;

    public TransformTween(Transform tr, TransformChannel channel, Vector3 to, int mask, float duration, RotateMode rotateMode = RotateMode.Shortest)
    {
        this.tr = tr;
        this.channel = channel;
        this.mask = mask;
        given = to;
        this.duration = Math.Max(0, duration);
        this.rotateMode = rotateMode;
    }

    Vector3 Read() => channel switch
    {
        TransformChannel.Position => tr.Position,
        TransformChannel.LocalPosition => tr.LocalPosition,
        TransformChannel.LocalScale => tr.LocalScale,
        TransformChannel.EulerAngles => tr.EulerAngles,
        _ => tr.LocalEulerAngles,
    };

    void Write(Vector3 v)
    {
        switch (channel)
        {
            case TransformChannel.Position: tr.Position = v; break;
            case TransformChannel.LocalPosition: tr.LocalPosition = v; break;
            case TransformChannel.LocalScale: tr.LocalScale = v; break;
            case TransformChannel.EulerAngles: tr.EulerAngles = v; break;
            default: tr.LocalEulerAngles = v; break;
        }
    }

    protected override void ReadStart()
    {
        start = Read();
        var target = relative ? start + given : given;
        end = finish = Masked(target, start);
        if (!relative && rotateMode == RotateMode.Shortest
            && channel is TransformChannel.EulerAngles or TransformChannel.LocalEulerAngles)
            end = new Vector3(Shortest(start.X, end.X), Shortest(start.Y, end.Y), Shortest(start.Z, end.Z));
    }

    /// <summary>The angle to tween to so that the turn from <paramref name="from"/> is at most half a turn.</summary>
    internal static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return from + d;
    }

    Vector3 Masked(Vector3 v, Vector3 keep) => mask == All ? v : new Vector3(
        (mask & X) != 0 ? v.X : keep.X, (mask & Y) != 0 ? v.Y : keep.Y, (mask & Z) != 0 ? v.Z : keep.Z);

    protected override void Apply(float eased, int increment)
    {
        // A turn ends on the angles as asked for (10, not 370), which is the same rotation.
        var v = increment == 0 ? (eased == 1 ? finish : Lerp(start, end, eased)) : start + (end - start) * (eased + increment);
        Write(mask == All ? v : Masked(v, Read()));
    }
}
