using System.Globalization;
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Plays a scene the way a player would: taps, drags, keys and shakes go through the input model,
/// time passes in frames of 1/60 s, and expectations check what the scene shows. Script files run
/// through it, and playthrough tests call it directly:
/// <code>
/// var play = new ScriptDriver(runtime);
/// play.Scene("level4");
/// play.Tap("sofa");
/// play.Wait(2.5f);
/// play.Expect("won");
/// </code>
/// A step that does not hold throws <see cref="ScriptFailure"/>.
/// </summary>
public sealed class ScriptDriver
{
    /// <summary>The length of one scripted frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames a drag takes to travel from its start to its end.</summary>
    public const int DragFrames = 12;

    /// <summary>Frames a shake holds its jolt.</summary>
    public const int ShakeFrames = 3;

    /// <summary>The acceleration of a shake's jolt, in g: far above what holding the phone reads.</summary>
    public static readonly Vector3 ShakeJolt = new(3.5f, 2.5f, 0f);

    static readonly Vector3 rest = new(0, -1, 0);

    public ScriptDriver(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Runs one frame; hosts with a window replace it to draw and present between frames.</summary>
    public Action<Runtime, float> StepFrame { get; set; } = static (rt, dt) => rt.Step(dt);

    /// <summary>Stops a running script between two frames (a host's Ctrl+C).</summary>
    public CancellationToken Cancellation { get; set; }

    /// <summary>Expectations checked and held so far (those after a quit are not checked).</summary>
    public int ExpectationsHeld { get; private set; }

    /// <summary>Frames run so far by this driver.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The script file and line of the step being run, for failure messages; null in C# tests.</summary>
    public string? File { get; set; }
    public int Line { get; set; }

    Vector3 tilt = rest;

    // ---- Steps --------------------------------------------------------------------------------

    /// <summary>Runs every step of a script in order.</summary>
    public void Run(Script script)
    {
        var (file, line) = (File, Line);
        try { foreach (var step in script.Steps) Run(step); }
        finally { (File, Line) = (file, line); } // later calls from code are not on the script's last line
    }

    /// <summary>Reads and runs script lines written in a test ("tap sofa\nwait 1\nexpect won").</summary>
    public void RunSteps(string lines, string? name = null) => Run(Script.Parse(lines, name, Runtime.Scripting.Conditions));

    /// <summary>Runs one step read from a script.</summary>
    public void Run(ScriptStep step)
    {
        // A game that quit has ended: its steps are not played, up to a scene step, which starts
        // the game again (random play's replays go on that way).
        if (Runtime.QuitRequested)
        {
            if (step.Verb != "scene") return;
            Runtime.CancelQuit();
        }
        File = step.File;
        Line = step.Line;
        var a = step.Args;
        switch (step.Verb)
        {
            case "scene": Scene(a[0]); break;
            case "wait": Wait(step.Number); break;
            case "wait-until": WaitUntil(step.Condition!, step.Number, step.Text); break;
            case "tap": Tap(a[0]); break;
            case "down": Down(a[0]); break;
            case "up": Up(a[0]); break;
            case "drag": Drag(a[0], a[2]); break;
            case "drop": Drop(a[0], a[2]); break;
            case "click": Click(a[0]); break;
            case "key": Key(step.Key); break;
            case "tilt": Tilt(step.Number); break;
            case "shake": Shake(); break;
            case "expect": Expect(step.Condition!, step.Text); break;
            case "tap-at": TapAt(Point(a, 0)); break;
            case "down-at": PressAt(Point(a, 0)); break;
            case "up-at": ReleaseAt(Point(a, 0)); break;
            case "drag-at": DragBetween(Point(a, 0), Point(a, 3)); break;
            case "set": Runtime.Settings.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture)); break;
            default: throw Fail(step.Text, $"unknown step '{step.Verb}'");
        }
        if (step.Verb is "expect" or "wait-until") ExpectationsHeld++;
    }

    static Vector2 Point(IReadOnlyList<string> a, int at)
    {
        ScriptTokens.TryNumber(a[at], out var x);
        ScriptTokens.TryNumber(a[at + 1], out var y);
        return new Vector2(x, y);
    }

    /// <summary>Loads a scene now (before the next frame); an unknown or broken scene fails as a scene fault.</summary>
    public void Scene(string name)
    {
        if (!Runtime.Scenes.LoadNow(name))
            throw new ScriptFailure(File, Line, $"scene {name}", Runtime.Scenes.LastError ?? $"scene '{name}' could not be loaded", sceneFault: true);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames (real time; scaled time follows the time scale).</summary>
    public void Wait(float seconds)
    {
        if (!(seconds >= 0) || seconds > Script.MaxWaitSeconds) throw new ArgumentOutOfRangeException(nameof(seconds));
        // The nearest whole number of frames, and never none for a wait that asks for some time.
        Frames(seconds == 0 ? 0 : Math.Max(1, (int)Math.Round(seconds / FrameSeconds)));
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    void Frame()
    {
        Cancellation.ThrowIfCancellationRequested();
        if (Runtime.QuitRequested) return;
        StepFrame(Runtime, FrameSeconds);
        FramesRun++;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="timeout"/> seconds.</summary>
    public void WaitUntil(string condition, float timeout = Script.DefaultTimeout) =>
        WaitUntil(ParseCondition(condition, "wait-until"), timeout, $"wait-until {condition}");

    void WaitUntil(ScriptCondition c, float timeout, string text)
    {
        int limit = (int)Math.Ceiling(timeout / FrameSeconds - 1e-3);
        var r = c.Evaluate(Runtime);
        for (int i = 0; i < limit && !r.Holds; i++)
        {
            Frame();
            r = c.Evaluate(Runtime);
        }
        if (!r.Holds)
            throw Fail(text, $"still not true after {timeout.ToString(CultureInfo.InvariantCulture)} s; seen: {r.Seen}");
    }

    /// <summary>Checks a condition now ("won", "shown girlHappy", "not failed"); fails with what was seen.</summary>
    public void Expect(string condition) => Expect(ParseCondition(condition, "expect"), $"expect {condition}");

    /// <summary>Checks that a condition does not hold now.</summary>
    public void ExpectNot(string condition)
    {
        var c = ParseCondition(condition, "expect not");
        c = c with { Negated = !c.Negated };
        Expect(c, $"expect {c.Text}");
    }

    void Expect(ScriptCondition c, string text)
    {
        var r = c.Evaluate(Runtime);
        if (!r.Holds) throw Fail(text, $"seen: {r.Seen}");
    }

    /// <summary>Whether a condition holds now, and what was seen; never fails.</summary>
    public ConditionResult Check(string condition) => ParseCondition(condition, "check").Evaluate(Runtime);

    /// <summary>Presses on an object and releases on the next frame.</summary>
    public void Tap(string target)
    {
        var p = ScreenPoint(target, $"tap {target}");
        TapAt(p);
    }

    /// <summary>Presses on a UI control (a button, a toggle) and releases on the next frame.</summary>
    public void Click(string control)
    {
        var p = ScreenPoint(control, $"click {control}");
        TapAt(p);
    }

    /// <summary>Presses on an object and keeps the pointer down (one frame runs).</summary>
    public void Down(string target) => PressAt(ScreenPoint(target, $"down {target}"));

    /// <summary>Releases the pointer over an object (one frame runs).</summary>
    public void Up(string target) => ReleaseAt(ScreenPoint(target, $"up {target}"));

    /// <summary>Presses on <paramref name="from"/>, moves over <see cref="DragFrames"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(string from, string to)
    {
        var text = $"drag {from} to {to}";
        var a = ScreenPoint(from, text);
        var b = ScreenPoint(to, text);
        DragBetween(a, b);
    }

    /// <summary>Drags the item <paramref name="item"/> out of the item bar onto <paramref name="target"/>.</summary>
    public void Drop(string item, string target)
    {
        var text = $"drop {item} on {target}";
        var locate = Runtime.Scripting.ItemLocator ?? throw Fail(text, "nothing tells where the item bar shows items (Runtime.Scripting.ItemLocator is not set)");
        Vector2? slot;
        try { slot = locate(Runtime, item); }
        catch (Exception e) { throw Fail(text, $"finding the item in the item bar threw {e.GetType().Name}: {e.Message}"); }
        if (slot is not { } a) throw Fail(text, $"the item bar does not show '{item}'");
        var b = ScreenPoint(target, text);
        DragBetween(a, b);
    }

    /// <summary>Taps a key: down this frame, up by the next (one frame runs).</summary>
    public void Key(Key key)
    {
        Runtime.Input.TapKey(key);
        Frame();
    }

    /// <summary>Taps a key by its script name ("escape", "space", "left").</summary>
    public void Key(string name)
    {
        if (!ScriptKeys.TryParse(name, out var key))
            throw Fail($"key {name}", $"unknown key (keys: {string.Join(", ", ScriptKeys.Names)})");
        Key(key);
    }

    /// <summary>Holds the accelerometer's sideways reading at <paramref name="x"/> g until changed; 0 ends the tilt (one frame runs).</summary>
    public void Tilt(float x)
    {
        tilt = x == 0 ? rest : new Vector3(x, rest.Y, rest.Z);
        Runtime.Input.Acceleration = tilt;
        Frame();
    }

    /// <summary>One jolt of the accelerometer for <see cref="ShakeFrames"/> frames, then back to the held tilt (one more frame).</summary>
    public void Shake()
    {
        Runtime.Input.Acceleration = ShakeJolt;
        Frames(ShakeFrames);
        Runtime.Input.Acceleration = tilt;
        Frame();
    }

    // ---- Random play --------------------------------------------------------------------------

    /// <summary>
    /// Plays <paramref name="actions"/> inputs of a <see cref="Engine.Monkey"/> seeded with
    /// <paramref name="seed"/>; <paramref name="afterEach"/> runs after every input (a test checks
    /// its rules there). A held pointer is let go and the tilt ended at the end.
    /// </summary>
    public Monkey Monkey(int actions, int seed, Action<int>? afterEach = null)
    {
        var monkey = new Monkey(this, seed);
        for (int i = 0; i < actions; i++)
        {
            monkey.Step();
            afterEach?.Invoke(i);
        }
        monkey.Release();
        Tilt(0);
        return monkey;
    }

    // ---- Pointer at screen points -------------------------------------------------------------

    /// <summary>Presses at a screen point (pixels, y down) for one frame and releases on the next.</summary>
    public void TapAt(Vector2 p)
    {
        PressAt(p);
        ReleaseAt(p);
    }

    public void PressAt(Vector2 p)
    {
        Runtime.Input.SetPointer(p, true);
        Frame();
    }

    public void ReleaseAt(Vector2 p)
    {
        Runtime.Input.SetPointer(p, false);
        Frame();
    }

    /// <summary>Presses at <paramref name="a"/>, moves over <see cref="DragFrames"/> frames to <paramref name="b"/> and releases there.</summary>
    public void DragBetween(Vector2 a, Vector2 b)
    {
        PressAt(a);
        for (int i = 1; i <= DragFrames; i++)
        {
            Runtime.Input.SetPointer(Vector2.Lerp(a, b, i / (float)DragFrames), true);
            Frame();
        }
        ReleaseAt(b);
    }

    /// <summary>Where an object is on screen, as the pointer and UI systems place it.</summary>
    public Vector2 ScreenPoint(string target) => ScreenPoint(target, target);

    Vector2 ScreenPoint(string target, string text)
    {
        var o = ScriptObjects.Find(Runtime, target);
        if (o == null)
        {
            var inactive = ScriptObjects.Find(Runtime, target, includeInactive: true);
            throw Fail(text, inactive != null ? ScriptObjects.Describe(inactive) + ", so it cannot be touched" : $"there is no object '{target}'");
        }
        foreach (var locator in Runtime.ScreenLocators)
            if (locator.TryGetScreenPoint(o, out var p)) return p;
        throw Fail(text, Runtime.ScreenLocators.Count == 0
            ? $"nothing can place '{o.Transform.Path}' on screen (no pointer or UI system is running)"
            : $"'{o.Transform.Path}' has no collider or UI element that can be touched");
    }

    // ---- Faults -------------------------------------------------------------------------------

    ScriptCondition ParseCondition(string text, string verb)
    {
        try { return ScriptCondition.Parse(text, Runtime.Scripting.Conditions); }
        catch (FormatException e) { throw Fail($"{verb} {text}", e.Message); }
    }

    ScriptFailure Fail(string step, string detail) => new(File, Line, step, detail);
}
