using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Where the game's one-per-game objects live: on the runtime of the calling thread, so runtimes
/// side by side (tests, random play) never see each other's record or sound manager.
/// </summary>
public static class GameState
{
    public static Runtime Runtime => Runtime.Current
        ?? throw new InvalidOperationException("The game's state lives on a runtime, and this thread has none.");

    /// <summary>The current runtime's <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new() => Runtime.Service<T>();
}
