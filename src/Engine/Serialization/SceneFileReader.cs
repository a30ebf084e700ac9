/*
 * Turns the YAML text of a scene or prefab into an ObjectSpec tree, recording problems in Faults
 * instead of throwing for malformed input. ReadScene and ReadPrefab both get the 'objects:' list,
 * either parsed afresh or taken over from ParsedFileHandoff, and walk it with ReadObject, which
 * recurses into children and branches to ReadInstance for prefabs. References wait in pending
 * while the tree grows; ResolveReferences then fills in their plans, and only after that may
 * HandOn give the YAML tree away. Prefabs come from the source as finished entries, are cloned per
 * instance and then changed by overrides. A returned tree may be incomplete, so Faults has to be
 * checked before it is used.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SweetTrouble.Engine;

/// <summary>
/// Reads one scene or prefab file into a checked tree of <see cref="ObjectSpec"/>s. Every fault is
/// collected with its line; references are resolved once the whole file is known, so a path may
/// name an object further down the file.
/// </summary>
internal sealed partial class SceneFileReader
{
    /// <summary>
    /// These two lists only word the fault messages. What is accepted is decided by ApplyObjectKey
    /// and by the branches in ReadObject and ReadInstance, so a new key has to be added in both
    /// places.
    /// </summary>
    static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    static readonly string[] InstanceKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides"];

    readonly YamlSceneSource source;
    readonly string file;
    /// <summary>
    /// Prefab paths in the form LoadPrefab builds, such as "prefabs/bat.yaml". A prefab found in
    /// here would contain itself, so it is faulted before the source is asked for it.
    /// </summary>
    readonly IReadOnlySet<string> prefabChain;
    /// <summary>
    /// One entry per reference still to be resolved: the plan to fill in, the object that relative
    /// paths start from, the scope that other paths and the final address start from, and the node
    /// whose line a fault will show.
    /// </summary>
    readonly List<(RefPlan plan, ObjectSpec self, ObjectSpec scope, YamlNode node)> pending = new();
    readonly HashSet<string> reportedPrefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds whole fault texts, file and line included. If prefabs A and B both contain a broken C,
    /// C's faults arrive through both entries under different paths, and this set lets each text
    /// through once.
    /// </summary>
    readonly HashSet<string> reportedFaults = new(StringComparer.Ordinal);

    public SceneFileReader(YamlSceneSource source, string file, IReadOnlySet<string> prefabChain)
    {
        this.source = source;
        this.file = file;
        this.prefabChain = prefabChain;
    }

    public List<string> Faults { get; } = new();

    /// <summary>Every asset the file names, its prefabs' included.</summary>
    public List<SceneAssetUse> Assets { get; } = new();

    /// <summary>Files this one is built from (itself and every prefab it uses, nested ones too).</summary>
    public Dictionary<string, long> Dependencies { get; } = new(StringComparer.Ordinal);

    /// <summary>A scene: the invisible root whose children are the scene's root objects.</summary>
    public ObjectSpec ReadScene(string text)
    {
        // This object serves as parent and scope of the root objects. Walk relies on IsSceneRoot
        // to refuse it as a target and to keep '..' from climbing onto it.
        var top = new ObjectSpec { Name = "(scene)", IsSceneRoot = true, IsScopeRoot = true, File = file };
        var list = ReadObjectsList(text);
        if (list != null)
            foreach (var item in list)
                if (ReadObject(item, top, top) is { } o) top.Children.Add(o);
        // Needs the complete tree, because a path may point forward, and must precede HandOn,
        // because faults still read line numbers from the YAML nodes.
        ResolveReferences();
        HandOn(text);
        return top;
    }

    /// <summary>A prefab: its one root object, or null when the file has none.</summary>
    public ObjectSpec? ReadPrefab(string text)
    {
        var list = ReadObjectsList(text);
        if (list == null) return null;
        if (list.Children.Count != 1)
        {
            // With two or more roots the fault is recorded but the first one is still read, so
            // mistakes inside it show up in the same run. With none there is nothing to read.
            Fault(list, "exactly one root object in a prefab", $"{list.Children.Count}");
            if (list.Children.Count == 0) return null;
        }
        // The null scope makes this object its own scope root, and makes ReadInstance refuse a
        // prefab instance in this position.
        var root = ReadObject(list.Children[0], null, null);
        ResolveReferences();
        HandOn(text);
        return root;
    }

    /// <summary>
    /// The stream in use between ReadObjectsList and HandOn. It stays null when loading failed, so
    /// a half-loaded stream is not offered to anyone.
    /// </summary>
    YamlStream? parsed;

    // Only once this reader is done with the tree: from here on it is the taker's alone.
    void HandOn(string text)
    {
        if (source.HandsOnParsedFiles && parsed != null) ParsedFileHandoff.Offer(text, parsed);
        parsed = null;
    }

    YamlSequenceNode? ReadObjectsList(string text)
    {
        // A stream already parsed from the same text saves a second parse. Only text parsed here
        // runs through SceneFileLimits.
        var stream = ParsedFileHandoff.Take(text);
        if (stream == null)
        {
            stream = new YamlStream();
            var parser = new SceneFileLimits(new Parser(new StringReader(text)));
            if (!Load(stream, parser)) return null;
        }
        parsed = stream;
        return ObjectsOf(stream);
    }

    bool Load(YamlStream stream, SceneFileLimits parser)
    {
        try { stream.Load(parser); }
        catch (SceneFileLimitException e)
        {
            Faults.Add($"{file}:{e.Line}: {e.Message}");
            return false;
        }
        catch (YamlException e)
        {
            // YamlDotNet puts the position in front of its message; we give it our own way.
            var msg = e.Message;
            // For "(Line: 3, Col: 5, Idx: 40) - (Line: 3, Col: 6, Idx: 41): While parsing" the
            // first "): " is the one after the second bracket, so the text from "While" on is
            // kept. A message of another shape is left whole.
            int cut = msg.IndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0 && msg.StartsWith('(')) msg = msg[(cut + 3)..];
            Faults.Add($"{file}:{e.Start.Line}: expected well-formed YAML, found an error: {msg}");
            return false;
        }
        catch (InvalidOperationException)
        {
            // Some malformed input (an unclosed [ list) trips the scanner without a position of its own.
            Faults.Add($"{file}:{parser.Current?.Start.Line ?? 1}: expected well-formed YAML, found an unclosed list, mapping or quote near here");
            return false;
        }
        return true;
    }

    YamlSequenceNode? ObjectsOf(YamlStream stream)
    {
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode top)
        {
            var line = stream.Documents.Count == 0 ? 1 : Line(stream.Documents[0].RootNode);
            Faults.Add($"{file}:{line}: expected a mapping with 'objects:', found {(stream.Documents.Count == 0 ? "an empty file" : Describe(stream.Documents[0].RootNode))}");
            return null;
        }
        YamlSequenceNode? objects = null;
        foreach (var (k, v) in top.Children)
        {
            var key = KeyText(k);
            if (key == "objects")
            {
                // An 'objects:' with nothing after it counts as an empty list, not as a missing
                // one. A scene may therefore be empty, while a prefab goes on to fail its count of
                // exactly one root.
                if (v is YamlSequenceNode s) objects = s;
                else if (IsNull(v)) objects = new YamlSequenceNode();
                else Fault(v, "a list of objects under 'objects:'", Describe(v));
            }
            else Fault(k, "'objects:' at the top of the file", $"'{key}'");
        }
        // Reports the missing key only if nothing else was faulted: a misspelt 'object:' has
        // already produced its own message. It also guarantees that a null result comes with at
        // least one fault.
        if (objects == null && Faults.Count == 0) Faults.Add($"{file}:{Line(top)}: expected 'objects:' at the top of the file, found none");
        return objects;
    }

    // ---- Objects --------------------------------------------------------------------------------

    /// <summary>An object or prefab instance; a null <paramref name="scope"/> makes the object its own scope (a prefab's root).</summary>
    ObjectSpec? ReadObject(YamlNode node, ObjectSpec? parent, ObjectSpec? scope)
    {
        if (node is not YamlMappingNode map)
        {
            Fault(node, "an object (a mapping with name, components, children)", Describe(node));
            return null;
        }
        // Looks for 'prefab' before handling any other key, since mapping keys may come in any
        // order and 'name' can stand in front of it.
        foreach (var (k, v) in map.Children)
            if (KeyText(k).Equals("prefab", StringComparison.OrdinalIgnoreCase))
                return ReadInstance(map, v, parent, scope);

        var spec = new ObjectSpec { Parent = parent, File = file, Line = Line(node) };
        if (scope == null) { spec.IsScopeRoot = true; scope = spec; }
        YamlNode? components = null, children = null;
        // Set as soon as a 'name' key is present, even if its value was refused, because
        // ApplyObjectKey returns true for each key it knows. An empty name thus gives one fault,
        // not a second one about a missing name.
        bool named = false;
        foreach (var (k, v) in map.Children)
        {
            var key = KeyText(k).ToLowerInvariant();
            if (key == "components") components = v;
            else if (key == "children") children = v;
            else if (ApplyObjectKey(spec, key, v)) named |= key == "name";
            else Fault(k, $"one of {string.Join(", ", ObjectKeys)} or prefab", $"'{KeyText(k)}'");
        }
        if (!named) Fault(node, "a 'name:' for every object", "an object without one");

        if (components != null && !IsNull(components))
        {
            if (components is YamlSequenceNode cs) foreach (var c in cs) ReadComponent(c, spec, scope);
            else Fault(components, "a list of components (each '- type: Name')", Describe(components));
        }
        if (children != null && !IsNull(children))
        {
            if (children is YamlSequenceNode ch)
            {
                foreach (var c in ch)
                    if (ReadObject(c, spec, scope) is { } child) spec.Children.Add(child);
            }
            else Fault(children, "a list of child objects", Describe(children));
        }
        return spec;
    }

    /// <summary>Sets name, tag, layer, active, position, rotation or scale; false for any other key.</summary>
    bool ApplyObjectKey(ObjectSpec spec, string key, YamlNode v)
    {
        // Expects the key in lower case. The result says only whether the key is known, not
        // whether the value was good: a refused value is faulted and the spec keeps what it had,
        // which on a prefab instance is the prefab's own value.
        switch (key)
        {
            case "name":
                if (ScalarText(v) is not { Length: > 0 } name) Fault(v, "a name", Describe(v));
                else if (name.Contains('/') || name.Contains(':')) Fault(v, "a name without '/' or ':' (they separate paths)", $"'{name}'");
                else spec.Name = name;
                return true;
            case "tag":
                if (ScalarText(v) is { Length: > 0 } tag) spec.Tag = tag;
                else Fault(v, "a tag", Describe(v));
                return true;
            case "layer":
                if (ReadScalar(typeof(int), v) is ConstPlan { Value: int layer }) spec.Layer = layer;
                return true;
            case "active":
                if (ReadScalar(typeof(bool), v) is ConstPlan { Value: bool active }) spec.Active = active;
                return true;
            case "position":
                if (ReadVector(v, 3, 0f) is { } p) spec.Position = p;
                return true;
            case "rotation":
                // A single number is the turn in the picture plane, the only one a 2D scene needs.
                if (v is YamlScalarNode && ReadScalar(typeof(float), v) is ConstPlan { Value: float z }) spec.Euler = new(0, 0, z);
                else if (v is not YamlScalarNode && ReadVector(v, 3, 0f) is { } r) spec.Euler = r;
                return true;
            case "scale":
                if (ReadVector(v, 3, 1f) is { } s) spec.Scale = s;
                return true;
            default:
                return false;
        }
    }

    void ReadComponent(YamlNode node, ObjectSpec owner, ObjectSpec scope)
    {
        if (node is not YamlMappingNode map)
        {
            Fault(node, "a component (a mapping starting with 'type: Name')", Describe(node));
            return;
        }
        YamlNode? typeNode = null;
        // The type is found in a pass of its own because the other keys can only be looked up as
        // members once it is known, and 'type' need not come first.
        foreach (var (k, v) in map.Children) if (KeyText(k) == "type") typeNode = v;
        if (typeNode == null)
        {
            Fault(node, "'type:' naming the component", "a component without one");
            return;
        }
        var typeName = ScalarText(typeNode) ?? "";
        var type = source.Registry.Find(typeName);
        if (type == null)
        {
            var near = Nearest(typeName, source.Registry.Names);
            Fault(typeNode, near != null ? $"a registered component type (did you mean '{near}'?)" : "a registered component type", $"'{typeName}'");
            return;
        }
        var spec = new ComponentSpec(type, file, Line(node), new List<MemberValue>());
        // Zero hops: these values are written in the same scope as the object that owns the
        // component.
        var ctx = new ValueContext(owner, scope, 0);
        foreach (var (k, v) in map.Children)
        {
            var key = KeyText(k);
            if (key == "type") continue;
            SetMember(spec, k, key, v, ctx);
        }
        owner.Components.Add(spec);
    }

    void SetMember(ComponentSpec spec, YamlNode keyNode, string key, YamlNode v, ValueContext ctx)
    {
        var member = SettableMembers.Find(spec.Type, key);
        if (member == null)
        {
            Fault(keyNode, FieldOf(spec.Type, key), $"'{key}'");
            return;
        }
        // A member that already has a value, as in an override, is replaced in its slot and takes
        // the new file and line; otherwise it is appended. ReadValue also receives the old value,
        // and if it returns null that old value stays.
        int at = spec.IndexOf(member);
        var value = ReadValue(member.Type, v, ctx, at >= 0 ? spec.Members[at].Value : null);
        if (value == null) return;
        var mv = new MemberValue(member, value, file, Line(v));
        if (at >= 0) spec.Members[at] = mv;
        else spec.Members.Add(mv);
    }

    // ---- Prefab instances -----------------------------------------------------------------------

    ObjectSpec? ReadInstance(YamlMappingNode map, YamlNode prefabNode, ObjectSpec? parent, ObjectSpec? scope)
    {
        var name = ScalarText(prefabNode) ?? "";
        if (scope == null)
        {
            // Its overrides would have no scope of their own to name objects from.
            Fault(prefabNode, "a plain object as the root of a prefab (put the instance under it)", $"prefab '{name}'");
            return null;
        }
        var template = LoadPrefab(name, prefabNode);
        if (template == null) return null;
        // The template belongs to the source's entry and may be used for several instances, so
        // names, positions and overrides are applied to a clone.
        var inst = template.CloneTree(parent);
        inst.IsScopeRoot = true;
        foreach (var (k, v) in map.Children)
        {
            var key = KeyText(k).ToLowerInvariant();
            if (key == "prefab") continue;
            if (key == "overrides")
            {
                if (v is YamlMappingNode ov) foreach (var (pk, pv) in ov.Children) ApplyOverride(inst, name, pk, pv, scope);
                else if (!IsNull(v)) Fault(v, "a mapping of 'path' or 'path:Component' to values", Describe(v));
            }
            else if (key is "components" or "children")
                Fault(k, "overrides of the prefab's own objects (a prefab instance takes no new components or children)", $"'{KeyText(k)}'");
            else if (!ApplyObjectKey(inst, key, v))
                Fault(k, $"one of {string.Join(", ", InstanceKeys)} for a prefab instance", $"'{KeyText(k)}'");
        }
        return inst;
    }

    ObjectSpec? LoadPrefab(string name, YamlNode at)
    {
        if (!AssetCatalog.IsSafeRelative(name))
        {
            Fault(at, "a prefab name inside assets/prefabs/", $"'{name}'");
            return null;
        }
        // "enemies/bat" becomes "prefabs/enemies/bat.yaml". This same string is used for the chain
        // check, the request to the source and reportedPrefabs, so its form must stay the same for
        // all three.
        var path = "prefabs/" + name + ".yaml";
        if (prefabChain.Contains(path))
        {
            Fault(at, "a prefab that does not contain itself", $"'{name}' inside itself");
            return null;
        }
        var entry = source.GetPrefab(path, prefabChain);
        if (entry == null)
        {
            Fault(at, "an existing prefab (a file " + path + ")", $"'{name}'");
            return null;
        }
        // Recorded before the entry's faults are looked at, so the files behind a broken prefab
        // are listed as well.
        foreach (var (f, stamp) in entry.Dependencies) Dependencies[f] = stamp;
        if (reportedPrefabs.Add(path))
        {
            // A prefab placed many times, or also inside another prefab, reports its faults once.
            foreach (var f in entry.Faults) if (reportedFaults.Add(f)) Faults.Add(f);
            Assets.AddRange(entry.Assets);
        }
        // A faulty prefab yields no template and its instance is dropped. Later uses of it add no
        // new message, but the first one is still in Faults.
        return entry.Faults.Count > 0 ? null : entry.Root;
    }

    void ApplyOverride(ObjectSpec inst, string prefabName, YamlNode keyNode, YamlNode v, ObjectSpec outerScope)
    {
        var key = KeyText(keyNode);
        // "arm/hand:Sprite" splits into the path "arm/hand" and the component "Sprite"; "arm"
        // alone addresses the object's own keys, and ":Sprite" a component on the instance's root.
        // Overrides run in file order, so after one renames "arm", later paths must use the new
        // name.
        int colon = key.LastIndexOf(':');
        var path = colon < 0 ? key : key[..colon];
        var componentName = colon < 0 ? null : key[(colon + 1)..];
        // The instance is both start and scope, so a path cannot leave it through '..'.
        var target = Walk(path, inst, inst, out var why);
        if (target == null)
        {
            Fault(keyNode, $"a path inside prefab '{prefabName}'", $"'{path}' ({why})");
            return;
        }
        if (v is not YamlMappingNode values)
        {
            Fault(v, "a mapping of values to change", Describe(v));
            return;
        }
        if (componentName == null)
        {
            foreach (var (k, val) in values.Children)
            {
                var ok = KeyText(k).ToLowerInvariant() is not ("components" or "children") && ApplyObjectKey(target, KeyText(k).ToLowerInvariant(), val);
                if (!ok) Fault(k, "one of name, tag, layer, active, position, rotation, scale (or 'path:Component' for fields)", $"'{KeyText(k)}'");
            }
            return;
        }
        int ci = target.Components.FindIndex(c => TypeIsNamed(c.Type, componentName));
        if (ci < 0)
        {
            Fault(keyNode, $"a component on '{path}' ({ComponentList(target)})", $"'{componentName}'");
            return;
        }
        // Values written here name objects from the file being read, not from inside the prefab.
        int hops = 0;
        // Counts the scope roots from the target up to and including the instance. A target
        // directly in this prefab gives 1; one inside a nested instance, whose root is also a
        // scope root, gives 2.
        for (var n = target; n != null; n = n.Parent)
        {
            if (n.IsScopeRoot) hops++;
            if (n == inst) break;
        }
        // The copy is put in place before SetMember writes to it, so a ComponentSpec that the
        // template or another instance may also hold keeps its values.
        var spec = target.Components[ci].Copy();
        target.Components[ci] = spec;
        var ctx = new ValueContext(target, outerScope, hops);
        foreach (var (k, val) in values.Children) SetMember(spec, k, KeyText(k), val, ctx);
    }

    // ---- References -----------------------------------------------------------------------------

    /// <summary>
    /// Walks a path: "a/b" from the scope (the scene's roots, or a prefab's root), "." the object
    /// itself, "./a" and "../a" relative to it.
    /// </summary>
    static ObjectSpec? Walk(string path, ObjectSpec self, ObjectSpec scope, out string why)
    {
        why = "";
        var p = path.Trim();
        bool relative = p == "." || p == ".." || p.StartsWith("./", StringComparison.Ordinal) || p.StartsWith("../", StringComparison.Ordinal);
        var cur = relative ? self : scope;
        foreach (var seg in p.Split('/'))
        {
            // Empty segments are skipped, so "a//b" equals "a/b" and an empty path stays at the
            // scope.
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..")
            {
                // Climbing stops at the scope and also at a scene's root objects. From a root
                // object "../door" therefore fails, and its sibling has to be written as plain
                // "door".
                if (cur == scope || cur.Parent == null || cur.Parent.IsSceneRoot)
                {
                    why = scope.IsSceneRoot ? "'..' goes above the scene's root objects" : "'..' goes above the prefab's root";
                    return null;
                }
                cur = cur.Parent;
                continue;
            }
            ObjectSpec? next = null;
            int same = 0;
            foreach (var c in cur.Children)
                if (c.Name == seg) { next ??= c; same++; }
            if (same > 1)
            {
                // The engine would take the first one; in a hand-written file that is rarely what was meant.
                why = $"{same} objects named '{seg}' {(cur.IsSceneRoot ? "at the scene's root" : $"under '{cur.Name}'")}; rename one";
                return null;
            }
            if (next == null)
            {
                var where = cur.IsSceneRoot ? "at the scene's root" : $"under '{cur.Name}'";
                why = $"no object '{seg}' {where}";
                // The hint is a path from the scope: asking for "hand" when it lies under "arm"
                // suggests 'arm/hand'.
                if (FindByName(scope, seg) is { } elsewhere && PathOf(elsewhere, scope) is { } hint) why += $"; did you mean '{hint}'?";
                return null;
            }
            cur = next;
        }
        // Reached with paths such as "" in a scene. In a prefab the same path is valid and names
        // the prefab's root.
        if (cur.IsSceneRoot)
        {
            why = "the path names no object";
            return null;
        }
        return cur;
    }

    static ObjectSpec? FindByName(ObjectSpec under, string name)
    {
        foreach (var c in under.Children)
        {
            if (c.Name == name) return c;
            if (FindByName(c, name) is { } d) return d;
        }
        return null;
    }

    static string? PathOf(ObjectSpec node, ObjectSpec scope)
    {
        var parts = new List<string>();
        // The node must lie below the scope, because the climb ends only when it meets the scope.
        for (var n = node; n != scope; n = n.Parent!) parts.Add(n.Name);
        parts.Reverse();
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>
    /// Compares short names without namespace, and accepts a base class or interface, so a
    /// component can be addressed by what it derives from.
    /// </summary>
    static bool TypeIsNamed(Type t, string name)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType) if (b.Name == name) return true;
        return t.GetInterfaces().Any(i => i.Name == name);
    }

    static string ComponentList(ObjectSpec o) =>
        o.Components.Count == 0 ? "it has none" : "it has " + string.Join(", ", o.Components.Select(c => c.Type.Name));

    void ResolveReferences()
    {
        foreach (var (plan, self, scope, node) in pending)
        {
            var target = Walk(plan.Path, self, scope, out var why);
            if (target == null)
            {
                Fault(node, "a path to an existing object", $"'{plan.Path}' ({why})");
                continue;
            }
            if (plan.Kind == RefKind.Component)
            {
                // A component named in the path is searched by name, otherwise the first one that
                // fits the field's type is taken. Only the named case can fail the assignability
                // check below, for example when the path names a component the field cannot hold.
                int ci = plan.ComponentName != null
                    ? target.Components.FindIndex(c => TypeIsNamed(c.Type, plan.ComponentName))
                    : target.Components.FindIndex(c => plan.FieldType.IsAssignableFrom(c.Type));
                if (ci < 0)
                {
                    var wanted = plan.ComponentName ?? plan.FieldType.Name;
                    Fault(node, $"a {wanted} component on '{plan.Path}' ({ComponentList(target)})", "none");
                    continue;
                }
                if (!plan.FieldType.IsAssignableFrom(target.Components[ci].Type))
                {
                    Fault(node, $"a {plan.FieldType.Name} for this field", $"a {target.Components[ci].Type.Name} at '{plan.Path}'");
                    continue;
                }
                plan.ComponentIndex = ci;
            }
            // The address is counted from the scope even when the path was relative to the object
            // itself.
            plan.Address = target.AddressFrom(scope)!;
        }
        pending.Clear();
    }

    // ---- Helpers ----------------------------------------------------------------------------------

    /// <summary>"a field of T (did you mean 'x'?)", or the list of its fields when nothing is close.</summary>
    static string FieldOf(Type t, string key)
    {
        var names = SettableMembers.Names(t).ToList();
        return Nearest(key, names) is { } near
            ? $"a field of {t.Name} (did you mean '{near}'?)"
            : $"a field of {t.Name} ({string.Join(", ", names)})";
    }

    /// <summary>The candidate a typo most likely meant: at most a third of the letters off, case aside.</summary>
    static string? Nearest(string word, IEnumerable<string> candidates)
    {
        string? best = null;
        // One more than the edits allowed, since a candidate must come in below it. Six letters
        // give 3, so two edits pass; two letters give 2, so one does. Null means nothing was close
        // enough.
        int bestDistance = Math.Max(1, word.Length / 3) + 1;
        foreach (var c in candidates)
        {
            int d = Distance(word.ToLowerInvariant(), c.ToLowerInvariant());
            // At a tie, the spelling that starts like the typo ("sprite" over "Sprite").
            bool sameStart = c.Length > 0 && word.Length > 0 && c[0] == word[0];
            if (d < bestDistance || (d == bestDistance && sameStart && best != null && best[0] != word[0])) { best = c; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Edits between two words, a swap of neighbours counting as one (the commonest typo).</summary>
    static int Distance(string a, string b)
    {
        // d[i, j] is the number of edits between the first i letters of a and the first j of b, so
        // each cell needs only cells filled before it.
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // For "anme" and "name", d[2, 2] becomes d[0, 0] + 1 = 1 instead of 2. That
                // matters for short words: at four letters only one edit is allowed.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    void Fault(YamlNode node, string expected, string found) => Faults.Add($"{file}:{Line(node)}: expected {expected}, found {found}");

    static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// A key that is itself a list or mapping gives an empty string, which on an object matches no
    /// known key and is faulted as such.
    /// </summary>
    static string KeyText(YamlNode k) => (k as YamlScalarNode)?.Value ?? "";

    /// <summary>
    /// Null means the node is no scalar, while an empty string means a scalar without text. Callers
    /// that need real text test for Length &gt; 0, which rules out both.
    /// </summary>
    static string? ScalarText(YamlNode v) => v is YamlScalarNode s ? s.Value ?? "" : null;

    /// <summary>Nothing written, "~" or "null" (plain, not quoted).</summary>
    static bool IsNull(YamlNode v) =>
        v is YamlScalarNode { Style: not (ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) } s
        && (string.IsNullOrEmpty(s.Value) || s.Value == "~" || s.Value == "null");

    static string Describe(YamlNode v) => v switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode q => q.Children.Count == 0 ? "an empty list" : $"a list of {q.Children.Count}",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };

    /// <summary>
    /// Self is the object the value is set on and Scope the one its paths start from. For an
    /// override these lie in different scopes: Self is inside the instance, Scope outside it, and
    /// Hops is at least 1.
    /// </summary>
    readonly record struct ValueContext(ObjectSpec Self, ObjectSpec Scope, int Hops);
}
