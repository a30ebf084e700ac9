namespace SweetTrouble.Game;

/// <summary>How a caption looks and where it goes.</summary>
public enum CaptionStyle
{
    /// <summary>Plain speech: a white bubble near the speaker.</summary>
    Speech,
    /// <summary>Soft, warm speech: a pale rose bubble.</summary>
    Gentle,
    /// <summary>Menacing speech: a night-violet bubble with pale text.</summary>
    Dark,
    /// <summary>A sound that is not speech: a bracketed line at the bottom of the game area.</summary>
    Note,
}
