using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>One finger's touch as handlers see it. Screen positions are pixels, y down from the window's top-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Where the finger is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The finger's position on the z = 0 plane through the main camera (zero when there is none).</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>The object that was hit when the finger went down (a raycast target or a collider's object).</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object that took the press (down, up or click handler); it gets the release.</summary>
    public SceneObject? PressObject { get; internal set; }

    /// <summary>The object that takes the drag events of this touch.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>The object under the finger now.</summary>
    public SceneObject? Current { get; internal set; }

    /// <summary>The finger has moved since it went down and a drag handler took it.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The hit is a UI element rather than a collider in the world.</summary>
    public bool OverUI { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position} on {Current?.Name ?? "nothing"}";
}
