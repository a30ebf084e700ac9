using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble;

/// <summary>The window's place, size and fullscreen state, kept in the stored settings from one start to the next.</summary>
public static class WindowMemory
{
    public const string X = "windowX", Y = "windowY", Width = "windowWidth", Height = "windowHeight", Fullscreen = "fullscreen";

    /// <summary>The placement the last run left, or null when none was stored (a first start).</summary>
    public static WindowPlacement? Load(ISettingsStore s)
    {
        if (!s.HasKey(Width) || !s.HasKey(Height)) return null;
        return new WindowPlacement(s.GetInt(X), s.GetInt(Y), s.GetInt(Width), s.GetInt(Height), s.GetInt(Fullscreen) == 1);
    }

    public static void Save(ISettingsStore s, WindowPlacement p)
    {
        s.SetInt(X, p.X);
        s.SetInt(Y, p.Y);
        s.SetInt(Width, p.Width);
        s.SetInt(Height, p.Height);
        s.SetInt(Fullscreen, p.Fullscreen ? 1 : 0);
    }
}
