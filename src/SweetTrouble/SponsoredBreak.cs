using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble;

/// <summary>
/// What the desktop shows for a rewarded advertisement: a short "sponsored break" with a
/// countdown over the paused game. Sitting it out answers "1"; closing it early (the × or Escape)
/// answers "0".
/// </summary>
public sealed class SponsoredBreak : IOverlay
{
    public const float Seconds = 3f;
    static readonly Vector2 PanelAt = new(340, 190), PanelSize = new(600, 340);
    static readonly Vector2 CloseAt = new(PanelAt.X + PanelSize.X - 56, PanelAt.Y + 12), CloseSize = new(44, 44);

    readonly Action<string> answer;
    float left;
    bool showing;

    /// <summary><paramref name="answer"/> gets "1" after a full break, "0" when it was closed early.</summary>
    public SponsoredBreak(Action<string> answer) => this.answer = answer;

    public bool Showing => showing;
    public float SecondsLeft => left;

    public int Order => 500;
    public bool Visible => showing;
    public bool CapturesInput => showing;

    /// <summary>Starts a break; a break already showing goes on as it is.</summary>
    public void Show()
    {
        if (showing) return;
        showing = true;
        left = Seconds;
    }

    public void Update(OverlayInput input)
    {
        if (!showing) return;
        bool closed = input.BackPressed || input.PointerDown && Inside(input.Pointer, CloseAt, CloseSize);
        left -= input.Dt;
        if (closed) Finish("0");
        else if (left <= 0) Finish("1");
    }

    void Finish(string result)
    {
        showing = false;
        answer(result);
    }

    static bool Inside(Vector2 p, Vector2 at, Vector2 size) => p.X >= at.X && p.Y >= at.Y && p.X <= at.X + size.X && p.Y <= at.Y + size.Y;

    public void Draw(OverlayCanvas canvas)
    {
        canvas.FillRect(0, 0, 1280, 720, new Color(0, 0, 0, 0.6f));
        canvas.FillRect(PanelAt.X, PanelAt.Y, PanelSize.X, PanelSize.Y, new Color(1f, 0.93f, 0.86f, 1));
        canvas.FillRect(PanelAt.X, PanelAt.Y, PanelSize.X, 68, new Color(0.94f, 0.35f, 0.55f, 1));
        int seconds = Math.Max(1, (int)MathF.Ceiling(left));
        var secondsText = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        canvas.Text(Text("sponsoredBreak", "Sponsored break"), PanelAt.X, PanelAt.Y, 32, Color.White, PanelSize.X, 68, 0.5f, 0.5f, bold: true);
        canvas.Text(Countdown(secondsText), PanelAt.X, PanelAt.Y + 100, 26, new Color(0.35f, 0.2f, 0.25f, 1), PanelSize.X, 50, 0.5f, 0.5f);
        canvas.Text(secondsText, PanelAt.X, PanelAt.Y + 160, 96, new Color(0.94f, 0.35f, 0.55f, 1), PanelSize.X, 120, 0.5f, 0.5f, bold: true);
        canvas.Text("× / Esc: " + Text("sponsoredBreakClose", "Close (no tip)"), PanelAt.X, PanelAt.Y + 290, 18, new Color(0.45f, 0.35f, 0.35f, 1), PanelSize.X, 40, 0.5f, 0.5f);
        canvas.FillRect(CloseAt.X, CloseAt.Y, CloseSize.X, CloseSize.Y, new Color(1, 1, 1, 0.25f));
        canvas.Text("×", CloseAt.X, CloseAt.Y, 34, Color.White, CloseSize.X, CloseSize.Y, 0.5f, 0.5f);
    }

    // The scene's text table when it has one, so the break speaks the player's language.
    static string Text(string key, string fallback) => Game.Localization.IsInstance ? Game.Localization.Get(key) : fallback;

    static string Countdown(string seconds)
    {
        var template = Text("sponsoredBreakCountdown", "Your tip unlocks in {0} s");
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, seconds); }
        catch (FormatException) { return template; }
    }
}
