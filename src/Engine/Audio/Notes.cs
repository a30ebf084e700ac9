namespace SweetTrouble.Engine;

/// <summary>Note names (A4 = 440 Hz; C#5, Bb3) to frequencies.</summary>
public static class Notes
{
    /// <summary>The frequency of a note name, or null when the text is not one.</summary>
    public static float? Frequency(string name)
    {
        if (name.Length < 2) return null;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return null;
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave) || octave < 0 || octave > 9) return null;
        return 440f * MathF.Pow(2, (semitone + (octave - 4) * 12) / 12f);
    }
}
