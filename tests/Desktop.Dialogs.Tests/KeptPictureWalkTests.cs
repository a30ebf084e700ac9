using System.IO.Compression;
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;
using SweetTrouble.Game;

namespace SweetTrouble.Desktop.Tests;

/// <summary>
/// The real menus and dialogs, walked as a player does, must look the same whether the still part
/// of the picture is kept between frames or every frame is drawn from scratch: a dialog that
/// closes, a dim that fades, a page that slides must leave no kept pixels behind.
/// </summary>
[Collection("window")]
public class KeptPictureWalkTests
{
    // The level select's pages both ways, then a level's pause, tips and skip dialogs, each closed
    // by the back key or its button once it is fully open.
    const string Walk = """
        wait 1.2
        click btnRight
        wait 0.9
        click btnLeft
        wait 0.9
        scene level2
        wait 1.5
        click btnPause
        wait 1
        key esc
        wait 1
        click btnTips
        wait 1.1
        click PanelTips/bg/btnClose
        wait 1
        click btnSkip
        wait 1.1
        key esc
        wait 1
        expect not locked
        """;

    const int Every = 10;

    /// <summary>Every tenth frame of the walk, its pixels packed (a frame is 3.6 MB), and whether it came over the kept texture.</summary>
    static List<(byte[] Packed, bool Kept)> Play(bool keep)
    {
        var rt = new Runtime(new MemorySettingsStore(), new Log { Console = null });
        rt.Assets = new AssetCatalog(Bootstrap.FindAssets(new Options())!);
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        rt.Components.RegisterAssembly(GameAssembly.Assembly);
        YamlSceneSource.Install(rt);
        GameSetup.Install(rt, "en");
        return WindowRun.With(rt, w =>
        {
            w.FrameCache.Enabled = keep;
            rt.Scenes.LoadNow("LevelMenu");
            var shots = new List<(byte[], bool)>();
            int frame = 0;
            var play = new ScriptDriver(rt)
            {
                StepFrame = (_, _) =>
                {
                    SKBitmap? shot = null;
                    if (frame++ % Every == 0) w.CaptureNextFrame((SKBitmap b) => shot = b);
                    w.RunFrame();
                    if (shot == null) return;
                    shots.Add((Pack(shot), w.FrameCache.LastFrameCached));
                    shot.Dispose();
                },
            };
            play.RunSteps(Walk, "walk");
            return shots;
        }, new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false, ScriptedInput = true });
    }

    [WindowFact]
    public void The_level_select_and_a_levels_dialogs_draw_the_same_kept_and_drawn_from_scratch()
    {
        var kept = Play(true);
        var drawn = Play(false);
        Assert.Equal(drawn.Count, kept.Count);
        // Not two pictures drawn from scratch: most of the walk came over the kept texture.
        Assert.True(kept.Count(k => k.Kept) > kept.Count * 3 / 4, $"{kept.Count(k => k.Kept)} of {kept.Count} frames kept");
        for (int i = 0; i < kept.Count; i++)
        {
            using SKBitmap a = Unpack(kept[i].Packed), b = Unpack(drawn[i].Packed);
            var (count, max) = Pixels.Differ(a, b, 2);
            if (count > 0)
            {
                Pixels.Save(a, $"walk-{i * Every}-kept");
                Pixels.Save(b, $"walk-{i * Every}-drawn");
            }
            Assert.True(count == 0, $"frame {i * Every}: {count} pixels differ, by up to {max}");
        }
    }

    static byte[] Pack(SKBitmap b)
    {
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(BitConverter.GetBytes(b.Width));
            z.Write(BitConverter.GetBytes(b.Height));
            z.Write(b.GetPixelSpan());
        }
        return packed.ToArray();
    }

    static SKBitmap Unpack(byte[] packed)
    {
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var size = new byte[8];
        z.ReadExactly(size);
        var b = new SKBitmap(new SKImageInfo(BitConverter.ToInt32(size, 0), BitConverter.ToInt32(size, 4), SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = new byte[b.ByteCount];
        z.ReadExactly(pixels);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, b.GetPixels(), pixels.Length);
        return b;
    }
}
