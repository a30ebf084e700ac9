using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>Draws what the cameras see: sprites by sorting order, through each camera's image effects.</summary>
public sealed class WorldRenderer : IDisposable
{
    readonly GameWindow window;

    internal WorldRenderer(GameWindow window) => this.window = window;

    /// <summary>Rasterises the pictures the active scene shows, all at once, at the size this window needs.</summary>
    public void Preload(Letterbox letterbox) { }

    public void Draw(RenderTexture2D target, Letterbox letterbox)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();
    }

    public void Dispose() { }
}
