/*
 * Checks that a text queued ahead in the window's text cache comes out with the same width, height
 * and origin as one that a fresh cache draws on demand.
 */
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class TextAheadTests
{
    [WindowFact]
    public void A_text_drawn_ahead_comes_out_as_one_drawn_on_demand_and_one_never_asked_for_is_let_go()
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        var asked = new TextRequest("Play 开始", 40, 300, 80, 0.5f, 0.5f, true);
        var (ahead, onDemand) = WindowRun.With(rt, w =>
        {
            // The second request is queued but not fetched, so the frames below can drop it.
            w.Text.DrawAhead([asked, new TextRequest("never shown", 20)]);
            var a = w.Text.Get(asked);
            using var plain = new TextCache(w.TextRenderer);
            var b = plain.Get(asked);
            // The unasked one is dropped after a few frames, and the rest goes with the window.
            for (int i = 0; i < 4; i++) w.Text.EndFrame();
            // Queued with no frame after it, so the window closes while this request is waiting.
            w.Text.DrawAhead([new TextRequest("still queued at the close", 20)]);
            return ((a.Width, a.Height, a.Origin), (b.Width, b.Height, b.Origin));
        });
        Assert.Equal(onDemand, ahead);
    }
}
