using System.Collections;
using System.Reflection;

namespace SweetTrouble.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="SceneObject"/>. Subclasses override the life-cycle
/// hooks they need; the runtime only calls the per-frame hooks a type actually overrides.
/// </summary>
public abstract class Component
{
    internal bool awoken, started, live, destroyed, startQueued, listed;
    internal readonly List<Routine> routines = new();
    bool enabled = true;

    /// <summary>The object this component sits on; injected when the component is added.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Runtime Runtime => Owner.Runtime;
    public string Name => Owner.Name;

    /// <summary>A disabled component gets no per-frame calls but keeps its routines and still takes messages.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True once destroyed; a destroyed component must not be used.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Starts a routine at once; it runs up to its first wait before this returns.</summary>
    public Routine? StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body, null);

    /// <summary>Starts the routine method <paramref name="method"/> of this component by name, so it can be stopped by name.</summary>
    public Routine? StartRoutine(string method) => StartNamed(method, false, null);

    /// <summary>Starts the one-argument routine method <paramref name="method"/> by name.</summary>
    public Routine? StartRoutine(string method, object? arg) => StartNamed(method, true, arg);

    Routine? StartNamed(string method, bool hasArg, object? arg)
    {
        var m = RoutineMethods.Find(GetType(), method, hasArg);
        if (m == null)
        {
            Runtime.Log.Warning($"Routine '{method}' not found on {GetType().Name} of '{Owner.Name}'");
            return null;
        }
        object? result;
        try { result = m.Invoke(this, m.GetParameters().Length == 1 ? new[] { arg } : null); }
        catch (TargetInvocationException e)
        {
            Runtime.Log.Error($"Routine '{method}' on '{Owner.Name}' threw: {e.InnerException}");
            return null;
        }
        return result is IEnumerator body ? Runtime.Routines.Start(this, body, method) : null;
    }

    /// <summary>Stops every running routine of this component that was started by this name.</summary>
    public void StopRoutine(string method) => Runtime.Routines.StopByName(this, method);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public void SendMessage(string method) => Owner.SendMessage(method);
    public void SendMessage(string method, object? arg) => Owner.SendMessage(method, arg);

    /// <summary>Whether <paramref name="type"/> overrides the hook <paramref name="hook"/>, cached per type.</summary>
    internal static bool Overrides(Type type, string hook) => HookTable.Get(type, hook);

    static class HookTable
    {
        static readonly Dictionary<(Type, string), bool> cache = new();
        public static bool Get(Type type, string hook)
        {
            lock (cache)
            {
                if (cache.TryGetValue((type, hook), out var v)) return v;
                var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                v = m != null && m.DeclaringType != typeof(Component);
                cache[(type, hook)] = v;
                return v;
            }
        }
    }

    static class RoutineMethods
    {
        static readonly Dictionary<(Type, string, bool), MethodInfo?> cache = new();
        public static MethodInfo? Find(Type type, string name, bool hasArg)
        {
            lock (cache)
            {
                if (cache.TryGetValue((type, name, hasArg), out var m)) return m;
                const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
                var all = new List<MethodInfo>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                    all.AddRange(t.GetMethods(f | BindingFlags.DeclaredOnly).Where(x => x.Name == name && typeof(IEnumerator).IsAssignableFrom(x.ReturnType)));
                m = all.FirstOrDefault(x => x.GetParameters().Length == (hasArg ? 1 : 0))
                    ?? all.FirstOrDefault(x => x.GetParameters().Length <= 1);
                cache[(type, name, hasArg)] = m;
                return m;
            }
        }
    }
}
