namespace SweetTrouble.Game;

/// <summary>Marker for registering the game's component types with a runtime.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
