using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Vehicles;

/// <summary>
/// A car: a dynamic body on <see cref="WheelCollider"/>s among its children. Whoever drives
/// it (the player's <see cref="VehicleUser"/>, or a script) sets <see cref="Throttle"/>,
/// <see cref="Brake"/> and <see cref="Steer"/>; each physics step shares them out to the
/// wheels: the front ones steer, the driven ones push, all of them brake.
/// </summary>
public sealed class Vehicle : Behaviour
{
    public const string VehicleTag = "Vehicle";

    private readonly List<WheelCollider> _wheels = [];
    private RigidBody? _body;
    private float _throttle;
    private float _brake;
    private float _steer;

    /// <summary>Total drive force at full throttle, newtons, shared by the driven wheels.</summary>
    public float MaxDriveForce { get; set; } = 9000f;

    /// <summary>Total brake force, newtons, shared by all wheels.</summary>
    public float MaxBrakeForce { get; set; } = 14000f;

    /// <summary>Front wheels' angle at full lock, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>Above this speed the drive stops pushing, metres per second.</summary>
    public float TopSpeed { get; set; } = 22f;

    /// <summary>Backwards the car goes at most this fast.</summary>
    public float ReverseSpeed { get; set; } = 6f;

    /// <summary>Wheels with their local z above this are the front (steering) ones.</summary>
    public bool FrontWheelDrive { get; set; }

    /// <summary>Where the driver sits, in the car's axes.</summary>
    public Vector3 SeatOffset { get; set; } = new(-0.4f, 0.3f, 0.2f);

    /// <summary>Where the driver steps out, in the car's axes (the left door first, then the right).</summary>
    public Vector3 ExitOffset { get; set; } = new(-1.8f, -0.6f, 0.2f);

    /// <summary>-1 full reverse to 1 full ahead.</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp(value, -1f, 1f);
    }

    /// <summary>0 to 1.</summary>
    public float Brake
    {
        get => _brake;
        set => _brake = Clamp(value, 0f, 1f);
    }

    /// <summary>-1 full left to 1 full right.</summary>
    public float Steer
    {
        get => _steer;
        set => _steer = Clamp(value, -1f, 1f);
    }

    /// <summary>Who drives: null when the car stands empty.</summary>
    public SceneObject? Driver { get; set; }

    public bool IsOccupied => Driver.IsAlive();

    /// <summary>Burned out: nobody drives it again, and its controls stay empty.</summary>
    public bool IsWrecked { get; private set; }

    public RigidBody? Body => _body;

    public IReadOnlyList<WheelCollider> Wheels => _wheels;

    /// <summary>Speed along the car's heading (negative backwards).</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>
    /// Turns an object into a car body: tag, a box collider of <paramref name="size"/> and a body of
    /// <paramref name="mass"/>. Wheels are added with <see cref="AddWheel"/>.
    /// </summary>
    public static Vehicle Setup(SceneObject car, Vector3 size, float mass = 1200f, Vector3? colliderCentre = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.Tag = VehicleTag;
        car.Add(new BoxCollider { Size = size, Center = colliderCentre ?? Vector3.Zero, Friction = 0.4f });
        car.Add(new RigidBody { Mass = mass, Drag = 0.05f, AngularDrag = 0.5f });
        return car.Add(new Vehicle());
    }

    /// <summary>A wheel on a child at <paramref name="localPosition"/> (the top of its suspension).</summary>
    public WheelCollider AddWheel(string name, Vector3 localPosition, float radius = 0.35f)
    {
        var o = World.CreateObject(name, Transform);
        o.Transform.LocalPosition = localPosition;
        var wheel = o.Add(new WheelCollider { Radius = radius });
        _wheels.Add(wheel);
        return wheel;
    }

    /// <summary>
    /// Wrecks the car for good: the driver, if any, is put out first (through their
    /// <see cref="VehicleUser"/>, so the body and the camera come back), the controls are emptied,
    /// and the car can no longer be entered.
    /// </summary>
    public void Wreck()
    {
        if (IsWrecked)
        {
            return;
        }

        IsWrecked = true;
        var driver = Driver;
        if (driver.IsAlive())
        {
            var user = driver.Get<VehicleUser>();
            if (user is not null && user.Current == this)
            {
                user.Leave();
            }

            Driver = null;
        }

        ReleaseControls();
    }

    /// <summary>Empties the controls (the driver got out).</summary>
    public void ReleaseControls()
    {
        _throttle = 0f;
        _steer = 0f;
        _brake = 1f;
    }

    protected override void OnStart()
    {
        _body = SceneObject.Get<RigidBody>();
        if (_body is null)
        {
            Log.Error($"{this} needs a RigidBody on its object");
        }

        // Wheels may also have been built by hand below the car.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var wheel = Transform.GetChild(i).SceneObject.Get<WheelCollider>();
            if (wheel is not null && !_wheels.Contains(wheel))
            {
                _wheels.Add(wheel);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (IsWrecked)
        {
            _throttle = 0f;
            _steer = 0f;
        }

        var front = 0;
        for (var i = 0; i < _wheels.Count; i++)
        {
            if (IsFront(_wheels[i]))
            {
                front++;
            }
        }

        var driven = FrontWheelDrive ? front : _wheels.Count - front;
        var drive = _throttle * MaxDriveForce;
        if (drive != 0f)
        {
            // The speed only matters to a drive that pushes (a parked car's is nought).
            var speed = ForwardSpeed;
            if ((drive > 0f && speed >= TopSpeed) || (drive < 0f && speed <= -ReverseSpeed))
            {
                drive = 0f;
            }
        }

        var brakeEach = _wheels.Count > 0 ? _brake * MaxBrakeForce / _wheels.Count : 0f;
        var driveEach = driven > 0 ? drive / driven : 0f;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            var isFront = IsFront(wheel);
            wheel.SteerAngle = isFront ? _steer * MaxSteerAngle : 0f;
            wheel.DriveForce = isFront == FrontWheelDrive ? driveEach : 0f;
            wheel.BrakeForce = brakeEach;
        }
    }

    private static bool IsFront(WheelCollider wheel) => wheel.Transform.LocalPosition.Z > 0f;

    private static float Clamp(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : 0f;
}
