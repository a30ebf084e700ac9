using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>Bench load: takes the message the pinger sends.</summary>
public sealed class BenchReceiver : Component
{
    public int received;

    void Ping(int frame) => received += frame > 0 ? 1 : 0;
}
