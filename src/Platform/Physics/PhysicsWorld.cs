using System.Numerics;
using System.Runtime.InteropServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The world's rigid-body physics. Each fixed step goes over the awake bodies (sleeping ones
/// keep their place and cost nothing until woken), applies gravity and forces, reads the
/// colliders that move, finds touching pairs (standing layout and a sweep of what moves, then
/// exact shape tests), resolves contacts by sequential impulses with restitution and friction,
/// and moves the bodies. Contact and trigger events of the step are sent by <see cref="DispatchEvents"/>.
/// Steady steps allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation
{
    private const float Slop = 0.005f;
    private const float PositionCorrection = 0.2f;
    private const float BounceThreshold = 1f;
    private const float SpeculativeMargin = 0.02f;

    // A collider's owner not yet looked up (new in the layout).
    private const int Unowned = -2;

    private readonly World _world;
    private readonly SpatialHash _hash = new();
    private readonly List<Collider> _found = [];
    private readonly List<(int A, int B)> _pairs = [];
    private readonly Dictionary<long, PairState> _pairStates = [];
    private readonly List<long> _stalePairs = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<PendingEvent> _dispatching = [];

    private Collider[] _colliders = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Aabb[] _bounds = new Aabb[64];
    private int[] _owner = new int[64];
    private bool[] _inert = new bool[64];
    private bool[] _active = new bool[64];

    // Each collider's part of a pair's key and its trigger flag, as it entered the layout (or was
    // switched in place), so a pair at rest is looked at without reading either collider.
    private int[] _ids = new int[64];
    private bool[] _trigger = new bool[64];
    private int _colliderCount;

    private RigidBody[] _bodies = new RigidBody[64];
    private BodyState[] _state = new BodyState[64];
    private int _bodyCount;

    private Constraint[] _constraints = new Constraint[256];

    // The velocities of each constraint's two bodies as the solver's pass began.
    private Velocities[] _settledWas = new Velocities[512];
    private int _constraintCount;
    private PairTouch[] _touches = new PairTouch[64];
    private int _touchCount;
    private int _nextColliderId;
    private int _reserved;
    private int _stamp;
    private float _step = Clock.FixedStep;
    private bool _quiet;

    // Pair states met this step, states of pairs of the current standing build, and whether
    // this step's pairs left the standing ones out (their touches holding from before).
    private int _freshStates;
    private int _standingStates;
    private bool _standingSkipped;
    private bool _layoutFresh;

    public PhysicsWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public World World => _world;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Impulse passes per step; more make stacks stiffer.</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>
    /// Whether the impulse passes stop at the first one that changes nothing (to the bit), which
    /// gives the very result of running them all; off runs every pass (for tests that compare).
    /// </summary>
    internal bool StopsWhenSettled { get; set; } = true;

    /// <summary>
    /// Whether a body given by the step the very rotation it was given last (and still holds)
    /// has only its place set; off sets both every step (for tests that compare).
    /// </summary>
    internal bool KeepsGivenRotation { get; set; } = true;

    /// <summary>Impulse passes not run because an earlier one of their step changed nothing (for tests and tools).</summary>
    internal long PassesSpared { get; private set; }

    public BroadphaseMode Broadphase { get; set; } = BroadphaseMode.SpatialHash;

    /// <summary>Width of a broadphase cell in world units.</summary>
    public float CellSize
    {
        get => _hash.CellSize;
        set => _hash.CellSize = value;
    }

    /// <summary>Goes up whenever anything that stands may have changed (made, moved, switched, destroyed), or a collider on a body came or went.</summary>
    public int StandingVersion => _world.StandingVersion + _world.LayoutChangeVersion;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Pairs the broadphase handed on in the last step (for tools and benchmarks).</summary>
    public int LastPairCount { get; private set; }

    // The step.

    public void Integrate(float step)
    {
        if (!(step > 0f))
        {
            return;
        }

        StepCount++;
        _stamp++;
        _step = step;
        var awake = GatherBodies(step);
        var changed = GatherColliders();
        if (!awake && !changed && _quiet)
        {
            // Every body rests and nothing moved since the last step, which left it so: this
            // step would find the same pairs, solve nothing and move nothing.
            return;
        }

        FindPairs();
        TestPairs(step);
        Solve();
        MoveBodies(step);
        EndPairs();
        _quiet = !awake;
    }

    public void DispatchEvents()
    {
        if (_events.Count == 0)
        {
            return;
        }

        // Hooks may destroy, disable or move things; they see the events of this step only.
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        for (var i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            var a = e.A.IsAttached ? e.A.SceneObject : null;
            var b = e.B.IsAttached ? e.B.SceneObject : null;
            switch (e.Kind)
            {
                case EventKind.Contact:
                    if (a is not null)
                    {
                        _world.SendContact(a, new Contact(e.B, e.Point, e.Normal, e.RelativeVelocity));
                    }

                    if (b is not null)
                    {
                        _world.SendContact(b, new Contact(e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    }

                    break;
                case EventKind.TriggerEnter:
                    if (a is not null)
                    {
                        _world.SendTriggerEnter(a, e.B);
                    }

                    if (b is not null)
                    {
                        _world.SendTriggerEnter(b, e.A);
                    }

                    break;
                default:
                    if (a is not null)
                    {
                        _world.SendTriggerExit(a, e.B);
                    }

                    if (b is not null)
                    {
                        _world.SendTriggerExit(b, e.A);
                    }

                    break;
            }
        }

        _dispatching.Clear();
    }

    /// <summary>Applies the forces of the awake bodies; true when any of them moves this step.</summary>
    private bool GatherBodies(float dt)
    {
        SyncBodies();
        SortAwake();
        var awake = false;
        for (var k = 0; k < _awake.Count; k++)
        {
            var slot = _awake[k];
            var body = _bodies[slot];
            if (body.IsSleeping)
            {
                // Fell asleep in the last step (or was put to sleep): at rest from now on.
                PutToRest(slot);
                _awake.RemoveAt(k);
                k--;
                continue;
            }

            var t = body.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var moved = body.HasWritten && (position != body.LastWrittenPosition || rotation != body.LastWrittenRotation);
            if (moved && body.IsDynamic)
            {
                // Moved by hand: it starts its rest over.
                body.WakeUp();
            }

            if (!body.InertiaReady)
            {
                body.RefreshInertia(body.SceneObject.GetInChildren<Collider>());
            }

            body.SolverPosition = position;
            body.SolverRotation = rotation;
            body.IntegrateForces(Gravity, dt);
            ref var s = ref _state[slot];
            s.Velocity = body.Velocity;
            s.Angular = body.AngularVelocity;
            s.BiasVelocity = Vector3.Zero;
            s.BiasAngular = Vector3.Zero;
            s.InverseMass = body.InverseMass;
            s.InverseInertia = !body.IsDynamic || body.FreezeRotation ? default : body.WorldInverseInertia(rotation);
            s.Awake = body.IsDynamic || moved || body.Velocity != Vector3.Zero || body.AngularVelocity != Vector3.Zero;
            s.Dynamic = body.IsDynamic;
            _refreshStamp[slot] = _stamp;
            awake |= s.Awake;
        }

        return awake;
    }

    /// <summary>
    /// Brings the colliders up to date: the standing ones from the layout (rebuilt only when it
    /// changed), the loose ones (on bodies, or roaming) read again. True when anything differs
    /// from the last step.
    /// </summary>
    private bool GatherColliders()
    {
        EnsureStandingGrid();

        // Rebuilt here or by a query since the last step.
        var changed = _layoutFresh;
        _layoutFresh = false;
        if (_parentVersion != _world.ParentVersion)
        {
            // Something was given another parent: a collider may move with another body now.
            _parentVersion = _world.ParentVersion;
            changed |= CheckLooseOwners();
        }

        // The colliders of sleeping bodies hold as the step that laid them to rest left them.
        for (var k = 0; k < _stepLoose.Count; k++)
        {
            var n = _stepLoose[k];
            var owner = _owner[n];
            if (owner >= 0 && _refreshStamp[owner] != _stamp)
            {
                continue;
            }

            changed |= ReadLoose(n, owner);
        }

        return changed;
    }

    /// <summary>Builds the layout again when a loose collider now moves with another body than it was entered with; true then.</summary>
    private bool CheckLooseOwners()
    {
        for (var k = 0; k < _stepLoose.Count; k++)
        {
            var n = _stepLoose[k];
            if (!ReferenceEquals(_colliders[n].AttachedBody, _bodyOf[n]))
            {
                _world.StandingVersion++;
                EnsureStandingGrid();
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads a loose collider's shape and box as it is now; true when anything differs from the last step.</summary>
    private bool ReadLoose(int n, int owner)
    {
        if (owner == Unowned)
        {
            // New in the layout: which body's place it moves with.
            var body = _bodyOf[n];
            owner = body is not null && body.SolverIndex >= 0 && body.SolverIndex < _bodyCount && ReferenceEquals(_bodies[body.SolverIndex], body) ? body.SolverIndex : -1;
        }

        var c = _colliders[n];
        var before = _bounds[n];
        var wasActive = _active[n];
        var wasOwner = _owner[n];
        _shapes[n] = c.CurrentShape(out var box);
        var active = owner >= 0 && _state[owner].Awake;
        if (active)
        {
            // Room for this step's motion, so speculative contacts are found before the bodies meet.
            var reach = new Vector3(SpeculativeMargin + (_state[owner].Velocity.Length() * _step));
            box = new Aabb(box.Min - reach, box.Max + reach);
        }

        _bounds[n] = box;
        _owner[n] = owner;
        _active[n] = active;
        _inert[n] = owner < 0 && !c.IsTrigger;
        _trigger[n] = c.IsTrigger;
        var t = c.Transform;
        var onChild = owner >= 0 && !ReferenceEquals(t, _bodies[owner].Transform);
        _onChild[n] = onChild;
        if (onChild && _bodies[owner].IsSleeping)
        {
            // A collider below a sleeping body: moved on its own, it is read again.
            t.MoveWatch = _bodies[owner];
        }

        return active || wasActive != active || wasOwner != owner || before.Min != box.Min || before.Max != box.Max;
    }

    private void FindPairs()
    {
        _pairs.Clear();
        _heldStates = 0;
        _heldPairs = 0;
        _entering.Clear();
        if (Broadphase == BroadphaseMode.AllPairs)
        {
            SpatialHash.FindPairsAll(_bounds.AsSpan(0, _colliderCount), _inert.AsSpan(0, _colliderCount), _pairs);
        }
        else
        {
            // What stands pairs with what stands once per layout; what moves looks itself up.
            _loosePairs.Clear();
            FindLoosePairs();
            FindLooseStandingPairs();

            // A fixed order, the same as testing every pair, so the solver's result never
            // depends on how the grid happened to hash: the pairs of loose colliders sorted,
            // merged with the standing ones (sorted when the layout was built).
            _loosePairs.Sort();
            if (_standingKept)
            {
                // The standing pairs' touches hold from the step that went through them.
                for (var l = 0; l < _loosePairs.Count; l++)
                {
                    var key = _loosePairs[l];
                    _pairs.Add(((int)(key >> 32), (int)(uint)key));
                }

                LastPairCount = _standingPairs.Count + _pairs.Count + _heldPairs;
                return;
            }

            MergePairs();
        }

        LastPairCount = _pairs.Count + _heldPairs;
    }

    private void MergePairs()
    {
        var standing = _standingPairs;
        var loose = _loosePairs;
        int s = 0, l = 0;
        while (s < standing.Count || l < loose.Count)
        {
            if (l == loose.Count || (s < standing.Count && PairKey(standing[s]) < loose[l]))
            {
                _pairs.Add(standing[s++]);
            }
            else
            {
                var key = loose[l++];
                _pairs.Add(((int)(key >> 32), (int)(uint)key));
            }
        }
    }

    private void TestPairs(float dt)
    {
        _freshStates = 0;
        _standingSkipped = _standingKept;
        _constraintCount = 0;
        _touchCount = 0;
        var m = default(Manifold);
        for (var p = 0; p < _pairs.Count; p++)
        {
            var (i, j) = _pairs[p];
            var oa = _owner[i];
            var ob = _owner[j];
            if (oa >= 0 && oa == ob)
            {
                // Parts of one body do not touch each other.
                continue;
            }

            if (_trigger[i] || _trigger[j])
            {
                if (ShapesOverlap(i, j))
                {
                    KeepPair(_colliders[i], _colliders[j], trigger: true, out _, standing: _stands[i] && _stands[j]);
                }

                continue;
            }

            var dynamicA = oa >= 0 && _state[oa].Dynamic;
            var dynamicB = ob >= 0 && _state[ob].Dynamic;
            if (!dynamicA && !dynamicB)
            {
                continue;
            }

            if (!_active[i] && !_active[j])
            {
                // Both at rest (asleep, or asleep against something fixed): the touch holds as it was.
                RefreshPair(Key(_ids[i], _ids[j]));
                continue;
            }

            var margin = SpeculativeMargin + (RelativeSpeed(oa, ob) * dt);
            if (!Narrowphase.Collide(_shapes[i], _shapes[j], ref m, margin))
            {
                continue;
            }

            WakeOther(oa, ob);
            AddTouch(i, j, oa, ob, ref m, dt);
        }

        _standingKept = Broadphase == BroadphaseMode.SpatialHash;
    }

    private float RelativeSpeed(int oa, int ob)
    {
        var va = oa >= 0 ? _state[oa].Velocity : Vector3.Zero;
        var vb = ob >= 0 ? _state[ob].Velocity : Vector3.Zero;
        return (va - vb).Length();
    }

    /// <summary>A moving body touching a sleeping one wakes it.</summary>
    private void WakeOther(int oa, int ob)
    {
        for (var k = 0; k < 2; k++)
        {
            var o = k == 0 ? oa : ob;
            if (o < 0 || !_bodies[o].IsSleeping || !_state[o].Dynamic)
            {
                continue;
            }

            var body = _bodies[o];
            body.WakeUp();
            ref var s = ref _state[o];
            s.Awake = true;
            s.InverseMass = body.InverseMass;
            s.InverseInertia = body.FreezeRotation ? default : body.WorldInverseInertia(body.SolverRotation);
        }
    }

    private void AddTouch(int i, int j, int oa, int ob, ref Manifold m, float dt)
    {
        var ca = _colliders[i];
        var cb = _colliders[j];
        var friction = (ca.Friction + cb.Friction) * 0.5f;
        var bounce = MathF.Max(ca.Bounciness, cb.Bounciness);
        var n = m.Normal;
        Geometry.Basis(n, out var t1, out var t2);
        var first = _constraintCount;
        var deepest = float.MinValue;
        for (var k = 0; k < m.Count; k++)
        {
            if (_constraintCount == _constraints.Length)
            {
                Array.Resize(ref _constraints, _constraints.Length * 2);
            }

            ref var c = ref _constraints[_constraintCount++];
            var point = m.Points[k];
            var depth = m.Depths[k];
            deepest = MathF.Max(deepest, depth);
            c.A = oa;
            c.B = ob;
            c.Normal = n;
            c.Tangent1 = t1;
            c.Tangent2 = t2;
            c.ArmA = oa >= 0 ? point - _bodies[oa].SolverPosition : Vector3.Zero;
            c.ArmB = ob >= 0 ? point - _bodies[ob].SolverPosition : Vector3.Zero;
            c.MassNormal = InverseEffectiveMass(oa, ob, c.ArmA, c.ArmB, n);
            c.MassTangent1 = InverseEffectiveMass(oa, ob, c.ArmA, c.ArmB, t1);
            c.MassTangent2 = InverseEffectiveMass(oa, ob, c.ArmA, c.ArmB, t2);
            c.Friction = friction;
            c.ImpulseNormal = 0f;
            c.ImpulseTangent1 = 0f;
            c.ImpulseTangent2 = 0f;
            c.ImpulseBias = 0f;
            var vn = Vector3.Dot(RelativeVelocity(oa, ob, c.ArmA, c.ArmB), n);

            // Apart by a gap: the bodies may close it this step but not pass it (a speculative contact).
            c.Target = depth < 0f ? depth / dt : 0f;
            if (bounce > 0f && vn < -BounceThreshold && (depth >= 0f || (-vn * dt) > -depth))
            {
                c.Target = MathF.Max(c.Target, -bounce * vn);
            }

            c.BiasTarget = depth > Slop ? PositionCorrection * (depth - Slop) / dt : 0f;
            c.Depth = depth;
        }

        if (_touchCount == _touches.Length)
        {
            Array.Resize(ref _touches, _touches.Length * 2);
        }

        var relative = (oa >= 0 ? _state[oa].Velocity : Vector3.Zero) - (ob >= 0 ? _state[ob].Velocity : Vector3.Zero);
        _touches[_touchCount++] = new PairTouch(i, j, first, _constraintCount - first, deepest, m.Points[0], n, relative);
    }

    private void Solve()
    {
        if (_settledWas.Length < 2 * _constraints.Length)
        {
            // Grown with the constraints (taken ahead with them), not with each step's count.
            _settledWas = new Velocities[2 * _constraints.Length];
        }

        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            if (StopsWhenSettled)
            {
                for (var k = 0; k < _constraintCount; k++)
                {
                    ref readonly var c = ref _constraints[k];
                    _settledWas[2 * k] = VelocitiesOf(c.A);
                    _settledWas[(2 * k) + 1] = VelocitiesOf(c.B);
                }
            }

            // Whether every impulse came out as it went in.
            var held = true;
            for (var k = 0; k < _constraintCount; k++)
            {
                ref var c = ref _constraints[k];
                var v = RelativeVelocity(c.A, c.B, c.ArmA, c.ArmB);
                var vn = Vector3.Dot(v, c.Normal);
                var lambda = c.MassNormal * (c.Target - vn);
                var old = c.ImpulseNormal;
                c.ImpulseNormal = MathF.Max(old + lambda, 0f);
                held &= SameBits.Of(old, c.ImpulseNormal);
                ApplyImpulse(c.A, c.B, c.ArmA, c.ArmB, c.Normal * (c.ImpulseNormal - old));

                var limit = c.Friction * c.ImpulseNormal;
                v = RelativeVelocity(c.A, c.B, c.ArmA, c.ArmB);
                lambda = -c.MassTangent1 * Vector3.Dot(v, c.Tangent1);
                old = c.ImpulseTangent1;
                c.ImpulseTangent1 = Math.Clamp(old + lambda, -limit, limit);
                held &= SameBits.Of(old, c.ImpulseTangent1);
                ApplyImpulse(c.A, c.B, c.ArmA, c.ArmB, c.Tangent1 * (c.ImpulseTangent1 - old));

                lambda = -c.MassTangent2 * Vector3.Dot(v, c.Tangent2);
                old = c.ImpulseTangent2;
                c.ImpulseTangent2 = Math.Clamp(old + lambda, -limit, limit);
                held &= SameBits.Of(old, c.ImpulseTangent2);
                ApplyImpulse(c.A, c.B, c.ArmA, c.ArmB, c.Tangent2 * (c.ImpulseTangent2 - old));

                // Overlap is pushed out on separate velocities that move the bodies but do not
                // stay with them, so resolving a penetration adds no bounce.
                if (c.BiasTarget > 0f)
                {
                    var vb = BiasRelativeVelocity(c.A, c.B, c.ArmA, c.ArmB);
                    lambda = c.MassNormal * (c.BiasTarget - Vector3.Dot(vb, c.Normal));
                    old = c.ImpulseBias;
                    c.ImpulseBias = MathF.Max(old + lambda, 0f);
                    held &= SameBits.Of(old, c.ImpulseBias);
                    ApplyBiasImpulse(c.A, c.B, c.ArmA, c.ArmB, c.Normal * (c.ImpulseBias - old));
                }
            }

            if (held && StopsWhenSettled && Settled())
            {
                // The pass left every impulse and every velocity it works on as it found them,
                // to the bit: each pass after it would do the very same, so they are not run.
                PassesSpared += SolverIterations - iteration - 1;
                break;
            }
        }

    }

    /// <summary>Whether the velocities of every constrained body are, to the bit, the ones the pass began with.</summary>
    private bool Settled()
    {
        for (var k = 0; k < _constraintCount; k++)
        {
            ref readonly var c = ref _constraints[k];
            if (!VelocitiesOf(c.A).Same(_settledWas[2 * k]) || !VelocitiesOf(c.B).Same(_settledWas[(2 * k) + 1]))
            {
                return false;
            }
        }

        return true;
    }

    private Velocities VelocitiesOf(int body)
    {
        if (body < 0)
        {
            return default;
        }

        ref readonly var s = ref _state[body];
        return new Velocities(s.Velocity, s.Angular, s.BiasVelocity, s.BiasAngular);
    }

    private void MoveBodies(float dt)
    {
        // Those woken by a touch this step move with the rest, in the order of their places.
        SortAwake();
        for (var k = 0; k < _awake.Count; k++)
        {
            var i = _awake[k];
            var body = _bodies[i];
            ref var s = ref _state[i];
            if (body.IsSleeping)
            {
                continue;
            }

            body.SetVelocitiesFromSolver(s.Velocity, s.Angular);
            var velocity = body.Velocity + s.BiasVelocity;
            var angular = body.AngularVelocity + s.BiasAngular;
            var position = body.SolverPosition + (velocity * dt);
            var rotation = body.SolverRotation;
            if (angular != Vector3.Zero)
            {
                var spin = new Quaternion(angular * (0.5f * dt), 0f);
                rotation = Quaternion.Normalize(rotation + (spin * rotation));
            }

            _moveStamp[i] = _stamp;
            _drift[i] = rotation == body.SolverRotation ? Vector3.Distance(position, body.SolverPosition) : float.PositiveInfinity;
            if (position != body.SolverPosition || rotation != body.SolverRotation)
            {
                // The step moves it, not a hand.
                if (ReferenceEquals(body.Transform.MoveWatch, body))
                {
                    body.Transform.MoveWatch = null;
                }

                var t = body.Transform;
                if (KeepsGivenRotation && body.RotationKnown && t.Parent is null && SameBits.Of(rotation, body.RotationGiven) && SameBits.Of(t.LocalRotation, body.RotationHeld))
                {
                    // Given the rotation it was given last, which it still holds: setting it again
                    // would normalise it to what it holds and change nothing, so only the place is set.
                    t.Position = position;
                }
                else
                {
                    t.SetPositionAndRotation(position, rotation);
                    body.RotationKnown = t.Parent is null;
                    body.RotationGiven = rotation;
                    body.RotationHeld = t.LocalRotation;
                }
            }

            // Read back what the transform holds, so rounding is not taken for a move by hand.
            body.LastWrittenPosition = body.Transform.Position;
            body.LastWrittenRotation = body.Transform.Rotation;
            body.HasWritten = true;
            body.UpdateSleep(dt);

            // Watched until the next step, so the queries know whether a hand moved it since.
            Watch(i);
        }
    }

    // Pairs and their events.

    private void EndPairs()
    {
        for (var t = 0; t < _touchCount; t++)
        {
            ref readonly var touch = ref _touches[t];
            var touching = touch.Deepest >= 0f;
            for (var k = touch.First; !touching && k < touch.First + touch.Count; k++)
            {
                touching = _constraints[k].ImpulseNormal > 0f;
            }

            if (!touching)
            {
                continue;
            }

            KeepPair(_colliders[touch.A], _colliders[touch.B], trigger: false, out var isNew);
            if (isNew)
            {
                _events.Add(new PendingEvent(EventKind.Contact, _colliders[touch.A], _colliders[touch.B], touch.Point, touch.Normal, touch.RelativeVelocity));
            }
        }

        HoldEnteringPairs();
        _stalePairs.Clear();
        var held = _freshStates + (_standingSkipped ? _standingStates : 0) + _heldStates;
        if (held == _pairStates.Count)
        {
            // Every pair kept from before was met again this step (or is a standing one that
            // holds): none ended, and there is no need to go through them all to see it.
            return;
        }

        foreach (var (key, state) in _pairStates)
        {
            if (state.Stamp != _stamp && !(_standingKept && state.StandingBuild == _standingBuild) && !HeldByRest(state))
            {
                _stalePairs.Add(key);
            }
        }

        for (var i = 0; i < _stalePairs.Count; i++)
        {
            var key = _stalePairs[i];
            var state = _pairStates[key];
            _pairStates.Remove(key);
            if (state.StandingBuild == _standingBuild && state.StandingBuild != 0)
            {
                _standingStates--;
            }

            if (state.Trigger)
            {
                _events.Add(new PendingEvent(EventKind.TriggerExit, state.A, state.B, default, default, default));
            }
            else
            {
                // Whatever held a sleeping body up may be gone.
                WakeAttached(state.A);
                WakeAttached(state.B);
            }
        }
    }

    private static void WakeAttached(Collider c)
    {
        if (c.IsAttached && !c.IsDestroyed && c.AttachedBody is { } body)
        {
            body.WakeUp();
        }
    }

    private void KeepPair(Collider a, Collider b, bool trigger, out bool isNew, bool standing = false)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairStates, Key(a, b), out var exists);
        isNew = !exists;
        var was = exists && state.StandingBuild == _standingBuild && state.StandingBuild != 0;
        if (was != standing)
        {
            _standingStates += standing ? 1 : -1;
        }

        if (state.Stamp != _stamp)
        {
            _freshStates++;
        }

        state.StandingBuild = standing ? _standingBuild : 0;
        if (!exists)
        {
            state.A = a;
            state.B = b;
            state.Trigger = trigger;
            if (trigger)
            {
                _events.Add(new PendingEvent(EventKind.TriggerEnter, a, b, default, default, default));
            }
        }

        state.Stamp = _stamp;
    }

    private void RefreshPair(long key)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_pairStates, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state))
        {
            if (state.Stamp != _stamp)
            {
                _freshStates++;
            }

            state.Stamp = _stamp;
        }
    }

    private static long Key(Collider a, Collider b) => Key(a.PhysicsId, b.PhysicsId);

    private static long Key(int a, int b)
    {
        var x = Math.Min(a, b);
        var y = Math.Max(a, b);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether the two colliders touched or overlapped in the last step.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.PhysicsId != 0 && b.PhysicsId != 0 && _pairStates.ContainsKey(Key(a, b));
    }

    // Solver helpers.

    private Vector3 RelativeVelocity(int a, int b, Vector3 ra, Vector3 rb) => RelativeVelocity(a, b, ra, rb, bias: false);

    private Vector3 BiasRelativeVelocity(int a, int b, Vector3 ra, Vector3 rb) => RelativeVelocity(a, b, ra, rb, bias: true);

    // The contact velocities, or the separate ones the push-out works on (which move the
    // bodies apart without adding bounce).
    private Vector3 RelativeVelocity(int a, int b, Vector3 ra, Vector3 rb, bool bias)
    {
        var v = Vector3.Zero;
        if (a >= 0)
        {
            v += PointVelocity(_state[a], ra, bias);
        }

        if (b >= 0)
        {
            v -= PointVelocity(_state[b], rb, bias);
        }

        return v;
    }

    private static Vector3 PointVelocity(in BodyState s, Vector3 arm, bool bias) =>
        bias ? s.BiasVelocity + Vector3.Cross(s.BiasAngular, arm) : s.Velocity + Vector3.Cross(s.Angular, arm);

    private void ApplyImpulse(int a, int b, Vector3 ra, Vector3 rb, Vector3 impulse) => ApplyImpulse(a, b, ra, rb, impulse, bias: false);

    private void ApplyBiasImpulse(int a, int b, Vector3 ra, Vector3 rb, Vector3 impulse) => ApplyImpulse(a, b, ra, rb, impulse, bias: true);

    private void ApplyImpulse(int a, int b, Vector3 ra, Vector3 rb, Vector3 impulse, bool bias)
    {
        if (a >= 0)
        {
            Push(ref _state[a], ra, impulse, bias);
        }

        if (b >= 0)
        {
            Push(ref _state[b], rb, -impulse, bias);
        }
    }

    private static void Push(ref BodyState s, Vector3 arm, Vector3 impulse, bool bias)
    {
        if (bias)
        {
            Push(ref s.BiasVelocity, ref s.BiasAngular, s, arm, impulse);
        }
        else
        {
            Push(ref s.Velocity, ref s.Angular, s, arm, impulse);
        }
    }

    private static void Push(ref Vector3 linear, ref Vector3 angular, in BodyState body, Vector3 arm, Vector3 impulse)
    {
        linear += impulse * body.InverseMass;
        angular += Vector3.TransformNormal(Vector3.Cross(arm, impulse), body.InverseInertia);
    }

    private float InverseEffectiveMass(int a, int b, Vector3 ra, Vector3 rb, Vector3 direction)
    {
        var k = 0f;
        if (a >= 0)
        {
            ref readonly var s = ref _state[a];
            var rn = Vector3.Cross(ra, direction);
            k += s.InverseMass + Vector3.Dot(rn, Vector3.TransformNormal(rn, s.InverseInertia));
        }

        if (b >= 0)
        {
            ref readonly var s = ref _state[b];
            var rn = Vector3.Cross(rb, direction);
            k += s.InverseMass + Vector3.Dot(rn, Vector3.TransformNormal(rn, s.InverseInertia));
        }

        return k > 1e-9f ? 1f / k : 0f;
    }

    /// <summary>
    /// Room for the pairs, contacts and events a scene of this size makes once its bodies have
    /// landed, taken when the colliders appear, so later steps do not grow the buffers.
    /// </summary>
    private void Reserve(int colliders)
    {
        if (colliders <= _reserved)
        {
            return;
        }

        _reserved = Math.Max(colliders, _reserved * 2);
        var n = _reserved;
        if (_constraints.Length < 4 * n)
        {
            Array.Resize(ref _constraints, 4 * n);
        }

        if (_touches.Length < 2 * n)
        {
            Array.Resize(ref _touches, 2 * n);
        }

        _pairs.EnsureCapacity(4 * n);
        _loosePairs.EnsureCapacity(4 * n);
        _partners.EnsureCapacity(MaxPartners + (4 * n));
        EnsurePartnerRoom(n);
        if (_sweep.Length < n)
        {
            _sweep = new int[n];
            _sweepBuild = -1;
            _sweepLayout = -1;
            _sweepCount = 0;
        }

        _pairStates.EnsureCapacity(2 * n);
        _awake.EnsureCapacity(n);
        _freeSlots.EnsureCapacity(n);
        _bodyChanges.EnsureCapacity(n);
        _movedSleepers.EnsureCapacity(n);
        _stalePairs.EnsureCapacity(n);
        _entering.EnsureCapacity(n);
        _events.EnsureCapacity(n);
        _dispatching.EnsureCapacity(n);
    }

    /// <summary>
    /// Room for <paramref name="colliders"/> more colliders and <paramref name="bodies"/> more
    /// bodies than the world has now, with their pairs and contacts, for copies built ahead of need
    /// (bringing them in then grows nothing).
    /// </summary>
    private int _collidersAhead;
    private int _bodiesAhead;

    internal void ForgetRoomAhead() => _collidersAhead = _bodiesAhead = 0;

    internal void ReserveMore(int colliders, int bodies)
    {
        // A second pool's copies come on top of the first's.
        _collidersAhead += Math.Max(0, colliders);
        _bodiesAhead += Math.Max(0, bodies);
        colliders = _collidersAhead;
        bodies = _bodiesAhead;
        var c = _colliderCount + colliders;
        while (_colliders.Length < c)
        {
            EnsureCollider(_colliders.Length);
        }

        var b = _bodyCount + bodies;
        while (_bodies.Length < b)
        {
            EnsureBody(_bodies.Length);
        }

        Reserve(c);
        _loose.EnsureCapacity(_loose.Count + colliders);
        _stepLoose.EnsureCapacity(_stepLoose.Count + colliders);
    }

    private void EnsureCollider(int index)
    {
        if (index < _colliders.Length)
        {
            return;
        }

        var size = _colliders.Length * 2;
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _bounds, size);
        Array.Resize(ref _owner, size);
        Array.Resize(ref _inert, size);
        Array.Resize(ref _active, size);
        Array.Resize(ref _bodyOf, size);
        Array.Resize(ref _stands, size);
        Array.Resize(ref _counted, size);
        Array.Resize(ref _queryStamps, size);
        Array.Resize(ref _query, size);
        Array.Resize(ref _onChild, size);
        Array.Resize(ref _queryTransforms, size);
        Array.Resize(ref _queryVersions, size);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _trigger, size);
        Array.Resize(ref _holdStamp, size);
        Array.Resize(ref _holdEpoch, size);
        Array.Resize(ref _holdStates, size);
        Array.Resize(ref _holdPairs, size);
        _scan = new LooseScan[size];
        _scanGeneration++;
    }

    private void EnsureBody(int index)
    {
        if (index < _bodies.Length)
        {
            return;
        }

        var size = _bodies.Length * 2;
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _state, size);
        Array.Resize(ref _listed, size);
        Array.Resize(ref _poseKey, size);
        Array.Resize(ref _moveStamp, size);
        Array.Resize(ref _drift, size);
        Array.Resize(ref _refreshStamp, size);
    }

    private enum EventKind : byte
    {
        Contact,
        TriggerEnter,
        TriggerExit,
    }

    private struct BodyState
    {
        public Vector3 Velocity;
        public Vector3 Angular;
        public Vector3 BiasVelocity;
        public Vector3 BiasAngular;
        public float InverseMass;
        public Matrix4x4 InverseInertia;
        public bool Awake;
        public bool Dynamic;
    }

    private struct Constraint
    {
        public int A;
        public int B;
        public Vector3 Normal;
        public Vector3 Tangent1;
        public Vector3 Tangent2;
        public Vector3 ArmA;
        public Vector3 ArmB;
        public float MassNormal;
        public float MassTangent1;
        public float MassTangent2;
        public float Friction;
        public float Target;
        public float BiasTarget;
        public float Depth;
        public float ImpulseNormal;
        public float ImpulseTangent1;
        public float ImpulseTangent2;
        public float ImpulseBias;
    }

    private struct PairState
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public bool Trigger;

        // The build of the standing pairs that holds this one (two standing colliders), or 0.
        public int StandingBuild;

        // The loose collider at rest whose rest holds this touch, and the number of that rest (0: none).
        public int HoldIndex;
        public int HoldEpoch;
    }

    private readonly record struct Velocities(Vector3 Linear, Vector3 Angular, Vector3 BiasLinear, Vector3 BiasAngular)
    {
        public bool Same(in Velocities other) =>
            SameBits.Of(Linear, other.Linear) && SameBits.Of(Angular, other.Angular) && SameBits.Of(BiasLinear, other.BiasLinear) && SameBits.Of(BiasAngular, other.BiasAngular);
    }

    private readonly record struct PairTouch(int A, int B, int First, int Count, float Deepest, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
