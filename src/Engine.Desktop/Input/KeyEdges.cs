using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The keyboard's edges of one frame, quick taps included. The device's pressed and released
/// edges compare its state at two polls, so a key that goes down and up between them (a quick tap
/// during a slow frame, such as the frames of a dialog sliding in on a busy machine) shows no edge
/// at all; its press still waits in the device's queue of pressed keys, which is read here once a
/// frame.
/// </summary>
public sealed class KeyEdges
{
    readonly HashSet<KeyboardKey> queued = new();

    /// <summary>Takes this frame's queue of pressed keys; call once a frame, before anything asks.</summary>
    public void Read()
    {
        queued.Clear();
        // The queue is bounded by the device; the cap only guards against a queue that never empties.
        for (int i = 0; i < 64; i++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0) break;
            queued.Add((KeyboardKey)k);
        }
    }

    public bool Pressed(KeyboardKey key) => Of(Raylib.IsKeyPressed(key), Raylib.IsKeyReleased(key), queued.Contains(key), Raylib.IsKeyDown(key)).Pressed;

    public bool Released(KeyboardKey key) => Of(Raylib.IsKeyPressed(key), Raylib.IsKeyReleased(key), queued.Contains(key), Raylib.IsKeyDown(key)).Released;

    /// <summary>
    /// The edges to hand on, from the device's edges, whether the key was queued as pressed since the
    /// last poll and whether it is down now. Queued but up again is a whole tap: both edges.
    /// </summary>
    public static (bool Pressed, bool Released) Of(bool pressedEdge, bool releasedEdge, bool queued, bool downNow) =>
        (pressedEdge || queued, releasedEdge || (queued && !downNow));
}
