using System.Numerics;

namespace Corvale.Engine.Objects;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    // Each child's place among its siblings, numbered again on first use after the children changed.
    private int _siblingIndex;
    private bool _childPlacesStale;

    public Transform? Parent => _parent;

    /// <summary>Moves whenever <see cref="LocalToWorld"/> may have changed (the transform or one above it moved).</summary>
    internal int Version { get; private set; }

    /// <summary>Raised whenever <see cref="Version"/> moves: set by the UI pass on the transforms of the widgets it draws.</summary>
    internal ChangeFlag? MoveFlag;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so a pool's root takes its objects back without growing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not { } parent)
        {
            return 0;
        }

        if (parent._childPlacesStale)
        {
            parent._childPlacesStale = false;
            for (var i = 0; i < parent._children.Count; i++)
            {
                parent._children[i]._siblingIndex = i;
            }
        }

        return _siblingIndex;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        _parent._childPlacesStale = true;
        HierarchyVersion.Moved(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/>. With <paramref name="keepWorld"/> the world pose
    /// is kept; without it the local pose stays as it is.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot be its own ancestor.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;

        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        HierarchyVersion.Moved(this);
        SceneObject.OnParentChanged(parent?.SceneObject);

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }

        MarkDirty();
        SceneObject.NotifyActiveChanged(wasActive);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    /// <remarks>Walks the path in place: windows look their effects up by name every frame, so this allocates nothing.</remarks>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many parents are above this transform.</summary>
    internal int TreeDepth()
    {
        var depth = 0;
        for (var p = _parent; p is not null; p = p._parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>
    /// Where this transform lies against the subtree of <paramref name="t"/> (whose <see cref="TreeDepth"/> is
    /// <paramref name="depth"/>) in a walk of their tree that takes parents before children and children in order:
    /// before it (-1), in it (0) or after it (1).
    /// </summary>
    internal int PlaceAgainst(Transform t, int depth)
    {
        var x = this;
        var xDepth = TreeDepth();
        for (var d = xDepth; d > depth; d--)
        {
            x = x._parent!;
        }

        if (x == t)
        {
            return 0;
        }

        var y = t;
        for (var d = depth; d > xDepth; d--)
        {
            y = y._parent!;
        }

        // This transform is above t: it comes first.
        if (x == y)
        {
            return -1;
        }

        while (x._parent != y._parent)
        {
            x = x._parent!;
            y = y._parent!;
        }

        return x.GetSiblingIndex() < y.GetSiblingIndex() ? -1 : 1;
    }

    internal void DetachFromParent()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        HierarchyVersion.Bump();
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        _childPlacesStale = true;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childPlacesStale = true;
    }

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        Version++;
        MoveFlag?.Raise();
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    internal void ForceDirty()
    {
        _dirty = false;
        MarkDirty();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Tree links are rebuilt by the instantiation, not copied.
        MoveFlag = null;
    }

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _dirty = true;
        Version++;
        MoveFlag?.Raise();
    }

    internal void AdoptChild(Transform child)
    {
        child._parent = this;
        AddChild(child);
        HierarchyVersion.Bump();
    }

    internal void ClearLinks()
    {
        _children.Clear();
        _childPlacesStale = true;
        _parent = null;
        HierarchyVersion.Bump();
    }

    /// <summary>The rotation that turns +Z towards <paramref name="forward"/> with the world up kept up; none for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-10f)
        {
            return Quaternion.Identity;
        }

        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Atan2(forward.Y, MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>
    /// The rotation that turns +Z towards <paramref name="forward"/> and +Y as near <paramref name="up"/> as it can;
    /// the world-up form when the two are parallel.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-10f)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            return LookRotation(forward);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        // Yaw about Y, then pitch about X, then roll about Z, as a game engine applies them.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * toDeg), Wrap(yaw * toDeg), Wrap(roll * toDeg));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
