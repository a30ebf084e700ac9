namespace SweetTrouble.Engine.Desktop;

/// <summary>Draws the UI canvases over the cameras' picture.</summary>
public sealed class UiRenderer
{
    readonly GameWindow window;

    internal UiRenderer(GameWindow window) => this.window = window;

    public void Draw(OverlayCanvas canvas) { }
}
