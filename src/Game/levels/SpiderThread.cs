using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The silk a spider hangs by: stretched from the ceiling down to the spider while it swings on
/// its path, gone once the spider has been sprayed off it.
/// </summary>
public sealed class SpiderThread : Component
{
    public SceneObject? spider;

    /// <summary>Where the silk is tied, in world y.</summary>
    public float ceilingY = 5f;

    /// <summary>How far above the spider's centre the silk meets its back.</summary>
    public float attach = 0.3f;

    protected override void LateUpdate()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        bool hanging = spider.Alive() && spider.GetComponent<PathMover>() is { IsPlaying: true };
        r.Enabled = hanging;
        if (!hanging) return;
        var at = spider!.Transform.Position;
        float length = MathF.Max(0.05f, ceilingY - (at.Y + attach));
        Transform.Position = new Vector3(at.X, ceilingY, at.Z + 0.01f);
        // The silk picture is one unit long, hanging down from its pivot.
        Transform.LocalScale = new Vector3(1, length, 1);
    }
}
