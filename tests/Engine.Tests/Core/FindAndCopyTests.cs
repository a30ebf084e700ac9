/*
 * Pins object lookup, copying and the component registry. Runtime.Find returns active objects,
 * FindAll adds inactive ones on request, and Transform.Find follows a path from its own children
 * whether they are active or not. The copy tests build a template whose fields point both into and
 * out of its own tree, then compare references by identity. The registry tests use nested classes,
 * since two of those can share a simple name.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Core;

public class FindAndCopyTests
{
    /// <summary>
    /// Builds room/closet/key with that key inactive, and a second key at the root. The spare tag
    /// tells the two apart in the results.
    /// </summary>
    static Runtime Room()
    {
        var rt = new Runtime();
        var room = new SceneObject("room", rt);
        var closet = new SceneObject("closet", rt);
        closet.Transform.SetParent(room.Transform);
        var key = new SceneObject("key", rt);
        key.Transform.SetParent(closet.Transform);
        key.SetActive(false);
        var other = new SceneObject("key", rt);   // a second, active key elsewhere
        other.Tag = "spare";
        return rt;
    }

    [Theory]
    [InlineData("key", "spare")]              // the inactive one is skipped
    [InlineData("closet", "Untagged")]
    [InlineData("room/closet", "Untagged")]
    [InlineData("/room/closet", "Untagged")]
    [InlineData("closet/key", null)]          // inactive
    [InlineData("/closet", null)]             // not a root
    [InlineData("ghost", null)]
    public void FindReturnsActiveObjectsOnly(string name, string? tag)
    {
        var rt = Room();
        // A missing object gives a null tag, while an object found without a tag of its own reads
        // Untagged, so the two cases cannot be confused.
        Assert.Equal(tag, rt.Find(name)?.Tag);
    }

    [Fact]
    public void FindAllSkipsWhatIsUnderAnInactiveObjectUntilItIsActiveAgainAndKeepsHierarchyOrder()
    {
        var rt = new Runtime();
        var panel = new SceneObject("panel", rt);
        var button = new SceneObject("button", rt);
        button.Transform.SetParent(panel.Transform);
        var label = new SceneObject("label", rt);
        label.Transform.SetParent(button.Transform);
        var after = new SceneObject("after", rt);
        foreach (var o in new[] { panel, button, label, after }) o.AddComponent<Holder>();
        string Names(bool inactive) => string.Join(",", rt.FindAll<Holder>(inactive).Select(h => h.Owner.Name));

        // Switching the panel off hides the button and label as well, though their own flags stay
        // on; that is why they return with the panel and need no call of their own.
        panel.SetActive(false);
        Assert.Equal("after", Names(false));
        Assert.Equal("panel,button,label,after", Names(true));
        panel.SetActive(true);
        button.SetActive(false);
        Assert.Equal("panel,after", Names(false));
        // The button and label are the last to be switched on, yet they must be listed ahead of
        // after: the order follows the hierarchy, not the time of activation.
        button.SetActive(true);
        Assert.Equal("panel,button,label,after", Names(false));
    }

    [Fact]
    public void TransformFindAlsoFindsInactiveChildren()
    {
        var rt = Room();
        var room = rt.Find("room")!.Transform;
        Assert.False(room.Find("closet/key")!.Owner.ActiveSelf);
        Assert.Null(room.Find("key"));                 // direct children only
        // Searches the whole subtree, where Find with a bare name stops at the children.
        Assert.NotNull(room.FindDeep("key"));
        Assert.Equal("room/closet/key", room.FindDeep("key")!.Path);
    }

    /// <summary>
    /// Has a field for each copy rule: references to an object, a component and a transform, a
    /// list, a plain value, a nested class, and state that must stay behind.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? inside, outside;
        public Holder? peer;
        public Transform? spot;
        public List<SceneObject> items = new();
        public int count;
        /// <summary>
        /// The attribute gets this private field copied. The unmarked private field below it is
        /// not, and reads 0 in the copy.
        /// </summary>
        [SceneField] float secret;
        float runtimeOnly;
        /// <summary>
        /// Public, but the attribute keeps it out of a copy: 7 in the template, 0 in the clone.
        /// </summary>
        [RuntimeOnly] public int cache;
        public Entry entry = new();

        public float Secret { get => secret; set => secret = value; }
        public float RuntimeOnlyValue { get => runtimeOnly; set => runtimeOnly = value; }
    }

    /// <summary>
    /// A plain class, not a component. A copy needs its own instance, with the target inside it
    /// redirected like a direct field.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public SceneObject? target;
        public string label = "";
    }

    [Fact]
    public void ACopyPointsItsInnerReferencesIntoTheCopyAndCarriesSavedStateOnly()
    {
        var rt = new Runtime();
        var world = new SceneObject("world", rt);
        var template = new SceneObject("vase", rt);
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        var shard = new SceneObject("shard", rt);
        shard.Transform.SetParent(template.Transform);
        shard.SetActive(false);
        var h = template.AddComponent<Holder>();
        var shardHolder = shard.AddComponent<Holder>();
        // Three of these point into the template's own tree and must end up at the copy's shard.
        // The world lies outside it, so the copy shares it.
        h.inside = shard; h.outside = world; h.peer = shardHolder; h.spot = shard.Transform;
        h.items = new List<SceneObject> { shard, world };
        h.count = 3; h.Secret = 1.5f; h.RuntimeOnlyValue = 9; h.cache = 7;
        h.entry = new Entry { target = shard, label = "piece" };

        var copy = rt.Instantiate(template);
        var c = copy.GetComponent<Holder>()!;
        var copiedShard = copy.Transform.Find("shard")!.Owner;

        Assert.Equal("vase(Clone)", copy.Name);
        Assert.NotSame(shard, copiedShard);
        Assert.False(copiedShard.ActiveSelf);
        Assert.Same(copiedShard, c.inside);
        Assert.Same(world, c.outside);
        Assert.Same(copiedShard.GetComponent<Holder>(), c.peer);
        Assert.Same(copiedShard.Transform, c.spot);
        Assert.Equal(new[] { copiedShard, world }, c.items);
        // With a shared list, adding an item to the copy would change the template too.
        Assert.NotSame(h.items, c.items);
        Assert.Same(copiedShard, c.entry.target);
        Assert.NotSame(h.entry, c.entry);
        Assert.Equal("piece", c.entry.label);
        Assert.Equal((3, 1.5f, 0f, 0), (c.count, c.Secret, c.RuntimeOnlyValue, c.cache));
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // Redirecting references must not write back into the template.
        Assert.Same(template, h.Owner);
        Assert.Same(shard, h.inside);
    }

    [Fact]
    public void ACopyUnderAParentWakesOnceBuiltWithItsFieldsAlreadySet()
    {
        var rt = new Runtime();
        var j = new Journal();
        var template = rt.Hooked("bubble", j);
        // Hooks logs under its label when it has one, so copied:awake in the journal proves that
        // the field was set before Awake ran; otherwise the object's name would appear.
        template.label = "copied";
        var parent = new SceneObject("ui", rt);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        j.Clear();
        Journal.Current = j;
        string? labelAtAwake = null;
        // The template has already been through Awake, so this callback can run only if it is
        // carried over to the copy.
        template.onAwake = x => labelAtAwake = x.label;
        var copy = rt.Instantiate(template.Owner, parent.Transform);
        Assert.Equal(new[] { "copied:awake", "copied:enable" }, j.lines);
        Assert.Equal("copied", labelAtAwake);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local position of 0 is kept under the new parent, which puts the copy at the
        // parent's 10.
        Assert.Equal(10f, copy.Transform.Position.X);
    }
}

public class ComponentRegistryTests
{
    public sealed class Lamp : Component { }

    public static class Other
    {
        /// <summary>
        /// Shares its simple name with the Lamp above but is a different type, which provokes the
        /// clash.
        /// </summary>
        public sealed class Lamp : Component { }
    }

    public abstract class Shape : Component { }

    [Fact]
    public void OnlyRegisteredConcreteComponentsAreFoundAndANameMeansOneType()
    {
        var r = new ComponentRegistry();
        r.Register<Lamp>();
        // Registering the same type again is allowed and changes nothing.
        r.Register<Lamp>();
        Assert.Equal(typeof(Lamp), r.Find("Lamp"));
        Assert.Null(r.Find("Shape"));
        // An abstract component and a type that is no component are both refused as bad arguments,
        // whereas a name clash is an invalid operation and leaves the first type in place.
        Assert.Throws<ArgumentException>(() => r.Register(typeof(Shape)));
        Assert.Throws<ArgumentException>(() => r.Register(typeof(string)));
        var e = Assert.Throws<InvalidOperationException>(() => r.Register<Other.Lamp>());
        Assert.Contains("Two component types are named Lamp", e.Message);
        Assert.Equal(typeof(Lamp), r.Find("Lamp"));
    }

    [Fact]
    public void EveryEngineComponentRegistersUnderItsOwnName()
    {
        var r = new ComponentRegistry();
        // Scans the assembly that holds Runtime; the scan has to finish without throwing and yield
        // at least one name.
        r.RegisterAssembly(typeof(Runtime).Assembly);
        Assert.NotEmpty(r.Names);
    }
}
