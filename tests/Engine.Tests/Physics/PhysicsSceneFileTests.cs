/*
 * Checks that physics components written in scene text end up with the right settings and behave
 * accordingly. One scene is loaded, the values are read back or probed with a query, and two
 * seconds of simulation then show that the bodies act on them.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

public class PhysicsSceneFileTests
{
    [Fact]
    public void BodiesAndCollidersTakeTheirSettingsFromSceneFiles()
    {
        var (rt, source) = SceneTestKit.Make();
        // Has to come before loading, since the text below names the engine's components by type.
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        source.Load(rt, """
            objects:
              - name: shelf
                position: [0, 0]
                components:
                  - type: BoxCollider2D
                    size: [4, 1]
              - name: held
                position: [5, 3]
                components:
                  - type: BoxCollider2D
                    size: [1, 1]
                    offset: [0, 0.5]
                  - type: Rigidbody2D
                    bodyType: Kinematic
              - name: book
                position: [0, 3]
                components:
                  - type: BoxCollider2D
                  - type: Rigidbody2D
                    gravityScale: 0.5
                    mass: 2
                    freezeRotation: true
              - name: zone
                position: [-5, 0, 0]
                components:
                  - type: BoxCollider
                    isTrigger: true
                    size: [3, 1, 1]
                    center: [0, 1, 0]
            """);
        var held = rt.Obj("held");
        var book = rt.Obj("book").GetComponent<Rigidbody2D>()!;
        Assert.Equal((0.5f, 2f, true), (book.GravityScale, book.Mass, book.FreezeRotation));
        // The offset puts the collider's centre at 3.5, so it reaches up to 4. Without the offset
        // it would end at 3.5 and miss this point.
        Assert.Same(held.GetComponent<Collider2D>(), Physics2D.OverlapPoint(rt, new Vector2(5, 3.9f)));
        // The 3D collider is expected in the same system's list as the 2D ones.
        Assert.Contains(rt.Obj("zone").GetComponent<BoxCollider>()!, rt.GetSystem<Physics2DSystem>().Colliders);

        for (int i = 0; i < 120; i++) rt.Step(1 / 60f);
        // Exact equality is possible because a kinematic body must not be moved by the simulation
        // at all.
        Assert.Equal(new Vector3(5, 3, 0), held.Transform.Position);
        // Shelf top at 0.5 plus half of the book's height gives 1. At half gravity the drop of 2
        // units takes about 0.9 s, well within the 120 frames.
        Assert.InRange(book.Transform.Position.Y, 0.99f, 1.03f);
    }
}
