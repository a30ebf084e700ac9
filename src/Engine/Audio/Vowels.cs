namespace SweetTrouble.Engine;

/// <summary>Formant frequencies and levels of the vowels voice-like sounds are filtered through.</summary>
static class Vowels
{
    // Three formants each: (frequency, level). Rough averages of a light, young voice; the
    // character comes from the pitch contour, so exact phonetics do not matter here.
    static readonly Dictionary<string, (float f, float g)[]> table = new(StringComparer.Ordinal)
    {
        ["a"] = new[] { (850f, 1f), (1250f, 0.6f), (2900f, 0.25f) },
        ["e"] = new[] { (520f, 1f), (1900f, 0.45f), (2700f, 0.25f) },
        ["i"] = new[] { (320f, 1f), (2400f, 0.35f), (3100f, 0.25f) },
        ["o"] = new[] { (520f, 1f), (880f, 0.6f), (2700f, 0.15f) },
        ["u"] = new[] { (350f, 1f), (750f, 0.35f), (2500f, 0.1f) },
        // Hums and a dark schwa for "en", "er" and sighs.
        ["m"] = new[] { (280f, 1f), (1100f, 0.15f), (2300f, 0.05f) },
        ["n"] = new[] { (300f, 1f), (1500f, 0.2f), (2600f, 0.08f) },
        ["r"] = new[] { (500f, 1f), (1350f, 0.5f), (1700f, 0.4f) },
        ["h"] = new[] { (700f, 0.5f), (1600f, 0.5f), (3200f, 0.4f) },
    };

    public static IEnumerable<string> Names => table.Keys;

    public static (float f, float g)[]? Find(string name) => table.GetValueOrDefault(name);
}
