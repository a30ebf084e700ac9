namespace SweetTrouble.Engine;

/// <summary>A horizontal wave distortion: rows of the picture sway left and right over time.</summary>
public sealed class WaveEffect : ImageEffect
{
    [SceneField] float waveIntensity = 0.5f;
    [SceneField] float waveFrequency = 6f;
    [SceneField] float waveSpeed = 1.5f;

    public override string Kind => "wave";

    /// <summary>Strength of the sway; 0 shows the picture straight. The dream level tweens it to 0.</summary>
    public float WaveIntensity { get => waveIntensity; set => waveIntensity = Math.Max(0, value); }

    /// <summary>Waves over the picture's height.</summary>
    public float WaveFrequency { get => waveFrequency; set => waveFrequency = value; }

    /// <summary>Cycles per second.</summary>
    public float WaveSpeed { get => waveSpeed; set => waveSpeed = value; }
}
