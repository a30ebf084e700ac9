namespace SweetTrouble.Engine;

/// <summary>
/// An on/off switch. A click flips it; a change calls <see cref="onValueChanged"/> with the new
/// value (a wired call with a dynamic argument gets the bool). In a <see cref="ToggleGroup"/>
/// switching one on switches the others off, each with its own change event.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SceneField] bool isOn;
    [SceneField] ToggleGroup? group;
    [SceneField] Graphic? graphic;
    ToggleGroup? registeredIn;
    static long switchCount;

    /// <summary>When the toggle was last switched on (0: only as loaded); the latest wins a clash in a group.</summary>
    internal long SwitchedOnAt { get; private set; }

    public EventList onValueChanged = new();

    /// <summary>Setting a new value tells the listeners and the group.</summary>
    public bool IsOn { get => isOn; set => Set(value, true); }

    /// <summary>The group this toggle belongs to; at most one of its toggles is on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            if (IsActiveAndEnabled) Register();
        }
    }

    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowMark(); } }

    /// <summary>Changes the value without calling listeners (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Flip();
    }

    /// <summary>Flips the toggle as a click would; in a group the only toggle on stays on.</summary>
    public void Flip()
    {
        if (!IsInteractable) return;
        if (isOn && group.Alive() && !group.AllowSwitchOff && group.IsRegistered(this)) return;
        IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowMark(); return; }
        isOn = value;
        if (value) SwitchedOnAt = Interlocked.Increment(ref switchCount);
        ShowMark();
        if (value && registeredIn.Alive()) registeredIn.OnToggledOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowMark()
    {
        if (graphic.Alive()) graphic.Enabled = isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        registeredIn?.Unregister(this);
        registeredIn = null;
    }

    void Register()
    {
        if (registeredIn == group && registeredIn != null) return;
        registeredIn?.Unregister(this);
        registeredIn = group.Alive() ? group : null;
        registeredIn?.Register(this);
    }
}
