/*
 * Turns tween progress into an eased value, and names into eases. Evaluate picks a formula by Ease
 * and leans on private helpers for powers, elastic swings and bounces; the InOut curves join two
 * half-size curves at t = 0.5. Nothing here keeps state, and t is not clamped on entry, so callers
 * should pass 0 to 1.
 */
namespace SweetTrouble.Engine;

/// <summary>How a tween's progress maps to its value. Tweens default to <see cref="OutQuad"/>.</summary>
public enum Ease
{
    /// <summary>
    /// TryParse matches these member names, so renaming one changes which texts it accepts. A
    /// member without a case in Evaluate behaves as Linear.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The ease curves, t from 0 to 1; back and elastic overshoot outside [0, 1] on purpose.</summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the back curves overshoot: about 0.1 past the end for InBack and OutBack.
    /// </summary>
    const float Back = 1.70158f;
    const float BackInOut = Back * 1.525f;
    const float HalfPi = MathF.PI / 2;

    /// <summary>The eased value of <paramref name="t"/>; e.g. <c>Eases.Evaluate(Ease.OutExpo, 0.5f)</c> is 0.96875.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            // The second half is the first turned around its midpoint: t = 0.75 gives 1 - 0.5³ / 2
            // = 0.9375, and t = 0.25 gives 0.0625.
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Pow(2 - 2 * t, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(2 - 2 * t, 4) / 2;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1 - Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(2 - 2 * t, 5) / 2;
            // The power alone would give about 0.001 at t = 0, so the start is pinned to 0;
            // OutExpo pins its end to 1 for the same reason.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            // Max keeps a t slightly out of range from putting a negative number under the root,
            // which would give NaN.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0, 1 - (t - 1) * (t - 1)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * t * t))) / 2
                    : (MathF.Sqrt(MathF.Max(0, 1 - Pow(2 - 2 * t, 2))) + 1) / 2;
            case Ease.InBack: return t * t * ((Back + 1) * t - Back);
            // Passes 1 before settling: t = 0.5 gives about 1.088.
            case Ease.OutBack: { float u = t - 1; return u * u * ((Back + 1) * u + Back) + 1; }
            case Ease.InOutBack:
                {
                    float u = t * 2;
                    if (u < 1) return 0.5f * (u * u * ((BackInOut + 1) * u - BackInOut));
                    // Moves the second half to -1..0, so that t = 1 gives u = 0 and a result of
                    // exactly 1.
                    u -= 2;
                    return 0.5f * (u * u * ((BackInOut + 1) * u + BackInOut) + 2);
                }
            case Ease.InElastic: return InElastic(t, 0.3f);
            case Ease.OutElastic: return OutElastic(t, 0.3f);
            case Ease.InOutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                // Each half plays a whole elastic curve at double speed and half height.
                return t < 0.5f ? InElastic(2 * t, 0.45f) / 2 : OutElastic(2 * t - 1, 0.45f) / 2 + 0.5f;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    static float OutElastic(float t, float p)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // A quarter period of shift makes the sine -1 at t = 0, so the curve leaves from 0. At t =
        // 1 the swing has not quite died out, hence the early return above.
        float s = p / 4;
        return MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p) + 1;
    }

    static float InElastic(float t, float p)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        float s = p / 4, u = t - 1;
        // Equals 1 - OutElastic(1 - t, p), written out.
        return -(MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / p));
    }

    static float OutBounce(float t)
    {
        // Four parabolas of the same steepness; each shift of t centres one on its lowest point.
        // The first reaches 1 at t = 1/d, the next dips to 0.75, and the last ends at 0.015625 +
        // 0.984375 = 1.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>
    /// Reads an ease by name: our enum names ("OutExpo") and the hash options' names ("easeOutExpo",
    /// "linear"), case-insensitive. False for anything else.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // Blank text leaves OutQuad here, but a failed parse further down can overwrite it, so use
        // ease only when the result is true.
        ease = Ease.OutQuad;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        // "easeOutExpo" becomes "OutExpo"; the length check keeps a bare "ease" from turning into
        // empty text.
        if (n.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && n.Length > 4) n = n[4..];
        // Enum.TryParse also takes numeric text, so "3" would come out as InOutSine; the integer
        // check refuses it.
        return Enum.TryParse(n, true, out ease) && Enum.IsDefined(ease) && !int.TryParse(n, out _);
    }
}
