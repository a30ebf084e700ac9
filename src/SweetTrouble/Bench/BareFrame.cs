using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace SweetTrouble;

/// <summary>
/// The floor a drawn frame is held to: the same window cleared, one full-screen picture copied into
/// it and shown. Nothing the game draws can cost less than this on the same machine at the same moment.
/// </summary>
public sealed class BareFrame : IDisposable
{
    readonly RenderTexture2D picture;

    /// <summary>Call with the window open; the picture is as large as the window.</summary>
    public BareFrame()
    {
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        picture = Engine.Desktop.RenderTargets.ColorOnly(Width, Height);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(240, 200, 210, 255));
        Raylib.EndTextureMode();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Milliseconds of each of <paramref name="frames"/> bare frames, buffer swap included.</summary>
    public List<double> Frames(int frames)
    {
        var ms = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return ms;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(picture);
}
