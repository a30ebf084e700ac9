/*
 * Checks how a message sent by method name finds its receivers among an object's components. Setup
 * builds a door with two Listeners and a Deaf component between them, and a receiver appends what
 * it got to its heard list, which the tests compare. The cases cover fitting the argument to the
 * parameter, missing and throwing receivers, inactive objects, overrides and broadcasts down the
 * hierarchy.
 */
namespace SweetTrouble.Engine.Tests.Core;

public class MessageTests
{
    public sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Most of these methods are private, so the lookup by name must see non-public methods
        /// too. Renaming one breaks the tests that send its name as a string.
        /// </summary>
        void ring() => heard.Add("ring");
        void say(string text) => heard.Add("say " + text);
        void count(float n) => heard.Add($"count {n}");
        public void open() => heard.Add("open");
        void open(SceneObject by) => heard.Add("open by " + by.Name);
        void fail() => throw new InvalidOperationException("receiver broke");
    }

    /// <summary>
    /// Has none of the messages, so sending must pass over it and still reach the Listener added
    /// after it.
    /// </summary>
    public sealed class Deaf : Component { }

    public class BaseListener : Component
    {
        public readonly List<string> heard = new();
        protected virtual void ring() => heard.Add("base ring");
    }

    public sealed class DerivedListener : BaseListener
    {
        protected override void ring() => heard.Add("derived ring");
    }

    /// <summary>
    /// The log's console is null, and errors are read back through rt.Log.
    /// </summary>
    static (Runtime rt, SceneObject o, Listener a, Listener b) Setup()
    {
        var rt = new Runtime(log: new Log { Console = null });
        var o = new SceneObject("door", rt);
        var a = o.AddComponent<Listener>();
        o.AddComponent<Deaf>();
        var b = o.AddComponent<Listener>();
        return (rt, o, a, b);
    }

    [Theory]
    [InlineData("ring", null, "ring")]            // no argument
    [InlineData("ring", "ignored", "ring")]       // an argument to a method without a parameter is dropped
    [InlineData("say", "hi", "say hi")]
    [InlineData("count", 3, "count 3")]           // an int reaches a float parameter
    [InlineData("open", null, "open")]            // overloads: the one that fits
    public void EveryComponentWithTheMethodGetsIt(string method, object? arg, string expected)
    {
        var (_, o, a, b) = Setup();
        // A null in the test data means that no argument is sent at all, which is how open reaches
        // its overload without a parameter.
        if (arg == null) o.SendMessage(method); else o.SendMessage(method, arg);
        Assert.Equal(new[] { expected }, a.heard);
        Assert.Equal(new[] { expected }, b.heard);
    }

    [Fact]
    public void AnObjectArgumentPicksTheOverloadThatTakesIt()
    {
        var (rt, o, a, _) = Setup();
        o.SendMessage("open", new SceneObject("boy", rt));
        Assert.Equal("open by boy", a.heard[0]);
    }

    [Fact]
    public void NoReceiverIsSilentUnlessOneIsRequired()
    {
        var (rt, o, _, _) = Setup();
        // Send returns false and logs nothing when no component has the method; the required form
        // logs an error naming the message and the object.
        Assert.False(Messages.Send(o, "nobodyHasThis", false, null, false));
        Assert.Equal(0, rt.Log.ErrorCount);
        o.SendMessageRequired("nobodyHasThis");
        Assert.True(rt.Log.Contains("Message 'nobodyHasThis' on 'door' has no receiver"));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedWithObjectAndMessageAndTheOthersStillReceive()
    {
        var (rt, o, a, b) = Setup();
        o.SendMessage("fail");
        o.SendMessage("ring");
        // Both Listeners throw on fail, which gives two errors: the first exception did not keep
        // the second component from being called. The later ring still reaches both.
        Assert.Equal(2, rt.Log.ErrorCount);
        Assert.True(rt.Log.Contains("Message 'fail' on 'door' (Listener) threw"));
        Assert.True(rt.Log.Contains("receiver broke"));
        Assert.Equal(new[] { "ring" }, a.heard);
        Assert.Equal(new[] { "ring" }, b.heard);
    }

    [Fact]
    public void InactiveObjectsReceiveNothingButDisabledComponentsDo()
    {
        var (rt, o, a, b) = Setup();
        b.Enabled = false;
        o.SendMessage("ring");
        Assert.Equal(new[] { "ring" }, b.heard);
        o.SetActive(false);
        o.SendMessage("ring");
        var parent = new SceneObject("house", rt);
        // The door is made active again before it gets a parent, so the silence that follows comes
        // from the inactive house and not from the door's own flag. Only the very first ring is
        // counted in a.
        o.SetActive(true);
        o.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        o.SendMessage("ring");
        parent.BroadcastMessage("ring");
        Assert.Equal(new[] { "ring" }, a.heard);
    }

    /// <summary>
    /// Base and derived class both declare ring. A lookup that took each declaration as a receiver
    /// would add two entries; exactly one is expected, from the override.
    /// </summary>
    [Fact]
    public void AnOverriddenReceiverIsCalledOnceAsTheOverride()
    {
        var rt = new Runtime();
        var o = new SceneObject("x", rt);
        var d = o.AddComponent<DerivedListener>();
        o.SendMessage("ring");
        Assert.Equal(new[] { "derived ring" }, d.heard);
    }

    [Fact]
    public void BroadcastReachesActiveDescendants()
    {
        var (rt, o, a, _) = Setup();
        var child = new SceneObject("handle", rt);
        child.Transform.SetParent(o.Transform);
        var c = child.AddComponent<Listener>();
        var hidden = new SceneObject("hidden", rt);
        hidden.Transform.SetParent(o.Transform);
        var h = hidden.AddComponent<Listener>();
        // The hidden object is a direct child with a Listener, so only its inactive flag keeps the
        // broadcast from it. The door itself receives the message as well as the handle.
        hidden.SetActive(false);
        o.BroadcastMessage("say", "all");
        Assert.Equal(new[] { "say all" }, a.heard);
        Assert.Equal(new[] { "say all" }, c.heard);
        Assert.Empty(h.heard);
    }
}
