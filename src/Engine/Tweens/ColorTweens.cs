namespace SweetTrouble.Engine;

/// <summary>Fades on anything with a tint (sprite renderers, UI images, labels): <c>renderer.Fade(0, 1f)</c>.</summary>
public static class ColorTweens
{
    /// <summary>Changes only the alpha, to <paramref name="alpha"/>.</summary>
    public static Tween Fade(this IColorTarget target, float alpha, float duration) =>
        Tween.Register(new ColorTween(target, new Color(0, 0, 0, alpha), true, duration), target);

    /// <summary>Changes the whole colour, alpha included.</summary>
    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        Tween.Register(new ColorTween(target, color, false, duration), target);
}
