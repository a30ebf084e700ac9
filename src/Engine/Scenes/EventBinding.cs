namespace SweetTrouble.Engine;

public enum EventArgKind { None, Text, Number, Bool, Object, Dynamic }

/// <summary>
/// One wired call from a control to a method, as a scene file sets it up: "on click, call
/// OnClick(own object) on the panel". The call is a message to the target object, so any
/// component there with that method takes it. The method "SetActive" with true or false
/// switches the target object itself, inactive or not, as no component method could.
/// </summary>
[Serializable]
public sealed class EventBinding
{
    public SceneObject? target;
    public string method = "";
    public EventArgKind argKind;
    public string text = "";
    public float number;
    public bool flag;
    public SceneObject? obj;

    /// <summary>Where the call was written ("levelUI.yaml:80"), for the log; empty for calls made in code.</summary>
    public string source = "";

    public const string SetActiveMethod = "SetActive";

    /// <summary>Whether the call switches its target on or off rather than sending it a message.</summary>
    public bool IsSetActive => method == SetActiveMethod && argKind == EventArgKind.Bool;

    /// <summary>Calls the method; <paramref name="dynamicArg"/> is the control's value (a toggle's bool, a slider's float).</summary>
    public void Invoke(object? dynamicArg = null)
    {
        if (!target.Alive() || method.Length == 0) return;
        if (IsSetActive)
        {
            target.SetActive(flag);
            return;
        }
        if (!target.ActiveInHierarchy)
        {
            // Messages to inactive objects are dropped by rule; a wired control that does nothing
            // must still be findable, so it is said once per call site.
            var at = source.Length > 0 ? source : "a call made in code";
            target.Runtime.Log.Once(LogLevel.Warning, "inactive-target:" + at + ":" + method,
                $"{at}: '{method}' goes to '{target.Transform.Path}', which is inactive, so nothing takes it");
            return;
        }
        switch (argKind)
        {
            case EventArgKind.None: target.SendMessageRequired(method); break;
            case EventArgKind.Text: target.SendMessageRequired(method, text); break;
            case EventArgKind.Number: target.SendMessageRequired(method, number); break;
            case EventArgKind.Bool: target.SendMessageRequired(method, flag); break;
            case EventArgKind.Object: Messages.Send(target!, method, true, obj, true); break;
            case EventArgKind.Dynamic: Messages.Send(target!, method, true, dynamicArg, true); break;
        }
    }
}

/// <summary>The wired calls of one control event plus listeners added in code.</summary>
[Serializable]
public sealed class EventList
{
    public List<EventBinding> bindings = new();
    [NonSerialized] List<Action<object?>>? listeners;

    public void AddListener(Action listener) => (listeners ??= new()).Add(_ => listener());
    public void AddListener(Action<object?> listener) => (listeners ??= new()).Add(listener);
    public void RemoveAllListeners() => listeners?.Clear();
    public int Count => bindings.Count + (listeners?.Count ?? 0);

    public void Invoke(object? value = null)
    {
        foreach (var b in bindings.ToArray()) b.Invoke(value);
        if (listeners != null) foreach (var l in listeners.ToArray()) l(value);
    }
}

/// <summary>Marks components that draw something; scripts call an object "shown" when one is enabled.</summary>
public interface IVisual
{
    bool Enabled { get; }
}
