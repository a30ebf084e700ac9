using System.Globalization;
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A random player: presses, releases and drags weighted towards what can be touched, clicks on
/// the visible controls, key taps, tilts, shakes and short waits. Every input is a script line run
/// through the <see cref="ScriptDriver"/>, so the lines played so far replay the same run exactly
/// (with the same seed for the game). The same seed plays the same inputs.
/// </summary>
/// <example>
/// <code>
/// var monkey = new Monkey(play, seed: 1);
/// for (int i = 0; i &lt; 3000; i++) { monkey.Step(); CheckRules(); }
/// File.WriteAllLines("replay.play", monkey.Lines);
/// </code>
/// </example>
public sealed class Monkey
{
    static readonly string[] keys = { "escape", "space", "left", "right", "enter" };

    readonly Rng rng;
    bool pressed;
    Vector2 pressedAt;

    public Monkey(ScriptDriver play, int seed)
    {
        Play = play;
        rng = new Rng(seed);
    }

    public ScriptDriver Play { get; }

    /// <summary>Every line run so far, oldest first: a script that replays the run.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Random inputs played so far (lines run with <see cref="Run"/> do not count).</summary>
    public int Inputs { get; private set; }

    /// <summary>Plays one random input and returns its script line.</summary>
    public string Step()
    {
        var line = Next();
        Run(line);
        Inputs++;
        return line;
    }

    /// <summary>Runs a script line of the host's own (a scene to enter again, a stored value) as part of the replay.</summary>
    public void Run(string line)
    {
        var step = Script.ParseLine(line, null, Lines.Count + 1, Play.Runtime.Scripting.Conditions, out var error)
                   ?? throw new ArgumentException($"'{line}': {error ?? "not a step"}", nameof(line));
        Lines.Add(line);
        Play.Run(step);
    }

    /// <summary>Lets go of a pointer still held, so the next scene starts with none.</summary>
    public void Release()
    {
        if (pressed) Run(At("up-at", pressedAt));
        pressed = false;
    }

    string Next()
    {
        if (pressed && rng.Range(0, 2) == 0)
        {
            pressed = false;
            return At("up-at", rng.Range(0, 3) == 0 ? Anywhere() : pressedAt + Jitter(40));
        }
        int pick = rng.Range(0, 100);
        if (pick < 22 && Controls() is { Count: > 0 } controls)
        {
            var c = Pick(controls);
            return Comment(At("tap-at", c.Point), "click", c.Name);
        }
        if (pick < 52 && Touchables() is { Count: > 0 } things)
        {
            var t = Pick(things);
            var at = t.Point + Jitter(12);
            int how = rng.Range(0, 10);
            if (how < 5) return Comment(At("tap-at", at), "tap", t.Name);
            if (how < 8)
            {
                var to = rng.Range(0, 2) == 0 ? Pick(things).Point : Anywhere();
                return Comment(Drag(at, to), "drag", t.Name);
            }
            if (pressed) return At("up-at", at);
            pressed = true;
            pressedAt = at;
            return Comment(At("down-at", at), "down", t.Name);
        }
        if (pick < 62) return At("tap-at", Anywhere());
        if (pick < 67)
        {
            return Drag(Anywhere(), Anywhere());
        }
        if (pick < 78) return "key " + keys[rng.Range(0, keys.Length)];
        if (pick < 83) return "tilt " + (rng.Range(0, 3) == 0 ? "0" : Num(rng.Range(-1f, 1f)));
        if (pick < 87) return "shake";
        int frames = rng.Range(1, 31);
        return $"wait {(frames * ScriptDriver.FrameSeconds).ToString("R", CultureInfo.InvariantCulture)}  # {frames} frames";
    }

    readonly record struct Target(string Name, Vector2 Point);

    Target Pick(List<Target> from) => from[rng.Range(0, from.Count)];

    /// <summary>Buttons, toggles and sliders that can be used now and are on screen.</summary>
    List<Target> Controls()
    {
        var list = new List<Target>();
        foreach (var o in Play.Runtime.Scenes.ActiveScene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<Selectable>() is { IsInteractable: true } && OnScreen(o, out var p))
                list.Add(new Target(o.Transform.Path, p));
        return list;
    }

    /// <summary>Objects a touch reaches: colliders and anything that takes pointer events.</summary>
    List<Target> Touchables()
    {
        var list = new List<Target>();
        foreach (var o in Play.Runtime.Scenes.ActiveScene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            bool touchable = false;
            foreach (var c in o.Components)
                if (c.IsActiveAndEnabled && c is PhysicsCollider or IPointerDownHandler or IPointerClickHandler or IBeginDragHandler)
                {
                    touchable = true;
                    break;
                }
            if (touchable && OnScreen(o, out var p)) list.Add(new Target(o.Transform.Path, p));
        }
        return list;
    }

    bool OnScreen(SceneObject o, out Vector2 p)
    {
        var size = Play.Runtime.Input.ScreenSize;
        foreach (var locator in Play.Runtime.ScreenLocators)
            if (locator.TryGetScreenPoint(o, out p))
                return p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
        p = default;
        return false;
    }

    Vector2 Anywhere()
    {
        var size = Play.Runtime.Input.ScreenSize;
        return new(rng.Range(0f, size.X - 1), rng.Range(0f, size.Y - 1));
    }

    Vector2 Jitter(float r) => new(rng.Range(-r, r), rng.Range(-r, r));

    Vector2 Clamp(Vector2 p)
    {
        var size = Play.Runtime.Input.ScreenSize;
        return Vector2.Clamp(p, Vector2.Zero, size - Vector2.One);
    }

    string At(string verb, Vector2 p)
    {
        p = Clamp(p);
        return $"{verb} {Num(p.X)} {Num(p.Y)}";
    }

    string Drag(Vector2 a, Vector2 b)
    {
        a = Clamp(a);
        b = Clamp(b);
        return $"drag-at {Num(a.X)} {Num(a.Y)} to {Num(b.X)} {Num(b.Y)}";
    }

    static string Comment(string line, string what, string name) => $"{line}  # {what} {name.Replace('#', ' ')}";

    static string Num(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
