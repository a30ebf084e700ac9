using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>Marks a piece made by <see cref="SpriteFracture"/>: its outline and where it came from.</summary>
public sealed class FracturePiece : Component
{
    [SceneField] internal List<Vector2> polygon = new();
    [SceneField] internal SceneObject? source;

    /// <summary>The piece's outline in its own local space (the picture's units).</summary>
    public IReadOnlyList<Vector2> Polygon => polygon;

    /// <summary>The centre of the piece's area in its own local space.</summary>
    public Vector2 LocalCenter => polygon.Count == 0 ? Vector2.Zero : ConvexGeometry.Centroid(polygon.ToArray());

    /// <summary>The centre of the piece's area in world space.</summary>
    public Vector2 WorldCenter
    {
        get { var p = Transform.TransformPoint(new Vector3(LocalCenter, 0)); return new Vector2(p.X, p.Y); }
    }

    /// <summary>The object that was broken.</summary>
    public SceneObject? Source => source;
}
