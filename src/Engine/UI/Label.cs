namespace SweetTrouble.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldItalic }

/// <summary>
/// What a label does with a text too big for its rectangle: shrink it, let it wrap and spill, or
/// (auto) shrink only a button's own caption, which must never leave its button.
/// </summary>
public enum TextFit { Auto, Shrink, Overflow }

/// <summary>
/// A UI text inside its rectangle. The backend lays it out with font fallback, so Latin and
/// Chinese can share one label. Labels do not catch touches unless made raycast targets.
/// </summary>
public sealed class Label : Graphic
{
    [SceneField] string text = "";
    [SceneField] float fontSize = 32;
    [SceneField] TextAnchor alignment = TextAnchor.MiddleCenter;
    [SceneField] bool wrap = true;
    [SceneField] string fontName = "";
    [SceneField] FontStyle fontStyle;
    [SceneField] float lineSpacing = 1f;
    [SceneField] TextFit fit;

    public Label() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get => fontSize; set => fontSize = Math.Max(1, value); }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>Breaks lines at the rectangle's width; without it lines run past the edge.</summary>
    public bool Wrap { get => wrap; set => wrap = value; }

    /// <summary>A font family asked of the backend; empty for the game's default font.</summary>
    public string FontName { get => fontName; set => fontName = value ?? ""; }

    public FontStyle FontStyle { get => fontStyle; set => fontStyle = value; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    public TextFit Fit { get => fit; set => fit = value; }

    /// <summary>Whether the backend shrinks this label's text to fit its rectangle.</summary>
    public bool ShrinksToFit => fit == TextFit.Shrink || fit == TextFit.Auto && IsButtonCaption;

    bool IsButtonCaption => Owner.GetComponent<Button>() != null || Transform.Parent?.Owner.GetComponent<Button>() != null;

    public override string ToString() => text;
}
