using System.Numerics;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Core;

/// <summary>Position, rotation and scale of an object, local to its parent, with the world values derived.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped on every change of this transform or one above it; renderers and physics cache on it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Counts every change to what the object tree shows: an object made active or inactive, moved in the tree or
    /// destroyed, a component added or enabled or disabled. Whoever walks the tree for what is shown (the UI's
    /// draw order) walks it again only when this has moved.
    /// </summary>
    internal static int TreeChanges => Volatile.Read(ref _treeChanges);
    private static int _treeChanges;
    internal static void NoteTreeChange() => Interlocked.Increment(ref _treeChanges);

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Frame.ToEuler(_localRotation);
        set => LocalRotation = Frame.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Frame.ToEuler(Rotation);
        set => Rotation = Frame.Euler(value);
    }

    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Frame.Forward, Rotation);
        set => Rotation = Frame.LookRotation(value, Frame.Up);
    }

    public Vector3 Right => Vector3.Transform(Frame.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Frame.Up, Rotation);

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction from local to world axes (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Conjugate(Rotation));

    /// <summary>A vector from local to world axes, scale included.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Frame.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Frame.AngleAxis(degrees, axis);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Frame.Up);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Frame.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");

        bool wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        NoteTreeChange();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        if (wasActive != GameObject.ActiveInHierarchy) Runtime.Current.OnHierarchyActivationChanged(GameObject, !wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        NoteTreeChange();
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>A child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Unhooks a destroyed child without treating it as a reparenting.</summary>
    internal void DetachChild(Transform child)
    {
        NoteTreeChange();
        if (_children.Remove(child)) child._parent = null;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Set by physics on the transforms of static colliders: their moves are counted in <see cref="WatchedMoves"/>,
    /// so that a ray cast need not look at every static collider to learn that none of them moved.
    /// </summary>
    internal bool MoveWatched;
    internal static int WatchedMoves => Volatile.Read(ref _watchedMoves);
    private static int _watchedMoves;

    private void MarkDirty()
    {
        Version++;
        if (MoveWatched) Interlocked.Increment(ref _watchedMoves);
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
