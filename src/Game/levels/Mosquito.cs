using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The mosquito's buzz: once at the start, then again each time the clip has played out.</summary>
public class Mosquito : Component
{
    /// <summary>The length of the buzz clip: it is replayed this often.</summary>
    public const float BuzzSeconds = 4.545f;

    protected override void Start()
    {
        // A buzz left over from a replay of the level must not double this one.
        GameManager.getInstance().stopMusic("mosquito");
        StartRoutine(nameof(waitaframe));
    }

    IEnumerator waitaframe()
    {
        yield return Wait.EndOfFrame;
        GameManager.getInstance().playSfx("mosquito");
        StartRoutine(nameof(loopMosSound));
    }

    IEnumerator loopMosSound()
    {
        while (true)
        {
            yield return Wait.Seconds(BuzzSeconds);
            GameManager.getInstance().playSfx("mosquito");
        }
    }

    /// <summary>Silences the buzz for good.</summary>
    public void stopFly()
    {
        GameManager.getInstance().stopMusic("mosquito");
        StopRoutine(nameof(loopMosSound));
    }
}
