namespace SweetTrouble.Engine.Desktop;

/// <summary>The pad's finger over the game while a pad is the device in use; it dips while A is held.</summary>
public sealed class PadPointerOverlay(PadInput pad) : IOverlay
{
    public const string Picture = "sprites/ui/hand.svg";

    // The picture's own size in pixels, and where its fingertip is in it.
    const float PictureWidth = 120, PictureHeight = 150, TipX = 46, TipY = 10;
    const float Width = 44;

    public int Order => 150;

    public bool Visible => pad.InUse;

    public void Draw(OverlayCanvas canvas)
    {
        float k = Width / PictureWidth * (pad.Held(PadButtons.A) ? 0.88f : 1f);
        canvas.Picture(Picture, "ui/hand", PictureWidth, PictureHeight,
            pad.Position.X - TipX * k, pad.Position.Y - TipY * k, PictureWidth * k, PictureHeight * k, Color.White);
    }
}
