using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>Bench load: a routine that never ends, waiting seconds and frames in turn like a level's loops.</summary>
public sealed class BenchPulse : Component
{
    public float period = 0.25f;
    public int beats;

    protected override void Start() => StartRoutine(nameof(Beat));

    IEnumerator Beat()
    {
        while (true)
        {
            yield return Wait.Seconds(period);
            beats++;
            yield return null;
        }
    }
}
