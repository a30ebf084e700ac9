/*
 * Describes a rectangle by its size, and writes its corners around the inherited offset when
 * LocalOutline is called.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

/// <summary>A rectangle collider, <see cref="Size"/> in the object's local units around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SceneField] Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set { size = value; Changed(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override int LocalOutline(Span<Vector2> c)
    {
        var h = size / 2;
        var o = Offset;
        // The span needs room for four corners. Size (2, 1) at offset (3, 0) runs from (2, -0.5)
        // to (4, 0.5).
        c[0] = o + new Vector2(-h.X, -h.Y);
        c[1] = o + new Vector2(h.X, -h.Y);
        c[2] = o + new Vector2(h.X, h.Y);
        c[3] = o + new Vector2(-h.X, h.Y);
        return 4;
    }
}
