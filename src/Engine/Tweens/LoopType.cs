namespace SweetTrouble.Engine;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays every odd cycle backwards, so two cycles go there and back.</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis; exactly half a turn goes the positive way.</summary>
    Shortest,
    /// <summary>Turns by the full difference, so 0 to 720 makes two turns.</summary>
    Beyond360,
}
