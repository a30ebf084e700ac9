using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// One stone of the collapse: it falls once under physics; below the scene it is put back near
/// where it was made and held there, out of sight: a stone hanging under the ceiling after the
/// rain reads as a fault, not as the building coming down.
/// </summary>
public class StoneFall : Component
{
    /// <summary>Where the stone was made (world); set by whoever drops it.</summary>
    public Vector3 startPos;

    /// <summary>A stone below this world y has left the scene.</summary>
    public const float LostY = -10f;

    protected override void Start() => Reshape();

    protected override void Update()
    {
        if (Transform.Position.Y >= LostY) return;
        var rng = Runtime.Random;
        Transform.Position = startPos + new Vector3(rng.Range(-0.3f, 0.3f), rng.Range(-0.3f, 0.3f), 0);
        if (Owner.GetComponent<Rigidbody2D>() is { } body)
        {
            body.IsKinematic = true;
            // A kinematic body keeps its speed; without this the stone would drift off again.
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        if (Owner.GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = false;
        Reshape();
    }

    void Reshape()
    {
        var rng = Runtime.Random;
        Transform.EulerAngles = new Vector3(0, 0, rng.Range(0f, 360f));
        Transform.LocalScale = new Vector3(rng.Range(0.5f, 1f));
    }
}
