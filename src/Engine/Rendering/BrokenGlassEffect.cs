using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>A broken-glass look: cracks spreading from an impact point, each shard shifting the picture a little.</summary>
public sealed class BrokenGlassEffect : ImageEffect
{
    [SceneField] float intensity = 1f;
    [SceneField] Vector2 impact = new(0.5f, 0.55f);
    [SceneField] int seed = 7;

    public override string Kind => "brokenGlass";

    /// <summary>How far shards shift and how dark cracks are, 0..1.</summary>
    public float Intensity { get => intensity; set => intensity = Clamp01(value); }

    /// <summary>Where the glass broke, normalized over the camera's area (y up).</summary>
    public Vector2 Impact { get => impact; set => impact = value; }

    /// <summary>Chooses the crack pattern.</summary>
    public int Seed { get => seed; set => seed = value; }
}
