using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public enum Mood { Calm, Angry }

/// <summary>An asset that remembers the name it was asked for.</summary>
public sealed class FakeSprite : ISceneAsset<FakeSprite>
{
    public string Name { get; private init; } = "";
    public static FakeSprite FromAsset(AssetCatalog catalog, string name) => new() { Name = name };
}

[Serializable]
public sealed class DropTarget
{
    public SceneObject? interactiveTarget;
    public int lockIndex;
    public bool isLock;
    public string methodName = "";
    public string param = "";
}

/// <summary>One field of every kind a scene file can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public string label = "unset";
    public bool flag;
    public Vector2 offset;
    public Vector3 point;
    public Color tint;
    public Mood mood;
    public Mood? maybeMood;
    public FakeSprite? icon;
    public SceneObject? other;
    public Transform? anchor;
    public Probe? peer;
    public Component? any;
    public List<string> words = new();
    public float[] weights = [];
    public List<SceneObject> objects = new();
    public DropTarget? target;
    public List<DropTarget> targets = new();
    public EventList onClick = new();
    [SceneField] int hidden = 0;
    [RuntimeOnly] public int scratch;
    public int SortingOrder { get; set; }

    public int Hidden => hidden;

    /// <summary>What Awake saw: fields must be set and references alive before any component wakes.</summary>
    public string? seenAtAwake;

    protected internal override void Awake() =>
        seenAtAwake = $"{label}|{other?.Name}|{peer?.label}|{peer?.Owner.Name}";
}

/// <summary>Takes wired calls and records their arguments.</summary>
public sealed class Receiver : Component
{
    public readonly List<object?> got = new();
    void OnClick(object? arg) => got.Add(arg ?? "none");
    void Ping() => got.Add("ping");
}

static class SceneTestKit
{
    public static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>A runtime that reads the fixture assets and knows the fixture components.</summary>
    public static (Runtime rt, YamlSceneSource source) Make(string? assets = null)
    {
        var rt = new Runtime { Assets = new AssetCatalog(assets ?? FixtureAssets) };
        rt.Components.Register<Probe>();
        rt.Components.Register<Receiver>();
        return (rt, YamlSceneSource.Install(rt));
    }

    /// <summary>Parses and builds a scene text; fails the test with the loader's error if it does not prepare.</summary>
    public static Scene Load(this YamlSceneSource source, Runtime rt, string yaml)
    {
        Assert.True(source.TryPrepareText(yaml, out var build, out var error), error);
        rt.Scenes.Register("inline", build!);
        Assert.True(rt.Scenes.LoadNow("inline"), rt.Scenes.LastError);
        return rt.Scenes.ActiveScene;
    }

    public static SceneObject Obj(this Runtime rt, string path) =>
        rt.AllObjects().FirstOrDefault(o => o.Transform.Path == path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");
}
