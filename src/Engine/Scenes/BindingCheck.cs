using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>
/// Holds the calls a scene wires up (<see cref="EventList"/> bindings and <see cref="IWiredCalls"/>)
/// against the code that receives them, so a scene author learns of a misspelt method, a missing
/// target or a parameter no branch takes before anyone plays the level. Each fault names the file and line.
/// </summary>
public static class BindingCheck
{
    /// <summary>The faults of every wired call of the objects of <paramref name="scene"/>.</summary>
    public static IEnumerable<string> Faults(Scene scene) => Faults(scene.AllObjects());

    public static IEnumerable<string> Faults(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects)
            foreach (var c in o.Components)
                foreach (var call in CallsOf(c))
                    if (Fault(o, call) is { } f) yield return (call.Source.Length > 0 ? call.Source : "(set up in code)") + ": " + f;
    }

    /// <summary>The calls <paramref name="c"/> wires: its bindings, then what it says it sends.</summary>
    public static IEnumerable<WiredCall> CallsOf(Component c)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.GetValue(c) is not EventList list) continue;
            foreach (var b in list.bindings)
            {
                if (b.IsSetActive) continue;
                (bool hasArg, object? arg, Type? argType) = b.argKind switch
                {
                    EventArgKind.None => (false, (object?)null, (Type?)null),
                    EventArgKind.Text => (true, b.text, null),
                    EventArgKind.Number => (true, b.number, null),
                    EventArgKind.Bool => (true, b.flag, null),
                    EventArgKind.Object => (true, b.obj, null),
                    _ => (true, null, typeof(object)),
                };
                yield return new WiredCall(b.source, $"{c.GetType().Name}.{f.Name} of '{c.Owner.Transform.Path}'", b.target, b.method, hasArg, arg, argType);
            }
        }
        if (c is IWiredCalls wired)
            foreach (var call in wired.WiredCalls()) yield return call;
    }

    static string? Fault(SceneObject control, WiredCall call)
    {
        var says = $"{call.What} sends '{call.Method}'";
        if (call.Target == null) return $"{says} to no object";
        var target = call.Target;
        var to = $"'{target.Transform.Path}'";

        // Messages to inactive objects are dropped: a target that can be off while its control is
        // on misses the call.
        var controlChain = new HashSet<Transform>();
        for (var t = control.Transform; t != null; t = t.Parent) controlChain.Add(t);
        for (var t = target.Transform; t != null; t = t.Parent)
            if (!t.Owner.ActiveSelf && !controlChain.Contains(t))
                return $"{says} to {to}, inactive while the control is not ('{t.Path}' is off)";

        bool named = false;
        foreach (var c in target.Components)
        {
            var (overload, hasName) = Messages.Receiver(c.GetType(), call.Method, call.HasArg, call.Arg, call.ArgType);
            if (!hasName) continue;
            named = true;
            if (overload == null)
                return $"{says} to {to} with {ArgText(call)}, and no overload of {c.GetType().Name}.{call.Method} takes it";
            if (call.Arg is string word && word.Length > 0 && !Accepted(c.GetType(), call.Method, word, out var known))
                return $"{says} to {to} with '{word}', which no branch of {c.GetType().Name}.{call.Method} takes (it takes: {known})";
        }
        return named ? null : $"{says} to {to}, and no component there has a method '{call.Method}'";
    }

    static bool Accepted(Type type, string method, string word, out string known)
    {
        var declared = type.GetCustomAttributes<AcceptsAttribute>(inherit: true).Where(a => a.Method == method).ToList();
        known = declared.Count == 0 ? "" : string.Join(", ", declared.SelectMany(a => a.Words).DefaultIfEmpty("nothing"));
        return declared.Count == 0 || declared.Any(a => a.Takes(word));
    }

    static string ArgText(WiredCall call) => !call.HasArg ? "no argument" : call.Arg switch
    {
        null => call.ArgType?.Name ?? "nothing",
        SceneObject o => $"the object '{o.Name}'",
        string s => $"'{s}'",
        var v => $"{v.GetType().Name} {v}",
    };
}
