namespace SweetTrouble.Engine;

/// <summary>A fire glow: a warm gradient rising from the bottom of the picture, shown by <see cref="Fade"/>.</summary>
public sealed class FireGradientEffect : ImageEffect
{
    [SceneField] float fade;
    [SceneField] Color bottomColor = new(1f, 0.35f, 0.05f, 1f);
    [SceneField] Color topColor = new(1f, 0.85f, 0.2f, 0f);

    public override string Kind => "fireGradient";

    /// <summary>0 shows nothing, 1 the full glow.</summary>
    public float Fade { get => fade; set => fade = Clamp01(value); }

    public Color BottomColor { get => bottomColor; set => bottomColor = value; }
    public Color TopColor { get => topColor; set => topColor = value; }
}
