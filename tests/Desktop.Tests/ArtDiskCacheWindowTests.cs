/*
 * Checks that pictures rasterised from SVG are stored on disk and that drawing from the stored
 * files gives the same frame. Run opens a window on a new fixture each time, so the cache folder
 * is all that one run hands to the next within a test. The tests compare a first and a second run,
 * damage the stored headers between two runs, and show a picture that was hidden while its scene
 * loaded.
 */
using System.Numerics;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

[Collection("window")]
public sealed class ArtDiskCacheWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with a folder name of
    /// its own and no stored pictures.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "st-art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not created here, so it may be missing if a test failed before anything
        // was stored.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    (SKBitmap Shot, int Parsed) Run()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.LoadNow("fixture");
        var options = new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false, ArtCacheDir = folder };
        // The tuple is evaluated left to right, so the parsed count is read after the three frames
        // are drawn.
        return WindowRun.With(f.Runtime, w => (WindowRun.Frames(w, 3), w.Art.ParsedCount), options);
    }

    [WindowFact]
    public void A_second_run_draws_the_same_picture_from_the_cache_without_parsing_any_svg()
    {
        var (first, parsedFirst) = Run();
        using var _ = first;
        // The red and blue pictures are kept; the missing and the broken one are not pictures to keep.
        Assert.Equal(2, Directory.GetFiles(folder, "*.rgba").Length);
        Assert.Equal(2, parsedFirst);

        var (second, parsedSecond) = Run();
        using var __ = second;
        Pixels.Save(second, "art-from-disk-cache");
        Assert.Equal(0, Pixels.Difference(first, second, threshold: 0));
        // A run holds a picture parsed while it shows it; the second run drew red and blue from the cache.
        Assert.Equal(0, parsedSecond);
    }

    [WindowFact]
    public void A_stored_raster_whose_header_tells_a_wrong_size_is_drawn_again_and_looks_the_same()
    {
        var (first, _) = Run();
        using var _1 = first;
        // Pages are laid out from the headers, so the picture read back is not of the size its place was made for.
        foreach (var file in Directory.GetFiles(folder, "*.rgba"))
        {
            var bytes = File.ReadAllBytes(file);
            // One header byte changes while the file keeps its length. The increment wraps from
            // 255 to 0, so the value differs whatever it was.
            bytes[8]++;
            File.WriteAllBytes(file, bytes);
        }
        var (second, _) = Run();
        using var _2 = second;
        Assert.Equal(0, Pixels.Difference(first, second, threshold: 0));
    }

    /// <summary>
    /// Builds a canvas with one blue panel, shown or hidden. It must hold just one Image, because
    /// the test finds it with Single.
    /// </summary>
    static void PanelScene(Runtime rt, bool shown)
    {
        Fixture.Camera(rt);
        var canvas = new SceneObject("Canvas", rt).AddComponent<Canvas>();
        var panel = new SceneObject("panel", rt);
        panel.Transform.SetParent(canvas.Transform, false);
        var img = panel.AddComponent<Image>();
        img.Sprite = Sprite.FromAsset(rt.Assets, "blue");
        img.RectTransform.SizeDelta = new Vector2(150, 300);
        panel.Transform.LocalPosition = new Vector3(-200, 0, 0);
        panel.SetActive(shown);
    }

    [WindowFact]
    public void A_hidden_ui_picture_waits_on_disk_and_draws_as_one_preloaded_when_it_shows()
    {
        using var f = new Fixture();
        f.Runtime.Scenes.Register("shown", rt => PanelScene(rt, true));
        f.Runtime.Scenes.Register("hidden", rt => PanelScene(rt, false));
        var options = new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false, ArtCacheDir = folder };
        f.Runtime.Scenes.LoadNow("shown");
        // This reference run is not given the cache folder, so the file counted later can only
        // come from the hidden scene's run.
        using var preloaded = WindowRun.With(f.Runtime, w => WindowRun.Frames(w, 3));
        f.Runtime.Scenes.LoadNow("empty");
        var (heldHidden, onDisk, shot) = WindowRun.With(f.Runtime, w =>
        {
            f.Runtime.Scenes.Load("hidden");
            // Frames until the workers are done, as the scene would play on.
            for (int i = 0; i < 500 && (i < 2 || w.Art.Busy); i++)
            {
                Thread.Sleep(5);
                using (WindowRun.Frames(w, 1)) { }
            }
            // Both counts are taken before the panel is activated, as showing it brings the
            // picture into use.
            int held = w.Art.EntriesOf("sprites/blue.svg").Count();
            int files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.rgba").Length : 0;
            // The panel is still inactive, so a search without includeInactive would not find it.
            f.Runtime.FindAll<Image>(includeInactive: true).Single().Owner.SetActive(true);
            return (held, files, WindowRun.Frames(w, 2));
        }, options);
        using var _ = shot;
        Assert.Equal(0, heldHidden);
        Assert.Equal(1, onDisk);
        Assert.Equal(0, Pixels.Difference(preloaded, shot, threshold: 2));
    }
}
