namespace SweetTrouble.Engine;

/// <summary>
/// How scripts name objects: by name (the first active one wins) or by a path from the scene root
/// ("sceneContainer/girl").
/// </summary>
public static class ScriptObjects
{
    /// <summary>
    /// The object <paramref name="nameOrPath"/> names: an active one first; with
    /// <paramref name="includeInactive"/> an inactive one when no active one exists.
    /// </summary>
    public static SceneObject? Find(Runtime runtime, string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            SceneObject? inactive = null;
            var parts = nameOrPath.Trim('/');
            int slash = parts.IndexOf('/');
            string rootName = slash < 0 ? parts : parts[..slash];
            string rest = slash < 0 ? "" : parts[(slash + 1)..];
            foreach (var scene in runtime.LoadedScenes)
                foreach (var root in scene.Roots)
                {
                    if (root.Name != rootName || root.IsDestroyed) continue;
                    var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                    if (t == null || t.Owner.IsDestroyed) continue;
                    if (t.Owner.ActiveInHierarchy) return t.Owner;
                    inactive ??= t.Owner;
                }
            // Not anchored at a root: let the runtime match the path's tail ("panel/btnNext").
            return runtime.Find(nameOrPath) ?? (includeInactive ? inactive ?? FindInactivePath(runtime, nameOrPath) : null);
        }
        var active = runtime.Find(nameOrPath);
        if (active != null || !includeInactive) return active;
        foreach (var o in runtime.AllObjects()) if (o.Name == nameOrPath && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>
    /// The shortest way a script can name <paramref name="o"/>: its name when that finds it, else the
    /// shortest tail of its path that does ("panel/btnNext"), else null.
    /// </summary>
    public static string? NameFor(Runtime runtime, SceneObject o)
    {
        if (!o.Name.Contains('/') && ReferenceEquals(Find(runtime, o.Name), o)) return o.Name;
        var path = o.Name;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            path = t.Name + "/" + path;
            if (ReferenceEquals(Find(runtime, path), o)) return path;
        }
        return null;
    }

    static SceneObject? FindInactivePath(Runtime runtime, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var o in runtime.AllObjects())
        {
            if (o.Name != parts[^1] || o.IsDestroyed) continue;
            Transform? t = o.Transform;
            bool ok = true;
            for (int i = parts.Length - 2; i >= 0 && ok; i--)
            {
                t = t?.Parent;
                ok = t != null && t.Name == parts[i];
            }
            if (ok) return o;
        }
        return null;
    }

    /// <summary>Whether a component that draws (an <see cref="IVisual"/>) is enabled on an active object.</summary>
    public static bool IsShown(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var v in o.GetComponents<IVisual>()) if (v.Enabled) return true;
        return false;
    }

    /// <summary>A short text of where the object is and how it looks, for failure messages.</summary>
    public static string Describe(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return o.ActiveSelf ? $"'{o.Transform.Path}' is inside an inactive parent" : $"'{o.Transform.Path}' is inactive";
        var visuals = o.GetComponents<IVisual>();
        if (visuals.Count == 0) return $"'{o.Transform.Path}' is active and has nothing that draws";
        return IsShown(o) ? $"'{o.Transform.Path}' is shown" : $"'{o.Transform.Path}' is active with every visual disabled";
    }
}
