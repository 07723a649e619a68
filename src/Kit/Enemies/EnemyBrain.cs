using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Enemies;

/// <summary>
/// A hostile character's mind: it stands at home until its target (the player) comes within
/// <see cref="NoticeRange"/> in plain view or hurts it, then chases it on the walkable map,
/// fights it with the first <see cref="Weapon"/> among its children (a pistol or fists) once in
/// <see cref="AttackRange"/> with a clear line, runs to a free <see cref="CoverSpot"/> when its
/// health falls to <see cref="CoverBelow"/>, and gives up and walks home when the target is
/// more than <see cref="GiveUpRange"/> away. It stops for good when its health reports death.
/// Looking (a ray) and path finding run every <see cref="ThinkInterval"/> seconds, each enemy
/// at its own phase, so a crowd of them spreads its work over the frames.
/// </summary>
public sealed class EnemyBrain : Behaviour
{
    private const float MaxLookAge = 0.75f;

    private static readonly List<CoverSpot> SpotBuffer = [];

    private NavAgent? _agent;
    private CharacterAnimator? _animator;
    private IVitals? _vitals;
    private float _lastHealth;
    private float _thinkIn;
    private float _repathIn;
    private float _stateTime;
    private float _readyIn;
    private float _calmFor;
    private float _distance = float.PositiveInfinity;
    private bool _inSight;
    private bool _hurt;
    private bool _inPlace;
    private float _lookAge = float.PositiveInfinity;
    private Vector3 _lookedFrom;
    private Vector3 _lookedAt;
    private CoverSpot? _spot;

    /// <summary>Whom it fights; when not set, the first object tagged <see cref="TargetTag"/>.</summary>
    public Transform? Target { get; set; }

    public string TargetTag { get; set; } = "Player";

    /// <summary>It notices a target in plain view this close.</summary>
    public float NoticeRange { get; set; } = 18f;

    /// <summary>It uses its weapon this close (a pistol: some metres; fists: about one).</summary>
    public float AttackRange { get; set; } = 12f;

    /// <summary>A target farther than this is let go.</summary>
    public float GiveUpRange { get; set; } = 35f;

    /// <summary>Share of its health at or below which a hit sends it into cover.</summary>
    public float CoverBelow { get; set; } = 0.5f;

    /// <summary>Cover spots farther than this from it are not considered.</summary>
    public float CoverSearchRange { get; set; } = 15f;

    /// <summary>Seconds it crouches in cover before it comes out again.</summary>
    public float CoverTime { get; set; } = 4f;

    /// <summary>How many times it takes cover in one life.</summary>
    public int MaxCovers { get; set; } = 1;

    /// <summary>Seconds after noticing (and after each move into range) before its first attack.</summary>
    public float ReactionTime { get; set; } = 0.8f;

    /// <summary>Seconds after giving up during which it ignores a target it merely sees.</summary>
    public float CalmTime { get; set; } = 4f;

    /// <summary>Seconds between two looks (a ray) and two path updates.</summary>
    public float ThinkInterval { get; set; } = 0.25f;

    /// <summary>Seconds between two new paths while chasing.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>How far the target must move from the end of the path before a new path is found.</summary>
    public float RepathDistance { get; set; } = 1f;

    public float ChaseSpeed { get; set; } = 3.2f;

    public float RunSpeed { get; set; } = 4.5f;

    public float WalkSpeed { get; set; } = 1.8f;

    /// <summary>Degrees a second it turns to face its target while attacking.</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>Radius, metres, of the circle round the target's chest its shots are spread over.</summary>
    public float AimError { get; set; } = 0.6f;

    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>Height above the target's feet it aims and looks at.</summary>
    public float TargetHeight { get; set; } = 1.1f;

    /// <summary>Where it goes back to when it gives up; its spawn point unless set.</summary>
    public Vector3 Home { get; set; }

    /// <summary>The weapon it fights with; the first one among its children unless set.</summary>
    public Weapon? Weapon { get; set; }

    /// <summary>The child holding the meshes (above the animator's body): lowered in cover, laid down at death.</summary>
    public Transform? Model { get; set; }

    /// <summary>Whether its weapon spares characters of its own tag (one criminal does not shoot another).</summary>
    public bool SpareOwnSide { get; set; } = true;

    /// <summary>Whether a dead enemy loses its tag, so maps and searches by tag stop finding it.</summary>
    public bool UntagOnDeath { get; set; } = true;

    public EnemyState State { get; private set; }

    /// <summary>Uses of its weapon (landed or not).</summary>
    public int Attacks { get; private set; }

    public int CoversTaken { get; private set; }

    /// <summary>The cover spot it holds or runs to.</summary>
    public CoverSpot? Spot => _spot;

    /// <summary>Distance to the target at the last look.</summary>
    public float TargetDistance => _distance;

    /// <summary>Whether the last look found a clear line to the target.</summary>
    public bool SeesTarget => _inSight;

    /// <summary>Raised on each change of state, with the new state.</summary>
    public event Action<EnemyState>? StateChanged;

    /// <summary>Fights at once, as if it had just seen the target (a console command, a mission's ambush).</summary>
    public void Alert()
    {
        if (State is EnemyState.Idle or EnemyState.GiveUp)
        {
            _calmFor = 0f;
            Enter(EnemyState.Chase);
        }
    }

    protected override void OnStart()
    {
        _agent = GetBehaviour<NavAgent>();
        _animator = GetBehaviour<CharacterAnimator>();
        _vitals = GetBehaviour<IVitals>();
        _lastHealth = _vitals?.Health ?? 0f;
        Weapon ??= SceneObject.GetInChildren<Weapon>();
        if (Weapon is not null && SpareOwnSide && SceneObject.Tag != SceneObject.Untagged)
        {
            Weapon.FriendlyTag ??= SceneObject.Tag;
        }

        if (Home == Vector3.Zero)
        {
            Home = Transform.Position;
        }

        // Each enemy looks at its own moment, so a crowd does not look all in one frame.
        _thinkIn = World.Random.Range(0f, ThinkInterval);
        if (_agent is not null)
        {
            _agent.Speed = WalkSpeed;
        }
    }

    protected override void OnDestroyed() => ReleaseSpot();

    protected override void OnFrame()
    {
        if (State == EnemyState.Dead)
        {
            return;
        }

        if (_vitals is not null)
        {
            if (_vitals.IsDead)
            {
                Die();
                return;
            }

            if (_vitals.Health < _lastHealth - 1e-4f)
            {
                _hurt = true;
                _animator?.SetTrigger(CharacterAnimator.Hit);
            }

            _lastHealth = _vitals.Health;
        }

        var dt = Time.DeltaTime;
        _stateTime += dt;
        _readyIn -= dt;
        _calmFor -= dt;
        _repathIn -= dt;
        _thinkIn -= dt;
        _lookAge += dt;
        var target = CurrentTarget();
        if (_thinkIn <= 0f)
        {
            _thinkIn += ThinkInterval;
            Look(target);
            Think(target);
        }

        Act(target, dt);
    }

    private Transform? CurrentTarget()
    {
        if (!Target.IsAlive())
        {
            Target = World.FindWithTag(TargetTag)?.Transform;
        }

        return Target;
    }

    private void Look(Transform? target)
    {
        if (target is null)
        {
            _distance = float.PositiveInfinity;
            _inSight = false;
            return;
        }

        var here = Transform.Position;
        var there = target.Position;
        _distance = Vector3.Distance(here, there);
        // A ray only where the answer can change what it does: noticing, or shooting.
        var reach = State is EnemyState.Idle or EnemyState.GiveUp ? (_calmFor > 0f ? 0f : NoticeRange) : AttackRange * 1.15f;
        if (_distance > reach)
        {
            _inSight = false;
            return;
        }

        // Neither has moved since a recent clear or blocked look: the answer stands.
        if (_lookAge < MaxLookAge && Vector3.DistanceSquared(here, _lookedFrom) < 0.04f && Vector3.DistanceSquared(there, _lookedAt) < 0.04f)
        {
            return;
        }

        _lookAge = 0f;
        _lookedFrom = here;
        _lookedAt = there;
        var eye = here + new Vector3(0f, EyeHeight, 0f);
        var aim = there + new Vector3(0f, TargetHeight, 0f);
        var line = aim - eye;
        var length = line.Length();
        if (length < 1e-4f || World.Physics is not PhysicsWorld physics)
        {
            _inSight = true;
            return;
        }

        // Clear when the ray meets nothing before the target, or meets the target itself.
        _inSight = !physics.Raycast(eye, line / length, out var hit, length, ignore: SceneObject) || hit.Collider.Transform.Root == target.Root;
    }

    private void Think(Transform? target)
    {
        var hurt = _hurt;
        _hurt = false;
        switch (State)
        {
            case EnemyState.Idle:
                if (target is not null && ((hurt && _distance <= GiveUpRange) || (_calmFor <= 0f && _inSight && _distance <= NoticeRange)))
                {
                    Enter(EnemyState.Chase);
                }

                break;
            case EnemyState.GiveUp:
                if (target is not null && ((hurt && _distance <= GiveUpRange) || (_calmFor <= 0f && _inSight && _distance <= NoticeRange)))
                {
                    Enter(EnemyState.Chase);
                }
                else if (Vector3.DistanceSquared(Transform.Position with { Y = 0f }, Home with { Y = 0f }) < 1f)
                {
                    Enter(EnemyState.Idle);
                }

                break;
            case EnemyState.Chase:
            case EnemyState.Attack:
                if (target is null || _distance > GiveUpRange)
                {
                    Enter(EnemyState.GiveUp);
                }
                else if (hurt && WantsCover() && FindSpot(target.Position) is { } spot)
                {
                    TakeSpot(spot);
                }
                else if (State == EnemyState.Chase && _inSight && _distance <= AttackRange)
                {
                    Enter(EnemyState.Attack);
                }
                else if (State == EnemyState.Attack && (!_inSight || _distance > AttackRange * 1.15f))
                {
                    Enter(EnemyState.Chase);
                }
                else if (State == EnemyState.Chase && _repathIn <= 0f && NeedsNewPath(target.Position))
                {
                    _repathIn = RepathInterval;
                    GoTo(target.Position, ChaseSpeed, StopShort);
                }

                break;
            case EnemyState.Cover:
                if (target is null || _distance > GiveUpRange)
                {
                    ReleaseSpot();
                    Enter(EnemyState.GiveUp);
                }
                else if ((_inPlace && _stateTime >= CoverTime) || !_spot.IsAlive())
                {
                    ReleaseSpot();
                    Enter(EnemyState.Chase);
                }

                break;
        }
    }

    private void Act(Transform? target, float dt)
    {
        switch (State)
        {
            case EnemyState.Attack:
                if (target is not null)
                {
                    Face(target.Position, dt);
                    Fire(target);
                }

                break;
            case EnemyState.Cover:
                if (!_inPlace && _spot.IsAlive() && Arrived(_spot.Transform.Position))
                {
                    _inPlace = true;
                    _stateTime = 0f;
                    Halt();
                    if (Model is not null)
                    {
                        Model.LocalPosition = new Vector3(0f, -0.5f, 0f);
                    }
                }

                // From cover it still shoots at a target it can see and reach.
                if (_inPlace && target is not null)
                {
                    Face(target.Position, dt);
                    if (_inSight && _distance <= AttackRange)
                    {
                        Fire(target);
                    }
                }

                break;
            case EnemyState.Chase:
            case EnemyState.GiveUp:
                if (_agent is null && target is not null)
                {
                    // Without a walkable map it walks straight.
                    var goal = State == EnemyState.Chase ? target.Position : Home;
                    StepTowards(goal, State == EnemyState.Chase ? ChaseSpeed : WalkSpeed, dt);
                }

                break;
        }
    }

    private void Enter(EnemyState state)
    {
        if (state == State)
        {
            return;
        }

        var from = State;
        State = state;
        _stateTime = 0f;
        switch (state)
        {
            case EnemyState.Chase:
                _repathIn = 0f;
                if (from is EnemyState.Idle or EnemyState.GiveUp)
                {
                    _readyIn = ReactionTime;
                }

                if (Target is not null)
                {
                    GoTo(Target.Position, ChaseSpeed, StopShort);
                    _repathIn = RepathInterval;
                }

                break;
            case EnemyState.Attack:
                Halt();
                _readyIn = MathF.Max(_readyIn, ReactionTime * 0.5f);
                break;
            case EnemyState.GiveUp:
                _calmFor = CalmTime;
                GoTo(Home, WalkSpeed);
                break;
            case EnemyState.Idle:
                Halt();
                break;
        }

        StateChanged?.Invoke(state);
    }

    private void Die()
    {
        ReleaseSpot();
        Halt();
        State = EnemyState.Dead;
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        if (Model is not null)
        {
            Model.LocalPosition = new Vector3(0f, 0.2f, 0f);
            Model.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        }

        if (UntagOnDeath)
        {
            SceneObject.Tag = SceneObject.Untagged;
        }

        StateChanged?.Invoke(EnemyState.Dead);
    }

    // A new path only when the target has moved off the end of the old one (or there is none).
    private bool NeedsNewPath(Vector3 target)
    {
        if (_agent is null)
        {
            return false;
        }

        var moved = _agent.Destination - target;
        moved.Y = 0f;
        return !_agent.HasPath || moved.LengthSquared() > RepathDistance * RepathDistance;
    }

    // A chaser stops a little inside its attack range rather than walking into its target.
    private float StopShort => MathF.Min(AttackRange * 0.6f, 4f);

    private bool WantsCover() =>
        _vitals is not null && CoversTaken < MaxCovers && _vitals.MaxHealth > 0f && _vitals.Health <= _vitals.MaxHealth * CoverBelow;

    private CoverSpot? FindSpot(Vector3 threat)
    {
        SpotBuffer.Clear();
        World.FindAll(SpotBuffer);
        CoverSpot? best = null;
        var here = Transform.Position;
        var bestDistance = CoverSearchRange * CoverSearchRange;
        for (var i = 0; i < SpotBuffer.Count; i++)
        {
            var spot = SpotBuffer[i];
            if (!spot.IsActiveAndEnabled || !spot.IsFree)
            {
                continue;
            }

            // A spot beside the threat is no cover.
            var at = spot.Transform.Position;
            var d = Vector3.DistanceSquared(at, here);
            if (d <= bestDistance && Vector3.DistanceSquared(at, threat) >= 16f)
            {
                bestDistance = d;
                best = spot;
            }
        }

        SpotBuffer.Clear();
        return best;
    }

    private void TakeSpot(CoverSpot spot)
    {
        _spot = spot;
        spot.Occupant = SceneObject;
        _inPlace = false;
        CoversTaken++;
        Enter(EnemyState.Cover);
        GoTo(spot.Transform.Position, RunSpeed);
    }

    private void ReleaseSpot()
    {
        var spot = _spot;
        _spot = null;
        _inPlace = false;
        if (spot.IsAlive() && spot.Occupant == SceneObject)
        {
            spot.Occupant = null;
        }

        if (Model.IsAlive() && State != EnemyState.Dead)
        {
            Model.LocalPosition = Vector3.Zero;
        }
    }

    private void Fire(Transform target)
    {
        var weapon = Weapon;
        if (_readyIn > 0f || weapon is null || !weapon.IsReady)
        {
            return;
        }

        // Only once turned towards the target (about 25 degrees either way).
        var toward = target.Position - Transform.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(toward), Transform.Forward) < 0.9f)
        {
            return;
        }

        if (weapon is Pistol pistol)
        {
            // Aim at the chest with a little error, so not every shot lands.
            pistol.AimPoint = target.Position + new Vector3(0f, TargetHeight, 0f) + (World.Random.InsideUnitSphere * AimError);
        }

        if (weapon.TryFire())
        {
            Attacks++;
            if (weapon is Punch)
            {
                _animator?.SetTrigger(CharacterAnimator.Punch);
            }
        }
    }

    private void Face(Vector3 point, float dt)
    {
        var look = point - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f)
        {
            return;
        }

        // Turning moves the collider, which the physics then has to follow: only when it is off by a degree or so.
        look = Vector3.Normalize(look);
        if (Vector3.Dot(look, Transform.Forward) > 0.99985f)
        {
            return;
        }

        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(look), TurnSpeed * dt);
    }

    private void GoTo(Vector3 point, float speed, float stopShort = 0f)
    {
        if (_agent is null)
        {
            return;
        }

        _agent.Speed = speed;
        _agent.StoppingDistance = stopShort;
        _agent.IsStopped = false;
        _agent.SetDestination(point);
    }

    private void Halt()
    {
        if (_agent is not null && _agent.IsAlive())
        {
            _agent.ResetPath();
        }
    }

    private bool Arrived(Vector3 point)
    {
        var d = Transform.Position - point;
        d.Y = 0f;
        return d.LengthSquared() < 0.36f || (_agent is not null && !_agent.HasPath && _stateTime > 0.5f);
    }

    private void StepTowards(Vector3 goal, float speed, float dt)
    {
        var leg = goal - Transform.Position;
        leg.Y = 0f;
        var length = leg.Length();
        var step = speed * dt;
        if (length < 1e-3f)
        {
            return;
        }

        Transform.Position += leg * (MathF.Min(step, length) / length);
        Face(goal, dt);
    }
}
