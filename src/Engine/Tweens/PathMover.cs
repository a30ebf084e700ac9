using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Moves its object along way-points, from where it stands through each point in turn at constant
/// speed; the ease applies to the whole path. Set up in a scene file; started, paused and killed
/// from code (a killed path stays where it stopped).
/// </summary>
public sealed class PathMover : Component
{
    /// <summary>The points to pass, after the object's position when the path starts.</summary>
    public List<Vector3> Waypoints = new();

    /// <summary>Seconds for the whole path (one cycle), unless <see cref="Speed"/> is set.</summary>
    public float Duration = 1f;

    /// <summary>Units per second; above 0 it sets the duration from the path's length.</summary>
    public float Speed;

    public Ease Ease = Ease.OutQuad;
    public LoopType LoopType = LoopType.Restart;

    /// <summary>Cycles to play; -1 loops for ever.</summary>
    public int Loops = 1;

    public float Delay;

    /// <summary>Way-points relative to the parent instead of in the world.</summary>
    public bool IsLocal;

    public bool PlayOnStart = true;
    public bool IgnoreTimeScale;

    Tween? tween;

    /// <summary>The running path tween, if any.</summary>
    public Tween? Tween => tween is { IsActive: true } ? tween : null;

    public bool IsPlaying => tween is { IsPlaying: true };

    protected internal override void Start()
    {
        if (PlayOnStart && tween == null) Play();
    }

    /// <summary>Starts the path from where the object is, or resumes a paused one.</summary>
    public void Play()
    {
        if (tween is { IsActive: true }) { tween.Play(); return; }
        if (Waypoints.Count == 0)
        {
            Runtime.Log.Once(LogLevel.Warning, "path:" + Transform.Path, $"PathMover on '{Transform.Path}' has no way-points");
            return;
        }
        float seconds = Duration;
        if (Speed > 0) seconds = PathTween.Length(IsLocal ? Transform.LocalPosition : Transform.Position, Waypoints) / Speed;
        tween = Engine.Tween.Register(new PathTween(Transform, IsLocal, Waypoints, seconds), this)
            .SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetUpdate(IgnoreTimeScale);
    }

    public void Pause() => tween?.Pause();

    /// <summary>Stops the path where it is; <see cref="Play"/> afterwards starts a new one from there.</summary>
    public void Kill()
    {
        tween?.Kill();
        tween = null;
    }

    protected internal override void OnDestroy() => Kill();
}
