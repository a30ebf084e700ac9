/*
 * Gives a 3D box its flat outline: the setters store a value and then call Changed, and
 * LocalOutline turns both fields into corners.
 */
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>A 3D box; only its x/y extent takes part in physics.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] Vector3 size = Vector3.One;
    [SceneField] Vector3 center;

    public Vector3 Size { get => size; set { size = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    internal override int LocalOutline(Span<Vector2> c)
    {
        float hx = size.X / 2, hy = size.Y / 2;
        // Positive sizes give counter-clockwise corners, the order ConvexGeometry expects; Z is
        // left out.
        c[0] = new Vector2(center.X - hx, center.Y - hy);
        c[1] = new Vector2(center.X + hx, center.Y - hy);
        c[2] = new Vector2(center.X + hx, center.Y + hy);
        c[3] = new Vector2(center.X - hx, center.Y + hy);
        return 4;
    }
}
