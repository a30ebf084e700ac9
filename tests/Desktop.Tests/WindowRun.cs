using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>Opens a window for one test on a thread of its own (the window library is bound to the thread that opened it).</summary>
public static class WindowRun
{
    // The window library is one per process: a window closed by one test while another test's is
    // open ends the library under the other, whose next frame then waits for ever on a stopped
    // clock. The "window" collection keeps window tests apart; this also holds for a class that
    // forgot to join it.
    static readonly object oneWindow = new();

    public static T With<T>(Runtime runtime, Func<GameWindow, T> body, WindowOptions? options = null)
    {
        lock (oneWindow) return WithAlone(runtime, body, options);
    }

    static T WithAlone<T>(Runtime runtime, Func<GameWindow, T> body, WindowOptions? options)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                runtime.MakeCurrent();
                using var window = new GameWindow(runtime, options ?? new WindowOptions { FixedTimeStep = true, Audio = false, Paced = false });
                LoadedLibraries.PinAll();
                result = body(window);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("window test failed: " + failure.Message, failure);
        return result;
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns the last one's picture.</summary>
    public static SKBitmap Frames(GameWindow window, int frames)
    {
        SKBitmap? shot = null;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1) window.CaptureNextFrame((SKBitmap b) => shot = b);
            window.RunFrame();
        }
        return shot ?? throw new InvalidOperationException("no frame was captured");
    }
}
