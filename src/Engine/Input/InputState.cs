using System.Numerics;

namespace SweetTrouble.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the left mouse button) in screen pixels, y pointing down from the top-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player does this frame. The backend fills it from the window; scripts and tests fill
/// it the same way, so every input path is the player's path.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> down = new(), held = new(), up = new();
    readonly List<Touch> touches = new();
    Vector2 lastPointer;
    bool pointerHeld, pointerWasHeld;

    /// <summary>Screen size in pixels that positions refer to (the host keeps it current).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    /// <summary>Accelerometer in g; about (0, −1, 0) for a phone held upright, x tilts left/right.</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    public bool PointerDown => pointerHeld && !pointerWasHeld;
    public bool PointerUp => !pointerHeld && pointerWasHeld;
    public bool PointerHeld => pointerHeld;

    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);

    /// <summary>Host side: the pointer (mouse or one finger) for the coming frame.</summary>
    public void SetPointer(Vector2 position, bool pressed)
    {
        PointerPosition = position;
        pointerHeld = pressed;
    }

    /// <summary>Host side: a key went down (it stays held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key k)
    {
        if (held.Add(k)) down.Add(k);
    }

    public void ReleaseKey(Key k)
    {
        if (held.Remove(k)) up.Add(k);
    }

    /// <summary>Press and release within one frame (a tap on a key).</summary>
    public void TapKey(Key k)
    {
        down.Add(k);
        up.Add(k);
    }

    /// <summary>Called by the runtime at the start of a frame: turns the pointer state into touches.</summary>
    internal void BeginFrame()
    {
        touches.Clear();
        var delta = PointerPosition - lastPointer;
        if (pointerHeld && !pointerWasHeldAtLastFrame)
            touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
        else if (pointerHeld)
            touches.Add(new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (pointerWasHeldAtLastFrame)
            touches.Add(new Touch(0, PointerPosition, delta, TouchPhase.Ended));
        pointerWasHeld = pointerWasHeldAtLastFrame;
        pointerWasHeldAtLastFrame = pointerHeld;
        lastPointer = PointerPosition;
    }

    bool pointerWasHeldAtLastFrame;

    /// <summary>Called by the runtime at the end of a frame: this frame's key edges are over.</summary>
    internal void EndFrame()
    {
        foreach (var k in up) held.Remove(k);
        down.Clear();
        up.Clear();
    }
}
