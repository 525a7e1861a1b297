using System.Numerics;

namespace Cinder.Engine.Scene;

/// <summary>The children of a transform, read-only; a loop over them allocates nothing.</summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>
/// Position, scale and z rotation of a scene object relative to its parent. World values are
/// derived parent first and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ; // degrees, counter-clockwise
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>
    /// Goes up whenever something in this object's subtree changes what a walk of the tree finds:
    /// a child added, removed or moved, an object switched on or off or destroyed, a component
    /// added, removed, enabled or disabled. Subsystems keep what they gathered from a subtree
    /// while its version stands (the widget toolkit's panels).
    /// </summary>
    internal int TreeVersion { get; private set; }

    /// <summary>Goes up whenever the world matrix may have changed (this transform or one above it moved, turned or scaled).</summary>
    internal int WorldVersion { get; private set; }

    /// <summary>
    /// Goes up whenever a transform in this object's subtree (this one included) is moved, turned
    /// or scaled: while it and this transform's world matrix stand, every world matrix below stands.
    /// </summary>
    internal int MoveVersion { get; private set; }

    /// <summary>Goes up whenever any transform is given another parent (what lies above an object can have changed).</summary>
    internal static int ParentChanges { get; private set; }

    /// <summary>Marks the subtree of this transform and of every one above it as changed.</summary>
    internal void TreeChanged()
    {
        for (var t = this; t != null; t = t.Parent) t.TreeVersion++;
    }
    public int ChildCount => _children.Count;
    public ChildList Children => new(_children);

    /// <summary>The children where they are kept (to be read, not changed, while nothing moves them).</summary>
    internal ReadOnlySpan<Transform> ChildSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent == null ? this : Parent.Root;
    public string Name => SceneObject.Name;

    // A value set again bit for bit (a script placing an object where it stands) changes no matrix.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (Same(value, _localPosition)) return; _localPosition = value; Moved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (Same(value, _localScale)) return; _localScale = value; Moved(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotationZ;
        set { if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(_localRotationZ)) return; _localRotationZ = value; Moved(); }
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Moved()
    {
        for (var t = this; t != null; t = t.Parent) t.MoveVersion++;
        MarkDirty();
    }

    /// <summary>Euler angles (only z is kept; x and y are ignored by a 2D game).</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, _localRotationZ);
        set => LocalRotation = value.Z;
    }

    /// <summary>Scale, then the z rotation, then the position.</summary>
    public Matrix4x4 LocalMatrix => Affine.Placement(_localPosition, _localScale, _localRotationZ);

    public Matrix4x4 WorldMatrix => World;

    /// <summary>The world matrix where it is kept (worked out first when something above changed), not copied.</summary>
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (_dirty)
            {
                _world = Parent == null ? LocalMatrix : Affine.Then(LocalMatrix, Parent.World);
                _dirty = false;
            }
            return ref _world;
        }
    }

    /// <summary>The world z (the depth renderables are drawn by).</summary>
    internal float WorldZ => World.M43;

    public Vector3 Position
    {
        get { ref readonly var m = ref World; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? _localRotationZ : Parent.Rotation + _localRotationZ;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales up the tree (2D lossy scale).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Re-parents; keeps the world position when asked (the default).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        ParentChanges++;
        if (Parent != null) { Parent.TreeChanged(); Parent._children.Remove(this); }
        else SceneObject.World?.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.World?.AddRoot(SceneObject);
        TreeChanged();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Parent.TreeChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            foreach (var c in cur._children)
                if (c.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        TreeChanged();
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too (cleaning a child cleans its parent first).
        if (_dirty) return;
        _dirty = true;
        WorldVersion++;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in _children) c.MarkDirty();
    }
}
