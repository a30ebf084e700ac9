namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// What a piece of text looks like, in the pixels it is drawn at: font size, the box it sits in
/// (0 means "as wide/tall as the text"), where in the box (0 left/top, 0.5 centre, 1 right/bottom)
/// and whether long lines wrap at the box's width. With <paramref name="Fit"/> a text too big for
/// its box is drawn smaller until it fits, words whole (see <see cref="TextRenderer.FitSize"/>).
/// </summary>
public readonly record struct TextRequest(
    string Text,
    float Size,
    float BoxWidth = 0,
    float BoxHeight = 0,
    float AlignX = 0,
    float AlignY = 0,
    bool Wrap = false,
    bool Bold = false,
    float LineSpacing = 1f,
    bool Fit = false);
