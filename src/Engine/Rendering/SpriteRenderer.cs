using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Draws a sprite at its object's transform. Pictures are shown and hidden by enabling this
/// component, so the object (its colliders and routines) stays active.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SceneField] bool flipX, flipY;
    [SceneField] List<Vector2>? clipPolygon;

    /// <summary>Mirrors the picture left-right about its pivot (the collider is not mirrored).</summary>
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }

    /// <summary>
    /// Draws only this convex polygon of the picture (a fragment of a broken sprite). The points are
    /// in the sprite's own units, the space of <see cref="Sprite.Bounds"/> before flips; flips and
    /// the transform move it with the picture. Null draws the whole picture.
    /// </summary>
    public List<Vector2>? ClipPolygon { get => clipPolygon; set => clipPolygon = value; }

    protected override bool MirrorX => flipX;
    protected override bool MirrorY => flipY;
}
