/*
 * Loads a small YAML scene through the engine's scene source and checks that path, frame and
 * animator components work from their scene values alone. One object moves along a path while its
 * sprites cycle; another waits in an empty state for a trigger. The runtime is stepped by hand at
 * 1/60 s, so the expected positions and frames follow from plain arithmetic.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class AnimationSceneFileTests
{
    [Fact]
    public void PathsAndAnimatorsComeFromASceneFile()
    {
        // Registration comes before Load because the scene text refers to these components by
        // their type names.
        var (rt, source) = SceneTestKit.Make();
        rt.Components.Register<PathMover>();
        rt.Components.Register<Animator>();
        rt.Components.Register<FrameAnimation>();
        rt.Components.Register<SpriteRenderer>();
        source.Load(rt, """
            objects:
              - name: spider1
                position: [0, 3, 0]
                components:
                  - type: SpriteRenderer
                  - type: PathMover
                    waypoints: [[0, 1, 0], [1, 1, 0]]
                    duration: 2
                    ease: linear
                    loopType: yoyo
                    loops: -1
                  - type: FrameAnimation
                    frames: [a, b]
                    frameRate: 3
                    keys:
                      - {time: 0}
                      - {time: 0.5, angle: 10}
                      - {time: 1}
              - name: smoke
                components:
                  - type: SpriteRenderer
                  - type: Animator
                    entryState: none
                    states:
                      - {name: none}
                      - {name: smoke, frames: [s1, s2], frameRate: 10, loop: false}
                    transitions:
                      - {trigger: smoke, to: smoke}
            """);
        var spider = rt.Obj("spider1");
        var path = spider.GetComponent<PathMover>()!;
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0) }, path.Waypoints);
        Assert.Equal(LoopType.Yoyo, path.LoopType);
        Assert.Equal(2, spider.GetComponent<FrameAnimation>()!.Frames.Count);
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        // The path starts at the object's own position, so its legs are 2 units down and 1 across.
        // Three units in 2 s puts it 1.5 units along after one second: y = 3 - 1.5.
        Assert.Equal(1.5f, spider.Transform.Position.Y, 3);
        // One second at 3 frames a second gives frame 3, which wraps to index 1 of the two
        // sprites.
        Assert.Equal("b", spider.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        var smoke = rt.Obj("smoke").GetComponent<Animator>()!;
        Assert.Equal("none", smoke.CurrentState);
        smoke.SetTrigger("smoke");
        Assert.Equal("s1", rt.Obj("smoke").GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }
}
