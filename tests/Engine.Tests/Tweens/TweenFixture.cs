using System.Numerics;

namespace SweetTrouble.Engine.Tests;

/// <summary>A runtime stepped at 60 frames a second, and a few props to tween.</summary>
sealed class TweenWorld
{
    public const float Frame = 1 / 60f;
    public readonly Runtime Rt = new();

    public SceneObject Make(string name = "o", Vector3 at = default)
    {
        var o = new SceneObject(name, Rt);
        o.Transform.Position = at;
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    /// <summary>Steps whole seconds of real time.</summary>
    public void Seconds(float s) => Step((int)MathF.Round(s * 60));

    public TweenSystem Tweens => Rt.GetSystem<TweenSystem>();
}

/// <summary>A plain tint, like a label or an image.</summary>
sealed class Tint : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A tint that lives on an object, like a sprite renderer.</summary>
sealed class TintComponent : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
