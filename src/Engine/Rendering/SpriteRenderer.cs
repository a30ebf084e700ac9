namespace SweetTrouble.Engine;

/// <summary>
/// Draws a sprite at its object's transform. Pictures are shown and hidden by enabling this
/// component, so the object (its colliders and routines) stays active.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SceneField] bool flipX, flipY;

    /// <summary>Mirrors the picture left-right about its pivot (the collider is not mirrored).</summary>
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }

    protected override bool MirrorX => flipX;
    protected override bool MirrorY => flipY;
}
