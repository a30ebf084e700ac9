/*
 * Checks that buttons, toggles, sliders, event triggers and grids react to pointer input and to
 * changes from code. A test places elements on the canvas of a UiFixture, attaches a control and
 * often binds its event to a method of a recording component. Stepping the runtime once lets the
 * controls settle; the fixture then presses, moves and releases the pointer at screen positions.
 * The recorded calls are compared in order, so a missing, extra or swapped notification fails.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The method is bound by its name as text. For the Object kind the call passes obj; for
    /// Dynamic obj stays null and the event's own value is passed, such as a toggle's bool or a
    /// slider's float.
    /// </summary>
    static EventBinding Wire(Receiver r, string method, EventArgKind kind, SceneObject? obj = null) =>
        new() { target = r.Owner, method = method, argKind = kind, obj = obj };

    [Fact]
    public void ButtonPassesItsOwnObjectToTheWiredMethod()
    {
        var f = new UiFixture();
        var receiver = new SceneObject("MainScript", f.Rt).AddComponent<Receiver>();
        var next = f.Element("btnNext", -200, 0, 160, 80);
        var retry = f.Element("btnRetry", 200, 0, 160, 80);
        foreach (var b in new[] { next, retry })
            b.AddComponent<Button>().onClick.bindings.Add(Wire(receiver, "OnClick", EventArgKind.Object, b));
        // A template copy points its argument at the copy, not at the template.
        var copy = f.Rt.Instantiate(next, f.Canvas.Transform);
        // Moved away from the template, as a tap at a shared spot could not tell the two buttons
        // apart.
        copy.Transform.LocalPosition = new Vector3(0, -200, 0);
        f.Rt.Step(1 / 60f);

        f.Tap(next.GetComponent<RectTransform>()!.ScreenCenter(f.Rt.Input.ScreenSize));
        f.Tap(retry.GetComponent<RectTransform>()!.ScreenCenter(f.Rt.Input.ScreenSize));
        f.Tap(copy.GetComponent<RectTransform>()!.ScreenCenter(f.Rt.Input.ScreenSize));

        // The copy's binding was cloned from one that held the template itself, so seeing copy
        // here proves that the reference was redirected.
        Assert.Equal(new object?[] { next, retry, copy }, receiver.Calls);
    }

    [Fact]
    public void ButtonTintsWhilePressedAndIgnoresTapsWhenNotInteractable()
    {
        var f = new UiFixture();
        var receiver = new SceneObject("r", f.Rt).AddComponent<Receiver>();
        var o = f.Element("btn", 0, 0, 100, 100);
        var b = o.AddComponent<Button>();
        b.onClick.bindings.Add(Wire(receiver, "OnClick", EventArgKind.Object, o));
        var image = o.GetComponent<Image>()!;
        f.Rt.Step(1 / 60f);

        // The button is centred on the canvas, and (640, 360) is the middle of the screen.
        f.Down(new Vector2(640, 360));
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, image.Tint);
        f.Up(new Vector2(640, 360));
        Assert.Equal(Color.White, image.Tint);

        // Switched off only after one full press, so the single recorded call is that first one
        // and the second tap added none.
        b.Interactable = false;
        f.Tap(new Vector2(640, 360));
        Assert.Single(receiver.Calls);
        Assert.Equal(b.DisabledColor, image.Tint);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var f = new UiFixture();
        var receiver = new SceneObject("PanelSetting", f.Rt).AddComponent<Receiver>();
        var group = new SceneObject("language", f.Rt).AddComponent<ToggleGroup>();
        var radios = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var o = f.Element("Radio " + i, -300 + 300 * i, 0, 100, 100);
            var t = o.AddComponent<Toggle>();
            t.Group = group;
            t.onValueChanged.bindings.Add(Wire(receiver, "OnToggle", EventArgKind.Dynamic));
            radios.Add(t);
        }
        f.Rt.Step(1 / 60f);
        // Positions are worked out at the time of the tap from the toggle's current rectangle.
        Vector2 At(int i) => radios[i].RectTransform.ScreenCenter(f.Rt.Input.ScreenSize);
        int On() => radios.Count(t => t.IsOn);

        // Joining the group switched the first one on without telling anyone.
        Assert.Equal(1, On());
        Assert.True(radios[0].IsOn);
        Assert.Empty(receiver.Calls);

        f.Tap(At(2));
        Assert.Equal(1, On());
        Assert.True(radios[2].IsOn);
        Assert.Equal(new object?[] { false, true }, receiver.Calls);   // the old one off, the new one on

        f.Tap(At(2));  // tapping the one that is on keeps it on
        Assert.True(radios[2].IsOn);
        Assert.Equal(2, receiver.Calls.Count);

        // Setting the property goes through the group just as a tap does, so the radio that was on
        // goes off.
        radios[1].IsOn = true;   // from code, as a settings dialog does on opening
        Assert.Equal(1, On());
        Assert.True(radios[1].IsOn);

        radios[1].Owner.SetActive(false);   // the one on leaves: another takes over
        // Only active toggles are counted, so whatever flag the hidden radio keeps does not
        // matter.
        Assert.Equal(1, radios.Count(t => t.IsOn && t.IsActiveAndEnabled));
    }

    [Fact]
    public void RadioSwitchedOnFromCodeBeforeItsDialogWakesKeepsTheGroupOnIt()
    {
        var f = new UiFixture();
        var dialog = f.Element("PanelSetting", 0, 0, 600, 400);
        var group = dialog.AddComponent<ToggleGroup>();
        // Hidden before the radios are added, so they join the group without having woken up.
        dialog.SetActive(false);
        Toggle Radio(string name)
        {
            var t = f.Element(name, 0, 0, 50, 50, dialog.Transform).AddComponent<Toggle>();
            t.Group = group;
            return t;
        }
        var radio1 = Radio("Radio 1");   // first in the hierarchy, so it wakes first
        var radio0 = Radio("Radio 0");
        radio0.SetIsOnWithoutNotify(true);   // as the scene file left it
        var seen = new List<string>();
        radio0.onValueChanged.AddListener(v => seen.Add("0 " + v));
        radio1.onValueChanged.AddListener(v => seen.Add("1 " + v));

        // Two radios now claim to be on, as the silent change above and this one both happen while
        // the dialog is asleep. The group must settle on this one when it wakes.
        radio1.IsOn = true;      // the dialog shows the stored language on opening
        dialog.SetActive(true);

        Assert.True(radio1.IsOn);
        Assert.False(radio0.IsOn);
        // Only the change made from code is announced; radio 0 is switched off without an event,
        // so a settings handler does not act on it.
        Assert.Equal(new[] { "1 True" }, seen);
    }

    [Fact]
    public void ToggleWithoutGroupFlipsAndShowsItsMark()
    {
        var f = new UiFixture();
        var o = f.Element("ToggleMusic", 0, 0, 100, 100);
        var mark = f.Element("Checkmark", 0, 0, 60, 60, o.Transform).GetComponent<Image>()!;
        // The mark lies over the middle of the toggle, where the taps land, so it must not catch
        // the pointer itself.
        mark.RaycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.Graphic = mark;
        var seen = new List<object?>();
        t.onValueChanged.AddListener(v => seen.Add(v));
        f.Rt.Step(1 / 60f);
        // The mark follows the toggle's state, which starts as off.
        Assert.False(mark.Enabled);

        f.Tap(new Vector2(640, 360));
        Assert.True(t.IsOn);
        Assert.True(mark.Enabled);
        f.Tap(new Vector2(640, 360));
        Assert.False(t.IsOn);
        // Changes the state without an event, so the list below still holds just the two taps.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new object?[] { true, false }, seen);
    }

    [Fact]
    public void SliderValueChangeReachesItsWiredMethod()
    {
        var f = new UiFixture();
        var receiver = new SceneObject("PanelSetting", f.Rt).AddComponent<Receiver>();
        var o = f.Element("Slider", 0, 0, 400, 40);
        var slider = o.AddComponent<Slider>();
        slider.onValueChanged.bindings.Add(Wire(receiver, "changeVolume", EventArgKind.Dynamic));
        // The size given here does not matter: the slider sets the fill's rectangle from its
        // value.
        var fill = f.Element("Fill", 0, 0, 0, 0, o.Transform).GetComponent<RectTransform>()!;
        var handle = f.Element("Handle", 0, 0, 30, 50, o.Transform).GetComponent<RectTransform>()!;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        f.Rt.Step(1 / 60f);

        // The slider spans canvas x 440..840: press at a quarter, drag to three quarters and past the end.
        float y = 360;
        // The value is the distance from the left edge over the width: (540 - 440) / 400 = 0.25. X
        // = 740 gives 0.75, and 1000 lies past the end and is held at 1.
        f.Down(new Vector2(540, y));
        f.MoveTo(new Vector2(740, y + 30));   // leaving the slider vertically does not matter
        f.MoveTo(new Vector2(1000, y));
        f.Up(new Vector2(1000, y));

        // The release changes nothing, so it sends no fourth event.
        Assert.Equal(new object?[] { 0.25f, 0.75f, 1f }, receiver.Calls);
        Assert.Equal(new Rect(440, 340, 400, 40), fill.CanvasRect);
        // Half of 400 makes the fill 200 wide from the left edge, and the handle's centre sits
        // where the fill ends, at 440 + 200 = 640. Setting the value from code raises an event as
        // well.
        slider.Value = 0.5f;
        Assert.Equal(new Rect(440, 340, 200, 40), fill.CanvasRect);
        Assert.Equal(new Vector2(640, 360), handle.CanvasCenter);
        slider.Value = 7;   // clamped; no change event for the same value twice
        slider.Value = 7;
        Assert.Equal(new object?[] { 0.25f, 0.75f, 1f, 0.5f, 1f }, receiver.Calls);
    }

    [Fact]
    public void EventTriggerPassesTheSlotToItsDownDragAndUpMethods()
    {
        var f = new UiFixture();
        var bar = new SceneObject("items", f.Rt).AddComponent<SlotLog>();
        var slot = f.Element("slot0", 0, -300, 100, 100);
        var trigger = slot.AddComponent<EventTrigger>();
        trigger.pointerDown.bindings.Add(new EventBinding { target = bar.Owner, method = "onDown", argKind = EventArgKind.Object, obj = slot });
        trigger.drag.bindings.Add(new EventBinding { target = bar.Owner, method = "onDrag", argKind = EventArgKind.Object, obj = slot });
        trigger.pointerUp.bindings.Add(new EventBinding { target = bar.Owner, method = "onUp", argKind = EventArgKind.Object, obj = slot });
        f.Rt.Step(1 / 60f);

        var start = slot.GetComponent<RectTransform>()!.ScreenCenter(f.Rt.Input.ScreenSize);
        f.Down(start);
        // The slot keeps the pointer it was pressed with, so the drag and the release go to it
        // although the pointer is no longer above it.
        f.MoveTo(new Vector2(640, 200));   // far out of the bar, over the scene
        f.Up(new Vector2(640, 200));

        Assert.Equal(new[] { "down slot0", "drag slot0", "up slot0" }, bar.Seen);
    }

    /// <summary>
    /// Records what the trigger calls. The handlers are private and found by the names given in the
    /// bindings, so renaming one here means changing its string too.
    /// </summary>
    sealed class SlotLog : Component
    {
        public readonly List<string> Seen = new();
        void onDown(SceneObject g) => Seen.Add("down " + g.Name);
        void onDrag(SceneObject g) => Seen.Add("drag " + g.Name);
        void onUp(SceneObject g) => Seen.Add("up " + g.Name);
    }

    [Fact]
    public void GridLayoutArrangesActiveChildrenRowByRow()
    {
        var f = new UiFixture();
        var page = f.Element("page", 0, 0, 800, 400);
        var grid = page.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        // Four columns of 100 with three gaps of 20 are 460 wide, and two rows with one gap of 10
        // are 210 high.
        grid.Spacing = new Vector2(20, 10);
        grid.Columns = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var buttons = Enumerable.Range(1, 6).Select(i => f.Element("level" + i, 0, 0, 10, 10, page.Transform)).ToList();
        var skipped = f.Element("template", 0, 0, 10, 10, page.Transform);
        // An inactive child takes no cell and is not moved, which its unchanged position shows at
        // the end.
        skipped.SetActive(false);
        f.Rt.Step(1 / 60f);

        // Block of 4 × 2 cells: 460 × 210, centred in the page.
        var centres = buttons.Select(b => b.Transform.LocalPosition).ToList();
        // The first centre is half a cell in from the block's corner: -230 + 50 = -180 and 105 -
        // 50 = 55. Columns are 120 apart and rows 110.
        Assert.Equal(new Vector3(-180, 55, 0), centres[0]);
        Assert.Equal(new Vector3(180, 55, 0), centres[3]);
        // The fifth child starts the second row at the left column; the half-filled row is not
        // centred on its own.
        Assert.Equal(new Vector3(-180, -55, 0), centres[4]);
        // The cell size replaces the 10 × 10 the buttons were created with.
        Assert.Equal(new Vector2(100, 100), buttons[5].GetComponent<RectTransform>()!.Size);
        Assert.Equal(Vector3.Zero, skipped.Transform.LocalPosition);
    }
}
