namespace SweetTrouble.Engine.Tests.Core;

/// <summary>One shared journal of life-cycle calls, "name:hook", in the order they happened.</summary>
public sealed class Journal
{
    /// <summary>The journal new <see cref="Hooks"/> write to, so even their Awake is written down.</summary>
    [ThreadStatic] public static Journal? Current;

    public readonly List<string> lines = new();
    public void Add(string line) => lines.Add(line);

    /// <summary>The hooks of one object, fixed updates left out (their number depends on the step).</summary>
    public IEnumerable<string> Of(string name) => lines.Where(l => l.StartsWith(name + ":") && l != name + ":fixed").Select(l => l[(name.Length + 1)..]);
    public void Clear() => lines.Clear();
}

/// <summary>Writes every hook into its journal; <see cref="onStart"/> and <see cref="onUpdate"/> let a test act mid-frame.</summary>
public sealed class Hooks : Component
{
    public Journal journal = Journal.Current ?? new();
    public string label = "";
    public Action<Hooks>? onAwake, onStart, onUpdate;

    string Who => label.Length > 0 ? label : Owner.Name;

    protected internal override void Awake() { journal.Add(Who + ":awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => journal.Add(Who + ":enable");
    protected internal override void Start() { journal.Add(Who + ":start"); onStart?.Invoke(this); }
    protected internal override void Update() { journal.Add(Who + ":update"); onUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => journal.Add(Who + ":fixed");
    protected internal override void LateUpdate() => journal.Add(Who + ":late");
    protected internal override void OnDisable() => journal.Add(Who + ":disable");
    protected internal override void OnDestroy() => journal.Add(Who + ":destroy");
}

public static class CoreFixture
{
    public const float Frame = 1f / 60f;

    public static void Frames(this Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Step(Frame);
    }

    public static Hooks Hooked(this Runtime rt, string name, Journal journal, SceneObject? parent = null)
    {
        Journal.Current = journal;
        var o = new SceneObject(name, rt);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Hooks>();
    }
}
