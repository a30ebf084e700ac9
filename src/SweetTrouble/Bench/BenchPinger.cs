using SweetTrouble.Engine;

namespace SweetTrouble;

/// <summary>Bench load: sends one message by name to each of its targets every frame.</summary>
public sealed class BenchPinger : Component
{
    public List<SceneObject> targets = new();

    protected override void Update()
    {
        int frame = Runtime.Time.FrameCount;
        foreach (var t in targets) t.SendMessage("Ping", frame);
    }
}
