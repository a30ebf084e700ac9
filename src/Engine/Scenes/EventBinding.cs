namespace SweetTrouble.Engine;

public enum EventArgKind { None, Text, Number, Bool, Object, Dynamic }

/// <summary>
/// One wired call from a control to a method, as a scene file sets it up: "on click, call
/// OnClick(own object) on the panel". The call is a message to the target object, so any
/// component there with that method takes it.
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

    /// <summary>Calls the method; <paramref name="dynamicArg"/> is the control's value (a toggle's bool, a slider's float).</summary>
    public void Invoke(object? dynamicArg = null)
    {
        if (!target.Alive() || method.Length == 0) return;
        switch (argKind)
        {
            case EventArgKind.None: target!.SendMessageRequired(method); break;
            case EventArgKind.Text: target!.SendMessageRequired(method, text); break;
            case EventArgKind.Number: target!.SendMessageRequired(method, number); break;
            case EventArgKind.Bool: target!.SendMessageRequired(method, flag); break;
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
