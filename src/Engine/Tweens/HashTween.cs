using System.Globalization;
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A tween configured by a table of named options, living as a component on the object it moves and
/// calling back by message:
/// <c>HashTween.MoveTo(panel, HashTween.Hash("y", 40f, "time", 1f, "islocal", true, "oncomplete", "OnShowCompleted", "oncompletetarget", owner))</c>.
/// Option names ignore case; numbers of any type count as floats. Defaults: time 1 s, no delay,
/// ease "easeOutExpo" (value tweens: linear), world space, no loop. Deactivating the object pauses
/// the tween, destroying it ends it silently, and a newer tween of the same kind on the object
/// replaces a running one. Completion messages come on the update after the time has run out.
/// </summary>
public sealed class HashTween : Component
{
    /// <summary>What a hash tween animates; one of each kind runs per object.</summary>
    public enum Kind { Move, Scale, Rotate, Value }

    Dictionary<string, object?> options = new(StringComparer.OrdinalIgnoreCase);
    int pendingCompletes;
    bool looping, finished;

    public Kind TweenKind { get; private set; }

    /// <summary>The core tween doing the work; null until configured.</summary>
    public Tween? Tween { get; private set; }

    /// <summary>True until the tween has completed (and said so) or was stopped.</summary>
    public bool IsRunning => !finished;

    // ---- Entry points -------------------------------------------------------------------------

    /// <summary>Builds an option table from name/value pairs: <c>Hash("x", 2, "time", 0.5f)</c>.</summary>
    public static Dictionary<string, object> Hash(params object?[] pairs)
    {
        if (pairs.Length % 2 != 0) throw new ArgumentException("Hash needs name/value pairs; the last name has no value");
        var d = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] is not string key) throw new ArgumentException($"Hash option {i / 2} has a name that is not text: {pairs[i]}");
            d[key] = pairs[i + 1]!;
        }
        return d;
    }

    /// <summary>Moves the object to "position" (a vector or an object) or to "x"/"y"/"z" (the other axes keep their values).</summary>
    public static HashTween? MoveTo(SceneObject target, Dictionary<string, object> options) => Begin(target, Kind.Move, options);

    /// <summary>Scales the object to "scale" (a vector, a number or an object) or to "x"/"y"/"z".</summary>
    public static HashTween? ScaleTo(SceneObject target, Dictionary<string, object> options) => Begin(target, Kind.Scale, options);

    /// <summary>Turns the object to Euler angles "rotation" or "x"/"y"/"z" (degrees), the shortest way.</summary>
    public static HashTween? RotateTo(SceneObject target, Dictionary<string, object> options) => Begin(target, Kind.Rotate, options);

    /// <summary>Drives a value from "from" to "to", handing each step to the "onupdate" message; the last one is exactly "to".</summary>
    public static HashTween? ValueTo(SceneObject target, Dictionary<string, object> options) => Begin(target, Kind.Value, options);

    /// <summary>
    /// The running tween of <paramref name="kind"/> on <paramref name="target"/> when it was started
    /// with exactly <paramref name="options"/> (numbers compared as floats); null otherwise.
    /// </summary>
    public static HashTween? Running(SceneObject target, Kind kind, Dictionary<string, object> options)
    {
        foreach (var h in target.GetComponents<HashTween>())
        {
            if (h.finished || h.TweenKind != kind || h.options.Count != options.Count) continue;
            if (options.All(o => h.options.TryGetValue(o.Key, out var v) && SameOption(v, o.Value))) return h;
        }
        return null;
    }

    static bool SameOption(object? a, object? b) =>
        a is IConvertible and not (string or bool) && b is IConvertible and not (string or bool)
            ? Convert.ToSingle(a, CultureInfo.InvariantCulture) == Convert.ToSingle(b, CultureInfo.InvariantCulture)
            : Equals(a, b);

    /// <summary>Stops every hash tween on <paramref name="target"/> without completing.</summary>
    public static void Stop(SceneObject target)
    {
        foreach (var h in target.GetComponents<HashTween>()) h.Stop();
    }

    /// <summary>Stops this tween where it is; no completion message follows.</summary>
    public void Stop()
    {
        if (finished) return;
        finished = true;
        pendingCompletes = 0;
        Tween?.Kill();
        Runtime.Destroy(this);
    }

    static HashTween? Begin(SceneObject target, Kind kind, Dictionary<string, object> raw)
    {
        if (!target.Alive()) return null;
        foreach (var old in target.GetComponents<HashTween>())
            if (old.TweenKind == kind && !old.finished) old.Stop();
        var h = target.AddComponent<HashTween>();
        h.TweenKind = kind;
        foreach (var (k, v) in raw) h.options[k] = v;
        if (!h.Configure()) { h.Stop(); return null; }
        return h;
    }

    // ---- Building the core tween --------------------------------------------------------------

    bool Configure()
    {
        float time = Num("time", 1f);
        bool local = Flag("islocal");
        Tween? t = TweenKind switch
        {
            Kind.Move => Move(local, ref time),
            Kind.Scale => Scale(time),
            Kind.Rotate => Rotate(local, time),
            _ => Value(time),
        };
        if (t == null) return false;

        t.ease = EaseOption(TweenKind == Kind.Value ? Ease.Linear : Ease.OutExpo);
        t.SetDelayCore(Num("delay", 0));
        t.ignoreTimeScale = Flag("ignoretimescale");
        t.pauseWhileInactive = true;
        var loop = LoopOption();
        if (loop != null)
        {
            looping = true;
            t.loops = -1;
            t.loopType = loop.Value;
            t.onStepComplete = () => pendingCompletes++;
        }
        else t.onComplete = () => pendingCompletes++;

        if (Has("onstart")) t.onStart = () => Call("onstart");
        if (TweenKind != Kind.Value && Has("onupdate")) t.onUpdate = () => Call("onupdate");
        Tween = Engine.Tween.Register(t, this);
        return true;
    }

    Tween? Move(bool local, ref float time)
    {
        var cur = local ? Transform.LocalPosition : Transform.Position;
        if (!Target3("position", cur, out var to, out int mask, local)) return null;
        if (Has("speed") && !Has("time"))
        {
            float speed = Num("speed", 0);
            if (speed > 0) time = Vector3.Distance(cur, to) / speed;
        }
        return new TransformTween(Transform, local ? TransformChannel.LocalPosition : TransformChannel.Position, to, mask, time);
    }

    Tween? Scale(float time)
    {
        if (Get("scale") is { } s && IsNumber(s)) return new TransformTween(Transform, TransformChannel.LocalScale, new Vector3(ToFloat(s)), TransformTween.All, time);
        if (!Target3("scale", Transform.LocalScale, out var to, out int mask, true)) return null;
        return new TransformTween(Transform, TransformChannel.LocalScale, to, mask, time);
    }

    Tween? Rotate(bool local, float time)
    {
        var cur = local ? Transform.LocalEulerAngles : Transform.EulerAngles;
        if (!Target3("rotation", cur, out var to, out int mask, local)) return null;
        return new TransformTween(Transform, local ? TransformChannel.LocalEulerAngles : TransformChannel.EulerAngles, to, mask, time);
    }

    Tween? Value(float time)
    {
        var from = Get("from");
        var to = Get("to");
        if (from == null || to == null || !Has("onupdate"))
        {
            Warn("a value tween needs \"from\", \"to\" and \"onupdate\"");
            return null;
        }
        try
        {
            switch (from)
            {
                case Vector2 a: return new ValueTween<Vector2>(null, v => Call("onupdate", v), a, (Vector2)to, time);
                case Vector3 a: return new ValueTween<Vector3>(null, v => Call("onupdate", v), a, (Vector3)to, time);
                case Color a: return new ValueTween<Color>(null, v => Call("onupdate", v), a, (Color)to, time);
                default: return new ValueTween<float>(null, v => Call("onupdate", v), ToFloat(from), ToFloat(to), time);
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException)
        {
            Warn($"\"from\" ({from.GetType().Name}) and \"to\" ({to.GetType().Name}) do not match");
            return null;
        }
    }

    /// <summary>The vector option <paramref name="name"/> or the single axes; false when none is given.</summary>
    bool Target3(string name, Vector3 current, out Vector3 to, out int mask, bool local)
    {
        to = current;
        mask = 0;
        var whole = Get(name);
        if (whole != null)
        {
            switch (whole)
            {
                case Vector3 v: to = v; break;
                case Vector2 v: to = new Vector3(v, current.Z); mask = TransformTween.X | TransformTween.Y; break;
                case Transform t: to = Read(t, name, local); break;
                case SceneObject o: to = Read(o.Transform, name, local); break;
                default: Warn($"\"{name}\" must be a vector or an object, not {whole.GetType().Name}"); return false;
            }
            if (mask == 0) mask = TransformTween.All;
        }
        if (Has("x")) { to.X = Num("x", current.X); mask |= TransformTween.X; }
        if (Has("y")) { to.Y = Num("y", current.Y); mask |= TransformTween.Y; }
        if (Has("z")) { to.Z = Num("z", current.Z); mask |= TransformTween.Z; }
        if (mask == 0) { Warn($"nothing to tween: give \"{name}\" or \"x\", \"y\", \"z\""); return false; }
        return true;
    }

    static Vector3 Read(Transform t, string name, bool local) => name switch
    {
        "scale" => t.LocalScale,
        "rotation" => local ? t.LocalEulerAngles : t.EulerAngles,
        _ => local ? t.LocalPosition : t.Position,
    };

    // ---- Completion and messages --------------------------------------------------------------

    protected internal override void Update()
    {
        while (pendingCompletes > 0 && !IsDestroyed)
        {
            pendingCompletes--;
            Call("oncomplete");
            if (!looping) { Finish(); return; }
        }
        if (!finished && Tween != null && !Tween.IsActive && !looping && pendingCompletes == 0 && !Tween.IsComplete) Finish();
    }

    void Finish()
    {
        finished = true;
        Runtime.Destroy(this);
    }

    protected internal override void OnDestroy()
    {
        finished = true;
        Tween?.Kill();
    }

    void Call(string callback) => Call(callback, Get(callback + "params"), Has(callback + "params"));

    void Call(string callback, object? arg) => Call(callback, arg, true);

    void Call(string callback, object? arg, bool hasArg)
    {
        if (Get(callback) is not string method || method.Length == 0) return;
        SceneObject? to = Get(callback + "target") switch
        {
            SceneObject o => o,
            Component c => c.Owner,
            _ => Owner,
        };
        if (!to.Alive()) return;
        if (hasArg) to.SendMessage(method, arg);
        else to.SendMessage(method);
    }

    // ---- Reading options ----------------------------------------------------------------------

    bool Has(string name) => options.TryGetValue(name, out var v) && v != null;
    object? Get(string name) => options.TryGetValue(name, out var v) ? v : null;

    float Num(string name, float fallback)
    {
        var v = Get(name);
        if (v == null) return fallback;
        try { return ToFloat(v); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            Warn($"\"{name}\" should be a number, not '{v}'");
            return fallback;
        }
    }

    bool Flag(string name) => Get(name) switch
    {
        bool b => b,
        string s => bool.TryParse(s, out var b) && b,
        { } n when IsNumber(n) => ToFloat(n) != 0,
        _ => false,
    };

    static bool IsNumber(object v) => v is float or double or int or long or short or byte or sbyte or uint or ulong or ushort or decimal;

    static float ToFloat(object v) => v is string s
        ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
        : IsNumber(v) ? Convert.ToSingle(v, CultureInfo.InvariantCulture) : throw new InvalidCastException();

    Ease EaseOption(Ease fallback)
    {
        var v = Get("easetype");
        if (v == null) return fallback;
        if (v is Ease e) return e;
        if (v is string s && Eases.TryParse(s, out var parsed)) return parsed;
        Warn($"unknown ease '{v}', using {(fallback == Ease.Linear ? "linear" : "easeOutExpo")}");
        return fallback;
    }

    LoopType? LoopOption() => Get("looptype") switch
    {
        null => null,
        LoopType l => l,
        string s when s.Equals("loop", StringComparison.OrdinalIgnoreCase) => LoopType.Restart,
        string s when s.Equals("pingpong", StringComparison.OrdinalIgnoreCase) => LoopType.Yoyo,
        string s when s.Equals("none", StringComparison.OrdinalIgnoreCase) => null,
        var other => WarnLoop(other),
    };

    LoopType? WarnLoop(object v)
    {
        Warn($"unknown loop type '{v}', playing once");
        return null;
    }

    void Warn(string what) => Runtime.Log.Warning($"Hash tween on '{Owner.Name}': {what}");
}
