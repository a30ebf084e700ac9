namespace SweetTrouble.Engine;

/// <summary>An old-film look: sepia tone, grain, flicker, scratches and a dark edge.</summary>
public sealed class OldFilmEffect : ImageEffect
{
    [SceneField] float sepia = 0.8f;
    [SceneField] float grain = 0.35f;
    [SceneField] float scratches = 0.5f;
    [SceneField] float flicker = 0.15f;
    [SceneField] float vignette = 0.6f;

    public override string Kind => "oldFilm";

    /// <summary>0 keeps the colours, 1 is fully brown.</summary>
    public float Sepia { get => sepia; set => sepia = Clamp01(value); }
    public float Grain { get => grain; set => grain = Clamp01(value); }
    public float Scratches { get => scratches; set => scratches = Clamp01(value); }
    public float Flicker { get => flicker; set => flicker = Clamp01(value); }
    public float Vignette { get => vignette; set => vignette = Clamp01(value); }
}
