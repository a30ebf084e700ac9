using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A pole lodged too high to reach: its collider stays off, so it cannot be tapped or picked,
/// until its body turns dynamic (a shake knocks it loose).
/// </summary>
public sealed class StuckPole : Component
{
    protected override void Awake() => SetReachable(false);

    protected override void Update()
    {
        if (Owner.GetComponent<Rigidbody2D>() is { IsKinematic: true }) return;
        SetReachable(true);
        Enabled = false;
    }

    void SetReachable(bool on)
    {
        foreach (var c in Owner.GetComponents<Collider2D>()) c.Enabled = on;
    }
}
