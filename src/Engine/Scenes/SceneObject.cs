using System.Diagnostics.CodeAnalysis;

namespace SweetTrouble.Engine;

/// <summary>
/// A named thing in a scene: a transform, an active flag, a tag and a list of components.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy;

    /// <summary>Makes an active object in the runtime's active scene (the runtime of this thread by default).</summary>
    public SceneObject(string name = "New Object", Runtime? runtime = null)
    {
        Name = name;
        Runtime = runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread");
        Transform = new Transform(this);
        AttachRoot(Runtime.Scenes.ActiveScene);
        activeInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Activates or deactivates the object; deactivation stops the routines of everything below it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Runtime.OnHierarchyActiveMaybeChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Runtime.AttachComponent(this, new T());

    public Component AddComponent(Type type) =>
        Runtime.AttachComponent(this, (Component)(Activator.CreateInstance(type, true)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}")));

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds this object's live components of type T to <paramref name="into"/>: for code that runs every frame and keeps its list.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>This object's component of type T, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.Children)
        {
            var found = c.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list;

        static void Collect(SceneObject o, bool inactive, List<T> into)
        {
            if (!inactive && !o.activeInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var c in o.Transform.Children) Collect(c.Owner, inactive, into);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls <paramref name="method"/> with no argument on every component here; nobody listening is fine.</summary>
    public void SendMessage(string method) => Messages.Send(this, method, false, null, false);

    /// <summary>Calls the one-argument (or no-argument) <paramref name="method"/> on every component here.</summary>
    public void SendMessage(string method, object? arg) => Messages.Send(this, method, true, arg, false);

    /// <summary>Like <see cref="SendMessage(string, object?)"/> but logs an error when nobody takes it.</summary>
    public void SendMessageRequired(string method, object? arg = null) => Messages.Send(this, method, arg != null, arg, true);

    /// <summary>Sends to this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        Messages.Send(this, method, arg != null, arg, false);
        foreach (var c in Transform.Children.ToArray()) c.Owner.BroadcastMessage(method, arg);
    }

    public override string ToString() => Name;

    internal int RootIndex() => Scene?.roots.IndexOf(this) ?? -1;

    internal void SetRootIndex(int i)
    {
        if (Scene == null) return;
        Scene.roots.Remove(this);
        Scene.roots.Insert(Math.Clamp(i, 0, Scene.roots.Count), this);
    }

    internal void DetachRoot() => Scene?.roots.Remove(this);

    internal void AttachRoot(Scene? scene)
    {
        MoveToScene(scene);
        if (scene != null && !scene.roots.Contains(this)) scene.roots.Add(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Owner.MoveToScene(scene);
    }
}

/// <summary>Null-safe liveness check: a destroyed object counts as missing, as the game expects.</summary>
public static class SceneObjectExtensions
{
    public static bool Alive([NotNullWhen(true)] this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Alive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed && !c.Owner.IsDestroyed;
}
