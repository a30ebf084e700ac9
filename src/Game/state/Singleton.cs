using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A component of which a scene holds one. A second one destroys its own object when it wakes;
/// <see cref="Instance"/> finds the first active one when none is registered.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? instance;

    // An instance of an earlier runtime (tests make many) does not count.
    static bool Live => instance.Alive() && ReferenceEquals(instance!.Runtime, Runtime.Current);

    public static bool IsInstance => Live;

    public static T? Instance
    {
        get
        {
            if (Live) return instance;
            instance = Runtime.Current?.FindFirst<T>();
            if (instance == null)
                Runtime.Current?.Log.Warning("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return instance;
        }
    }

    protected override void Awake()
    {
        if (Live && !ReferenceEquals(instance, this))
        {
            Runtime.Destroy(Owner);
            return;
        }
        instance = (T)this;
    }
}
