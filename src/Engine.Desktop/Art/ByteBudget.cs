namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Bounds the bytes that worker threads hold at once: a worker takes its share before it makes
/// something that large and gives it back once that is used up. A share larger than the whole
/// bound is let through alone, so nothing waits for ever.
/// </summary>
public sealed class ByteBudget(long bound)
{
    readonly object gate = new();
    long held;

    /// <summary>Waits until <paramref name="bytes"/> fit beside what is held (or nothing is), then holds them.</summary>
    public void Take(long bytes, CancellationToken cancel)
    {
        lock (gate)
        {
            while (held > 0 && held + bytes > bound)
            {
                cancel.ThrowIfCancellationRequested();
                Monitor.Wait(gate, 20);
            }
            cancel.ThrowIfCancellationRequested();
            held += bytes;
        }
    }

    public void Give(long bytes)
    {
        lock (gate)
        {
            held -= bytes;
            Monitor.PulseAll(gate);
        }
    }
}
