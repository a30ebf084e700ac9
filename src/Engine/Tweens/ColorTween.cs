/*
 * Blends a target's colour, or its alpha alone, from the value read by ReadStart to a given one,
 * so ReadStart has to run before Apply.
 */
namespace SweetTrouble.Engine;

/// <summary>A colour or alpha fade on anything with a tint.</summary>
internal sealed class ColorTween : Tween
{
    readonly IColorTarget target;
    readonly Color given;
    readonly bool alphaOnly;
    Color start;

    public ColorTween(IColorTarget target, Color to, bool alphaOnly, float duration)
    {
        this.target = target;
        given = to;
        this.alphaOnly = alphaOnly;
        this.duration = Math.Max(0, duration);
    }

    protected override void ReadStart() => start = target.Color;

    protected override void Apply(float eased, int increment)
    {
        // Each increment adds one whole start-to-end distance: alpha 0.2 to 0.5 with eased 0.5 and
        // increment 1 gives t = 1.5 and alpha 0.65.
        float t = eased + increment;
        // Alpha-only rereads the current colour, so red, green and blue changed during the fade
        // are kept.
        if (alphaOnly)
            target.Color = target.Color with { A = increment == 0 ? Lerp(start.A, given.A, eased) : start.A + (given.A - start.A) * t };
        else
            target.Color = eased == 1 && increment == 0 ? given : Color.Lerp(start, given, t);
    }
}
