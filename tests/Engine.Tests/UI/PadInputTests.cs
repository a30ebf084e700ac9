/*
 * Tests how the stick, d-pad and buttons of a pad become pointer moves, touches, key presses and
 * tilt. Every test makes its own Pad, which joins a UiFixture runtime, the PadInput under test and
 * a key probe. Frames feeds one pad state through the input and the runtime for a number of
 * frames, and results are read from PadInput, the runtime's Input or the logs of touched objects.
 * State carries over between calls, so a button is released only when a later call passes a state
 * without it.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

/// <summary>A simulated game pad driven through the input model frame by frame, as the window drives a real one.</summary>
public class PadInputTests
{
    /// <summary>
    /// At this step 15 frames are a quarter of a second and 30 are half a second.
    /// </summary>
    const float Dt = 1 / 60f;

    /// <summary>
    /// Looks for key presses from inside a component's Update, so a key is logged only if it counts
    /// as newly down during a runtime step. A key that stayed newly down for several steps would be
    /// logged several times.
    /// </summary>
    sealed class KeyProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            foreach (var k in new[] { Key.Escape, Key.Pause })
                if (Runtime.Input.GetKeyDown(k)) Seen.Add(k + " down");
        }
    }

    sealed class Pad
    {
        public readonly UiFixture F = new();
        public readonly PadInput Input;
        public readonly KeyProbe Keys;

        public Pad()
        {
            F.Rt.GetSystem<PointerSystem>();
            Input = new PadInput(F.Rt);
            Keys = new SceneObject("probe", F.Rt).AddComponent<KeyProbe>();
        }

        public void Frames(int n, PadState state)
        {
            for (int i = 0; i < n; i++)
            {
                // The order matters: Update takes in the pad state, Apply passes the outcome to
                // the runtime's Input, and Step lets components and pointer events react to it.
                // Stepping first would show them the input one frame late.
                Input.Update(state, Dt);
                Input.Apply(F.Rt.Input, Dt);
                F.Rt.Step(Dt);
            }
        }

        /// <summary>
        /// Shorthand for a connected pad with its d-pad at rest. With no further arguments the pad
        /// is plugged in but idle, which is not the same as PadState.None, used below for
        /// unplugging.
        /// </summary>
        public void Frames(int n, PadButtons held = PadButtons.None, Vector2 stick = default) =>
            Frames(n, new PadState(true, stick, Vector2.Zero, held));
    }

    static PadState Stick(float x, float y) => new(true, new Vector2(x, y), Vector2.Zero, PadButtons.None);

    [Fact]
    public void The_stick_speeds_up_while_held_and_a_nudge_inside_the_dead_zone_does_nothing()
    {
        var p = new Pad();
        var start = p.Input.Position;
        // This push has a length of about 0.18, which must count as no input at all: the pad does
        // not even become the device in use.
        p.Frames(30, Stick(0.15f, 0.1f));
        Assert.Equal(start, p.Input.Position);
        Assert.False(p.Input.InUse);

        p.Frames(15, Stick(1, 0));
        float first = p.Input.Position.X - start.X;
        p.Frames(15, Stick(1, 0));
        float second = p.Input.Position.X - start.X - first;
        Assert.True(p.Input.InUse);
        // At a steady speed both quarter seconds would cover the same distance, so a ratio above
        // 1.5 shows that the pointer accelerates.
        Assert.True(second > first * 1.5f, $"first quarter second {first} px, second {second} px");
        Assert.Equal(start.Y, p.Input.Position.Y, 3);

        // Held against the edge, it stops inside the game area.
        p.Frames(120, Stick(1, 1));
        // The limit is the last pixel, one less than the 1280 × 720 size. A stick y of 1 moves
        // down the screen, where y grows.
        Assert.Equal(new Vector2(1279, 719), p.Input.Position);
    }

    [Fact]
    public void The_dpad_moves_the_pointer_too()
    {
        var p = new Pad();
        var start = p.Input.Position;
        p.Frames(20, new PadState(true, Vector2.Zero, new Vector2(-1, 0), PadButtons.None));
        Assert.True(p.Input.Position.X < start.X - 50);
    }

    [Fact]
    public void Held_A_presses_drags_and_releases_where_the_pointer_is()
    {
        var p = new Pad();
        var box = p.F.Picture("box", 0, 0);
        // The pointer starts over the world origin, so this press lands on the box without any
        // movement first.
        p.Frames(1, PadButtons.A);
        p.Frames(20, PadButtons.A, new Vector2(1, 0));
        p.Frames(1);
        var seen = box.GetComponent<TouchLog>()!.Seen;
        Assert.Equal("down", seen[0]);
        Assert.Contains("begin", seen);
        // Sorting the last two entries leaves open whether the end of the drag or the release is
        // reported first.
        Assert.Equal(new[] { "end", "up" }, seen.TakeLast(2).Order());
        Assert.DoesNotContain("click", seen);
        Assert.False(p.F.Rt.Input.PointerHeld);
    }

    [Fact]
    public void A_quick_A_taps_what_is_under_the_pointer()
    {
        var p = new Pad();
        var box = p.F.Picture("box", 0, 0);
        p.Frames(1, PadButtons.A);
        p.Frames(1);
        Assert.Equal(new[] { "down", "up", "click" }, box.GetComponent<TouchLog>()!.Seen);
    }

    [Theory]
    [InlineData(PadButtons.B, Key.Escape)]
    [InlineData(PadButtons.Start, Key.Pause)]
    public void Buttons_are_keys_for_one_press(PadButtons button, Key key)
    {
        var p = new Pad();
        // Ten held frames must log a single press, and the idle frames after them let the key come
        // up again.
        p.Frames(10, button);
        p.Frames(2);
        Assert.Equal(new[] { key + " down" }, p.Keys.Seen);
        Assert.False(p.F.Rt.Input.GetKey(key));
    }

    [Theory]
    [InlineData(PadButtons.LeftShoulder, -1f)]
    [InlineData(PadButtons.RightShoulder, 1f)]
    public void Shoulders_tilt_while_held_and_the_phone_comes_back_level(PadButtons shoulder, float side)
    {
        var p = new Pad();
        p.Frames(30, shoulder);
        // Half a second is enough to reach the full tilt, and the same time below brings it back
        // to exactly level.
        Assert.Equal(side, p.F.Rt.Input.Acceleration.X, 3);
        Assert.Equal(-1f, p.F.Rt.Input.Acceleration.Y, 3);
        p.Frames(30);
        Assert.Equal(new Vector3(0, -1, 0), p.F.Rt.Input.Acceleration);
    }

    [Fact]
    public void Y_shakes_once_per_press_and_leaves_a_scripted_tilt_alone()
    {
        var p = new Pad();
        p.F.Rt.Input.Acceleration = new Vector3(0.5f, -1, 0);
        p.Frames(10);
        // An idle pad must not write the acceleration, or it would wipe out a tilt set by a
        // script.
        Assert.Equal(0.5f, p.F.Rt.Input.Acceleration.X);

        var jolts = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            p.Frames(1, PadButtons.Y);
            jolts.Add(Vector3.Distance(p.F.Rt.Input.Acceleration, new Vector3(0, -1, 0)));
        }
        // Y stays held for all 20 frames, yet only JoltFrames of them are jolted, starting with
        // the first. The last frame reads exactly level, so the scripted 0.5 does not return after
        // the shake.
        Assert.Equal(MotionKeys.JoltFrames, jolts.Count(g => g > 2));
        Assert.True(jolts[0] > 2);
        Assert.Equal(0f, jolts[^1]);
    }

    [Fact]
    public void At_rest_the_pointer_settles_on_a_touchable_thing_nearby_but_not_on_a_far_one()
    {
        var p = new Pad();
        var near = p.F.Picture("near", 0.3f, 0.2f, size: 0.5f);
        var far = p.F.Picture("far", 3, 0, size: 0.5f);
        p.Frames(1, PadButtons.None, new Vector2(0.5f, 0)); // wake the pad without moving far
        p.Frames(30);
        // Idle frames alone must bring the pointer to within a pixel of the near box's centre,
        // with no stick input to steer it there.
        Assert.True(Vector2.Distance(p.Input.Position, p.F.Screen(0.3f, 0.2f)) < 1, $"at {p.Input.Position}");
        p.Frames(1, PadButtons.A);
        p.Frames(1);

        p.Frames(14, Stick(1, 0));
        var left = p.Input.Position;
        p.Frames(30);
        // If the pad's speed or the snap radius changes so that the pointer stops within reach of
        // the far box, this fails first with a clear message, instead of the next check failing
        // for a misleading reason.
        Assert.True(Vector2.Distance(left, p.F.Screen(3, 0)) > PadInput.SnapRadius, "the test should end away from the far box");
        Assert.Equal(left, p.Input.Position);
        Assert.Empty(far.GetComponent<TouchLog>()!.Seen);
        Assert.NotEmpty(near.GetComponent<TouchLog>()!.Seen);
    }

    [Fact]
    public void Unplugging_mid_drag_lets_go_and_the_mouse_takes_over()
    {
        var p = new Pad();
        var box = p.F.Picture("box", 0, 0);
        p.Frames(5, PadButtons.A);
        Assert.True(p.F.Rt.Input.PointerHeld);
        // A single frame without a pad must end the touch, or the runtime would go on seeing a
        // held finger that nothing can lift.
        p.Frames(1, PadState.None);
        Assert.False(p.F.Rt.Input.PointerHeld);
        Assert.False(p.Input.InUse);
        Assert.Contains("up", box.GetComponent<TouchLog>()!.Seen);

        // Plugged in again: the pad waits until it is used, then starts where the mouse was.
        p.Input.OtherDeviceUsed(new Vector2(100, 100));
        p.Frames(5);
        Assert.False(p.Input.InUse);
        p.Frames(1, PadButtons.B);
        Assert.True(p.Input.InUse);
        // B wakes the pad without moving the pointer, so the position handed over by the mouse is
        // still exact.
        Assert.Equal(new Vector2(100, 100), p.Input.Position);
    }

    [Fact]
    public void The_mouse_takes_the_pointer_back_but_not_in_the_middle_of_a_pad_drag()
    {
        var p = new Pad();
        p.Frames(1, PadButtons.None, new Vector2(1, 0));
        p.Frames(3, PadButtons.A);
        // While A is held this call changes nothing, so a stray mouse move cannot cut a drag
        // short. After one idle frame the same call hands the pointer over.
        p.Input.OtherDeviceUsed(new Vector2(10, 10));
        Assert.True(p.Input.InUse);
        p.Frames(1);
        p.Input.OtherDeviceUsed(new Vector2(10, 10));
        Assert.False(p.Input.InUse);
    }
}
