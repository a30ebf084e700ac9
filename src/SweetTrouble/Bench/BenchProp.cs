using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>Bench load: a component with saved data and no per-frame work, like most scene props.</summary>
public sealed class BenchProp : Component
{
    public string label = "";
    public int value;
}
