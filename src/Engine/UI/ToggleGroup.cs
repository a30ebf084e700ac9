namespace SweetTrouble.Engine;

/// <summary>
/// Radio buttons: of the enabled toggles in the group exactly one is on (or none, with
/// <see cref="AllowSwitchOff"/>). The rule is kept silently when toggles join or leave (when two are on, the one switched on last wins); a toggle
/// switched off because another came on tells its listeners.
/// </summary>
public sealed class ToggleGroup : Component
{
    [SceneField] bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set { allowSwitchOff = value; EnsureValid(); } }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    /// <summary>Switches every toggle off, telling listeners; the rule is back at the next change when off is not allowed.</summary>
    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        allowSwitchOff = keep;
    }

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        // Two on at once (a dialog switched one on from code before its toggles woke): the one
        // switched on last wins, quietly, so waking a dialog fires no handlers.
        if (t.IsOn)
        {
            var winner = toggles.Where(x => x.IsOn).OrderBy(x => x.SwitchedOnAt).Last();
            OnToggledOn(winner, false);
        }
        EnsureValid();
    }

    internal void Unregister(Toggle t)
    {
        toggles.Remove(t);
        EnsureValid();
    }

    internal void OnToggledOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn)
            {
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
    }

    void EnsureValid()
    {
        if (allowSwitchOff || toggles.Count == 0 || toggles.Any(t => t.IsOn)) return;
        toggles[0].SetIsOnWithoutNotify(true);
    }
}
