using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A game pad played like a finger: the left stick and the D-pad move a pointer over the game area
/// (faster the longer they are held; at rest it drifts onto the touchable thing beneath or beside
/// it), A presses (held, it drags), B is the back key, Start the pause key, the shoulder buttons
/// tilt the phone while held and Y shakes it. Each frame the backend hands in a snapshot with
/// <see cref="Update"/> and then <see cref="Apply"/> writes it into the input model; tests do the
/// same with snapshots of their own.
/// </summary>
public sealed class PadInput
{
    /// <summary>Stick travel that still counts as resting (worn sticks never read exactly 0).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Pointer speed in screen pixels per second at full deflection: when a move starts, and after <see cref="RampSeconds"/> of holding.</summary>
    public const float StartSpeed = 320f, TopSpeed = 1200f, RampSeconds = 0.8f;

    /// <summary>How far a resting pointer looks for something to settle on, and how fast it gets there (per second).</summary>
    public const float SnapRadius = 48f, SnapRate = 12f;

    static readonly Vector2[] ring = Enumerable.Range(0, 8)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)) * (SnapRadius / 2)).ToArray();

    readonly Runtime runtime;
    PadButtons held, pressed, released;
    float movingFor;
    bool driving;

    public PadInput(Runtime runtime)
    {
        this.runtime = runtime;
        Position = runtime.Input.ScreenSize / 2;
    }

    /// <summary>The pad's pointer in screen pixels (y down).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>A pad is plugged in now.</summary>
    public bool Connected { get; private set; }

    /// <summary>The pad is the device the player used last: it owns the pointer and the hints show its buttons.</summary>
    public bool InUse { get; private set; }

    /// <summary>The keyboard's stand-ins for the phone's motions share this with the pad's.</summary>
    public MotionKeys Motion { get; } = new();

    public bool Pressed(PadButtons b) => (pressed & b) != 0;
    public bool Held(PadButtons b) => (held & b) != 0;

    /// <summary>The mouse or the keyboard was used: they own the pointer again, and the pad's pointer waits where the mouse is.</summary>
    public void OtherDeviceUsed(Vector2 mouse)
    {
        if (InUse && Held(PadButtons.A)) return; // a drag in progress keeps its finger
        InUse = false;
        Position = mouse;
    }

    /// <summary>Reads this frame's snapshot: button edges, who was used last, and where the pointer goes.</summary>
    public void Update(PadState pad, float dt)
    {
        var now = pad.Connected ? pad.Held : PadButtons.None;
        pressed = now & ~held;
        released = held & ~now;
        held = now;
        if (!pad.Connected)
        {
            // Unplugged mid-play: whatever it held is let go, and the mouse takes over.
            Connected = false;
            InUse = false;
            movingFor = 0;
            return;
        }
        Connected = true;

        var move = Direction(pad);
        if (move != Vector2.Zero || pressed != PadButtons.None) InUse = true;
        if (!InUse) return;

        var size = runtime.Input.ScreenSize;
        if (move != Vector2.Zero)
        {
            movingFor += dt;
            float speed = StartSpeed + (TopSpeed - StartSpeed) * Math.Clamp(movingFor / RampSeconds, 0, 1);
            Position = Vector2.Clamp(Position + move * speed * dt, Vector2.Zero, size - Vector2.One);
        }
        else
        {
            movingFor = 0;
            // Not while dragging: the dragged thing is under the finger and would pull it back.
            if (!Held(PadButtons.A) && SnapTarget() is { } target)
                Position += (target - Position) * (1 - MathF.Exp(-SnapRate * dt));
        }
    }

    /// <summary>
    /// Writes the frame into <paramref name="input"/>: the pointer (while the pad is in use), the
    /// back and pause keys, and the accelerometer from the pad's and the keyboard's motions (left
    /// alone while neither moves it, so a script's tilt holds).
    /// </summary>
    public void Apply(InputState input, float dt, bool keyLeft = false, bool keyRight = false, bool keyShake = false)
    {
        if (InUse) input.SetPointer(Position, Held(PadButtons.A));
        else if (released.HasFlag(PadButtons.A)) input.SetPointer(input.PointerPosition, false);
        Edge(input, PadButtons.B, Key.Escape);
        Edge(input, PadButtons.Start, Key.Pause);

        bool left = keyLeft || Held(PadButtons.LeftShoulder);
        bool right = keyRight || Held(PadButtons.RightShoulder);
        bool shake = keyShake || Pressed(PadButtons.Y);
        if (left || right || shake || Motion.Tilt != 0 || Motion.Jolting)
        {
            input.Acceleration = Motion.Update(dt, left, right, shake);
            driving = true;
        }
        else if (driving)
        {
            // The frame after the last jolt or tilt: the phone is held still again, not left mid-jolt.
            input.Acceleration = Motion.Update(dt, false, false, false);
            driving = false;
        }
    }

    void Edge(InputState input, PadButtons button, Key key)
    {
        if (Pressed(button)) input.PressKey(key);
        if (released.HasFlag(button)) input.ReleaseKey(key);
    }

    static Vector2 Direction(PadState pad)
    {
        var stick = pad.Stick;
        float length = stick.Length();
        // Past the dead zone the stick's travel is rescaled, so a slight push moves slowly from zero.
        var fromStick = length <= DeadZone ? Vector2.Zero : stick / length * MathF.Min(1, (length - DeadZone) / (1 - DeadZone));
        var dpad = new Vector2(Math.Sign(pad.DPad.X), Math.Sign(pad.DPad.Y));
        if (dpad != Vector2.Zero) dpad = Vector2.Normalize(dpad);
        var move = fromStick + dpad;
        return move.LengthSquared() > 1 ? Vector2.Normalize(move) : move;
    }

    /// <summary>The centre of the touchable thing under or beside the pointer, if one is near enough to settle on.</summary>
    Vector2? SnapTarget()
    {
        Vector2? best = null;
        float bestDistance = SnapRadius;
        Consider(Position);
        if (best == null) foreach (var offset in ring) Consider(Position + offset);
        return best;

        void Consider(Vector2 probe)
        {
            if (Pointer.ObjectAt(runtime, probe) is not { } o) return;
            foreach (var locator in runtime.ScreenLocators)
            {
                if (!locator.TryGetScreenPoint(o, out var centre)) continue;
                // A centre covered by something else would hand the touch to that instead.
                if (!ReferenceEquals(Pointer.ObjectAt(runtime, centre), o)) return;
                float d = Vector2.Distance(centre, Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = centre;
                }
                return;
            }
        }
    }
}
