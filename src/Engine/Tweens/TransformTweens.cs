using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Tweens on a transform: <c>girl.Transform.MoveX(door.Transform.Position.X, 3f).SetEase(Ease.Linear)</c>.
/// Each reads its start value on its first update after its delay.
/// </summary>
public static class TransformTweens
{
    static Tween Make(Transform t, TransformChannel ch, Vector3 to, int mask, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Register(new TransformTween(t, ch, to, mask, duration, mode), t);

    const int X = TransformTween.X, Y = TransformTween.Y, Z = TransformTween.Z, All = TransformTween.All;

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(this Transform t, Vector3 to, float duration) => Make(t, TransformChannel.Position, to, All, duration);
    public static Tween MoveX(this Transform t, float x, float duration) => Make(t, TransformChannel.Position, new(x, 0, 0), X, duration);
    public static Tween MoveY(this Transform t, float y, float duration) => Make(t, TransformChannel.Position, new(0, y, 0), Y, duration);
    public static Tween MoveZ(this Transform t, float z, float duration) => Make(t, TransformChannel.Position, new(0, 0, z), Z, duration);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween LocalMove(this Transform t, Vector3 to, float duration) => Make(t, TransformChannel.LocalPosition, to, All, duration);
    public static Tween LocalMoveX(this Transform t, float x, float duration) => Make(t, TransformChannel.LocalPosition, new(x, 0, 0), X, duration);
    public static Tween LocalMoveY(this Transform t, float y, float duration) => Make(t, TransformChannel.LocalPosition, new(0, y, 0), Y, duration);
    public static Tween LocalMoveZ(this Transform t, float z, float duration) => Make(t, TransformChannel.LocalPosition, new(0, 0, z), Z, duration);

    /// <summary>Jumps in world space to <paramref name="to"/>: <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>, landing exactly on it.</summary>
    public static Tween Jump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Tween.Register(new JumpTween(t, false, to, jumpPower, numJumps, duration, snapping), t);

    public static Tween LocalJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Tween.Register(new JumpTween(t, true, to, jumpPower, numJumps, duration, snapping), t);

    /// <summary>Turns the world rotation to Euler angles (degrees), the shortest way on each axis unless told otherwise.</summary>
    public static Tween Rotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Make(t, TransformChannel.EulerAngles, euler, All, duration, mode);

    public static Tween LocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Make(t, TransformChannel.LocalEulerAngles, euler, All, duration, mode);

    /// <summary>Scales the local scale to <paramref name="scale"/> on all axes.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration) => Make(t, TransformChannel.LocalScale, new(scale), All, duration);
    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => Make(t, TransformChannel.LocalScale, scale, All, duration);
    public static Tween ScaleX(this Transform t, float x, float duration) => Make(t, TransformChannel.LocalScale, new(x, 0, 0), X, duration);
    public static Tween ScaleY(this Transform t, float y, float duration) => Make(t, TransformChannel.LocalScale, new(0, y, 0), Y, duration);
    public static Tween ScaleZ(this Transform t, float z, float duration) => Make(t, TransformChannel.LocalScale, new(0, 0, z), Z, duration);

    /// <summary>
    /// Shakes the local position and ends exactly where it started. A single strength shakes in the
    /// screen plane (x and y): <c>root.Transform.ShakePosition(0.5f, 0.3f, vibrato: 10, randomness: 90, snapping: false, fadeOut: true)</c>.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Tween.Register(new ShakeTween(t, ShakeChannel.Position, duration, strength, vibrato, randomness, snapping, fadeOut), t);

    /// <summary>Shakes the local angles; a single strength (degrees) turns about z, in the screen plane.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakeRotation(t, duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tween.Register(new ShakeTween(t, ShakeChannel.Rotation, duration, strength, vibrato, randomness, false, fadeOut), t);

    /// <summary>Shakes the local scale; a single strength changes x and y.</summary>
    public static Tween ShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakeScale(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tween.Register(new ShakeTween(t, ShakeChannel.Scale, duration, strength, vibrato, randomness, false, fadeOut), t);

    /// <summary>Moves through <paramref name="waypoints"/> from where the object is, at constant speed.</summary>
    public static Tween MovePath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, bool local = false) =>
        Tween.Register(new PathTween(t, local, waypoints, duration), t);
}
