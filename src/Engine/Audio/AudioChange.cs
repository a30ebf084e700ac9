namespace SweetTrouble.Engine;

/// <summary>What happened to a source during a frame; the backend replays these on the device.</summary>
public enum AudioChange
{
    /// <summary>Play(): start the clip at the source's position (0).</summary>
    Started,
    /// <summary>Stop(), a clip change, or the source was disabled.</summary>
    Stopped,
    /// <summary>A one-shot reached its end by itself.</summary>
    Ended,
    Paused,
    Resumed,
    /// <summary>The position was set: restart the voice there.</summary>
    Seeked,
    /// <summary>The source was destroyed; forget its voice.</summary>
    Removed,
}
