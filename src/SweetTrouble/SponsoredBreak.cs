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

    /// <summary>Whether the game shows Chinese now.</summary>
    public Func<bool> Chinese { get; set; } = () => false;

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
        bool zh = Chinese();
        canvas.Text(zh ? "赞助时间" : "Sponsored break", PanelAt.X, PanelAt.Y, 32, Color.White, PanelSize.X, 68, 0.5f, 0.5f, bold: true);
        canvas.Text(zh ? "奖励马上就到……" : "Your reward is on its way…", PanelAt.X, PanelAt.Y + 100, 26, new Color(0.35f, 0.2f, 0.25f, 1), PanelSize.X, 50, 0.5f, 0.5f);
        canvas.Text(Math.Max(1, (int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PanelAt.X, PanelAt.Y + 160, 96, new Color(0.94f, 0.35f, 0.55f, 1), PanelSize.X, 120, 0.5f, 0.5f, bold: true);
        canvas.Text(zh ? "提前关闭（× 或 Esc）：没有奖励" : "Close early (× or Esc): no reward", PanelAt.X, PanelAt.Y + 290, 18, new Color(0.45f, 0.35f, 0.35f, 1), PanelSize.X, 40, 0.5f, 0.5f);
        canvas.FillRect(CloseAt.X, CloseAt.Y, CloseSize.X, CloseSize.Y, new Color(1, 1, 1, 0.25f));
        canvas.Text("×", CloseAt.X, CloseAt.Y, 34, Color.White, CloseSize.X, CloseSize.Y, 0.5f, 0.5f);
    }
}
