using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

public static class Util
{
    /// <summary>
    /// A routine that waits <paramref name="delaySeconds"/> of scaled time and then calls
    /// <paramref name="action"/>; the caller starts it on its own component, so it dies with it.
    /// </summary>
    public static IEnumerator DelayToInvokeDo(Action action, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }
}
