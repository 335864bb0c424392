using System.Numerics;

namespace KelvoChase.Engine.Scene;

/// <summary>
/// Placement of a scene object: x right, y up, z forward. Rotations are quaternions; the
/// API's angles are in degrees. Matrices use row vectors (v * M), so a world matrix is
/// local * parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform or one of its ancestors moves; renderers and colliders cache on it.</summary>
    public int Version { get; private set; }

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
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>The local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (signs included).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale is not applied, as for axes).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Applies a full local-to-world transform including scale and mirroring.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Parents this transform. With <paramref name="worldPositionStays"/> the world placement
    /// is kept by recomputing the local one; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent {SceneObject.Name} under its own child.");
        }

        Matrix4x4 world = LocalToWorld;
        Quaternion worldRotation = Rotation;
        Vector3 lossy = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = world.Translation;
                _localRotation = worldRotation;
                _localScale = lossy;
            }
            else
            {
                _localPosition = Vector3.Transform(world.Translation, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                Vector3 parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    parentScale.X == 0 ? lossy.X : lossy.X / parentScale.X,
                    parentScale.Y == 0 ? lossy.Y : lossy.Y / parentScale.Y,
                    parentScale.Z == 0 ? lossy.Z : lossy.Z / parentScale.Z);
            }
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name) => Find(name.AsSpan());

    internal Transform? Find(ReadOnlySpan<char> name)
    {
        foreach (Transform child in _children)
        {
            if (name.SequenceEqual(child.SceneObject.Name))
                return child;
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    internal List<Transform> Children => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children ahead: a holder the game fills and empties
    /// all along (a segment's coins) then never grows in the middle of a run. Copies of a
    /// template get as much room as the template has.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    internal int ChildRoom => _children.Capacity;

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Leaves the parent without touching the local placement or waking anything: for a torn-down copy going back to its pool.</summary>
    internal void DetachForReuse()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
