using System.Numerics;

namespace SweetTrouble.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default) set by
/// pressing or dragging along the slider. A change calls <see cref="onValueChanged"/> with the new
/// float. The fill stretches from the start to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SceneField] float minValue;
    [SceneField] float maxValue = 1f;
    [SceneField] float value = 1f;
    [SceneField] bool wholeNumbers;
    [SceneField] SliderDirection direction;
    [SceneField] RectTransform? fillRect;
    [SceneField] RectTransform? handleRect;

    public EventList onValueChanged = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public SliderDirection Direction { get => direction; set { direction = value; Layout(); } }

    /// <summary>Stretched from the slider's start to the value.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; Layout(); } }

    /// <summary>Moved along the slider to the value.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; Layout(); } }

    /// <summary>The value, clamped to the range; a change tells the listeners.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 along the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        Layout();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Layout();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromScreen(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromScreen(e.Position);
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    // The track is the rectangle the handle moves in (its parent), else the slider itself.
    RectTransform Track => handleRect.Alive() && handleRect.Transform.Parent?.Owner.GetComponent<RectTransform>() is { } hp ? hp
        : fillRect.Alive() && fillRect.Transform.Parent?.Owner.GetComponent<RectTransform>() is { } fp ? fp
        : RectTransform;

    void SetFromScreen(Vector2 screen)
    {
        var track = Track;
        if (track.Canvas is not { } canvas) return;
        var canvasPoint = canvas.ScreenToCanvas(screen, Runtime.Input.ScreenSize);
        if (!track.CanvasToLocal(canvasPoint, out var local)) return;
        var r = track.Rect;
        float t = Horizontal ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0, 1);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    void Layout()
    {
        if (Owner == null) return;
        float t = Math.Clamp(NormalizedValue, 0, 1);
        int axis = Horizontal ? 0 : 1;
        if (fillRect.Alive())
        {
            // Stretch across the other axis; along this one from the start to the value.
            var min = new Vector2(0, 0); var max = new Vector2(1, 1);
            if (Reversed) { Set(ref min, axis, 1 - t); } else { Set(ref max, axis, t); }
            fillRect.AnchorMin = min; fillRect.AnchorMax = max;
            var sd = fillRect.SizeDelta; Set(ref sd, axis, 0); fillRect.SizeDelta = sd;
            fillRect.AnchoredPosition = Vector2.Zero;
        }
        if (handleRect.Alive())
        {
            float at = Reversed ? 1 - t : t;
            var min = handleRect.AnchorMin; var max = handleRect.AnchorMax;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.AnchorMin = min; handleRect.AnchorMax = max;
            var ap = handleRect.AnchoredPosition; Set(ref ap, axis, 0); handleRect.AnchoredPosition = ap;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
