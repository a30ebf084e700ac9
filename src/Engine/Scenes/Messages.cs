using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>
/// Calls by method name. The lookup per (type, name) is cached; a receiver that throws is logged
/// with the object and the message and the others still get it.
/// </summary>
public static class Messages
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();
    static readonly object[] noArgs = Array.Empty<object>();

    /// <summary>Every method named <paramref name="name"/> with 0 or 1 parameter, on the type or its bases.</summary>
    static MethodInfo[] Lookup(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters
                        && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            found = list.ToArray();
            cache[(type, name)] = found;
            return found;
        }
    }

    /// <returns>Whether any component took the message.</returns>
    public static bool Send(SceneObject target, string method, bool hasArg, object? arg, bool requireReceiver)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool taken = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var candidates = Lookup(c.GetType(), method);
            if (candidates.Length == 0) continue;
            var m = Pick(candidates, hasArg, arg);
            if (m == null)
            {
                target.Runtime.Log.Error($"Message '{method}' on '{target.Name}': no overload of {c.GetType().Name}.{method} takes {(hasArg ? Describe(arg) : "no argument")}");
                continue;
            }
            taken = true;
            var ps = m.GetParameters();
            object?[] args = ps.Length == 0 ? noArgs : new[] { Convert(arg, ps[0].ParameterType) };
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e)
            {
                target.Runtime.Log.Error($"Message '{method}' on '{target.Name}' ({c.GetType().Name}) threw: {e.InnerException}");
            }
        }
        if (!taken)
        {
            if (requireReceiver) target.Runtime.Log.Error($"Message '{method}' on '{target.Name}' has no receiver");
            else target.Runtime.Log.Debug($"Message '{method}' on '{target.Name}' has no receiver");
        }
        return taken;
    }

    /// <summary>
    /// How a component of <paramref name="type"/> takes message <paramref name="method"/>: null when it
    /// has no method of that name, else the overload a call with that argument reaches (null inside when none fits).
    /// <paramref name="argType"/> stands for an argument known only when the call is made (object: any).
    /// </summary>
    internal static (MethodInfo? Overload, bool Named) Receiver(Type type, string method, bool hasArg, object? arg, Type? argType)
    {
        var candidates = Lookup(type, method);
        if (candidates.Length == 0) return (null, false);
        if (argType == null) return (Pick(candidates, hasArg, arg), true);
        if (argType == typeof(object)) return (candidates[0], true);
        var fit = candidates.FirstOrDefault(m => m.GetParameters() is { Length: 1 } ps && (ps[0].ParameterType.IsAssignableFrom(argType) || IsNumber(argType) && IsNumber(ps[0].ParameterType)))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        return (fit, true);
    }

    static MethodInfo? Pick(MethodInfo[] candidates, bool hasArg, object? arg)
    {
        if (hasArg)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && Fits(arg, ps[0].ParameterType)) return m;
            }
            // A receiver without a parameter still takes a message sent with an argument.
            foreach (var m in candidates) if (m.GetParameters().Length == 0) return m;
            return null;
        }
        foreach (var m in candidates) if (m.GetParameters().Length == 0) return m;
        return null;
    }

    static bool Fits(object? arg, Type p)
    {
        if (arg == null) return !p.IsValueType || Nullable.GetUnderlyingType(p) != null;
        if (p.IsInstanceOfType(arg)) return true;
        return IsNumber(arg.GetType()) && IsNumber(p);
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    static object? Convert(object? arg, Type p)
    {
        if (arg == null || p.IsInstanceOfType(arg)) return arg;
        return System.Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Describe(object? arg) => arg == null ? "null" : arg.GetType().Name;
}
