namespace SweetTrouble.Engine.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window sits on the desktop and how big it is when not fullscreen, and whether it is
/// fullscreen: what a next start opens with.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>How much of the window must lie on a monitor for the player to reach it and drag it back.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// This placement made fit for the monitors there are now: the size kept between the window's
    /// minimum and the monitor it is on, and a window that would be on no monitor (one unplugged
    /// since, a stored value gone wrong) centred on the first one.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth = 320, int minHeight = 180)
    {
        if (monitors.Count == 0) return this;
        var p = this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        bool Reaches(MonitorArea m) => p.Overlap(m) is ( >= MinVisible, >= MinVisible);
        var home = monitors.FirstOrDefault(Reaches, monitors[0]);
        bool reachable = Reaches(home);
        p = p with { Width = Math.Clamp(p.Width, minWidth, Math.Max(minWidth, home.Width)), Height = Math.Clamp(p.Height, minHeight, Math.Max(minHeight, home.Height)) };
        return reachable ? p : p with { X = home.X + (home.Width - p.Width) / 2, Y = home.Y + (home.Height - p.Height) / 2 };
    }

    (long W, long H) Overlap(MonitorArea m) =>
        (Math.Min((long)X + Width, (long)m.X + m.Width) - Math.Max(X, m.X),
         Math.Min((long)Y + Height, (long)m.Y + m.Height) - Math.Max(Y, m.Y));
}
