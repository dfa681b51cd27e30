using System.Numerics;

namespace Hearth.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived lazily from the chain of parents and cached until something above changes.
/// Conventions: Y is up, +Z is forward, Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // The inverse of _localToWorld, worked out when first asked for after a move: children placed in
    // world space every frame (walkers under a container) would otherwise invert it each time.
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseStale = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    // Whether _localToWorld's translation still holds while _dirty: only this transform's own rotation
    // or scale changed since the last refresh, and the world position is worked out from the local
    // position and the parent's matrix alone (the translation row of scale * rotation * translation is
    // the translation, whatever the rotation and scale). A walker that turns after it moves is read
    // where it stands without a new matrix.
    private bool _positionHolds;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public TransformChildren Children => new(_children);

    /// <summary>The children now, in a rented array (dispose it), for walks that may change them.</summary>
    internal PooledSnapshot<Transform> ChildSnapshot() => new(_children);

    /// <summary>Bumped whenever this transform or one above it moves; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // The same value again (scripts that place something every frame): nothing moves, nothing below goes stale.
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation == q) return;
            _localRotation = q;
            MarkTurned(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkTurned(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z));
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (!_positionHolds) Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>The inverse of <see cref="LocalToWorld"/>.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values stay and the world values follow the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        SceneObject.DetachFromParentOrScene();
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        SceneObject.AttachToParentOrScene(parent?.SceneObject);

        if (keepWorld)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.World.HierarchyVersion++;
        SceneObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _inverseStale = true;
        _positionHolds = false;
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirty();
    }

    // Its own rotation or scale changed: everything below moves, its own position stays (unless the
    // new value is not finite, which spoils the whole matrix).
    private void MarkTurned(bool finite)
    {
        var holds = finite && (!_dirty || _positionHolds);
        MarkDirty();
        _positionHolds = holds;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
        _positionHolds = false;
    }
}
