using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>One shelf of the memory shelves: its places, filled from the left.</summary>
public sealed class PositionInfo : Component
{
    /// <summary>Capacity in places.</summary>
    public int seats = 4;

    /// <summary>Places already filled, counted from the left.</summary>
    public int occupied;

    /// <summary>Its child index among the shelves.</summary>
    public int myIndex;

    /// <summary>Places still free.</summary>
    public int Free => seats - occupied;

    protected override void Start() => myIndex = Transform.SiblingIndex;
}
