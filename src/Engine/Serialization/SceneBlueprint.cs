/*
 * Turns a finished ObjectSpec tree into a flat array of nodes and makes live objects from that
 * array. From numbers the tree with Collect, then Bind walks it again with a stack of scopes and
 * replaces the hops and address of each reference by the index of its target. Build goes over the
 * nodes twice, objects and components first and member values second, so the values are made
 * against arrays that are already full. It only reads the nodes, so one blueprint can be built
 * more than once.
 */
using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// A checked scene or prefab, flattened parents-first with every reference bound to an index:
/// building it cannot meet a fault of the file, only make objects and set values.
/// </summary>
internal sealed class SceneBlueprint
{
    readonly Node[] nodes;

    /// <summary>
    /// Parent is an index into the same array, or -1 for a root. Types and Members run in parallel:
    /// Members[j] holds the values for the component of Types[j].
    /// </summary>
    sealed class Node
    {
        public required string Name, Tag;
        public int Layer, Parent;
        public bool Active;
        public Vector3 Position, Euler, Scale;
        public required Type[] Types;
        public required MemberValue[][] Members;
    }

    SceneBlueprint(Node[] nodes) => this.nodes = nodes;

    public int Count => nodes.Length;

    /// <summary>Flattens a finished tree: a scene's invisible root (not built) or a prefab's root.</summary>
    public static SceneBlueprint From(ObjectSpec top)
    {
        var order = new List<ObjectSpec>();
        Collect(top, order);
        var scopes = new List<ObjectSpec>();
        var nodes = new Node[order.Count];
        // Needs the Index of every node, since a reference may point to an object further down, so
        // Collect has to finish first.
        Bind(top, scopes, nodes);
        return new SceneBlueprint(nodes);

        static void Collect(ObjectSpec n, List<ObjectSpec> order)
        {
            // Numbers in preorder: A with children B and D, where B holds C, gives A 0, B 1, C 2,
            // D 3. A parent's index is therefore lower than its children's.
            if (!n.IsSceneRoot) { n.Index = order.Count; order.Add(n); }
            foreach (var c in n.Children) Collect(c, order);
        }

        static void Bind(ObjectSpec n, List<ObjectSpec> scopes, Node[] nodes)
        {
            if (n.IsScopeRoot) scopes.Add(n);
            if (!n.IsSceneRoot)
            {
                ValuePlan BindRef(RefPlan r)
                {
                    // Hops counts outwards from the innermost scope: with two scopes open, 0 picks
                    // the last one pushed and 1 the one around it.
                    var scope = scopes[scopes.Count - 1 - r.Hops];
                    var target = scope.Follow(r.Address);
                    return new BoundRefPlan(r.Kind, target.Index, r.ComponentIndex);
                }
                // Component specs may be shared between prefab instances, so bound values go into
                // copies of the members; writing into the spec would give one instance another's
                // indices.
                nodes[n.Index] = new Node
                {
                    Name = n.Name, Tag = n.Tag, Layer = n.Layer, Active = n.Active,
                    Position = n.Position, Euler = n.Euler, Scale = n.Scale,
                    Parent = n.Parent is { IsSceneRoot: false } p ? p.Index : -1,
                    Types = n.Components.Select(c => c.Type).ToArray(),
                    Members = n.Components.Select(c => c.Members.Select(m => m.Value.HasRefs ? m with { Value = m.Value.Bind(BindRef) } : m).ToArray()).ToArray(),
                };
            }
            foreach (var c in n.Children) Bind(c, scopes, nodes);
            if (n.IsScopeRoot) scopes.RemoveAt(scopes.Count - 1);
        }
    }

    /// <summary>
    /// Makes every object and component first, then sets the values, so a reference to an object
    /// further down the file finds it. The caller holds the runtime in building mode and wakes the tree.
    /// </summary>
    public List<SceneObject> Build(Runtime rt, Transform? parent)
    {
        var objects = new SceneObject[nodes.Length];
        var components = new Component[nodes.Length][];
        var roots = new List<SceneObject>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var o = new SceneObject(n.Name, rt) { Tag = n.Tag, Layer = n.Layer };
            objects[i] = o;
            // The parent's slot is already filled because its index is lower; a node with -1 goes
            // under the caller's parent, if there is one.
            var p = n.Parent >= 0 ? objects[n.Parent].Transform : parent;
            if (p != null) o.Transform.SetParent(p, false);
            if (n.Parent < 0) roots.Add(o);
            o.Transform.LocalPosition = n.Position;
            if (n.Euler != Vector3.Zero) o.Transform.LocalEulerAngles = n.Euler;
            o.Transform.LocalScale = n.Scale;
            if (!n.Active) o.SetActive(false);
            var cs = new Component[n.Types.Length];
            for (int j = 0; j < cs.Length; j++) cs[j] = o.AddComponent(n.Types[j]);
            components[i] = cs;
        }
        var state = new BuildState(objects, components);
        for (int i = 0; i < nodes.Length; i++)
            for (int j = 0; j < nodes[i].Members.Length; j++)
                foreach (var m in nodes[i].Members[j])
                {
                    try { m.Member.Set(components[i][j], m.Value.Make(state)); }
                    catch (Exception e)
                    {
                        // A setter called by reflection wraps its exception; the inner one carries
                        // the message worth showing beside the file and line.
                        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                        throw new SceneFileException($"{m.File}:{m.Line}: setting {nodes[i].Types[j].Name}.{m.Member.Name} on '{nodes[i].Name}' failed: {inner.Message}", inner);
                    }
                }
        return roots;
    }
}
