using System.Runtime.InteropServices;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The software renderer keeps the textures of the last frame's draws alive after they were
/// deleted, until later draws are sent off: on a scene change those are the old scene's pages,
/// megabytes held while the new scene's pictures are made. One transparent pixel drawn with the
/// library's own white texture, and sent off at once, lets them go; it changes no pixel.
/// (Measured: the pixel without the flush holds them longer still.)
/// </summary>
public static class DriverHold
{
    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void Flush();

    static bool noFlush = !OperatingSystem.IsLinux();

    /// <summary>Call outside a frame, after the textures were unloaded and before new ones are made.</summary>
    public static void LetGo()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawPixel(0, 0, new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        if (noFlush) return;
        try { Flush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noFlush = true; }
    }
}
