using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>One object of a parsed file: its settings, components and children.</summary>
internal sealed class ObjectSpec
{
    public string Name = "";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position, Euler;
    public Vector3 Scale = Vector3.One;
    public List<ComponentSpec> Components = new();
    public List<ObjectSpec> Children = new();
    public ObjectSpec? Parent;

    /// <summary>The root of a prefab (and of each of its instances): paths inside it start here.</summary>
    public bool IsScopeRoot;

    /// <summary>The invisible node above a scene's root objects; never built.</summary>
    public bool IsSceneRoot;

    public string File = "";
    public int Line;

    /// <summary>Where this node lands in a blueprint; set when the final tree is flattened.</summary>
    public int Index = -1;

    /// <summary>Copies the tree for a prefab instance; component specs are shared until an override replaces one.</summary>
    public ObjectSpec CloneTree(ObjectSpec? parent)
    {
        var c = (ObjectSpec)MemberwiseClone();
        c.Parent = parent;
        c.Index = -1;
        c.Components = new List<ComponentSpec>(Components);
        c.Children = new List<ObjectSpec>(Children.Count);
        foreach (var child in Children) c.Children.Add(child.CloneTree(c));
        return c;
    }

    /// <summary>Child indices from <paramref name="scope"/> down to this node.</summary>
    public int[]? AddressFrom(ObjectSpec scope)
    {
        var path = new List<int>();
        for (var n = this; n != scope; n = n.Parent)
        {
            if (n.Parent == null) return null;
            path.Add(n.Parent.Children.IndexOf(n));
        }
        path.Reverse();
        return path.ToArray();
    }

    public ObjectSpec Follow(int[] address)
    {
        var n = this;
        foreach (var i in address) n = n.Children[i];
        return n;
    }

    public override string ToString() => Name;
}

/// <summary>A component of a parsed object: its type and the member values set in the file, in order.</summary>
internal sealed class ComponentSpec(Type type, string file, int line, List<MemberValue> members)
{
    public Type Type { get; } = type;
    public string File { get; } = file;
    public int Line { get; } = line;
    public List<MemberValue> Members { get; } = members;

    public int IndexOf(SettableMember m) => Members.FindIndex(x => x.Member == m);

    public ComponentSpec Copy() => new(Type, File, Line, new List<MemberValue>(Members));
}

/// <summary>A member value with the place it was written, for build-time errors.</summary>
internal readonly record struct MemberValue(SettableMember Member, ValuePlan Value, string File, int Line);
