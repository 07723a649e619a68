using System.Numerics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived from the chain of parents and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _dirty = true;

    // Whether the matrix's first three rows (scale and rotation) were built for the scale and
    // rotation held now, as a root, and the signs of the position they were built with: a root
    // moved without turning only needs its last row written again.
    private bool _basisStale = true;
    private int _basisSigns;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Whether its object is destroyed, kept here so a liveness check on a transform reads the transform alone.</summary>
    internal bool OwnerDestroyed { get; set; }

    /// <summary>
    /// Changes whenever the world placement may have changed since it was last read (this
    /// transform's or any parent's position, rotation, scale or parent): a cheap dirty check
    /// for caches of world-space data.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>The build of the physics queries' grid of standing colliders this transform is in, or 0.</summary>
    internal int StandingGeneration { get; set; }

    /// <summary>
    /// A body on this transform (or above this collider), told once when it or a
    /// parent is next moved, so the physics need not look at sleeping bodies each step to see
    /// whether a hand moved them, and queries can trust the boxes they read for its colliders.
    /// </summary>
    internal Physics.RigidBody? MoveWatch { get; set; }

    public Transform? Parent => _parent;

    /// <summary>The children in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The top of this object's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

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
            var rotation = Normalized(value);
            if (!SameBits.Of(rotation, _localRotation))
            {
                _basisStale = true;
            }

            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!SameBits.Of(value, _localScale))
            {
                _basisStale = true;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The position in the world.</summary>
    public Vector3 Position
    {
        // A root's place is its local one: no matrix needs making for it.
        get => _parent is null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The position in the world (as <see cref="Position"/>), and a stamp that
    /// <see cref="PlacementStamp"/> keeps for as long as this transform and its parents do not
    /// move: one that reads a point every frame (a waypoint) keeps the position and checks the
    /// stamp, instead of reading the place through the chain of parents again.
    /// </summary>
    public Vector3 GetPosition(out int stamp)
    {
        // Brought up to date, so the next move of it or a parent changes the stamp.
        Refresh();
        stamp = Version;
        return _parent is null ? _localPosition : _localToWorld.Translation;
    }

    /// <summary>The stamp of <see cref="GetPosition(out int)"/>: while it is unchanged, so is the position that gave it.</summary>
    public int PlacementStamp => Version;

    /// <summary>The rotation in the world.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }

            Refresh();
            return _rotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(Normalized(value), Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>The scale in the world, leaving out the shear a rotated non-uniform parent adds.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world, as a row-vector matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, up);
        }
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotations.Euler(eulerDegrees), _localRotation);

    /// <summary>
    /// Attaches this object under <paramref name="parent"/> (or makes it a root with null).
    /// With <paramref name="keepWorld"/> the object stays where it is in the world.
    /// Refuses with an error line a parent in another world or among its own children.
    /// </summary>
    public bool SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return true;
        }

        var log = SceneObject.World.Log;
        if (parent is not null)
        {
            if (parent.SceneObject.World != SceneObject.World)
            {
                log.Error($"Cannot parent '{SceneObject.Name}' to '{parent.SceneObject.Name}': they belong to different worlds");
                return false;
            }

            if (parent.SceneObject.IsDestroyed)
            {
                log.Error($"Cannot parent '{SceneObject.Name}' to '{parent.SceneObject.Name}': it is destroyed");
                return false;
            }

            if (parent == this || parent.IsChildOf(this))
            {
                log.Error($"Cannot parent '{SceneObject.Name}' to '{parent.SceneObject.Name}': it is one of its own children");
                return false;
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.World.HierarchyVersion++;
        SceneObject.World.ParentVersion++;
        if (HoldsWidget())
        {
            SceneObject.World.WidgetTreeVersion++;
        }

        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty();
        }

        SceneObject.World.OnParentChanged(SceneObject);
        return true;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform's parent, grandparent, and so on.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = _parent; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first direct child with this exact name, or a path "a/b/c" of them.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (string.Equals(child.SceneObject.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    /// <summary>Detaches every child, keeping their world positions.</summary>
    public void DetachChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null);
        }
    }

    internal void DetachFromParentOnDestroy()
    {
        _parent?._children.Remove(this);
    }

    // Whether a widget sits on this object or anywhere below it.
    private bool HoldsWidget()
    {
        if (SceneObject.WidgetCount > 0)
        {
            return true;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].HoldsWidget())
            {
                return true;
            }
        }

        return false;
    }

    private void MarkDirty()
    {
        if (MoveWatch is { } sleeper)
        {
            MoveWatch = null;
            sleeper.WatchedTransformMoved();
        }

        if (_dirty)
        {
            // Already stale: so are the children, since they were marked with it.
            return;
        }

        _dirty = true;
        Version++;
        if (StandingGeneration != 0 && StandingGeneration == SceneObject.World.StandingGeneration)
        {
            // A standing collider moves: the physics queries' grid no longer holds.
            SceneObject.World.StandingVersion++;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty && (_parent is null || !_parent._dirty))
        {
            return;
        }

        var signs = Signs(_localPosition);
        if (_parent is null && !_basisStale && signs == _basisSigns)
        {
            // Moved, not turned: scale · rotation · translation differs from the last build in
            // its last row alone, which is the position (its zeros made +0, as the product makes
            // them). The other rows hold the position's signs only through products with zero,
            // so they stay as built while the signs stay.
            _localToWorld.M41 = _localPosition.X + 0f;
            _localToWorld.M42 = _localPosition.Y + 0f;
            _localToWorld.M43 = _localPosition.Z + 0f;
            _dirty = false;
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _basisStale = false;
            _basisSigns = signs;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _rotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
            _basisStale = true;
        }

        _dirty = false;
    }

    private static int Signs(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X) >>> 31) | ((BitConverter.SingleToInt32Bits(v.Y) >>> 31) << 1) | ((BitConverter.SingleToInt32Bits(v.Z) >>> 31) << 2);

    private static Quaternion Normalized(Quaternion q)
    {
        var l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
