/*
 * Clones a template's tree in two passes. Copy first has CopyTree build the objects and components
 * and record each source with its copy in a map; then it fills the saved fields through Remap,
 * which swaps references by that map. The passes can't be merged, because a field may point at an
 * object further down the tree that has no copy yet. References leading out of the tree stay as
 * they are.
 */
using System.Collections;
using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>
/// Copies an object tree. Only saved state is copied (public fields and [SceneField] fields); a
/// copied reference to an object, transform or component inside the tree is pointed at its copy.
/// </summary>
public static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The saved-state fields of a type, base classes included.</summary>
    public static FieldInfo[] SavedFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Private fields of a base class show up only when that base is asked itself, hence
            // the walk. It ends before Component, whose own state belongs to the runtime.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SceneFieldAttribute))) list.Add(fi);
                }
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    internal static SceneObject Copy(Runtime rt, SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyTree(rt, template, null, map, pairs);
        foreach (var (src, dst) in pairs)
        {
            foreach (var f in SavedFields(src.GetType()))
                f.SetValue(dst, Remap(f.GetValue(src), map, 0));
            // Not among the saved fields, as the walk stops short of Component. Set after them, so
            // the runtime hears of a change when this component's fields are filled.
            dst.Enabled = src.Enabled;
            if (dst is ICopyAware aware) aware.OnCopied(src, o => Remap(o, map, 0));
        }
        return root;
    }

    static SceneObject CopyTree(Runtime rt, SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, rt) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            // Left out of the map too, so a saved reference to it keeps pointing at the template's
            // component.
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            rt.AttachComponent(o, copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CopyTree(rt, child.Owner, o.Transform, map, pairs);
        return o;
    }

    /// <summary>
    /// Lists, arrays and records are copied anew at each reference and are not in the map, so a
    /// record that refers to itself ends only by depth: levels 0 to 8 are copied, and level 9 is
    /// the template's own.
    /// </summary>
    static object? Remap(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null || depth > 8) return v;
        if (v is SceneObject or Transform or Component) return map.TryGetValue(v, out var m) ? m : v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var e in list) copy.Add(Remap(e, map, depth + 1));
            return copy;
        }
        // Records of saved data (a target entry of an interactable) are copied field by field.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.IsClass)
        {
            var copy = Activator.CreateInstance(t, true)!;
            // For an EventList at depth 0, bindings is depth 1, each EventBinding 2 and its target
            // 3, where the map applies. Its listeners are NonSerialized, so the copy starts
            // without them.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsDefined(typeof(NonSerializedAttribute))) f.SetValue(copy, Remap(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }
}

/// <summary>For components whose saved state is not all in fields (engine components with caches).</summary>
public interface ICopyAware
{
    void OnCopied(Component source, Func<object?, object?> remap);
}
