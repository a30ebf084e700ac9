namespace SweetTrouble.Engine;

/// <summary>
/// A value that moves through points spaced evenly in time ("880>440>660"); one point is a constant.
/// Frequencies glide exponentially (equal steps sound equal), other values linearly.
/// </summary>
sealed class Sweep
{
    readonly float[] points;
    readonly bool exponential;

    public Sweep(float value) : this(new[] { value }, false) { }

    public Sweep(float[] points, bool exponential)
    {
        this.points = points;
        this.exponential = exponential && points.All(p => p > 0);
    }

    public bool IsConstant => points.Length == 1;
    public float First => points[0];
    public float Max => points.Max();

    /// <summary>The value at <paramref name="t"/> in 0..1 of the sweep.</summary>
    public float At(float t)
    {
        if (points.Length == 1 || t <= 0) return points[0];
        if (t >= 1) return points[^1];
        float p = t * (points.Length - 1);
        int i = (int)p;
        float f = p - i;
        float a = points[i], b = points[i + 1];
        return exponential ? a * MathF.Pow(b / a, f) : a + (b - a) * f;
    }

    public Sweep Scaled(float factor) => new(points.Select(p => p * factor).ToArray(), exponential);

    public static Sweep Parse(string text, int line, string file, string what, Func<string, float?>? named = null, float min = float.MinValue, float max = float.MaxValue, bool exponential = false)
    {
        var parts = text.Split('>');
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            values[i] = named?.Invoke(parts[i]) is float n ? n : RecipeText.Number(parts[i], line, file, what, min, max);
        return new Sweep(values, exponential);
    }
}
