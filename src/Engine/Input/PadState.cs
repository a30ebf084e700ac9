using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>The buttons of a game pad the game listens to.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Y = 4,
    LeftShoulder = 8,
    RightShoulder = 16,
    Start = 32,
}

/// <summary>
/// One game pad as the backend read it this frame: the left stick (−1..1 per axis, y down like the
/// screen), the D-pad (−1, 0 or 1 per axis, y down) and the buttons held.
/// </summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, Vector2 DPad, PadButtons Held)
{
    public static readonly PadState None = default;

    public bool IsHeld(PadButtons b) => (Held & b) == b && b != PadButtons.None;
}
