using System.Numerics;
using System.Runtime.CompilerServices;

namespace SweetTrouble.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, Euler rotation (degrees, applied z, then x, then y) and scale of an object, relative to
/// its parent, plus the ordered list of children.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition, localEuler, localScale = Vector3.One;
    Quaternion localRotation = Quaternion.Identity;
    Matrix4x4 world;
    bool worldDirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public string Name => Owner.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>Bumped whenever this transform or an ancestor moves; lets caches (bodies, renderers) notice.</summary>
    public int Version { get; private set; }

    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; localRotation = EulerToQuaternion(value); Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localEuler = QuaternionToEuler(localRotation); Invalidate(); }
    }

    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }

    public Matrix4x4 LocalMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
    }

    /// <summary>Local-to-world matrix (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty) RebuildWorld();
            return world;
        }
    }

    // Every child of a moving object rebuilds its matrix each frame, often in the first frames a
    // scene runs, where the quick first compile of this matrix code costs ten times the optimised one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RebuildWorld()
    {
        world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
        worldDirty = false;
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? new Vector3(Wrap(localEuler.X), Wrap(localEuler.Y), Wrap(localEuler.Z)) : QuaternionToEuler(Rotation);
        set
        {
            if (Parent == null) LocalEulerAngles = value;
            else Rotation = EulerToQuaternion(value);
        }
    }

    /// <summary>World scale, ignoring any skew that rotated parents add.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes by default.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    public void Rotate(Vector3 eulerDelta) => LocalEulerAngles = localEuler + eulerDelta;

    public int SiblingIndex
    {
        get => Parent == null ? Owner.RootIndex() : Parent.children.IndexOf(this);
        set
        {
            if (Parent == null) { Owner.SetRootIndex(value); return; }
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Re-parents; by default the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        var pos = Position; var rot = Rotation; var lossy = LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else Owner.DetachRoot();
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            Owner.MoveToScene(parent.Owner.Scene);
        }
        else Owner.AttachRoot(Owner.Scene);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
        }
        Invalidate();
        Owner.Runtime.OnHierarchyActiveMaybeChanged(Owner);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a direct child by name, or walks a "a/b/c" path; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name, inactive included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>The path from the scene root, "a/b/c".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    void Invalidate()
    {
        Version++;
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        foreach (var c in children) c.Invalidate();
    }

    internal void CopyLocalFrom(Transform src)
    {
        localPosition = src.localPosition; localEuler = src.localEuler; localRotation = src.localRotation; localScale = src.localScale;
        Invalidate();
    }

    const float Deg = MathF.PI / 180f;

    /// <summary>The rotation of Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 e)
    {
        // The same product as Quaternion.CreateFromYawPitchRoll, written out: the library call
        // costs about twenty times more, and every turning object pays it each frame.
        var (sz, cz) = MathF.SinCos(e.Z * Deg * 0.5f);
        var (sx, cx) = MathF.SinCos(e.X * Deg * 0.5f);
        var (sy, cy) = MathF.SinCos(e.Y * Deg * 0.5f);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>Euler angles (degrees, [0, 360)) of a rotation, in the z-x-y order used everywhere here.</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Matrix elements of the rotation; pitch (x) comes from m32 in this convention.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1 - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1 - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1 - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a > 359.9995f) a = 0;
        return MathF.Round(a, 4);
    }
}
