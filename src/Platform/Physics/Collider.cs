using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The base of every collider shape. A trigger reports enter and exit instead of pushing;
/// a disabled collider takes no part in contacts. Without a <see cref="RigidBody"/> on its
/// object or a parent, the collider is static. Its shape follows the object's transform,
/// scale included.
/// </summary>
public abstract class Collider : Behaviour
{
    private WorldShape _cachedShape;
    private Aabb _cachedBounds;
    private Transform? _cachedTransform;
    private int _cachedTransformVersion;
    private int _cachedSettings = -1;
    private int _settings;

    public bool IsTrigger
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    }

    /// <summary>Coulomb friction coefficient; two touching colliders use the mean of theirs.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution in 0..1; two touching colliders use the larger of theirs.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest parent, or null when static.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var body = t.SceneObject.Get<RigidBody>();
                if (body is not null && body.Enabled)
                {
                    return body;
                }
            }

            return null;
        }
    }

    /// <summary>A number the physics world gives the collider when it first sees it, to key its pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>The world-space box that holds the shape.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var shape = GetWorldShape();
            var b = shape.ComputeBounds();
            return (b.Min, b.Max);
        }
    }

    /// <summary>
    /// The world shape and its box, kept from the last call while neither the transform (nor a
    /// parent) nor the collider's settings changed, so fixed colliders are not rebuilt each step.
    /// </summary>
    internal ref readonly WorldShape CurrentShape(out Aabb bounds)
    {
        var t = Transform;
        if (_cachedSettings != _settings || !ReferenceEquals(_cachedTransform, t) || _cachedTransformVersion != t.Version)
        {
            _cachedShape = GetWorldShape();
            _cachedBounds = _cachedShape.ComputeBounds();

            // Read after the shape: building it brought the transform up to date.
            _cachedTransformVersion = t.Version;
            _cachedTransform = t;
            _cachedSettings = _settings;
        }

        bounds = _cachedBounds;
        return ref _cachedShape;
    }

    /// <summary>Shape settings (centre, size, radius, trigger flag and the like) call this when they change.</summary>
    protected void SettingsChanged()
    {
        _settings++;
        StandingChanged();
    }

    private void StandingChanged()
    {
        if (IsAttached)
        {
            World.ColliderChanged(this);
        }
    }

    protected internal override void OnEnabled() => StandingChanged();

    protected internal override void OnDisabled() => StandingChanged();

    protected internal override void OnDestroyed() => StandingChanged();

    /// <summary>Waiting in the world's <see cref="World.LayoutChanges"/>.</summary>
    internal bool LayoutPending { get; set; }

    /// <summary>Where the physics step keeps this collider in its arrays (valid while the standing layout holds).</summary>
    internal int StepIndex { get; set; } = -1;

    /// <summary>The place in the physics step's arrays this collider left when it went out of the layout, kept for its return.</summary>
    internal int HoleIndex { get; set; } = -1;

    /// <summary>The build of the standing layout this collider stood in, and its transform's version then.</summary>
    internal int LayoutGeneration { get; set; }

    internal int LayoutTransformVersion { get; set; }

    /// <summary>
    /// Set once a collider without a body has been moved after it was entered in the standing
    /// layout: from then on it is looked at each step instead of rebuilding the layout each move.
    /// </summary>
    internal bool Roams { get; set; }

    /// <summary>False for a collider that only stands for one in events (a test double); physics skips it.</summary>
    internal virtual bool HasShape => false;

    /// <summary>The shape in world space, from the object's transform (a point when it has none).</summary>
    internal virtual WorldShape GetWorldShape() => WorldShape.Sphere(Transform.Position, 0f);

    /// <summary>The shape's extent along its own axes, for the body's inertia (local, scaled).</summary>
    internal virtual Vector3 LocalInertiaBox() => Vector3.One;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
