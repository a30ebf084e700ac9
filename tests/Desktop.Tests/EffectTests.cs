using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public class EffectTests
{
    static ImageEffect Add(Camera cam, string kind) => kind switch
    {
        "oldFilm" => cam.Owner.AddComponent<OldFilmEffect>(),
        "brokenGlass" => cam.Owner.AddComponent<BrokenGlassEffect>(),
        "wave" => Set(cam.Owner.AddComponent<WaveEffect>(), w => w.WaveIntensity = 1),
        "dream" => Set(cam.Owner.AddComponent<DreamEffect>(), d => d.Distortion = 1),
        "fireGradient" => Set(cam.Owner.AddComponent<FireGradientEffect>(), f => f.Fade = 1),
        _ => throw new ArgumentException(kind),
    };

    static T Set<T>(T t, Action<T> a) { a(t); return t; }

    /// <summary>The same frame drawn without and with the effect (and again after switching it off).</summary>
    static (SKBitmap Off, SKBitmap On, SKBitmap OffAgain) Compare(Fixture f, string kind, Action<GameWindow>? prepare = null)
    {
        f.Runtime.Scenes.LoadNow("fixture");
        return WindowRun.With(f.Runtime, w =>
        {
            prepare?.Invoke(w);
            var off = WindowRun.Frames(w, 2);
            var fx = Add(Camera.Main(f.Runtime)!, kind);
            var on = WindowRun.Frames(w, 2);
            fx.Enabled = false;
            var offAgain = WindowRun.Frames(w, 1);
            return (off, on, offAgain);
        });
    }

    [WindowTheory]
    [InlineData("oldFilm")]
    [InlineData("brokenGlass")]
    [InlineData("wave")]
    [InlineData("dream")]
    [InlineData("fireGradient")]
    public void Each_image_effect_visibly_changes_the_frame_while_it_is_enabled(string kind)
    {
        using var f = new Fixture();
        var (off, on, offAgain) = Compare(f, kind);
        using (off) using (on) using (offAgain)
        {
            Pixels.Save(on, "effect-" + kind);
            double changed = Pixels.Difference(off, on);
            Assert.True(changed > 0.02, $"{kind} changed {changed:P1} of the frame");
            Assert.True(Pixels.Difference(off, offAgain) < 0.001, $"{kind} switched off leaves the frame as it was");
            Assert.False(f.Runtime.Log.Contains("did not compile"));
        }
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_logged_and_the_frame_is_drawn_without_it()
    {
        using var f = new Fixture();
        var (off, on, _) = Compare(f, "oldFilm", w => w.Effects.Source = _ => "#version 330\nthis is not a shader");
        using (off) using (on)
        {
            Assert.True(Pixels.Difference(off, on) < 0.001);
            Assert.True(f.Runtime.Log.Contains("OldFilm image effect's shader did not compile"));
        }
    }
}
