using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// The player's body: an upright capsule on a dynamic body whose rotation is locked. It walks
/// and sprints relative to the camera's heading, jumps when on the ground, and falls under
/// the physics world's gravity; the contacts keep it out of buildings and cars. The object's
/// origin is at the feet; the builder adds the body and the capsule (see <see cref="Setup"/>).
/// </summary>
public sealed class PlayerCharacter : Behaviour
{
    public const string PlayerTag = "Player";

    private RigidBody? _body;
    private CapsuleCollider? _capsule;
    private bool _jumpRequested;
    private bool _controlsEnabled = true;

    /// <summary>Walking speed in metres per second.</summary>
    public float WalkSpeed { get; set; } = 4f;

    /// <summary>Speed while the sprint action is held.</summary>
    public float SprintSpeed { get; set; } = 7.5f;

    /// <summary>Upward speed given by a jump.</summary>
    public float JumpSpeed { get; set; } = 5f;

    /// <summary>How fast the horizontal speed reaches the wanted one on the ground, per second.</summary>
    public float Acceleration { get; set; } = 40f;

    /// <summary>The same in the air, where the player steers only a little.</summary>
    public float AirAcceleration { get; set; } = 8f;

    /// <summary>Degrees per second the body turns towards where it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>How far below the feet the ground still counts as under them.</summary>
    public float GroundProbe { get; set; } = 0.15f;

    /// <summary>The view that "forward" follows; when not set, the main camera's.</summary>
    public Transform? View { get; set; }

    /// <summary>Off while driving, in cover or dead: the body stops taking input.</summary>
    public bool ControlsEnabled
    {
        get => _controlsEnabled;
        set
        {
            _controlsEnabled = value;
            if (!value)
            {
                _jumpRequested = false;
            }
        }
    }

    public bool IsGrounded { get; private set; }

    public bool IsSprinting { get; private set; }

    /// <summary>The horizontal direction the player last asked to move in (world space, length 0 to 1).</summary>
    public Vector3 WantedDirection { get; private set; }

    public RigidBody? Body => _body;

    public CapsuleCollider? Capsule => _capsule;

    /// <summary>Gives an object the tag, body and capsule a player needs, and the player itself.</summary>
    public static PlayerCharacter Setup(SceneObject player, float height = 1.8f, float radius = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Tag = PlayerTag;
        player.Add(new RigidBody { Mass = 70f, FreezeRotation = true, Drag = 0f });
        player.Add(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f), Friction = 0f });
        return player.Add(new PlayerCharacter());
    }

    protected override void OnStart()
    {
        _body = SceneObject.Get<RigidBody>();
        _capsule = SceneObject.Get<CapsuleCollider>();
        if (_body is null || _capsule is null)
        {
            Log.Error($"{this} needs a RigidBody and a CapsuleCollider on its object");
        }
    }

    protected override void OnFrame()
    {
        // Physics steps may come zero or several times a frame, so the press is kept until one takes it.
        if (_controlsEnabled && World.Input.GetActionDown(InputAction.Jump))
        {
            _jumpRequested = true;
        }

        var body = _body;
        if (body is null || !_controlsEnabled || body.IsKinematic)
        {
            return;
        }

        var heading = WantedDirection with { Y = 0f };
        if (heading.LengthSquared() > 1e-4f)
        {
            var want = Rotations.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, TurnSpeed * Time.DeltaTime);
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || body.IsKinematic)
        {
            return;
        }

        IsGrounded = ProbeGround();
        var move = _controlsEnabled ? World.Input.Move : Vector2.Zero;
        IsSprinting = _controlsEnabled && move.LengthSquared() > 0.01f && World.Input.GetAction(InputAction.Sprint);
        WantedDirection = ToWorld(move);
        var speed = IsSprinting ? SprintSpeed : WalkSpeed;
        var wanted = WantedDirection * speed;
        var velocity = body.Velocity;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        var change = wanted - horizontal;
        var maxChange = (IsGrounded ? Acceleration : AirAcceleration) * Time.DeltaTime;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector3.Normalize(change) * maxChange;
        }

        horizontal += change;
        var vertical = velocity.Y;
        if (_jumpRequested)
        {
            _jumpRequested = false;
            if (IsGrounded && _controlsEnabled)
            {
                vertical = JumpSpeed;
                IsGrounded = false;
            }
        }

        body.Velocity = new Vector3(horizontal.X, vertical, horizontal.Z);
    }

    /// <summary>Stops at once: no speed left, no jump pending.</summary>
    public void Halt()
    {
        _jumpRequested = false;
        WantedDirection = Vector3.Zero;
        if (_body is not null && !_body.IsKinematic)
        {
            _body.Velocity = Vector3.Zero;
        }
    }

    private Vector3 ToWorld(Vector2 move)
    {
        if (move.LengthSquared() < 1e-4f)
        {
            return Vector3.Zero;
        }

        var view = View;
        if (view is null || !view.SceneObject.IsAlive())
        {
            view = Camera.Main(World)?.Transform;
        }

        var forward = view is null ? Vector3.UnitZ : view.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f)
        {
            // Looking straight down: the camera's up points where its forward would.
            forward = view!.Up with { Y = 0f };
        }

        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var direction = (forward * move.Y) + (right * move.X);
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }

    private bool ProbeGround()
    {
        var capsule = _capsule;
        var physics = World.Physics as PhysicsWorld;
        if (capsule is null || physics is null)
        {
            return false;
        }

        // From the centre of the lower ball straight down: the ground is within its radius plus the probe.
        var radius = capsule.Radius;
        var origin = Transform.Position + new Vector3(0f, radius, 0f);
        if (physics.Raycast(origin, -Vector3.UnitY, out _, radius + GroundProbe, ignore: SceneObject))
        {
            return _body is null || _body.Velocity.Y <= 0.5f;
        }

        return false;
    }
}
