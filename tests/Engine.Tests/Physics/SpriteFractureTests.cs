/*
 * Checks that SpriteFracture.Split cuts a picture into pieces that cover it without overlap and
 * then behave as bodies. Bulb builds a standard object to break, and Area and OverlapArea measure
 * the clip polygons the pieces carry. Some tests look only at the geometry right after the split;
 * others run the physics to see how the pieces fall, spread or land. Handlers are attached before
 * Split, because it reports the pieces before it returns.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class SpriteFractureTests
{
    /// <summary>
    /// Width and height are in pixels, at 100 to the unit, so the default is 0.8 by 1.2 units
    /// around (1, 2). The body is kinematic unless a test changes it.
    /// </summary>
    static (PhysicsFixture f, SceneObject bulb, SpriteFracture fracture) Bulb(float w = 80, float h = 120, bool withBody = true)
    {
        var f = new PhysicsFixture();
        var bulb = new SceneObject("bulbBad", f.Rt);
        bulb.Transform.Position = new Vector3(1, 2, 0);
        var r = bulb.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create("bulb", w, h);
        r.SortingOrder = 3;
        bulb.AddComponent<BoxCollider2D>().Size = new Vector2(w, h) / 100;
        if (withBody) bulb.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        return (f, bulb, bulb.AddComponent<SpriteFracture>());
    }

    /// <summary>
    /// The sign of the area depends on the direction in which the corners run, which does not
    /// matter for size.
    /// </summary>
    static float Area(IReadOnlyList<Vector2> p) => MathF.Abs(ConvexGeometry.SignedArea(p.ToArray()));

    /// <summary>
    /// Cuts a down by the edges of b, one after another, and measures what remains. This only works
    /// when b is convex.
    /// </summary>
    static float OverlapArea(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var clip = a.ToList();
        // The outward direction below is right only for corners that run counter-clockwise, so a
        // polygon with negative area is reversed first.
        if (ConvexGeometry.SignedArea(b.ToArray()) < 0) b = b.Reverse().ToList();
        // Fewer than three corners enclose no area, so the loop stops as soon as nothing is left
        // to cut.
        for (int i = 0; i < b.Count && clip.Count >= 3; i++)
        {
            var e = b[(i + 1) % b.Count] - b[i];
            // The edge turned by -90°: for a bottom edge running along (1, 0) this is (0, -1),
            // away from the inside.
            var outward = new Vector2(e.Y, -e.X);
            // The edge's own start point gives the limit, so the cut goes exactly along the edge.
            clip = ConvexGeometry.ClipHalfPlane(clip, outward, Vector2.Dot(outward, b[i]));
        }
        return clip.Count >= 3 ? Area(clip) : 0;
    }

    [Theory]
    [InlineData(10, 0.5f, 80f, 120f)]
    [InlineData(10, 0f, 80f, 120f)]
    [InlineData(10, 1f, 300f, 40f)]
    [InlineData(7, 0.8f, 100f, 100f)]
    [InlineData(1, 0.5f, 50f, 50f)]
    public void PiecesTileThePictureWithoutOverlap(int count, float irregularity, float w, float h)
    {
        var (_, bulb, fracture) = Bulb(w, h);
        var pieces = fracture.Split(count, irregularity);
        Assert.Equal(count, pieces.Count);

        var polys = pieces.Select(p => p.GetComponent<SpriteRenderer>()!.ClipPolygon!).ToList();
        // One pixel's area, 0.0001 square units, is the overlap allowed for rounding along shared
        // edges.
        float pixel = 1f / 100 * (1f / 100);
        float whole = w / 100 * (h / 100);
        // The sum alone could hide a gap made up by an overlap. Together with the pairwise check
        // below it shows that the picture is fully covered; for 80 by 120 pixels the total is
        // 0.96.
        Assert.Equal(whole, polys.Sum(Area), 3);
        for (int i = 0; i < polys.Count; i++)
            for (int j = i + 1; j < polys.Count; j++)
                Assert.True(OverlapArea(polys[i], polys[j]) < pixel, $"pieces {i} and {j} overlap");

        // Each piece draws the same picture at the same place and sits beside the original.
        var r0 = bulb.GetComponent<SpriteRenderer>()!;
        foreach (var p in pieces)
        {
            var r = p.GetComponent<SpriteRenderer>()!;
            Assert.Same(r0.Sprite, r.Sprite);
            Assert.Equal(3, r.SortingOrder);
            // A piece keeps the picture's origin, not its own middle, since its clip polygon is
            // given in the picture's frame. Its real middle has to be read from FracturePiece.
            Assert.Equal(bulb.Transform.Position, p.Transform.Position);
            Assert.Null(p.Transform.Parent);
        }
        // The original must stop drawing, or it would show behind the pieces.
        Assert.False(r0.Enabled);
    }

    [Fact]
    public void PiecesAreReportedBeforeTheCallReturnsAndFallWhenPushedApart()
    {
        var (f, bulb, fracture) = Bulb();
        bulb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        // Set before the split, because the pieces take their share of the mass from this body.
        bulb.GetComponent<Rigidbody2D>()!.Mass = 2;
        IReadOnlyList<SceneObject>? reported = null;
        object? wired = null;
        // There are two ways to be told, a wired listener and a plain event, and both must receive
        // the list.
        fracture.onEndSplit.AddListener(v => wired = v);
        var explosion = new Vector2(1, 1.5f);
        void Push(IReadOnlyList<SceneObject> pieces)
        {
            reported = pieces;
            // Away from a point below the bulb, in each piece's own axes, as the level does.
            foreach (var p in pieces)
            {
                var local = p.Transform.InverseTransformPoint(new Vector3(explosion, 0));
                // The piece's middle is used, because the transform positions are all the same at
                // this moment and would give one direction for the whole set.
                var dir = p.GetComponent<FracturePiece>()!.LocalCenter - new Vector2(local.X, local.Y);
                p.GetComponent<Rigidbody2D>()!.AddRelativeForce(dir * 0.5f, ForceMode2D.Impulse);
            }
        }
        fracture.EndSplit += Push;
        var pieces = fracture.Split(10, 0.5f);
        fracture.EndSplit -= Push;
        // The very same list is reported and returned, not a copy of it.
        Assert.Same(pieces, reported);
        Assert.Same(pieces, wired);
        // The mass is divided among the pieces, so the total stays 2 however unequal their sizes
        // are.
        Assert.Equal(2f, pieces.Sum(p => p.GetComponent<Rigidbody2D>()!.Mass), 3);
        Assert.All(pieces, p => Assert.Equal(RigidbodyType2D.Dynamic, p.GetComponent<Rigidbody2D>()!.BodyType));

        // Taken before the first step, as the pieces begin to move with the next one.
        var start = pieces.ToDictionary(p => p, p => p.GetComponent<FracturePiece>()!.WorldCenter);
        f.Run(1);
        foreach (var p in pieces)
        {
            var now = p.GetComponent<FracturePiece>()!.WorldCenter;
            // Free fall for 1 s is about 4.9 units; the margin leaves room for pieces that were
            // first thrown upwards.
            Assert.True(now.Y < start[p].Y - 2, $"{p.Name} fell from {start[p]} to {now}");
        }
        // Pieces above the explosion were thrown up and outwards first: they spread apart.
        float spreadBefore = start.Values.Max(v => v.X) - start.Values.Min(v => v.X);
        float spreadAfter = pieces.Max(p => p.Transform.Position.X) - pieces.Min(p => p.Transform.Position.X);
        Assert.True(spreadAfter > spreadBefore, $"spread {spreadBefore} -> {spreadAfter}");
        // The hidden original no longer takes part.
        Assert.Equal(0, bulb.GetComponent<Rigidbody2D>()!.Velocity.Length());
        // The point is the bulb's old centre, where its collider would still be found if it were
        // on.
        Assert.DoesNotContain(Physics2D.OverlapPointAll(f.Rt, new Vector2(1, 2)), c => c.Owner == bulb);
    }

    [Theory]
    [InlineData(false, false)]   // a plain collider is a touch target: pieces fall past it
    [InlineData(true, true)]     // a floor with a (static) rigid body catches them
    public void PiecesLandOnlyOnCollidersWithABody(bool floorHasBody, bool caught)
    {
        var (f, bulb, fracture) = Bulb();
        bulb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        // Null gives the floor a collider alone. That is the only difference between the two
        // cases.
        var floor = f.Box("floor", 1, 0, 6, 0.5f, floorHasBody ? RigidbodyType2D.Static : null);
        var floorLog = floor.AddComponent<PhysicsLog>();
        var pieces = fracture.Split(10, 0.5f);
        f.Run(2);
        // From a height of 2, two seconds of free fall end near -17, while a caught piece stays
        // close to the floor at 0, so -1 separates them clearly.
        Assert.All(pieces, p => Assert.Equal(caught, p.Transform.Position.Y > -1));
        // The floor's log has to agree: a piece that falls past must not report a hit either.
        // Piece names begin with the name of the broken object.
        Assert.Equal(caught, floorLog.Seen.Any(s => s.StartsWith("hit bulbBad_piece")));
    }

    [Fact]
    public void BodyOnAChildOfThePictureIsInheritedAndSwitchedOff()
    {
        var f = new PhysicsFixture();
        var picture = new SceneObject("bulbPicture", f.Rt);
        picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create("bulb", 50, 50);
        var fracture = picture.AddComponent<SpriteFracture>();
        var part = f.Box("bulbBad", 0, 0, 0.5f, 0.5f, RigidbodyType2D.Dynamic);
        // The body is on a child and is attached after the fracture component was added, so Split
        // has to find it below the picture when it is called.
        part.Transform.SetParent(picture.Transform);
        part.GetComponent<Rigidbody2D>()!.Mass = 3;
        part.GetComponent<Rigidbody2D>()!.GravityScale = 0.5f;
        var pieces = fracture.Split(4, 0.5f);
        Assert.Equal(3f, pieces.Sum(p => p.GetComponent<Rigidbody2D>()!.Mass), 3);
        Assert.All(pieces, p => Assert.Equal(0.5f, p.GetComponent<Rigidbody2D>()!.GravityScale));
        // Left on, the child's collider would still stand where the picture was.
        Assert.False(part.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void WithoutASpriteNothingBreaks()
    {
        var f = new PhysicsFixture();
        var o = new SceneObject("plain", f.Rt);
        // The renderer is there but has no sprite, so there is no outline to cut.
        o.AddComponent<SpriteRenderer>();
        bool called = false;
        var fr = o.AddComponent<SpriteFracture>();
        fr.EndSplit += _ => called = true;
        Assert.Empty(fr.Split(10, 0.5f));
        // A split that makes no pieces returns an empty list, reports nothing to listeners and
        // leaves only a message in the log.
        Assert.False(called);
        Assert.True(f.Rt.Log.Contains("no sprite"));
    }

    [Fact]
    public void APieceCanBreakAgainWithinItsOwnOutline()
    {
        var (_, _, fracture) = Bulb(withBody: false);
        var first = fracture.Split(4, 0.3f)[0];
        // Read before the second split, as the measure for the smaller pieces.
        var outline = first.GetComponent<SpriteRenderer>()!.ClipPolygon!;
        var again = first.AddComponent<SpriteFracture>().Split(3, 0.5f);
        Assert.Equal(3, again.Count);
        var polys = again.Select(p => p.GetComponent<SpriteRenderer>()!.ClipPolygon!).ToList();
        // The new pieces must add up to this one piece's outline, not to the whole picture it
        // still draws.
        Assert.Equal(Area(outline), polys.Sum(Area), 4);
        // If the part of a piece inside the outline is as large as the piece itself, nothing of it
        // sticks out.
        Assert.All(polys, p => Assert.Equal(Area(p), OverlapArea(p, outline), 4));
    }
}
