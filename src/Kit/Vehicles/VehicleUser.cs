using System.Numerics;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Kit.Vehicles;

/// <summary>
/// Lets the player get into the nearest car within <see cref="Reach"/> and out again with one
/// key (the enter-vehicle action), shown on screen as a prompt. While driving, the player's
/// body rides hidden in the seat without colliding, the walking keys become throttle, brake
/// and steering, and the camera follows the car.
/// </summary>
public sealed class VehicleUser : Behaviour
{
    private readonly List<Collider> _overlaps = [];
    private readonly List<SceneObject> _cars = [];

    // The cars of the world as last found, kept while the world's objects stay as they were.
    private readonly List<Vehicle?> _knownCars = [];
    private long _carsFoundAt = -1;
    private PlayerCharacter? _player;
    private Transform? _cameraTarget;
    private float _walkingDistance;
    private bool _walkingAlign;
    private string _enterText = string.Empty;
    private string _leaveText = string.Empty;

    /// <summary>Farthest from a car's centre the player may be to get in.</summary>
    public float Reach { get; set; } = 3.5f;

    /// <summary>The key the enter-vehicle action is read from, as printed in the prompt.</summary>
    public Key PromptKey { get; set; } = Key.F;

    public string EnterCaption { get; set; } = "Enter car";

    public string LeaveCaption { get; set; } = "Leave car";

    /// <summary>The camera distance while driving.</summary>
    public float DrivingCameraDistance { get; set; } = 8f;

    /// <summary>The camera that follows the player; when not set, the first third-person camera.</summary>
    public ThirdPersonCamera? Camera { get; set; }

    /// <summary>The objects that stand for the body (meshes); hidden while driving.</summary>
    public SceneObject? Model { get; set; }

    /// <summary>The car within reach the prompt offers, or null.</summary>
    public Vehicle? Nearby { get; private set; }

    public Vehicle? Current { get; private set; }

    public bool IsDriving => Current is not null;

    /// <summary>The prompt shown now, or empty.</summary>
    public string Prompt => IsDriving ? _leaveText : Nearby is not null ? _enterText : string.Empty;

    protected override void OnStart()
    {
        _player = SceneObject.Get<PlayerCharacter>();
        Camera ??= World.FindFirst<ThirdPersonCamera>();
        var key = KeyNames.Of(PromptKey);
        _enterText = $"[{key}] {EnterCaption}";
        _leaveText = $"[{key}] {LeaveCaption}";
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var current = Current;
        if (current is not null)
        {
            if (!current.IsAlive() || !current.SceneObject.ActiveInHierarchy || current.IsWrecked)
            {
                Leave();
                return;
            }

            Drive(current, input);
            if (input.GetActionDown(InputAction.EnterVehicle))
            {
                Leave();
            }

            return;
        }

        Nearby = FindNearby();
        if (Nearby is not null && input.GetActionDown(InputAction.EnterVehicle) && (_player is null || _player.ControlsEnabled))
        {
            Enter(Nearby);
        }
    }

    protected override void OnLateFrame()
    {
        var current = Current;
        if (current is not null && current.IsAlive())
        {
            Transform.SetPositionAndRotation(current.Transform.TransformPoint(current.SeatOffset), current.Transform.Rotation);
        }
    }

    protected override void OnOverlay()
    {
        var text = Prompt;
        if (text.Length == 0)
        {
            return;
        }

        var bounds = World.Canvas.Bounds;
        var rect = new UiRect((bounds.Width * 0.5f) - 220f, 150f, 440f, 64f);
        World.Overlay.Box(rect, new Color(0f, 0f, 0f, 0.55f));
        World.Overlay.Label(rect, text, 36f, Color.White, HorizontalAlign.Center, VerticalAlign.Middle);
    }

    /// <summary>Gets into <paramref name="vehicle"/> if nobody drives it and it is not a wreck.</summary>
    public bool Enter(Vehicle vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (IsDriving || vehicle.IsOccupied || vehicle.IsWrecked)
        {
            return false;
        }

        Current = vehicle;
        Nearby = null;
        vehicle.Driver = SceneObject;
        vehicle.Brake = 0f;
        SetBodyActive(false);
        var camera = Camera;
        if (camera is not null)
        {
            _cameraTarget = camera.Target;
            _walkingDistance = camera.Distance;
            _walkingAlign = camera.AlignBehind;
            camera.Follow(vehicle.Transform, DrivingCameraDistance, alignBehind: true);
        }

        return true;
    }

    /// <summary>Gets out at the first free door (left, right, then the roof).</summary>
    public void Leave()
    {
        var vehicle = Current;
        if (vehicle is null)
        {
            return;
        }

        Current = null;
        if (vehicle.IsAlive())
        {
            vehicle.Driver = null;
            vehicle.ReleaseControls();
            var heading = vehicle.Transform.Forward with { Y = 0f };
            var facing = heading.LengthSquared() > 1e-6f ? Rotations.LookRotation(heading) : Quaternion.Identity;
            Transform.SetPositionAndRotation(ExitPoint(vehicle), facing);
        }

        SetBodyActive(true);
        var camera = Camera;
        if (camera is not null)
        {
            camera.Follow(_cameraTarget ?? Transform, _walkingDistance, _walkingAlign);
        }
    }

    private void Drive(Vehicle vehicle, InputSystem input)
    {
        var move = input.Move;
        var speed = vehicle.ForwardSpeed;
        vehicle.Steer = move.X;

        // Back on the stick brakes while rolling forward and reverses once nearly stopped; the same the other way.
        if (move.Y > 0.05f)
        {
            vehicle.Throttle = speed < -0.5f ? 0f : move.Y;
            vehicle.Brake = speed < -0.5f ? move.Y : 0f;
        }
        else if (move.Y < -0.05f)
        {
            vehicle.Throttle = speed > 0.5f ? 0f : move.Y;
            vehicle.Brake = speed > 0.5f ? -move.Y : 0f;
        }
        else
        {
            vehicle.Throttle = 0f;
            vehicle.Brake = 0.05f;
        }

        if (input.GetAction(InputAction.Jump))
        {
            vehicle.Brake = 1f;
        }
    }

    private Vehicle? FindNearby()
    {
        var version = World.FindVersion;
        if (version != _carsFoundAt)
        {
            _cars.Clear();
            World.FindAllWithTag(Vehicle.VehicleTag, _cars);
            _knownCars.Clear();
            for (var i = 0; i < _cars.Count; i++)
            {
                _knownCars.Add(_cars[i].Get<Vehicle>());
            }

            _cars.Clear();
            _carsFoundAt = version;
        }

        Vehicle? best = null;
        var bestDistance = Reach * Reach;
        var here = Transform.Position;
        for (var i = 0; i < _knownCars.Count; i++)
        {
            var car = _knownCars[i];
            if (car is null || !car.IsActiveAndEnabled || car.IsOccupied || car.IsWrecked)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(car.Transform.Position with { Y = here.Y }, here);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = car;
            }
        }

        return best;
    }

    private Vector3 ExitPoint(Vehicle vehicle)
    {
        var car = vehicle.Transform;
        var left = vehicle.ExitOffset;
        var right = left with { X = -left.X };
        if (IsFree(car.TransformPoint(left)))
        {
            return car.TransformPoint(left);
        }

        if (IsFree(car.TransformPoint(right)))
        {
            return car.TransformPoint(right);
        }

        // Both doors blocked (against a wall in a narrow street): out through the roof.
        var (_, max) = vehicle.SceneObject.Get<Collider>()?.Bounds ?? (car.Position, car.Position + new Vector3(0f, 1.5f, 0f));
        return car.Position with { Y = max.Y + 0.05f };
    }

    private bool IsFree(Vector3 feet)
    {
        if (World.Physics is not PhysicsWorld physics)
        {
            return true;
        }

        var capsule = _player?.Capsule;
        var radius = capsule?.Radius ?? 0.35f;
        var height = capsule?.Height ?? 1.8f;
        _overlaps.Clear();
        var hits = physics.OverlapCapsule(feet + new Vector3(0f, radius + 0.05f, 0f), feet + new Vector3(0f, height - radius, 0f), radius, _overlaps, ignore: SceneObject);
        _overlaps.Clear();
        return hits == 0;
    }

    private void SetBodyActive(bool active)
    {
        var player = _player;
        if (player is not null)
        {
            player.Halt();
            player.ControlsEnabled = active;
            if (player.Body is not null)
            {
                player.Body.IsKinematic = !active;
                player.Body.Velocity = Vector3.Zero;
            }

            if (player.Capsule is not null)
            {
                player.Capsule.Enabled = active;
            }
        }

        Model?.SetActive(active);
    }
}
