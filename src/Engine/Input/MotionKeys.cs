using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// The phone's motions on a keyboard: holding left or right tilts the accelerometer's x towards
/// −1 or +1 (easing in and back out), and a shake key gives one jolt well above 2 g that lasts a
/// few frames, so a game reading either one frame late still sees it.
/// </summary>
public sealed class MotionKeys
{
    /// <summary>Seconds to tilt all the way over, and to come back.</summary>
    public const float TiltSeconds = 0.25f;
    public const int JoltFrames = 4;
    public const float JoltG = 3.5f;

    static readonly Vector3 Rest = new(0, -1, 0);
    float tilt;
    int joltLeft;

    public float Tilt => tilt;
    public bool Jolting => joltLeft > 0;

    /// <summary>Moves the emulated accelerometer one frame on; returns the reading in g.</summary>
    public Vector3 Update(float dt, bool left, bool right, bool shakePressed)
    {
        float target = (right ? 1 : 0) - (left ? 1 : 0);
        float step = dt / TiltSeconds;
        tilt = tilt < target ? MathF.Min(target, tilt + step) : MathF.Max(target, tilt - step);
        if (shakePressed) joltLeft = JoltFrames;

        // Smoothstep on the ramp so the reading eases in and out instead of snapping.
        float eased = MathF.Sign(tilt) * SmoothStep(MathF.Abs(tilt));
        var reading = Rest + new Vector3(eased, 0, 0);
        if (joltLeft > 0)
        {
            // Alternate the direction like a real shake; the magnitude stays well above 2 g.
            float sign = joltLeft % 2 == 0 ? 1 : -1;
            reading += new Vector3(sign * JoltG, JoltG * 0.5f, 0);
            joltLeft--;
        }
        return reading;
    }

    static float SmoothStep(float t) => t * t * (3 - 2 * t);
}
