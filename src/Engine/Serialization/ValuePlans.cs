using System.Collections;

namespace SweetTrouble.Engine;

/// <summary>
/// A checked field value of a scene file, ready to be made. Plans are immutable once a file is
/// read, so one parsed prefab serves every instance; references are bound per scene.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>A fresh value for one build (lists and records are never shared between objects).</summary>
    public abstract object? Make(BuildState state);

    public virtual bool HasRefs => false;

    /// <summary>This plan with its references pointed at built objects by index.</summary>
    public virtual ValuePlan Bind(Func<RefPlan, ValuePlan> bindRef) => this;
}

/// <summary>What a build has made so far: every object and its components, by blueprint index.</summary>
internal sealed class BuildState(SceneObject[] objects, Component[][] components)
{
    public SceneObject[] Objects { get; } = objects;
    public Component[][] Components { get; } = components;
}

internal sealed class ConstPlan(object? value) : ValuePlan
{
    public static readonly ConstPlan Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(BuildState state) => Value;
}

internal sealed class ListPlan(Type elementType, bool isArray, ValuePlan[] items) : ValuePlan
{
    readonly bool hasRefs = items.Any(i => i.HasRefs);

    public Type ElementType { get; } = elementType;
    public ValuePlan[] Items { get; } = items;
    public override bool HasRefs => hasRefs;

    public override object? Make(BuildState state)
    {
        if (isArray)
        {
            var a = Array.CreateInstance(ElementType, Items.Length);
            for (int i = 0; i < Items.Length; i++) a.SetValue(Items[i].Make(state), i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(ElementType), Items.Length)!;
        foreach (var item in Items) list.Add(item.Make(state));
        return list;
    }

    public override ValuePlan Bind(Func<RefPlan, ValuePlan> bindRef) =>
        hasRefs ? new ListPlan(ElementType, isArray, Items.Select(i => i.Bind(bindRef)).ToArray()) : this;
}

internal sealed class RecordPlan(Type type, (SettableMember member, ValuePlan value)[] fields) : ValuePlan
{
    readonly bool hasRefs = fields.Any(f => f.value.HasRefs);

    public Type Type { get; } = type;
    public (SettableMember member, ValuePlan value)[] Fields { get; } = fields;
    public override bool HasRefs => hasRefs;

    public override object? Make(BuildState state)
    {
        var o = Activator.CreateInstance(Type, true)!;
        foreach (var (m, v) in Fields) m.Set(o, v.Make(state));
        return o;
    }

    public override ValuePlan Bind(Func<RefPlan, ValuePlan> bindRef) =>
        hasRefs ? new RecordPlan(Type, Fields.Select(f => (f.member, f.value.Bind(bindRef))).ToArray()) : this;
}

internal enum RefKind { Object, Transform, Component }

/// <summary>
/// A reference by path as written in a file. Once the file is read, <see cref="Address"/> holds the
/// target as child indices from the scope it was written in (the scene, or a prefab's root), so a
/// prefab's internal references survive being copied and renamed by overrides.
/// </summary>
internal sealed class RefPlan(RefKind kind, Type fieldType, string path, string? componentName, int hops, string file, int line) : ValuePlan
{
    public RefKind Kind { get; } = kind;
    public Type FieldType { get; } = fieldType;
    public string Path { get; } = path;
    public string? ComponentName { get; } = componentName;

    /// <summary>How many prefab boundaries up from the holding object the path's scope is (overrides reach out).</summary>
    public int Hops { get; } = hops;
    public string File { get; } = file;
    public int Line { get; } = line;
    public int[] Address { get; set; } = [];
    public int ComponentIndex { get; set; } = -1;

    public override bool HasRefs => true;
    public override object? Make(BuildState state) => throw new InvalidOperationException($"{File}:{Line}: reference '{Path}' was never bound");
    public override ValuePlan Bind(Func<RefPlan, ValuePlan> bindRef) => bindRef(this);
}

/// <summary>A reference pointed at an object of the blueprint by index.</summary>
internal sealed class BoundRefPlan(RefKind kind, int node, int component) : ValuePlan
{
    public override object? Make(BuildState state) => kind switch
    {
        RefKind.Object => state.Objects[node],
        RefKind.Transform => state.Objects[node].Transform,
        _ => state.Components[node][component],
    };
}
