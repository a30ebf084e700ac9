/*
 * Checks what point, ray and box queries return, and in which order. Boxes are placed with
 * PhysicsFixture and the queries mostly run without a simulation step, so the answers must come
 * from the current transforms and sizes and not from the last simulated state. Where steps do run,
 * it is to have bodies in the simulation before something changes, or to see that the simulation
 * follows the change.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapPointAllFindsEveryEnabledColliderInWakeOrderBeforeAnyStep()
    {
        var f = new PhysicsFixture();
        var back = f.Box("back", 0, 0, 4, 4);
        var zone = f.Box("zone", 0.5f, 0, 2, 2, trigger: true);
        var off = f.Box("off", 0, 0, 1, 1);
        // Two ways of being left out are covered: a disabled collider here and an inactive object
        // below. The trigger above, in contrast, has to be found.
        off.GetComponent<BoxCollider2D>()!.Enabled = false;
        var hidden = f.Box("hidden", 0, 0, 1, 1);
        hidden.SetActive(false);
        f.Box("far", 5, 5);

        Assert.Equal(new[] { "back", "zone" }, Physics2D.OverlapPointAll(f.Rt, new Vector2(0.1f, 0.1f)).Select(c => c.Name));
        // The back box spans -2 to 2 in x and the zone -0.5 to 1.5, so only the first holds this
        // point.
        Assert.Equal(new[] { "back" }, Physics2D.OverlapPointAll(f.Rt, new Vector2(-1.5f, 0)).Select(c => c.Name));
        Assert.Empty(Physics2D.OverlapPointAll(f.Rt, new Vector2(3, 3)));

        // Re-enabling keeps the first wake order; moving is seen at once.
        off.GetComponent<BoxCollider2D>()!.Enabled = true;
        back.Transform.Position = new Vector3(-10, 0, 0);
        Assert.Equal(new[] { "zone", "off" }, Physics2D.OverlapPointAll(f.Rt, new Vector2(0.1f, 0.1f)).Select(c => c.Name));
        // The single-result query returns the first entry of the ordered list, not the smallest or
        // latest collider.
        Assert.Equal("zone", Physics2D.OverlapPoint(f.Rt, new Vector2(0.1f, 0.1f))!.Name);
    }

    [Fact]
    public void AColliderIsFoundWhereItIsAfterItsParentMovesOrItsSizeChanges()
    {
        var f = new PhysicsFixture();
        var parent = new SceneObject("parent", f.Rt);
        var b = f.Box("b", 0, 0);
        b.Transform.SetParent(parent.Transform, true);
        // A few steps first, so the simulation has already seen the box at its old place when the
        // parent moves.
        f.Run(0.1f);
        Assert.NotNull(Physics2D.OverlapPoint(f.Rt, Vector2.Zero));

        parent.Transform.Position = new Vector3(3, 0, 0);
        // No step lies between the move and this query.
        Assert.Null(Physics2D.OverlapPoint(f.Rt, Vector2.Zero));
        Assert.Equal("b", Physics2D.OverlapPoint(f.Rt, new Vector2(3, 0))?.Name);

        b.GetComponent<BoxCollider2D>()!.Size = new Vector2(8, 1);
        // Now 8 wide around x = 3, the box spans -1 to 7 and covers the origin again, where its
        // old half width of 0.5 did not reach.
        Assert.Equal("b", Physics2D.OverlapPoint(f.Rt, new Vector2(0, 0))?.Name);
        // The body's shape follows too: a falling box lands on the widened one.
        var faller = f.Box("faller", 0, 3, body: RigidbodyType2D.Dynamic);
        f.Run(1.5f);
        // Half of each box, 0.5 + 0.5, gives a rest height of 1. The faller is above the widened
        // part only, so a body of the old size would let it drop past.
        Assert.InRange(faller.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(0f, 0f, 45f, 1f, 1f, true)]   // turned square: its corner reaches along the axis
    [InlineData(0.65f, 0f, 45f, 1f, 1f, true)]
    [InlineData(0.65f, 0f, 0f, 1f, 1f, false)]
    [InlineData(0.9f, 0f, 0f, 2f, 1f, true)]  // scaled wider
    [InlineData(0f, 0.9f, 0f, 2f, 1f, false)]
    public void PointQueriesFollowRotationAndScale(float px, float py, float angle, float sx, float sy, bool hit)
    {
        var f = new PhysicsFixture();
        var o = f.Box("b", 0, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        o.Transform.LocalScale = new Vector3(sx, sy, 1);
        // Turned by 45° the square reaches 0.707 along the axis, so 0.65 is inside, while unturned
        // it ends at 0.5. Scaled by 2 in x it reaches 1 sideways but still only 0.5 upwards, so
        // 0.9 hits in one direction and misses in the other.
        Assert.Equal(hit, Physics2D.OverlapPoint(f.Rt, new Vector2(px, py)) != null);
    }

    [Fact]
    public void RaycastListsHitsNearestFirst()
    {
        var f = new PhysicsFixture();
        f.Box("far", 6, 0);
        f.Box("near", 2, 0);
        f.Box("beyond", 20, 0);
        f.Box("aside", 4, 3);
        // The direction is 2 long on purpose: its length must not stretch the range. The last box
        // begins at 19.5, outside a range of 10 but inside one of 20.
        var hits = Physics2D.Raycast(f.Rt, new Vector2(0, 0), new Vector2(2, 0), 10);
        // The far box was created first, so this order can only come from sorting by distance.
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.Collider.Name));
        // The near box is 1 wide around x = 2, so the ray enters at 1.5, through the face that
        // looks back at the origin.
        Assert.Equal(1.5f, hits[0].Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0), hits[0].Point);
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);

        // A zero-length ray finds what lies under its origin.
        Assert.Equal(new[] { "near" }, Physics2D.Raycast(f.Rt, new Vector2(2.2f, 0.1f), Vector2.Zero, 0).Select(h => h.Collider.Name));
    }

    [Fact]
    public void OverlapBoxFindsTouchingColliders()
    {
        var f = new PhysicsFixture();
        f.Box("a", 0, 0);
        f.Box("b", 3, 0);
        // This area spans 0.4 to 1.4 in x: it overlaps the first box, which ends at 0.5, and stays
        // clear of the second, which begins at 2.5.
        Assert.Equal(new[] { "a" }, Physics2D.OverlapBox(f.Rt, new Vector2(0.9f, 0), new Vector2(1, 1)).Select(c => c.Name));
        // Now 0.4 to 2.6, which reaches into both.
        Assert.Equal(new[] { "a", "b" }, Physics2D.OverlapBox(f.Rt, new Vector2(1.5f, 0), new Vector2(2.2f, 0.5f)).Select(c => c.Name));
    }
}
