namespace SweetTrouble.Engine;

/// <summary>The keys the game and its hosts care about.</summary>
public enum Key
{
    None, Escape, Enter, Space, Left, Right, Up, Down, A, D, S, W, F11, F12, Tab, Backspace,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    /// <summary>A pad's Start button: opens the pause panel.</summary>
    Pause,
}
