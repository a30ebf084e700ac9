using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A component of which a runtime holds one. A second one is turned away when it wakes (its object
/// destroyed, unless <see cref="Duplicate"/> says otherwise); <see cref="Instance"/> finds the first
/// active one when none is registered.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    sealed class Slot
    {
        public T? instance;
    }

    static T? Registered(Runtime? rt) => rt?.Service<Slot>().instance is { } t && t.Alive() ? t : null;

    public static bool IsInstance => Registered(Runtime.Current) != null;

    public static T? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (Registered(rt) is { } live) return live;
            var found = rt.FindFirst<T>();
            rt.Service<Slot>().instance = found;
            if (found == null) rt.Log.Warning("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return found;
        }
    }

    /// <summary>This is the registered one of its runtime.</summary>
    protected bool IsTheInstance => ReferenceEquals(Registered(Runtime), this);

    protected override void Awake()
    {
        if (Registered(Runtime) is { } other && !ReferenceEquals(other, this))
        {
            Duplicate();
            return;
        }
        Runtime.Service<Slot>().instance = (T)this;
        Claimed();
    }

    /// <summary>A second one woke while the first lives.</summary>
    protected virtual void Duplicate() => Runtime.Destroy(Owner);

    /// <summary>This one became the runtime's.</summary>
    protected virtual void Claimed() { }

    protected override void OnDestroy()
    {
        if (IsTheInstance) Runtime.Service<Slot>().instance = null;
    }
}
