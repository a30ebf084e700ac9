/*
 * Turns the command line into options and hands the run to the first host whose test matches, so
 * the order of the tests decides when options combine.
 */
namespace SweetTrouble;

public static class Program
{
    /// <summary>Exit codes: 0 fine, 1 a scripted expectation failed, 2 a usage or setup fault.</summary>
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        WindowBench.Register();
        if (options.Check) return CheckHost.Run(options, Console.Out, Console.Error);
        if (options.Monkey != null) return MonkeyHost.Run(options);
        if (options.Bench && options.Frames != null && !options.Headless && options.Screenshot == null) return WindowBench.RunBareWindow(options, Console.Error);
        if (!options.Headless) Engine.Desktop.NativeHeap.Tune();
        if (!options.Headless && !options.Bench)
        {
            JitProfile.Start(options.Scene ?? Bootstrap.SplashScene);
            // Must precede StartEarly: a warm-up picks up its gate when it is started, so a later
            // hold would not delay it.
            SceneWarmup.HoldUntil(WindowHost.FirstFrameShown);
        }
        SceneWarmup.StartEarly(options);
        // --bench with --screenshot passes this test and measures inside WindowHost's window,
        // unless --headless is given too.
        if (options.Headless || options.Bench && options.Screenshot == null) return HeadlessHost.Run(options);
        return WindowHost.Run(options);
    }
}
