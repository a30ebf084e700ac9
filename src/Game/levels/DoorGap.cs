using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The drop spot in the gap of a door opened a crack: its collider takes drops only while the
/// picture of the open door shows, so nothing can be pushed through a closed door.
/// </summary>
public class DoorGap : Component
{
    /// <summary>The picture whose showing opens the gap; the parent when not set.</summary>
    public SceneObject? picture;

    protected override void Awake() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        var source = picture ?? Transform.Parent?.Owner;
        bool open = source.Alive() && source.GetComponent<SpriteRenderer>() is { Enabled: true };
        if (Owner.GetComponent<Collider2D>() is { } c) c.Enabled = open;
    }
}
