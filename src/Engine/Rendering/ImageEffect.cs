namespace SweetTrouble.Engine;

/// <summary>
/// A full-screen look applied to what its camera drew. The component only holds switches and
/// numbers that code tunes; the backend applies enabled effects in component order.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Short name of the look for the backend's shader table ("oldFilm", "wave", ...).</summary>
    public abstract string Kind { get; }

    /// <summary>Whether the effect shows now: enabled on an active camera object.</summary>
    public bool IsApplied => IsActiveAndEnabled;

    protected static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
