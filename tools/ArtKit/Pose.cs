namespace SweetTrouble.ArtKit;

/// <summary>One pose of the table: the sprite it makes and its drawing steps in order.</summary>
public sealed class Pose(string name, Rig rig, string source)
{
    /// <summary>Sprite name such as "girl/stand"; the file is assets/sprites/NAME.svg.</summary>
    public string Name { get; } = name;
    public Rig Rig { get; } = rig;
    /// <summary>Where the pose was declared ("poses.txt:120"), for messages.</summary>
    public string Source { get; } = source;
    public List<PoseStep> Steps { get; } = new();
}

/// <summary>A drawing step: the table's words on one line, with its location for messages.</summary>
public sealed record PoseStep(string[] Words, string Source);
