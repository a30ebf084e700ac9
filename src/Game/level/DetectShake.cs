using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>Sends "shake" to its object when the phone is jolted: a low-passed accelerometer and a threshold of 2 g.</summary>
public sealed class DetectShake : Component
{
    const float accelerometerUpdateInterval = 1f / 60f;
    const float lowPassKernelWidthInSeconds = 1f;
    float shakeDetectionThreshold = 2f;
    float lowPassFilterFactor;
    Vector3 lowPassValue;

    protected override void Start()
    {
        // The desktop has no phone to shake: the window shows which key does it.
        Runtime.ShowMotionHint = true;
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = Runtime.Input.Acceleration;
    }

    protected override void FixedUpdate()
    {
        var a = Runtime.Input.Acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, a, lowPassFilterFactor);
        var delta = a - lowPassValue;
        if (delta.LengthSquared() >= shakeDetectionThreshold) Owner.SendMessage("shake");
    }
}
