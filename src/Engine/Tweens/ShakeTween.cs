using System.Numerics;

namespace SweetTrouble.Engine;

internal enum ShakeChannel { Position, Rotation, Scale }

/// <summary>
/// A shake of a local value: a chain of straight segments, each roughly opposite the last, turned
/// by up to ± randomness degrees; with fade-out they grow longer and smaller. The last segment
/// comes back exactly to the start value.
/// </summary>
internal sealed class ShakeTween : Tween
{
    readonly Transform tr;
    readonly ShakeChannel channel;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool snapping, fadeOut;
    Vector3 start;
    Vector3[] points = Array.Empty<Vector3>();
    float[] ends = Array.Empty<float>();

    public ShakeTween(Transform tr, ShakeChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        this.tr = tr;
        this.channel = channel;
        this.duration = Math.Max(0, duration);
        this.strength = strength;
        this.vibrato = vibrato;
        this.randomness = Math.Clamp(randomness, 0, 180);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    /// <summary>The offsets the shake passes through, the last one zero; for tests.</summary>
    internal IReadOnlyList<Vector3> Points => points;

    protected override void ReadStart()
    {
        start = channel switch
        {
            ShakeChannel.Position => tr.LocalPosition,
            ShakeChannel.Rotation => tr.LocalEulerAngles,
            _ => tr.LocalScale,
        };
        // Its own generator, so shakes do not shift the game's random draws.
        var rng = system?.Random ?? new Rng(0);
        int n = Math.Max(2, (int)(vibrato * duration));
        points = new Vector3[n];
        ends = new float[n];

        float a = rng.Range(0f, 360f), b = rng.Range(0f, 360f);
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            // Fading segments lengthen one by one, up to twice the first.
            float w = fadeOut ? 1 + (float)i / (n - 1) : 1;
            sum += w;
            ends[i] = sum;
            if (i == n - 1) { points[i] = Vector3.Zero; break; }
            float size = fadeOut ? 1 - (float)i / (n - 1) : 1;
            if (i > 0)
            {
                a += 180 + rng.Range(-randomness, randomness);
                b += 180 + rng.Range(-randomness, randomness);
            }
            float ra = a * (MathF.PI / 180), rb = b * (MathF.PI / 180);
            points[i] = new Vector3(strength.X * MathF.Cos(ra), strength.Y * MathF.Sin(ra), strength.Z * MathF.Cos(rb)) * size;
        }
        for (int i = 0; i < n; i++) ends[i] /= sum;
        ends[n - 1] = 1;
    }

    protected override void Apply(float eased, int increment)
    {
        Vector3 offset = Vector3.Zero;
        if (eased < 1 && points.Length > 0)
        {
            int i = 0;
            while (i < ends.Length - 1 && eased > ends[i]) i++;
            float from = i == 0 ? 0 : ends[i - 1];
            float f = ends[i] > from ? (eased - from) / (ends[i] - from) : 1;
            var prev = i == 0 ? Vector3.Zero : points[i - 1];
            offset = Lerp(prev, points[i], Math.Clamp(f, 0, 1));
        }
        var v = start + offset;
        if (snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        if (eased >= 1) v = start;
        switch (channel)
        {
            case ShakeChannel.Position: tr.LocalPosition = v; break;
            case ShakeChannel.Rotation: tr.LocalEulerAngles = v; break;
            default: tr.LocalScale = v; break;
        }
    }
}
