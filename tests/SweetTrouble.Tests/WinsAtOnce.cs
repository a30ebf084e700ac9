using System.Collections;
using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble.Tests;

/// <summary>Stands in for a level's puzzle in walks about what follows a win: the level is won once its opening fade is over.</summary>
public sealed class WinsAtOnce : Component
{
    protected override void Start() => StartRoutine(win());

    IEnumerator win()
    {
        yield return Wait.Seconds(1.1f);
        GameData.getInstance().main?.gameWin();
    }
}
