namespace SweetTrouble.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Sweet Trouble";
    public int Width { get; init; } = Letterbox.ReferenceWidth;
    public int Height { get; init; } = Letterbox.ReferenceHeight;
    public bool Fullscreen { get; init; }

    /// <summary>Where and how big to open, as a previous run left it; fitted to the monitors there are now. Null: the size above, where the system puts it.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Frames are paced to the display (vsync) and at most 60 a second; off for benchmarks.</summary>
    public bool Paced { get; init; } = true;

    /// <summary>Every frame advances the game by exactly 1/60 s whatever the clock says (screenshots, benchmarks, tests).</summary>
    public bool FixedTimeStep { get; init; }

    /// <summary>A font file to draw text with instead of the system's sans-serif.</summary>
    public string? FontFile { get; init; }

    /// <summary>False leaves the sound device closed (tests).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>False leaves the window's own keys (F11) to the caller.</summary>
    public bool HandleWindowKeys { get; init; } = true;

    /// <summary>A folder to keep rasterised pictures in between runs; null draws them from their SVG every run.</summary>
    public string? ArtCacheDir { get; init; }

    /// <summary>
    /// The scene the window opens with, when the host knows it before the window opens: the pictures
    /// it opened with last time are then read from <see cref="ArtCacheDir"/> while the window opens.
    /// </summary>
    public string? OpeningScene { get; init; }

    /// <summary>The pointer and keys come from a script, not from the mouse and keyboard.</summary>
    public bool ScriptedInput { get; init; }
}
