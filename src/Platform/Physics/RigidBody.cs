using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// Makes its object move under gravity, forces and contacts. The object's colliders (on it
/// and on its children) move with it. A kinematic body is moved only by its own velocity or
/// by its transform, pushes dynamic bodies and is never pushed. A body at rest falls asleep
/// and wakes when touched, pushed or moved.
/// </summary>
public sealed class RigidBody : Behaviour
{
    // A body that comes or goes turns standing colliders into moving ones and back, and joins
    // or leaves the physics' own list of bodies.
    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();

    private void Changed()
    {
        World.BodyChanged(this);
        if (World.Physics is PhysicsWorld physics)
        {
            physics.BodyChanged(this);
        }
    }

    private const float SleepSpeedSquared = 0.05f * 0.05f;
    private const float SleepDelay = 0.5f;
    private const float MaxAngularSpeed = 50f;

    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _isKinematic;
    private bool _inertiaReady;

    /// <summary>In kilograms; 0 or less is refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number of kilograms.");
            }

            _mass = value;
            _inertiaReady = false;
        }
    }

    /// <summary>Linear damping per second (0 is none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                WakeUp();
            }
        }
    }

    /// <summary>Turning about the world axes is locked (for upright characters).</summary>
    public bool FreezeRotation { get; set; }

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            // Writing the speed it already has (a character standing still) is no push.
            if (value != _velocity)
            {
                _velocity = value;
                WakeUp();
            }
        }
    }

    /// <summary>In radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (value != _angularVelocity)
            {
                _angularVelocity = value;
                WakeUp();
            }
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Where the body is (its object's world position).</summary>
    public Vector3 Position => Transform.Position;

    // Solver state, owned by the physics world.
    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    internal Vector3 InverseInertiaLocal { get; set; }

    internal Quaternion SolverRotation { get; set; } = Quaternion.Identity;

    internal Vector3 SolverPosition { get; set; }

    internal Vector3 BiasVelocity { get; set; }

    internal Vector3 BiasAngularVelocity { get; set; }

    internal Vector3 LastWrittenPosition { get; set; }

    internal Quaternion LastWrittenRotation { get; set; }

    internal bool HasWritten { get; set; }

    // The rotation the step last gave its (root) transform, and what the transform made of it
    // (normalised), so giving the same one again can be left out; known only while both hold.
    internal bool RotationKnown { get; set; }

    internal Quaternion RotationGiven { get; set; }

    internal Quaternion RotationHeld { get; set; }

    internal float SleepTimer { get; set; }

    internal int SolverIndex { get; set; } = -1;

    internal bool IsDynamic => !_isKinematic;

    /// <summary>Adds a force (continuous modes act over the next step) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            default:
                _velocity += force;
                break;
        }

        WakeForPush();
    }

    /// <summary>Adds a torque about world axes (continuous modes act over the next step).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque) || FreezeRotation)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                PrepareForImmediateUse();
                _torque += ApplyInertia(torque);
                break;
            case ForceMode.Impulse:
                PrepareForImmediateUse();
                _angularVelocity += ApplyInverseInertia(torque);
                break;
            default:
                _angularVelocity += torque;
                break;
        }

        ClampSpin();
        WakeForPush();
    }

    /// <summary>A torque about a random axis: a random vector inside the unit ball (from the world's random source) times <paramref name="magnitude"/>.</summary>
    public void AddRandomTorque(float magnitude, ForceMode mode = ForceMode.Impulse) =>
        AddTorque(World.Random.InsideUnitSphere * magnitude, mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - Transform.Position, force), mode);
    }

    /// <summary>
    /// The push of an explosion at <paramref name="centre"/>. Inside <paramref name="radius"/>
    /// the strength falls off linearly from <paramref name="force"/> at the centre to 0 at the
    /// edge; outside nothing happens (a radius of 0 or less reaches everywhere at full
    /// strength). The push points from a centre moved <paramref name="upwardsModifier"/> units
    /// down, so it tilts upwards.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var position = Transform.Position;
        var distance = Vector3.Distance(position, centre);
        var falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius)
            {
                return;
            }

            falloff = 1f - (distance / radius);
        }

        var from = centre - (Vector3.UnitY * upwardsModifier);
        var direction = position - from;
        var l = direction.Length();
        direction = l > 1e-6f ? direction / l : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    // A push wakes a sleeping body; on an awake one it leaves the rest timer to the body's
    // speed, so a steady push that moves nothing (a car on its springs) lets it fall asleep.
    private void WakeForPush()
    {
        if (IsSleeping)
        {
            WakeUp();
        }
    }

    public void WakeUp()
    {
        SleepTimer = 0f;
        if (!IsSleeping)
        {
            return;
        }

        IsSleeping = false;
        if (IsAttached)
        {
            if (ReferenceEquals(Transform.MoveWatch, this))
            {
                Transform.MoveWatch = null;
            }

            if (SolverIndex >= 0 && World.Physics is PhysicsWorld physics)
            {
                physics.BodyWoke(this);
            }
        }
    }

    /// <summary>Its transform (or a parent's, or one of its colliders') was moved: the physics looks at it again.</summary>
    internal void WatchedTransformMoved()
    {
        if (IsAttached && SolverIndex >= 0 && World.Physics is PhysicsWorld physics)
        {
            physics.WatchedBodyMoved(this);
        }
    }

    /// <summary>Waiting in the physics' list of bodies that came, went or were switched.</summary>
    internal bool ChangePending { get; set; }

    /// <summary>Stops the body and lets it sleep until something touches, pushes or moves it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal void SetVelocitiesFromSolver(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = FreezeRotation ? Vector3.Zero : angularVelocity;
        ClampSpin();
    }

    /// <summary>Gravity, accumulated forces and damping for one step; clears the forces.</summary>
    internal void IntegrateForces(Vector3 gravity, float dt)
    {
        if (!_isKinematic)
        {
            var acceleration = _force / _mass;
            if (UseGravity)
            {
                acceleration += gravity;
            }

            _velocity += acceleration * dt;
            if (!FreezeRotation && _torque != Vector3.Zero)
            {
                // (No torque turns nothing: the product is zero.)
                _angularVelocity += ApplyInverseInertia(_torque) * dt;
            }

            _velocity *= 1f / (1f + (dt * MathF.Max(Drag, 0f)));
            _angularVelocity *= 1f / (1f + (dt * MathF.Max(AngularDrag, 0f)));
            ClampSpin();
        }

        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal void UpdateSleep(float dt)
    {
        if (_isKinematic)
        {
            return;
        }

        if (_velocity.LengthSquared() < SleepSpeedSquared && _angularVelocity.LengthSquared() < SleepSpeedSquared)
        {
            SleepTimer += dt;
            if (SleepTimer >= SleepDelay)
            {
                Sleep();
            }
        }
        else
        {
            SleepTimer = 0f;
        }
    }

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (_isKinematic || FreezeRotation)
        {
            return Vector3.Zero;
        }

        var q = SolverRotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q)) * InverseInertiaLocal;
        return Vector3.Transform(local, q);
    }

    internal bool InertiaReady => _inertiaReady;

    // The inverse inertia about world axes, kept for the rotation and local inertia it was worked out for.
    private Matrix4x4 _worldInverseInertia;
    private Quaternion _worldInertiaRotation;
    private Vector3 _worldInertiaLocal;
    private bool _worldInertiaReady;

    /// <summary>
    /// The world inverse inertia at <paramref name="rotation"/> (R⁻¹·D·R for row vectors), worked
    /// out again only when the rotation or the inertia changed.
    /// </summary>
    internal Matrix4x4 WorldInverseInertia(Quaternion rotation)
    {
        if (!_worldInertiaReady || rotation != _worldInertiaRotation || InverseInertiaLocal != _worldInertiaLocal)
        {
            var r = Matrix4x4.CreateFromQuaternion(rotation);
            var d = Matrix4x4.CreateScale(InverseInertiaLocal);
            _worldInverseInertia = Matrix4x4.Transpose(r) * d * r;
            _worldInertiaRotation = rotation;
            _worldInertiaLocal = InverseInertiaLocal;
            _worldInertiaReady = true;
        }

        return _worldInverseInertia;
    }

    /// <summary>Recomputes the inertia from the first collider of the body (a box of its extent; a ball without one).</summary>
    internal void RefreshInertia(Collider? shape)
    {
        _inertiaReady = true;
        var box = shape?.LocalInertiaBox() ?? Vector3.One;
        var x2 = box.X * box.X;
        var y2 = box.Y * box.Y;
        var z2 = box.Z * box.Z;
        var k = _mass / 12f;
        if (shape is SphereCollider)
        {
            // A solid ball: 2/5 m r², with d = 2r.
            var i = 0.1f * _mass * x2;
            InverseInertiaLocal = new Vector3(Inverse(i));
        }
        else
        {
            InverseInertiaLocal = new Vector3(Inverse(k * (y2 + z2)), Inverse(k * (x2 + z2)), Inverse(k * (x2 + y2)));
        }
    }

    /// <summary>Outside a step the solver's copy of the pose may be stale: take it from the transform.</summary>
    private void PrepareForImmediateUse()
    {
        SolverRotation = Transform.Rotation;
        if (!_inertiaReady)
        {
            RefreshInertia(SceneObject.GetInChildren<Collider>());
        }
    }

    private Vector3 ApplyInertia(Vector3 v)
    {
        var q = SolverRotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = InverseInertiaLocal;
        local = new Vector3(Inverse(inv.X) * local.X, Inverse(inv.Y) * local.Y, Inverse(inv.Z) * local.Z);
        return Vector3.Transform(local, q);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void ClampSpin()
    {
        var l2 = _angularVelocity.LengthSquared();
        if (l2 > MaxAngularSpeed * MaxAngularSpeed)
        {
            _angularVelocity *= MaxAngularSpeed / MathF.Sqrt(l2);
        }
    }

    private static float Inverse(float x) => x > 1e-9f ? 1f / x : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
