namespace SweetTrouble.Engine;

/// <summary>
/// A UI element that draws something (an image, a label) inside its <see cref="RectTransform"/>.
/// Graphics draw in hierarchy order under their canvas; a raycast target also catches touches.
/// </summary>
public abstract class Graphic : Component, IVisual, IColorTarget
{
    [SceneField] Color color = Color.White;
    [SceneField] bool raycastTarget = true;

    /// <summary>The element's own colour; fades change its alpha.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Touches on this element stop here (and go to handlers on it or its parents).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>A control's state colour (pressed, disabled), multiplied in when drawing; not saved.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>The element's rectangle; added when the object has none.</summary>
    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>Drawn this frame: enabled and on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void Awake() => _ = RectTransform;
}
