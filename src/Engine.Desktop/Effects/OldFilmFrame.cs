namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The old-film look's numbers that hold for a whole film frame (24 a second): how far the picture
/// shakes, how bright the flicker leaves it, and where its scratches run. Worked out here once a
/// frame instead of in every pixel.
/// </summary>
public static class OldFilmFrame
{
    /// <summary>Where a scratch that is not shown goes: far enough past the picture's side to leave no trace.</summary>
    public const float Off = -1;

    public static EffectSettings Settings(OldFilmEffect f, float time)
    {
        float frame = MathF.Floor(time * 24);
        float t = frame / 24;
        float shake = (Hash(t, 1) - 0.5f) * 0.006f * f.Flicker;
        float brightness = 1 - f.Flicker * Hash(t, 7) * 0.8f;
        // The grain's seed is the film frame's number, kept small enough to stay exact as a float.
        return new EffectSettings(ImageEffectKind.OldFilm, time, new(f.Sepia, f.Grain, frame % 65536, f.Vignette),
            new(shake, brightness, 0, 0), new(Scratch(f, t, 0), Scratch(f, t, 1), Scratch(f, t, 2), Scratch(f, t, 3)));
    }

    static float Scratch(OldFilmEffect f, float t, int i) => Hash(t * 1.3f, i) < f.Scratches * 0.8f ? Hash(t, i + 3) : Off;

    /// <summary>A repeatable number in [0, 1) for a point.</summary>
    public static float Hash(float x, float y)
    {
        double v = Math.Sin(x * 127.1 + y * 311.7) * 43758.5453;
        return (float)(v - Math.Floor(v));
    }

    /// <summary>Whether the look leaves every pixel as it was.</summary>
    public static bool Invisible(OldFilmEffect f) =>
        f.Sepia <= 0 && f.Grain <= 0 && f.Scratches <= 0 && f.Flicker <= 0 && f.Vignette <= 0;
}
