/*
 * Turns the YAML value of a field into a ValuePlan for the field's type. ReadValue sorts the type
 * into a ValueKind and hands the node to the matching reader; lists, records and event calls come
 * back to it or to ReadReference for their parts. A null plan means a fault has been recorded,
 * while a null written in the file is ConstPlan.Null, so callers must keep the two apart. Assets
 * are loaded during the read and noted in Assets, but references are only queued in pending, with
 * their path not yet looked up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SweetTrouble.Engine;

internal sealed partial class SceneFileReader
{
    enum ValueKind
    {
        Text, Bool, Integer, Real, Enum, Vector2, Vector3, Vector4, Color,
        Object, Transform, Component, Asset, EventList, EventBinding, List, Array, Record, Unsupported,
    }

    /// <summary>
    /// Shared by all readers, as is the loader table below; each is a plain dictionary, so it is
    /// touched only under a lock on itself.
    /// </summary>
    static readonly Dictionary<Type, ValueKind> kinds = new();
    static readonly Dictionary<Type, Func<AssetCatalog, string, object>> assetLoaders = new();

    static ValueKind KindOf(Type t)
    {
        lock (kinds)
        {
            if (!kinds.TryGetValue(t, out var k)) kinds[t] = k = Classify(t);
            return k;
        }
    }

    /// <summary>
    /// The first match wins, so the order counts: exact types come before the general rules for
    /// assets, components and records. Nullable types do not get their own kind, because ReadValue
    /// unwraps them first.
    /// </summary>
    static ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.Text;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Real;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(SceneObject)) return ValueKind.Object;
        if (t == typeof(Transform)) return ValueKind.Transform;
        if (t == typeof(EventList)) return ValueKind.EventList;
        if (t == typeof(EventBinding)) return ValueKind.EventBinding;
        if (IsAsset(t)) return ValueKind.Asset;
        // An interface field can name a component that implements it. Enumerable interfaces are
        // kept out, so IList<int> is no reference, and as it is not List<> itself it ends as
        // Unsupported.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t))) return ValueKind.Component;
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Records are the game's own [Serializable] data classes, never framework types.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsAbstract && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
            && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null))
            return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// The type must implement ISceneAsset of itself, as the constraint on LoadAsset demands. A
    /// subclass that merely inherits ISceneAsset of its base does not count.
    /// </summary>
    static bool IsAsset(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISceneAsset<>) && i.GetGenericArguments()[0] == t);

    /// <summary>
    /// FromAsset is a static interface member and can be called only through a type parameter,
    /// which is why AssetLoader closes this method over the type by reflection.
    /// </summary>
    static object LoadAsset<T>(AssetCatalog catalog, string name) where T : ISceneAsset<T> => T.FromAsset(catalog, name);

    internal static Func<AssetCatalog, string, object> AssetLoader(Type t)
    {
        lock (assetLoaders)
        {
            if (assetLoaders.TryGetValue(t, out var f)) return f;
            // MakeGenericMethod throws when the type breaks the constraint of LoadAsset. The
            // reflection runs once per type; later calls get the stored delegate.
            var m = typeof(SceneFileReader).GetMethod(nameof(LoadAsset), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
            return assetLoaders[t] = m.CreateDelegate<Func<AssetCatalog, string, object>>();
        }
    }

    /// <summary>A checked value of type <paramref name="t"/>, or null after recording a fault.</summary>
    ValuePlan? ReadValue(Type t, YamlNode v, ValueContext ctx, ValuePlan? existing)
    {
        // An int? field takes null from the file as a real value; anything else is read as a plain
        // int.
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            if (IsNull(v)) return ConstPlan.Null;
            t = under;
        }
        var kind = KindOf(t);
        switch (kind)
        {
            case ValueKind.Text:
                // A YAML null gives an empty string, so a file never sets a text field to null.
                if (IsNull(v)) return new ConstPlan("");
                if (v is YamlScalarNode s) return new ConstPlan(s.Value ?? "");
                Fault(v, "a text", Describe(v));
                return null;
            case ValueKind.Bool or ValueKind.Integer or ValueKind.Real or ValueKind.Enum:
                return ReadScalar(t, v);
            case ValueKind.Vector2:
                // ReadVector returns three axes whatever was asked for; the filled Z is dropped
                // here.
                return ReadVector(v, 2, 0f) is { } v2 ? new ConstPlan(new Vector2(v2.X, v2.Y)) : null;
            case ValueKind.Vector3:
                return ReadVector(v, 3, 0f) is { } v3 ? new ConstPlan(v3) : null;
            case ValueKind.Vector4:
                // Minimum and maximum are both four, so unlike the shorter vectors no axis may be
                // left out.
                return ReadNumbers(v, 4, 4, "a vector [x, y, z, w]") is { } v4 ? new ConstPlan(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
            case ValueKind.Color:
                if (v is YamlScalarNode cs && !IsNull(cs) && Color.TryParse(cs.Value, out var color)) return new ConstPlan(color);
                // An unquoted #rrggbbaa is a YAML comment, which leaves the value empty.
                Fault(v, IsNull(v) ? "a colour in quotes, \"#rrggbbaa\" (an unquoted # starts a comment)" : "a colour \"#rrggbbaa\"", Describe(v));
                return null;
            case ValueKind.Object or ValueKind.Transform or ValueKind.Component:
                return ReadReference(kind == ValueKind.Object ? RefKind.Object : kind == ValueKind.Transform ? RefKind.Transform : RefKind.Component, t, v, ctx);
            case ValueKind.Asset:
                return ReadAsset(t, v);
            case ValueKind.List or ValueKind.Array:
                return ReadList(kind == ValueKind.Array ? t.GetElementType()! : t.GetGenericArguments()[0], kind == ValueKind.Array, v, ctx);
            case ValueKind.Record:
                // Of the kinds here only a record uses the existing plan and merges with it; an
                // override of a list or an event list replaces the whole value.
                return ReadRecord(t, v, ctx, existing);
            case ValueKind.EventList:
                return ReadEventList(v, ctx);
            case ValueKind.EventBinding:
                // Null is allowed for a lone binding field, whereas ReadEventList calls
                // ReadBinding directly, so an empty item in its list is a fault.
                return IsNull(v) ? ConstPlan.Null : ReadBinding(v, ctx);
            default:
                Fault(v, $"a field a scene file can set ({t.Name} cannot be written in a file)", Describe(v));
                return null;
        }
    }

    /// <summary>A bool, number or enum name.</summary>
    ConstPlan? ReadScalar(Type t, YamlNode v)
    {
        // Null for a list, a mapping or a YAML null, which then fails each test below. The quoting
        // style is not looked at, so a quoted "5" reads as the number 5.
        var text = v is YamlScalarNode s && !IsNull(s) ? s.Value!.Trim() : null;
        if (t == typeof(bool))
        {
            // Case does not matter, so True passes, but other YAML spellings such as yes or on are
            // refused.
            if (text != null && bool.TryParse(text, out var b)) return new ConstPlan(b);
            Fault(v, "true or false", Describe(v));
            return null;
        }
        if (t.IsEnum)
        {
            // Names only: a number would hide a typo behind a silently wrong value.
            if (text is { Length: > 0 } && !char.IsAsciiDigit(text[0]) && text[0] != '-' && Enum.TryParse(t, text, true, out var e))
                return new ConstPlan(e);
            Fault(v, $"one of {string.Join(", ", Enum.GetNames(t))}", Describe(v));
            return null;
        }
        if (KindOf(t) == ValueKind.Integer)
        {
            // One decimal parse covers every integer type, as decimal holds the full range of both
            // long and ulong. The Integer style takes a sign but no point or exponent, so 1.5 and
            // 1e3 are refused.
            if (text != null && decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d))
            {
                // The conversion checks the range: 300 for a byte field overflows and is reported
                // as out of range, not as a malformed number.
                try { return new ConstPlan(Convert.ChangeType(d, t, CultureInfo.InvariantCulture)); }
                catch (OverflowException) { Fault(v, $"a whole number in the range of {t.Name}", Describe(v)); return null; }
            }
            Fault(v, "a whole number", Describe(v));
            return null;
        }
        // Exponents are accepted, so 1.5e2 gives 150, but a comma is not. NaN and infinity parse
        // as doubles and are turned away by the finite check.
        if (text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && double.IsFinite(r))
            return new ConstPlan(Convert.ChangeType(r, t, CultureInfo.InvariantCulture));
        Fault(v, "a number", Describe(v));
        return null;
    }

    /// <summary>[x, y] or [x, y, z] (up to <paramref name="dims"/>); missing axes get <paramref name="fill"/>.</summary>
    Vector3? ReadVector(YamlNode v, int dims, float fill)
    {
        var what = dims == 2 ? "a vector [x, y]" : "a vector [x, y] or [x, y, z]";
        // Two numbers are enough even when dims is 3: [3, 4] with a fill of 0 becomes (3, 4, 0).
        if (ReadNumbers(v, 2, dims, what) is not { } n) return null;
        return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : fill);
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the list in the file, so a caller
    /// must check Length before it reads an optional axis.
    /// </summary>
    float[]? ReadNumbers(YamlNode v, int min, int max, string what)
    {
        if (v is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
        {
            Fault(v, what, Describe(v));
            return null;
        }
        var n = new float[seq.Children.Count];
        for (int i = 0; i < n.Length; i++)
        {
            if (seq.Children[i] is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
                n[i] = f;
            else
            {
                // The fault points at the bad item rather than the list, and reading stops at the
                // first one.
                Fault(seq.Children[i], $"a number in {what}", Describe(seq.Children[i]));
                return null;
            }
        }
        return n;
    }

    ValuePlan? ReadReference(RefKind kind, Type fieldType, YamlNode v, ValueContext ctx)
    {
        if (IsNull(v)) return ConstPlan.Null;
        if (v is not YamlScalarNode s)
        {
            Fault(v, kind == RefKind.Component ? "a path to an object, or \"path:Component\"" : "a path to an object", Describe(v));
            return null;
        }
        var text = s.Value!.Trim();
        string path = text;
        string? component = null;
        // Splits at the last colon: "Board/Cell:Label" gives the path "Board/Cell" and the
        // component "Label", and earlier colons stay in the path.
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            // Only component fields may name a component. For object and transform fields any
            // colon is a fault, so their paths cannot contain one.
            if (kind != RefKind.Component)
            {
                Fault(v, $"a path to an object (a {fieldType.Name} field takes no ':Component')", $"'{text}'");
                return null;
            }
            path = text[..colon];
            component = text[(colon + 1)..];
        }
        var plan = new RefPlan(kind, fieldType, path, component, ctx.Hops, file, Line(v));
        // The path is not resolved here, since its target may stand further down the file. The
        // plan waits with the object and scope it was written in, which a relative lookup needs,
        // and with its node.
        pending.Add((plan, ctx.Self, ctx.Scope, v));
        return plan;
    }

    ValuePlan? ReadAsset(Type t, YamlNode v)
    {
        if (IsNull(v)) return ConstPlan.Null;
        if (v is not YamlScalarNode s)
        {
            Fault(v, $"the name of a {t.Name} asset", Describe(v));
            return null;
        }
        var name = s.Value!.Trim();
        // Checked before the name is listed or loaded, so a refused path reaches neither Assets
        // nor the source.
        if (!AssetCatalog.IsSafeRelative(name))
        {
            Fault(v, "an asset path inside assets/", $"'{name}'");
            return null;
        }
        // Noted before loading, so an asset that fails to load is still listed.
        Assets.Add(new SceneAssetUse(t, name, file, Line(v)));
        // Loading during the read turns any exception from the loader into a fault at this line of
        // the file, instead of a failure when the scene is built.
        try { return new ConstPlan(source.LoadAsset(t, name)); }
        catch (Exception e)
        {
            Fault(v, $"a {t.Name} asset that loads", $"'{name}' ({e.Message})");
            return null;
        }
    }

    ValuePlan? ReadList(Type element, bool isArray, YamlNode v, ValueContext ctx)
    {
        // Null gives an empty list or array, never a null one.
        if (IsNull(v)) return new ListPlan(element, isArray, []);
        if (v is not YamlSequenceNode seq)
        {
            Fault(v, "a list", Describe(v));
            return null;
        }
        var items = new ValuePlan[seq.Children.Count];
        // A bad item does not end the loop, so one read reports the faults of all items; the gaps
        // it leaves in the array are never seen, because the result is then null.
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            var item = ReadValue(element, seq.Children[i], ctx, null);
            if (item == null) ok = false;
            else items[i] = item;
        }
        return ok ? new ListPlan(element, isArray, items) : null;
    }

    /// <summary>A record from a mapping of its fields; over an existing record (an override) only the named fields change.</summary>
    ValuePlan? ReadRecord(Type t, YamlNode v, ValueContext ctx, ValuePlan? existing)
    {
        if (IsNull(v))
        {
            // A class can be null, but a struct has no such value, so there it is a fault.
            if (!t.IsValueType) return ConstPlan.Null;
            Fault(v, $"a mapping of {t.Name} fields", Describe(v));
            return null;
        }
        if (v is not YamlMappingNode map)
        {
            Fault(v, $"a mapping of {t.Name} fields", Describe(v));
            return null;
        }
        // ToList copies the fields, leaving the existing plan unchanged for whoever else holds it.
        // With no record of the same type to build on, the fields start empty.
        var fields = existing is RecordPlan r && r.Type == t ? r.Fields.ToList() : new List<(SettableMember member, ValuePlan value)>();
        bool ok = true;
        foreach (var (k, val) in map.Children)
        {
            var member = SettableMembers.Find(t, KeyText(k));
            if (member == null)
            {
                Fault(k, FieldOf(t, KeyText(k)), $"'{KeyText(k)}'");
                ok = false;
                continue;
            }
            // A field already present is replaced where it stands, and its old value is passed
            // down so that nested records merge too. Over {a: 1, b: 2}, an override {b: 3} gives
            // {a: 1, b: 3}.
            int at = fields.FindIndex(f => f.member == member);
            var value = ReadValue(member.Type, val, ctx, at >= 0 ? fields[at].value : null);
            if (value == null) { ok = false; continue; }
            if (at >= 0) fields[at] = (member, value);
            else fields.Add((member, value));
        }
        // Text fields marked with SceneSourceAttribute receive the file and line of this mapping.
        // Any value inherited or written in the file is removed first, so after an override the
        // place named is that of the override.
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType != typeof(string) || !f.IsDefined(typeof(SceneSourceAttribute)) || SettableMembers.Find(t, f.Name) is not { } where) continue;
            fields.RemoveAll(x => x.member == where);
            fields.Add((where, new ConstPlan($"{file}:{Line(v)}")));
        }
        return ok ? new RecordPlan(t, fields.ToArray()) : null;
    }

    /// <summary>
    /// Found by its name as text, so renaming the member in EventList means changing it here as
    /// well; the compiler will not notice. The same holds for the names given to BindingField.
    /// </summary>
    static readonly SettableMember BindingsMember = SettableMembers.Find(typeof(EventList), "bindings")!;

    /// <summary>A list of wired calls: each "{target: path, method: name, arg: value}".</summary>
    ValuePlan? ReadEventList(YamlNode v, ValueContext ctx)
    {
        // A record without fields: the component gets an event list with no calls, not null.
        if (IsNull(v)) return new RecordPlan(typeof(EventList), []);
        // One call may be written without the list around it.
        IEnumerable<YamlNode>? items = v switch { YamlSequenceNode seq => seq.Children, YamlMappingNode => [v], _ => null };
        if (items == null)
        {
            Fault(v, "a list of calls, each {target: path, method: name, arg: value}", Describe(v));
            return null;
        }
        var bindings = new List<ValuePlan>();
        bool ok = true;
        foreach (var item in items)
        {
            if (ReadBinding(item, ctx) is { } b) bindings.Add(b);
            else ok = false;
        }
        // Has the shape an EventList takes in memory, a record whose bindings member is a list, so
        // it is built like any other record.
        return ok ? new RecordPlan(typeof(EventList), [(BindingsMember, new ListPlan(typeof(EventBinding), false, bindings.ToArray()))]) : null;
    }

    static SettableMember BindingField(string name) => SettableMembers.Find(typeof(EventBinding), name)!;

    ValuePlan? ReadBinding(YamlNode v, ValueContext ctx)
    {
        if (v is not YamlMappingNode map)
        {
            Fault(v, "a call {target: path, method: name, arg: value}", Describe(v));
            return null;
        }
        var fields = new List<(SettableMember, ValuePlan)>();
        // The two has flags mean that the key was seen, not that its value was good, so a faulty
        // target is not reported a second time as missing.
        bool ok = true, hasTarget = false, hasMethod = false;
        foreach (var (k, val) in map.Children)
        {
            switch (KeyText(k))
            {
                case "target":
                    hasTarget = true;
                    if (ReadReference(RefKind.Object, typeof(SceneObject), val, ctx) is { } t) fields.Add((BindingField("target"), t));
                    else ok = false;
                    break;
                case "method":
                    hasMethod = true;
                    // Only the presence of a name is checked; whether the target has such a method
                    // is not tested here.
                    if (ScalarText(val) is { Length: > 0 } m && !IsNull(val)) fields.Add((BindingField("method"), new ConstPlan(m.Trim())));
                    else { Fault(val, "a method name", Describe(val)); ok = false; }
                    break;
                case "arg":
                    // The argument adds its own fields, as it fills argKind and usually one value
                    // field beside it. Without an arg key neither is set.
                    if (ReadArgument(val, ctx, fields) == false) ok = false;
                    break;
                default:
                    Fault(k, "target, method or arg", $"'{KeyText(k)}'");
                    ok = false;
                    break;
            }
        }
        if (!hasTarget) { Fault(v, "a 'target:' path for the call", "none"); ok = false; }
        if (!hasMethod) { Fault(v, "a 'method:' name for the call", "none"); ok = false; }
        // Keeps the file and line with the call, so the place it was wired is still known once the
        // object is built.
        fields.Add((BindingField("source"), new ConstPlan($"{file}:{Line(v)}")));
        return ok ? new RecordPlan(typeof(EventBinding), fields.ToArray()) : null;
    }

    /// <summary>The argument's own YAML type picks its kind: quoted text, number, bool, {object: path} or dynamic.</summary>
    bool ReadArgument(YamlNode v, ValueContext ctx, List<(SettableMember, ValuePlan)> fields)
    {
        void Kind(EventArgKind k) => fields.Add((BindingField("argKind"), new ConstPlan(k)));
        if (IsNull(v)) { Kind(EventArgKind.None); return true; }
        if (v is YamlScalarNode s)
        {
            var text = s.Value ?? "";
            // Only unquoted text may stand for something other than text: 5 is a number and "5" a
            // text, and likewise for true and dynamic. Any is the style of a node for which none
            // was set.
            bool plain = s.Style is ScalarStyle.Plain or ScalarStyle.Any;
            if (plain && text == "dynamic") { Kind(EventArgKind.Dynamic); return true; }
            if (plain && bool.TryParse(text, out var b))
            {
                Kind(EventArgKind.Bool);
                fields.Add((BindingField("flag"), new ConstPlan(b)));
                return true;
            }
            // Comes after dynamic and the bools; what is left over, including an unquoted NaN,
            // which fails the finite check, falls through to text.
            if (plain && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            {
                Kind(EventArgKind.Number);
                fields.Add((BindingField("number"), new ConstPlan(f)));
                return true;
            }
            Kind(EventArgKind.Text);
            fields.Add((BindingField("text"), new ConstPlan(text)));
            return true;
        }
        if (v is YamlMappingNode map && map.Children.Count == 1 && KeyText(map.Children.First().Key) == "object")
        {
            // Read before the kind is added, so a faulty reference leaves fields untouched.
            if (ReadReference(RefKind.Object, typeof(SceneObject), map.Children.First().Value, ctx) is not { } r) return false;
            Kind(EventArgKind.Object);
            fields.Add((BindingField("obj"), r));
            return true;
        }
        Fault(v, "an argument: a text, a number, true/false, {object: path} or dynamic", Describe(v));
        return false;
    }
}
