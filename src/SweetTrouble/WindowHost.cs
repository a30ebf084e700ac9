namespace SweetTrouble;

/// <summary>Plays the game in a desktop window.</summary>
public static class WindowHost
{
    public static int Run(Options options)
    {
        Console.Error.WriteLine("the window is not built yet; try --headless");
        return 2;
    }
}
