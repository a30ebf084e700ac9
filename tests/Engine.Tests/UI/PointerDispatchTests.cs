/*
 * Checks which object a touch reaches and which events it then gets, for sprites in the world and
 * elements on the canvas. Each test lays out its objects with a UiFixture, sends touches in screen
 * pixels and compares what TouchLog or Receiver wrote down. Comparing whole ordered lists catches
 * extra events as well as missing ones. The last class reaches the same objects by name through a
 * ScriptDriver instead of by finger positions.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Needs an object with a TouchLog, such as one made by UiFixture.Picture; without one the
    /// lookup fails on null.
    /// </summary>
    static List<string> Log(SceneObject o) => o.GetComponent<TouchLog>()!.Seen;

    /// <summary>
    /// The camera stands at z -10, so the smaller z is the nearer one: with bottom at 1 and top at
    /// 0, top wins.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 0, "top")]     // higher sorting order wins
    [InlineData(5, 0, 0, 0, "bottom")]
    [InlineData(0, 0, 1, 0, "top")]     // same order: nearer the camera wins
    [InlineData(0, 0, 0, 1, "bottom")]
    [InlineData(0, 0, 0, 0, "top")]     // all equal: later in the hierarchy is drawn on top
    public void PressOnOverlappingCollidersReachesThePictureDrawnOnTop(int bottomOrder, int topOrder, float bottomZ, float topZ, string winner)
    {
        var f = new UiFixture();
        var bottom = f.Picture("bottom", 0, 0, bottomOrder, z: bottomZ);
        var top = f.Picture("top", 0.5f, 0.5f, topOrder, z: topZ);
        f.Rt.Step(1 / 60f);

        // Bottom covers -1 to 1 and top -0.5 to 1.5 on both axes, so this point lies inside both
        // and only the drawing order can decide.
        f.Tap(f.Screen(0.2f, 0.2f));

        var (hit, missed) = winner == "top" ? (top, bottom) : (bottom, top);
        Assert.Equal(new[] { "down", "up", "click" }, Log(hit));
        Assert.Empty(Log(missed));
    }

    [Fact]
    public void AHiddenPictureDoesNotTakeTheTapFromTheOneShownBelowIt()
    {
        var f = new UiFixture();
        var shown = f.Picture("shown", 0, 0, 0);
        var hidden = f.Picture("hidden", 0, 0, 10);
        // The hidden picture keeps its collider and the higher sorting order, so only its disabled
        // renderer can let the touch through.
        hidden.GetComponent<SpriteRenderer>()!.Enabled = false;
        f.Rt.Step(1 / 60f);

        f.Tap(f.Screen(0, 0));

        Assert.Equal(new[] { "down", "up", "click" }, Log(shown));
        Assert.Empty(Log(hidden));
    }

    [Fact]
    public void UiButtonOverASpriteTakesThePress()
    {
        var f = new UiFixture();
        var sprite = f.Picture("sofa", 0, 0, 100, size: 4);
        // The view shows 72 pixels to the unit, so the button reaches about 1.4 units sideways and
        // 0.7 up. The point (1.5, 1.5) used later is therefore beside it but still on the sofa,
        // which reaches 2 units each way.
        var btnObj = f.Element("btnNext", 0, 0, 200, 100);
        var receiver = new SceneObject("panel", f.Rt).AddComponent<Receiver>();
        var button = btnObj.AddComponent<Button>();
        // The binding finds OnClick on the receiver by name and passes the button object itself,
        // which is what Calls must then hold.
        button.onClick.bindings.Add(new EventBinding { target = receiver.Owner, method = "OnClick", argKind = EventArgKind.Object, obj = btnObj });
        f.Rt.Step(1 / 60f);

        // Button and sofa overlap at the window's centre. The sofa's sorting order of 100 must not
        // lift it above the canvas.
        f.Tap(new Vector2(640, 360));
        Assert.Equal(new object?[] { btnObj }, receiver.Calls);
        Assert.Empty(Log(sprite));

        // Beside the button the same sprite gets the touch.
        f.Tap(f.Screen(1.5f, 1.5f));
        Assert.Equal(new[] { "down", "up", "click" }, Log(sprite));
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void DragKeepsItsTargetWhenTheFingerLeavesIt()
    {
        var f = new UiFixture();
        var vase = f.Picture("vase", 0, 0, 0, size: 1);
        var plug = f.Picture("plug", 4, 0, 0, size: 1);
        f.Rt.Step(1 / 60f);

        f.Down(f.Screen(0, 0));
        f.MoveTo(f.Screen(2, 0));
        f.MoveTo(f.Screen(4, 0));   // over the plug now
        f.Up(f.Screen(4, 0));

        // The first move gives both a begin and a drag. The drag positions are world units, and
        // they keep going to the vase even when the finger is over the plug.
        Assert.Equal(new[] { "down", "begin", "drag 2,0", "drag 4,0", "up", "end" }, Log(vase));
        Assert.Empty(Log(plug));
    }

    [Fact]
    public void ReleaseGoesToThePressedObjectButAClickNeedsTheFingerBackOnIt()
    {
        var f = new UiFixture();
        var a = f.Picture("a", 0, 0);
        f.Rt.Step(1 / 60f);

        f.Down(f.Screen(0, 0));
        f.MoveTo(f.Screen(5, 3));
        f.Up(f.Screen(5, 3));
        // The finger lifts at (5, 3), outside the picture, so the release and the end of the drag
        // arrive but no click does.
        Assert.Equal(new[] { "down", "begin", "drag 5,3", "up", "end" }, Log(a));
    }

    [Fact]
    public void PressOnNothingDoesNothingAndLaterTouchesStillWork()
    {
        var f = new UiFixture();
        var a = f.Picture("a", 0, 0);
        f.Rt.Step(1 / 60f);

        // The view is 10 units tall and about 17.8 wide, so this point is on screen but clear of
        // the picture, which reaches only 1 unit from the origin.
        f.Down(f.Screen(6, 4));
        f.MoveTo(f.Screen(0, 0));   // sliding onto an object does not press it
        f.Up(f.Screen(0, 0));
        Assert.Empty(Log(a));
        Assert.Equal(0, f.Rt.Log.ErrorCount);

        f.Tap(f.Screen(0, 0));
        Assert.Equal(new[] { "down", "up", "click" }, Log(a));
    }

    /// <summary>
    /// Switches its own object off in the middle of the press and counts any release that still
    /// reaches it.
    /// </summary>
    sealed class PickOnPress : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int ups;
        public void OnPointerDown(PointerEventData e) => Owner.SetActive(false);
        public void OnPointerUp(PointerEventData e) => ups++;
    }

    [Fact]
    public void AnObjectDeactivatedByItsPressGetsNoRelease()
    {
        var f = new UiFixture();
        var key = f.Picture("key", 0, 0);
        var pick = key.AddComponent<PickOnPress>();
        f.Rt.Step(1 / 60f);

        f.Tap(f.Screen(0, 0));

        Assert.False(key.ActiveSelf);
        Assert.Equal(0, pick.ups);
        // The press itself is logged, but once the object is inactive neither the release nor a
        // click may follow.
        Assert.Equal(new[] { "down" }, Log(key));
    }

    [Fact]
    public void TouchOnAChildColliderReachesTheHandlerOnItsParent()
    {
        var f = new UiFixture();
        // The girl has the handler but no collider, and her touch area has the collider but no
        // handler, so a hit must climb from child to parent to be heard.
        var girl = new SceneObject("girl", f.Rt);
        var log = girl.AddComponent<TouchLog>();
        var area = new SceneObject("touchArea", f.Rt);
        area.Transform.SetParent(girl.Transform);
        area.Transform.LocalPosition = new Vector3(2, 1, 0);
        area.AddComponent<BoxCollider2D>();
        f.Rt.Step(1 / 60f);

        // A scripted tap on the girl lands on her touch area, as a finger on her would.
        Assert.True(Pointer.TryGetScreenPoint(girl, out var at));
        // The girl stands at the origin, so this point can only come from the collider on her
        // child.
        Assert.Equal(f.Screen(2, 1), at);
        f.Tap(at);

        Assert.Equal(new[] { "down", "up", "click" }, log.Seen);
    }

    [Fact]
    public void TouchesInTheLetterboxBarsHitNothingInTheWorld()
    {
        var f = new UiFixture(1024, 768);  // 4:3: bars above and below
        var wide = f.Picture("wide", 0, 0, size: 30);
        f.Rt.Step(1 / 60f);

        // The 1280 × 720 view scales by 0.8 to 1024 × 576, which leaves bars of 96 pixels. y 20 is
        // inside the upper bar and y 384 is the centre. The picture is larger than the view, so it
        // would be hit in the bar too if bars were not excluded.
        f.Tap(new Vector2(512, 20));
        Assert.Empty(Log(wide));
        f.Tap(new Vector2(512, 384));
        Assert.Equal(new[] { "down", "up", "click" }, Log(wide));
    }

    [Fact]
    public void LocatedPointsLandOnTheObjectAFingerWouldHit()
    {
        var f = new UiFixture(1600, 900);
        var sofa = f.Picture("sofa", -3, 1, size: 1);
        var btn = f.Element("btnTips", 500, -250, 120, 80);
        f.Rt.Step(1 / 60f);
        // One locator answers for world objects and canvas elements alike. Each point it gives is
        // fed back through ObjectAt to show that a touch there finds the same object.
        var locator = Assert.Single(f.Rt.ScreenLocators);

        Assert.True(locator.TryGetScreenPoint(sofa, out var s1));
        Assert.Equal(sofa, Pointer.ObjectAt(f.Rt, s1));
        Assert.True(locator.TryGetScreenPoint(btn, out var s2));
        Assert.Equal(btn, Pointer.ObjectAt(f.Rt, s2));
        // The scale is 1600 / 1280 = 1.25. Canvas y points up and screen y down, so the offset of
        // -250 is added, giving (1425, 762.5).
        Assert.Equal(new Vector2(800 + 500 * 1.25f, 450 + 250 * 1.25f), s2);
        // An object with neither a collider nor a rectangle has no place to touch.
        Assert.False(locator.TryGetScreenPoint(new SceneObject("empty", f.Rt), out _));
    }
}

/// <summary>
/// Drives objects by name and expects the same event logs and bound calls that a finger would
/// cause.
/// </summary>
public class ScriptedTouchTests
{
    [Fact]
    public void ScriptedClicksAndTapsGoThroughTheRealPointerPath()
    {
        // The 4:3 window makes the driver allow for the 0.8 scale and the bars when it turns names
        // into pixels; at 1280 × 720 a mistake there would not show.
        var f = new UiFixture(1024, 768);
        var receiver = new SceneObject("MainScript", f.Rt).AddComponent<Receiver>();
        var btn = f.Element("btnNext", 300, -200, 160, 80);
        btn.AddComponent<Button>().onClick.bindings.Add(new EventBinding { target = receiver.Owner, method = "OnClick", argKind = EventArgKind.Object, obj = btn });
        var music = f.Element("ToggleMusic", -300, -200, 80, 80).AddComponent<Toggle>();
        var sofa = f.Picture("sofa", -4, 2, size: 1.5f);
        var vase = f.Picture("vase", 3, 2, size: 1);
        var play = new ScriptDriver(f.Rt);

        play.Click("btnNext");
        play.Click("ToggleMusic");
        play.Tap("sofa");
        play.Drag("vase", "sofa");

        Assert.Equal(new object?[] { btn }, receiver.Calls);
        Assert.True(music.IsOn);
        Assert.Equal("down up click", string.Join(' ', sofa.GetComponent<TouchLog>()!.Seen));
        var vaseLog = vase.GetComponent<TouchLog>()!.Seen;
        Assert.Equal(new[] { "down", "begin" }, vaseLog.Take(2));
        // The third entry from the end is the last move, which must land on the sofa's centre. How
        // many moves come before it is left open.
        Assert.Equal("drag -4,2", vaseLog[^3]);
        Assert.Equal(new[] { "up", "end" }, vaseLog.TakeLast(2));
    }
}
