using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// One key of a small transform motion (a bob, a sway). Values are changes from the pose the object
/// has, applied as differences each frame, so they add to tweens and code moving the same object.
/// </summary>
[Serializable]
public sealed class TransformKey
{
    /// <summary>Seconds from the start of the motion.</summary>
    public float Time;
    public Vector3 Offset;

    /// <summary>Degrees about z.</summary>
    public float Angle;
    public Vector3 ScaleOffset;
}

/// <summary>Plays a list of transform keys on a transform by differences.</summary>
internal sealed class KeyPlayer
{
    Vector3 offset, scaleOffset;
    float angle;

    /// <summary>The length of a key list: the time of its last key.</summary>
    public static float Length(List<TransformKey> keys) => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>Moves <paramref name="t"/> to the keys' pose at <paramref name="time"/>.</summary>
    public void Apply(Transform t, List<TransformKey> keys, float time)
    {
        if (keys.Count == 0) return;
        Sample(keys, time, out var o, out var a, out var s);
        Change(t, o, a, s);
    }

    /// <summary>Takes back what this player added.</summary>
    public void Reset(Transform t) => Change(t, Vector3.Zero, 0, Vector3.Zero);

    void Change(Transform t, Vector3 o, float a, Vector3 s)
    {
        if (o != offset) t.LocalPosition += o - offset;
        if (a != angle)
        {
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = e with { Z = e.Z + a - angle };
        }
        if (s != scaleOffset) t.LocalScale += s - scaleOffset;
        offset = o; angle = a; scaleOffset = s;
    }

    static void Sample(List<TransformKey> keys, float time, out Vector3 o, out float a, out Vector3 s)
    {
        var first = keys[0];
        if (keys.Count == 1 || time <= first.Time) { o = first.Offset; a = first.Angle; s = first.ScaleOffset; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            if (time > k.Time && i < keys.Count - 1) continue;
            var p = keys[i - 1];
            float span = k.Time - p.Time;
            float f = span > 0 ? Math.Clamp((time - p.Time) / span, 0, 1) : 1;
            o = Vector3.Lerp(p.Offset, k.Offset, f);
            a = p.Angle + (k.Angle - p.Angle) * f;
            s = Vector3.Lerp(p.ScaleOffset, k.ScaleOffset, f);
            return;
        }
        var last = keys[^1];
        o = last.Offset; a = last.Angle; s = last.ScaleOffset;
    }
}
