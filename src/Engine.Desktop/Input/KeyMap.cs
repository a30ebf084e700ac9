/*
 * A fixed table pairs device keys with engine keys, so code walking it can translate key state; a
 * key without a row has no engine counterpart here.
 */
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Which keyboard keys the engine hears, by its own names.</summary>
public static class KeyMap
{
    /// <summary>
    /// Main and keypad Enter share one engine key, so Device values are unique but Engine values
    /// are not: a lookup by Engine must expect two rows for Enter.
    /// </summary>
    public static readonly (KeyboardKey Device, Key Engine)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Zero, Key.Num0), (KeyboardKey.One, Key.Num1), (KeyboardKey.Two, Key.Num2), (KeyboardKey.Three, Key.Num3),
        (KeyboardKey.Four, Key.Num4), (KeyboardKey.Five, Key.Num5), (KeyboardKey.Six, Key.Num6), (KeyboardKey.Seven, Key.Num7),
        (KeyboardKey.Eight, Key.Num8), (KeyboardKey.Nine, Key.Num9),
    };
}
