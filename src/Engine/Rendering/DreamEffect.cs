namespace SweetTrouble.Engine;

/// <summary>A dream distortion: a soft blur and swirl that grows towards the edges.</summary>
public sealed class DreamEffect : ImageEffect
{
    [SceneField] float distortion = 0.5f;

    public override string Kind => "dream";

    /// <summary>Amount of the blur and swirl; 0 shows the picture clear.</summary>
    public float Distortion { get => distortion; set => distortion = Math.Max(0, value); }
}
