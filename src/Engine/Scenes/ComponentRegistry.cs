using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>
/// The component types a scene file may create, by class name. Nothing outside this list can be
/// made from a file, so a scene cannot instantiate arbitrary types.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public void Register(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
            throw new ArgumentException($"{t.Name} is not a concrete component type");
        Add(t);
    }

    // Scene files name types by their short name: two types of one name would make "type: X"
    // mean whichever was registered last, so that is refused at start-up instead.
    void Add(Type t)
    {
        if (byName.TryGetValue(t.Name, out var had) && had != t)
            throw new InvalidOperationException($"Two component types are named {t.Name}: {had.FullName} and {t.FullName}");
        byName[t.Name] = t;
    }

    public void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers every public concrete component type of an assembly.</summary>
    public void RegisterAssembly(Assembly a)
    {
        foreach (var t in a.GetTypes())
            if (t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)) Add(t);
    }

    public Type? Find(string name) => byName.GetValueOrDefault(name);
    public IEnumerable<string> Names => byName.Keys.Order(StringComparer.Ordinal);
}
