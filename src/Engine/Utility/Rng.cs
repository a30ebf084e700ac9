namespace SweetTrouble.Engine;

/// <summary>Seeded random numbers with the game's range rules.</summary>
public sealed class Rng(int seed = 0)
{
    const int Steps = 1 << 24;
    Random r = new(seed);

    public void Reseed(int seed) => r = new Random(seed);

    /// <summary>An integer in [min, max): the maximum is excluded; min ≥ max gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : r.Next(min, max);

    /// <summary>A float in [min, max], both ends included; min ≥ max gives min.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        float t = r.Next(0, Steps + 1) / (float)Steps;
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
