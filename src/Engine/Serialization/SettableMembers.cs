using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>A field or property a scene file may set on a component or record.</summary>
internal sealed class SettableMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public SettableMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; }
    public SettableMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>
/// Which members of a type a scene file may set: public fields, fields marked [SceneField] and
/// public settable properties. Keys match case-insensitively on the first letter only, so
/// "sortingOrder" sets SortingOrder but "SORTINGORDER" is a typo worth reporting.
/// </summary>
internal static class SettableMembers
{
    static readonly Dictionary<Type, Dictionary<string, SettableMember>> cache = new();

    public static SettableMember? Find(Type type, string key)
    {
        var map = For(type);
        if (map.TryGetValue(key, out var m)) return m;
        if (key.Length == 0) return null;
        var flipped = (char.IsUpper(key[0]) ? char.ToLowerInvariant(key[0]) : char.ToUpperInvariant(key[0])) + key[1..];
        return map.GetValueOrDefault(flipped);
    }

    public static IEnumerable<string> Names(Type type) => For(type).Keys.Order(StringComparer.Ordinal);

    static Dictionary<string, SettableMember> For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
            // Most derived first, so a member hidden with 'new' resolves to the subclass's one.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) map.TryAdd(f.Name, new SettableMember(f));
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (p.GetSetMethod() != null && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, new SettableMember(p));
            }
            cache[type] = map;
            return map;
        }
    }
}
