using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>
/// Runs the engine without a window, sound or clock, stepping 60 frames per simulated second:
/// a scene, optionally a script, optionally a number of frames.
/// Exit codes: 0 every expectation held; 1 one failed (file, line and what was seen are printed);
/// 2 a setup fault (unknown scene, unreadable script line, scene file fault, bad folder).
/// </summary>
public static class HeadlessHost
{
    /// <summary>Frames run when neither --script nor --frames says how long to play.</summary>
    public const int DefaultFrames = 60;

    public static int Run(Options options)
    {
        // The bench saves nothing, so Ctrl+C may end it the ordinary way.
        if (options.Bench) return Bench.Run(options, Console.Out, Console.Error);
        using var cts = new CancellationTokenSource();
        using var stop = new StopRequests(cts.Cancel);
        return Run(options, Console.Out, Console.Error, null, cts.Token);
    }

    /// <summary>
    /// Runs headless, writing the outcome to <paramref name="output"/> and faults to
    /// <paramref name="errors"/>; <paramref name="setup"/> runs after the game is composed (tests
    /// register fixture scenes there). Cancelling saves the settings and returns 0.
    /// </summary>
    public static int Run(Options options, TextWriter output, TextWriter errors, Action<Runtime>? setup = null, CancellationToken cancel = default)
    {
        if (options.Bench) return Bench.Run(options, output, errors);

        if (Bootstrap.ComposeOrReport(options with { Headless = true }, errors) is not { } comp) return 2;
        var rt = comp.Runtime;
        try
        {
            setup?.Invoke(rt);

            Script? script = null;
            if (options.Script != null)
            {
                try { script = Script.Load(options.Script, rt.Scripting.Conditions); }
                catch (ScriptSyntaxException e)
                {
                    errors.WriteLine(e.Message);
                    return 2;
                }
            }

            // A script that opens with its own scene step (after any stored values it sets first,
            // as a random-play replay does) needs no other scene first.
            string? first = options.Scene ?? (script?.Steps.FirstOrDefault(s => s.Verb != "set")?.Verb == "scene" ? null : Bootstrap.SplashScene);
            if (first != null && !rt.Scenes.LoadNow(first))
            {
                errors.WriteLine($"scene {first}: {rt.Scenes.LastError}");
                return 2;
            }

            var play = new ScriptDriver(rt) { Cancellation = cancel };
            Recording? recording = null;
            try
            {
                var steps = script?.Steps ?? [];
                int from = 0;
                if (options.Record != null)
                {
                    // A recording starts in a scene: the script's own first scene step, when it has one.
                    if (first == null) play.Run(steps[from++]);
                    recording = Recording.Start(rt, options.Record, comp.Seed, options.Language, window: false, errors);
                    if (recording == null) return 2;
                }
                for (int i = from; i < steps.Count; i++) play.Run(steps[i]);
                play.Frames(options.Frames ?? (script == null ? DefaultFrames : 0));
            }
            catch (ScriptFailure f)
            {
                errors.WriteLine(f.Message);
                return f.SceneFault ? 2 : 1;
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                output.WriteLine($"stopped after {play.FramesRun} frames");
                return 0;
            }
            finally { recording?.Dispose(); }

            var seconds = (play.FramesRun * ScriptDriver.FrameSeconds).ToString("0.00", CultureInfo.InvariantCulture);
            var verdict = script == null ? "" : $", {play.ExpectationsHeld} expectations held";
            var faults = rt.Log.ErrorCount == 0 ? "" : $", {rt.Log.ErrorCount} errors logged";
            var quit = rt.QuitRequested ? ", the game quit" : "";
            output.WriteLine($"{rt.Scenes.ActiveScene.Name}: {play.FramesRun} frames ({seconds} s){verdict}{faults}{quit}");
            return 0;
        }
        finally
        {
            // Quitting saves, however the run ended.
            if (rt.Settings.IsDirty)
            {
                try { rt.Settings.Save(); }
                catch (Exception e) { errors.WriteLine($"saving settings failed: {e.Message}"); }
            }
        }
    }
}
