namespace SweetTrouble.Engine.Desktop;

/// <summary>A line of text over the game (a scene that could not load), so a fault is seen, not just logged.</summary>
public sealed class MessageOverlay : IOverlay
{
    public MessageOverlay(string message) => Message = message;

    public string Message { get; set; }

    public int Order => 200;

    public void Draw(OverlayCanvas canvas)
    {
        canvas.FillRect(40, 300, 1200, 120, new Color(0.6f, 0, 0.6f, 0.85f));
        canvas.Text(Message, 60, 300, 24, Color.White, 1160, 120, 0.5f, 0.5f, wrap: true);
    }
}
