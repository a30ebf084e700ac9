using System.Globalization;
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Writes what the player does as a script that plays it again: taps, clicks, drags, drops, keys,
/// tilts and shakes, each naming the object it met the way scripts name objects, with the waits
/// between them. A line is written and flushed the moment its step is known, so a run that
/// crashes or is stopped still leaves every finished step on disk. Each step is placed at the frame
/// it happened on; a drag, which a script always plays in the same number of frames, shortens the
/// wait after it instead of shifting everything later.
/// </summary>
/// <remarks>Runs first in the frame, before the pointer system hands the touch to anything, so it sees the scene the finger met.</remarks>
public sealed class ScriptRecorder : EngineSystem
{
    /// <summary>Screen pixels a finger must travel for a press to count as a drag.</summary>
    public const float MoveThreshold = 12f;

    /// <summary>The smallest change of a gradual tilt that is written down.</summary>
    public const float TiltStep = 0.1f;

    // Beyond this many g away from the phone held still, the reading is a jolt: a shake.
    const float JoltG = 1.5f;

    static readonly Vector3 rest = new(0, -1, 0);
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();


    sealed class Press
    {
        public int Frame;
        public Vector2 Start;
        public float Travel;
        public SceneObject? Object;
        public string? Name;
        public bool Replays;
        public bool OverUI;
        public string? Item;
    }

    readonly record struct Entry(int Frame, string Line, int Cost);

    readonly List<Entry> waiting = new();
    readonly HashSet<Key> ignored = new();
    TextWriter? writer;
    double elapsed;
    int cursor;
    Press? press;
    float tilt, previousX;
    bool jolting;

    public override int Order => -200;

    public bool Recording => writer != null;

    /// <summary>
    /// Starts writing to <paramref name="output"/>: the <paramref name="header"/> lines as comments,
    /// then the active scene. Keys in <paramref name="ignoredKeys"/> are not written (the window's
    /// own keys, and those that stand in for the phone's motions, which are written as tilts and shakes).
    /// </summary>
    public void Start(TextWriter output, IEnumerable<string> header, IEnumerable<Key>? ignoredKeys = null)
    {
        writer = output;
        ignored.Clear();
        if (ignoredKeys != null) ignored.UnionWith(ignoredKeys);
        (elapsed, cursor, press, jolting) = (0, 0, null, false);
        waiting.Clear();
        tilt = previousX = Runtime.Input.Acceleration.X;
        foreach (var line in header) Write("# " + line);
        var scene = Runtime.Scenes.ActiveScene.Name;
        if (scene.Length > 0) Write("scene " + ScriptTokens.Quote(scene));
        if (tilt != 0)
        {
            Write("tilt " + Number(tilt));
            cursor = 1; // the replay spends a frame on it
        }
    }

    /// <summary>
    /// Ends the recording: what was waiting is written, then a wait up to now and the expectations
    /// that hold (the scene, and what <see cref="ScriptHooks.Outcome"/> says). The writer is flushed, not closed.
    /// </summary>
    public void Stop()
    {
        if (writer == null) return;
        Flush(force: true);
        int now = NowFrame;
        if (now > cursor) WriteWait(now - cursor);
        var checks = new List<string>();
        if (Runtime.Scenes.ActiveScene.Name is { Length: > 0 } scene) checks.Add("scene " + ScriptTokens.Quote(scene));
        if (Runtime.Scripting.Outcome is { } outcome)
        {
            try { checks.AddRange(outcome(Runtime)); }
            catch (Exception e) { Runtime.Log.Warning($"Recording: the outcome could not be read: {e.Message}"); }
        }
        foreach (var text in checks)
        {
            try
            {
                if (ScriptCondition.Parse(text).Evaluate(Runtime).Holds) Write("expect " + text);
            }
            catch (FormatException) { }
        }
        writer = null;
    }

    int NowFrame => (int)Math.Round(elapsed / ScriptDriver.FrameSeconds);

    protected internal override void Run(FramePhase phase)
    {
        if (phase != FramePhase.Input || writer == null) return;
        int frame = NowFrame;
        elapsed += Runtime.Time.UnscaledDelta;
        var input = Runtime.Input;
        try
        {
            foreach (var key in keys)
                if (input.GetKeyDown(key) && !ignored.Contains(key))
                    Add(new Entry(frame, "key " + key.ToString().ToLowerInvariant(), 1));
            Motion(frame, input.Acceleration);
            foreach (var touch in input.Touches)
            {
                if (touch.Id != 0) continue;
                switch (touch.Phase)
                {
                    case TouchPhase.Began: Begin(frame, touch.Position); break;
                    case TouchPhase.Moved or TouchPhase.Stationary:
                        if (press != null) press.Travel = MathF.Max(press.Travel, Vector2.Distance(press.Start, touch.Position));
                        break;
                    default: End(frame, touch.Position); break;
                }
            }
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            Runtime.Log.Error($"Recording stopped: {e.Message}");
            writer = null;
        }
    }

    void Motion(int frame, Vector3 a)
    {
        bool jolt = Vector3.Distance(a, rest) > JoltG;
        if (jolt && !jolting) Add(new Entry(frame, "shake", ScriptDriver.ShakeFrames + 1));
        jolting = jolt;
        if (jolt) return;
        float x = a.X;
        bool changed = MathF.Abs(x - tilt) > 1e-4f;
        // A gradual tilt is written in steps, and where it settles or comes back to rest.
        bool settled = MathF.Abs(x - previousX) <= 1e-4f;
        if (changed && (MathF.Abs(x - tilt) >= TiltStep || settled || x == 0))
        {
            tilt = x;
            Add(new Entry(frame, "tilt " + Number(x), 1));
        }
        previousX = x;
    }

    void Begin(int frame, Vector2 at)
    {
        var hit = Pointer.Hit(Runtime, at);
        string? item = null;
        try { item = Runtime.Scripting.ItemAt?.Invoke(Runtime, at); }
        catch (Exception e) { Runtime.Log.Once(LogLevel.Warning, "record-item", $"Recording: the item bar could not be read: {e.Message}"); }
        // Named now: a tap may take the object away (into the item bar) before the finger lifts.
        press = new Press { Frame = frame, Start = at, Object = hit?.Object, Name = hit is { } h ? Name(h.Object) : null,
            Replays = hit is { } t && TouchesItself(t.Object), OverUI = hit?.OverUI ?? false, Item = item };
    }

    void End(int frame, Vector2 at)
    {
        if (press is not { } p) return;
        press = null;
        p.Travel = MathF.Max(p.Travel, Vector2.Distance(p.Start, at));
        var steps = new List<Entry>();
        int drag = ScriptDriver.DragFrames + 2;
        // Where a name would not replay the touch (nothing there, let go over nothing, or something
        // else covering the object's centre), the screen points are written, with what was touched.
        string DragAt(string what) => $"drag-at {Point(p.Start)} to {Point(at)}  # {what}";
        if (p.Travel > MoveThreshold && p.Item != null)
        {
            var target = DropTarget(at, null);
            steps.Add(target != null
                ? new Entry(p.Frame, $"drop {ScriptTokens.Quote(p.Item)} on {Name(target)}", drag)
                : new Entry(p.Frame, DragAt($"{p.Item} out of the item bar, let go over nothing"), drag));
        }
        else if (p.Travel > MoveThreshold)
        {
            var target = p.Object == null ? null : DropTarget(at, p.Object);
            steps.Add(p.Object == null ? new Entry(p.Frame, DragAt("a swipe"), drag)
                : target == null || !p.Replays ? new Entry(p.Frame, DragAt($"{p.Name} let go over {(target != null ? Name(target) : "nothing")}"), drag)
                : new Entry(p.Frame, $"drag {p.Name} to {Name(target)}", drag));
        }
        else if (frame - p.Frame <= 1)
        {
            steps.Add(p.Object == null ? new Entry(p.Frame, $"tap-at {Point(p.Start)}  # nothing there", 2)
                : p.Replays ? new Entry(p.Frame, $"{(p.OverUI ? "click" : "tap")} {p.Name}", 2)
                : new Entry(p.Frame, $"tap-at {Point(p.Start)}  # {p.Name}", 2));
        }
        else
        {
            steps.Add(p.Object == null || !p.Replays ? new Entry(p.Frame, $"down-at {Point(p.Start)}  # {p.Name ?? "nothing there"}", 1)
                : new Entry(p.Frame, $"down {p.Name}", 1));
            var over = Pointer.ObjectAt(Runtime, at);
            steps.Add(over != null && TouchesItself(over) ? new Entry(frame, $"up {Name(over)}", 1)
                : new Entry(frame, $"up-at {Point(at)}  # {(over != null ? Name(over) : "nothing there")}", 1));
        }
        // Steps that happened while the finger was down follow it in the order they happened.
        var all = steps.Concat(waiting).OrderBy(e => e.Frame).ToList();
        waiting.Clear();
        waiting.AddRange(all);
        Flush(force: false);
    }

    static string Point(Vector2 p) => $"{Number(p.X, "0.#")} {Number(p.Y, "0.#")}";

    /// <summary>Whether a step naming the object would press where the finger did: on the object itself.</summary>
    bool TouchesItself(SceneObject o)
    {
        foreach (var locator in Runtime.ScreenLocators)
            if (locator.TryGetScreenPoint(o, out var centre))
                return Pointer.ObjectAt(Runtime, centre) is { } hit && (hit == o || hit.Transform.IsChildOf(o.Transform));
        return false;
    }

    /// <summary>What the finger was let go over: the topmost collider not part of what it dragged, else a UI element.</summary>
    SceneObject? DropTarget(Vector2 at, SceneObject? dragged)
    {
        foreach (var c in Pointer.CollidersAt(Runtime, at))
            if (dragged == null || (c.Owner != dragged && !c.Owner.Transform.IsChildOf(dragged.Transform))) return c.Owner;
        return Pointer.Hit(Runtime, at) is { OverUI: true } ui && ui.Object != dragged ? ui.Object : null;
    }

    /// <summary>The shortest name a script finds this object by; its whole path when no name finds it alone.</summary>
    string Name(SceneObject o) => ScriptTokens.Quote(ScriptObjects.NameFor(Runtime, o) ?? o.Transform.Path);

    void Add(Entry e)
    {
        waiting.Add(e);
        if (press == null) Flush(force: false);
    }

    void Flush(bool force)
    {
        if (press != null && !force) return;
        foreach (var e in waiting)
        {
            if (e.Cost == 0)
            {
                Write(e.Line);
                continue;
            }
            if (e.Frame > cursor) WriteWait(e.Frame - cursor);
            Write(e.Line);
            cursor = Math.Max(cursor, e.Frame) + e.Cost;
        }
        waiting.Clear();
    }

    void WriteWait(int frames) => Write("wait " + Number(frames * ScriptDriver.FrameSeconds, "0.####"));

    void Write(string line)
    {
        if (writer == null) return;
        writer.WriteLine(line);
        writer.Flush();
    }

    static string Number(float v, string format = "0.###") => v.ToString(format, CultureInfo.InvariantCulture);
}
