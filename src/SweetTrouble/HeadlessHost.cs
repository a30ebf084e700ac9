namespace SweetTrouble;

/// <summary>Runs the engine without a window or sound, stepping 60 frames per simulated second.</summary>
public static class HeadlessHost
{
    public static int Run(Options options)
    {
        Console.Error.WriteLine("headless mode is not built yet");
        return 2;
    }
}
