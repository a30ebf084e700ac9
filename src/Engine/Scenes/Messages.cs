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
