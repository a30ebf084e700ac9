namespace SweetTrouble.Engine;

public enum SelectableTransition
{
    None,
    /// <summary>The target graphic is tinted by the state colours.</summary>
    ColorTint,
    /// <summary>The target image shows the pressed or disabled sprite.</summary>
    SpriteSwap,
}

/// <summary>
/// The common part of buttons, toggles and sliders: an interactable switch and how the control
/// looks while pressed or switched off.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [SceneField] bool interactable = true;
    [SceneField] Graphic? targetGraphic;
    [SceneField] SelectableTransition transition = SelectableTransition.ColorTint;
    [SceneField] Color normalColor = Color.White;
    [SceneField] Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [SceneField] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SceneField] Sprite? pressedSprite;
    [SceneField] Sprite? disabledSprite;

    /// <summary>A control that is not interactable ignores touches and shows its disabled look.</summary>
    public bool Interactable { get => interactable; set { interactable = value; if (!value) IsPressed = false; Refresh(); } }

    /// <summary>The graphic that shows the state; the image on the control's own object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ? targetGraphic : Owner.GetComponent<Image>();
        set => targetGraphic = value;
    }

    public SelectableTransition Transition { get => transition; set { transition = value; Refresh(); } }
    public Color NormalColor { get => normalColor; set { normalColor = value; Refresh(); } }
    public Color PressedColor { get => pressedColor; set { pressedColor = value; Refresh(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; Refresh(); } }
    public Sprite? PressedSprite { get => pressedSprite; set { pressedSprite = value; Refresh(); } }
    public Sprite? DisabledSprite { get => disabledSprite; set { disabledSprite = value; Refresh(); } }

    /// <summary>A finger is down on the control.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is { } g)
        {
            g.Tint = Color.White;
            if (g is Image img) img.OverrideSprite = null;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        Refresh();
    }

    /// <summary>Puts the state look on the target graphic.</summary>
    protected void Refresh()
    {
        if (Owner == null || TargetGraphic is not { } g) return;
        bool disabled = !interactable;
        g.Tint = transition == SelectableTransition.ColorTint
            ? disabled ? disabledColor : IsPressed ? pressedColor : normalColor
            : Color.White;
        if (g is Image img)
            img.OverrideSprite = transition == SelectableTransition.SpriteSwap
                ? disabled ? disabledSprite : IsPressed ? pressedSprite : null
                : null;
    }
}
