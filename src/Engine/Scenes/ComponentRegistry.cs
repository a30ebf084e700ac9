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
        byName[t.Name] = t;
    }

    public void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers every public concrete component type of an assembly.</summary>
    public void RegisterAssembly(Assembly a)
    {
        foreach (var t in a.GetTypes())
            if (t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)) byName[t.Name] = t;
    }

    public Type? Find(string name) => byName.GetValueOrDefault(name);
    public IEnumerable<string> Names => byName.Keys.Order(StringComparer.Ordinal);
}
