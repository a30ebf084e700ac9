using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble;

/// <summary>
/// Plays the game in a desktop window until it is closed (or Ctrl+C), then saves the settings.
/// With --screenshot it saves a PNG of the window after --at seconds of game time and exits;
/// with --frames it stops after that many frames. With --script it plays the script in the window
/// first (frames drawn as they run); a screenshot is then taken as soon as the script has ended.
/// With --bench (and --screenshot) it measures drawing in the window instead of playing.
/// Exit codes: 0 fine, 1 a scripted expectation failed, 2 no display or a setup fault.
/// </summary>
public static class WindowHost
{
    /// <summary>Seconds of game time before a screenshot when --at is not given.</summary>
    public const float DefaultScreenshotAt = 1f;

    public static int Run(Options options) => Run(options, Console.Error, null);

    static readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once a window of this process has shown its first frame, or has given up before one.</summary>
    public static Task FirstFrameShown => firstFrame.Task;

    /// <summary>Runs the window; <paramref name="setup"/> runs after the game is composed (tests register fixture scenes there).</summary>
    public static int Run(Options options, TextWriter errors, Action<Runtime>? setup)
    {
        // Whatever ends the run, warm-ups held for its first frame go on.
        try { return Play(options, errors, setup); }
        finally { firstFrame.TrySetResult(); }
    }

    static int Play(Options options, TextWriter errors, Action<Runtime>? setup)
    {
        if (!DisplayCheck.HasDisplay())
        {
            errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        if (options.Bench) return WindowBench.RunInWindow(options, Console.Out, errors);
        var first = options.Scene ?? Bootstrap.SplashScene;
        var artDir = Bootstrap.ArtCacheDir();
        _ = Warmup.Start(options.Font, svg: !RasterDiskCache.HasOpeningList(artDir, first));
        // The game is composed while the window opens, and its first scene file read while the
        // window is made ready for it.
        Task preparing = Task.CompletedTask;
        var composing = Task.Run(() =>
        {
            var c = Bootstrap.ComposeOrReport(options, errors);
            if (c?.Runtime.Scenes.Source is { } source) preparing = Task.Run(() => source.TryPrepare(first, out _, out _));
            return c;
        });
        bool measured = options.Screenshot != null || options.Frames != null || options.Script != null;
        var windowOptions = new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            FontFile = options.Font,
            FixedTimeStep = measured,
            ScriptedInput = options.Script != null,
            Paced = options.Script == null,
            ArtCacheDir = artDir,
            OpeningScene = first,
        };
        GameWindow.Open(windowOptions);
        if (composing.GetAwaiter().GetResult() is not { Runtime: var runtime, Seed: var seed })
        {
            GameWindow.CloseOpened();
            return 2;
        }
        runtime.MakeCurrent();
        // A setup may change the scene files that are being read.
        if (setup != null) preparing.GetAwaiter().GetResult();
        setup?.Invoke(runtime);
        // A player's window opens where it was left (moved there once the settings are read);
        // measured runs keep the plain 1280 × 720 so their pictures and figures compare from run to run.
        var remembered = measured ? null : WindowMemory.Load(runtime.Settings);
        using var window = new GameWindow(runtime, windowOptions with { Placement = remembered });
        // The game keeps its language in the settings (unset: the device's language).
        bool Chinese() => runtime.Settings.GetInt(Game.Keys.language, -1) is var l && (l == 1 || l == -1 && Game.DeviceLanguage.IsChinese);
        var keyHint = KeyHintOverlay.ForThisStart(runtime);
        keyHint.Chinese = Chinese;
        keyHint.Pad = () => window.Pad.InUse;
        window.Overlays.Add(keyHint);
        foreach (var hint in window.Overlays.OfType<MotionHintOverlay>()) hint.Chinese = Chinese;
        var host = new DesktopGameHost(window);
        host.Break.Chinese = Chinese;
        var calls = Game.HostCalls.For(runtime);
        calls.Host = host;
        calls.Social = new LocalProfile();

        using var stop = new StopRequests(window.RequestClose);

        int exit = 0;
        Recording? recording = null;
        try
        {
            preparing.GetAwaiter().GetResult();
            if (!runtime.Scenes.LoadNow(first))
            {
                // The window stays to show what went wrong; the exit code still tells a script it was a setup fault.
                window.Overlays.Add(new MessageOverlay($"Scene '{first}' could not be loaded: {runtime.Scenes.LastError}"));
                exit = 2;
            }
            if (options.Record != null)
            {
                // The seed goes into the recording's first line, so a window run's play replays too.
                recording = Recording.Start(runtime, options.Record, seed, options.Language, window: true, errors);
                if (recording == null) return 2;
            }
            float at = options.At ?? DefaultScreenshotAt;
            if (options.Script != null)
            {
                int scripted = RunScript(runtime, window, options.Script, errors);
                if (scripted != 0) return scripted;
                at = 0;
            }
            bool shotRequested = false, shotDone = false, shotSaved = false;
            while (!window.ShouldClose && !runtime.QuitRequested)
            {
                if (options.Screenshot != null && !shotRequested && runtime.Time.UnscaledElapsed + 1e-4f >= at)
                {
                    shotRequested = true;
                    window.ScreenshotNextFrame(options.Screenshot, ok =>
                    {
                        shotDone = true;
                        shotSaved = ok;
                        if (!ok) exit = 2;
                    });
                }
                window.RunFrame();
                if (window.FrameCount == 1 && window.Stats.FirstFrameMs is { } ms)
                    runtime.Log.Info($"First frame drawn {ms:0} ms after the process started");
                if (window.FrameCount >= 1) firstFrame.TrySetResult();
                if (shotDone) break;
                if (options.Frames is { } n && window.FrameCount >= n && options.Screenshot == null) break;
            }
            if (options.Screenshot != null && !shotDone)
            {
                errors.WriteLine("The window closed before the screenshot was taken");
                exit = 2;
            }
            else if (shotSaved) runtime.Log.Info($"Screenshot saved to {Path.GetFullPath(options.Screenshot!)}");
        }
        finally
        {
            if (!measured) WindowMemory.Save(runtime.Settings, window.Placement);
            recording?.Dispose();
            SaveSettings(runtime);
        }
        return exit;
    }

    // The same walk the headless host plays, drawn: each scripted frame is one window frame.
    static int RunScript(Runtime runtime, GameWindow window, string file, TextWriter errors)
    {
        Script script;
        try { script = Script.Load(file, runtime.Scripting.Conditions); }
        catch (ScriptSyntaxException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        var play = new ScriptDriver(runtime) { StepFrame = (_, _) => window.RunFrame() };
        try { play.Run(script); }
        catch (ScriptFailure f)
        {
            errors.WriteLine(f.Message);
            return f.SceneFault ? 2 : 1;
        }
        return 0;
    }

    static void SaveSettings(Runtime runtime)
    {
        try { runtime.Settings.Save(); }
        catch (Exception e) { runtime.Log.Error($"Saving settings failed: {e.Message}"); }
    }
}
