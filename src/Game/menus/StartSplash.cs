using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The first scene: it only hands over to the main menu.</summary>
public sealed class StartSplash : Component
{
    protected override void Start() => Runtime.Scenes.Load("mainMenu");
}
