using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// A walking picture that steps only while it moves: the frames take turns at
/// <see cref="frameRate"/> while the object's position changes, and the first frame holds while it
/// stands, so the girl waits in the door on one foot and walks when she is moved.
/// </summary>
public sealed class StepWhileMoving : Component
{
    public List<Sprite> frames = new();
    public float frameRate = 6f;

    SpriteRenderer? picture;
    Vector3 last;
    float time;

    protected override void Start()
    {
        picture = Owner.GetComponent<SpriteRenderer>();
        last = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (picture == null || frames.Count == 0) return;
        var now = Transform.Position;
        bool moving = Vector3.DistanceSquared(now, last) > 1e-8f;
        last = now;
        time = moving ? time + Runtime.Time.Delta : 0;
        int i = (int)(time * frameRate) % frames.Count;
        if (!ReferenceEquals(picture.Sprite, frames[i])) picture.Sprite = frames[i];
    }
}
