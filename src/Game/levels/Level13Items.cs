using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// One of the girl's things on the memory shelves: how many shelf places it takes, where the
/// starting arrangement put it, and where the player put it back.
/// </summary>
public sealed class Level13Items : Component
{
    /// <summary>Width of the thing in shelf places.</summary>
    public int Occupy = 1;

    /// <summary>The shelf and place of the starting arrangement.</summary>
    public int seatIndex;
    public int seatPos;

    /// <summary>Its child index among the things.</summary>
    public int myIndex;

    /// <summary>The shelf and place where the player put it.</summary>
    public int cSeatIndex;
    public int cSeatPos;

    protected override void Start() => myIndex = Transform.SiblingIndex;
}
