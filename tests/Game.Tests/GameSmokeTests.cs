/*
 * Reading GameAssembly.Assembly makes a game assembly that cannot load fail here.
 */
namespace SweetTrouble.Game.Tests;

public class GameSmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(GameAssembly.Assembly);
}
