/*
 * Polls the device afresh on each call and keeps no state between calls: the public Read picks a
 * pad slot, and the private one turns its axes and buttons into one PadState.
 */
using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Reads the first game pad the window library sees; it may be plugged in or out at any time.</summary>
public static class PadReader
{
    const int MaxPads = 4;

    static readonly (GamepadButton Device, PadButtons Pad)[] buttons =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceUp, PadButtons.Y), (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder), (GamepadButton.MiddleRight, PadButtons.Start),
    };

    public static PadState Read()
    {
        // The lowest connected slot wins: with pads in 0 and 1, unplugging 0 makes the next call
        // read 1.
        for (int pad = 0; pad < MaxPads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) return Read(pad);
        return PadState.None;
    }

    static PadState Read(int pad)
    {
        bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(pad, b);
        // The axis values go on raw, with no dead zone applied here.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        // Opposite directions cancel to 0, and down is positive: right and up held together give
        // (1, -1).
        var dpad = new Vector2((Down(GamepadButton.LeftFaceRight) ? 1 : 0) - (Down(GamepadButton.LeftFaceLeft) ? 1 : 0),
            (Down(GamepadButton.LeftFaceDown) ? 1 : 0) - (Down(GamepadButton.LeftFaceUp) ? 1 : 0));
        var held = PadButtons.None;
        foreach (var (device, mapped) in buttons)
            if (Down(device)) held |= mapped;
        return new PadState(true, stick, dpad, held);
    }
}
