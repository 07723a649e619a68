using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Vehicles;

/// <summary>
/// One wheel of a car, on a child object at the top of its suspension. Each physics step it
/// casts a ray down along the car's up axis; where the ray meets the ground within the
/// suspension length plus the wheel's radius, a spring and damper push the car up at the
/// wheel, the tyre's grip holds it against sliding sideways, and the drive and brake forces
/// act along the wheel's heading (turned by <see cref="SteerAngle"/>). Disabled, it gives no
/// force at all.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private RigidBody? _body;
    private float _lastCompression;
    private const float SideStopShare = 0.5f;

    private float _massShare;
    private float _spin;
    private long _layoutSeen = -1;

    public float Radius { get; set; } = 0.35f;

    /// <summary>How far the wheel travels from full droop to fully pressed in.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Friction coefficient of the tyre: the sideways and lengthwise force is at most this times the load.</summary>
    public float Grip { get; set; } = 1.2f;

    /// <summary>Force along the wheel's heading, newtons (negative drives backwards).</summary>
    public float DriveForce { get; set; }

    /// <summary>Largest braking force, newtons.</summary>
    public float BrakeForce { get; set; }

    /// <summary>Degrees about the car's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>The mesh that shows the tyre; it is placed where the wheel touches and spun as it rolls.</summary>
    public Transform? Visual { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>0 at full droop to <see cref="SuspensionDistance"/> fully pressed in.</summary>
    public float Compression { get; private set; }

    /// <summary>The spring and damper's push on the last step, newtons.</summary>
    public float SuspensionForce { get; private set; }

    public RaycastHit LastHit { get; private set; }

    /// <summary>Speed along the wheel's heading on the last step.</summary>
    public float ForwardSpeed { get; private set; }

    protected override void OnStart() => FindBody();

    // Switched back on, the wheel pushes again at its next step, waking the car if it rests.
    protected override void OnEnabled() => _layoutSeen = -1;

    protected override void OnDisabled()
    {
        // The car loses this wheel's push: a car at rest must look again.
        if (IsGrounded)
        {
            _body?.WakeUp();
        }

        IsGrounded = false;
        Compression = 0f;
        SuspensionForce = 0f;
        _lastCompression = 0f;
    }

    protected override void OnPhysicsStep()
    {
        var body = _body ?? FindBody();
        if (body is null || World.Physics is not PhysicsWorld physics || body.IsKinematic)
        {
            IsGrounded = false;
            return;
        }

        var dt = Time.DeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        if (body.IsSleeping && DriveForce == 0f && physics.LayoutUnchangedSince(_layoutSeen) && (!IsGrounded || LastHit.Collider.IsAlive()))
        {
            // Nothing changed anywhere since this wheel last looked: no need to work out where
            // its ray would go to see that nothing changed under it.
            return;
        }

        var car = body.Transform;
        var up = car.Up;
        var origin = Transform.Position;
        var reach = SuspensionDistance + Radius;
        var end = origin - (up * reach);
        var changed = physics.LayoutChangedWithin(Vector3.Min(origin, end), Vector3.Max(origin, end), ref _layoutSeen);
        if (body.IsSleeping && DriveForce == 0f && !changed && (!IsGrounded || LastHit.Collider.IsAlive()))
        {
            // A car at rest stays as the last step left it while nothing under this wheel
            // came, went or changed.
            return;
        }

        if (!physics.Raycast(origin, -up, out var hit, reach, ignore: car.SceneObject))
        {
            IsGrounded = false;
            Compression = 0f;
            SuspensionForce = 0f;
            _lastCompression = 0f;
            return;
        }

        IsGrounded = true;
        LastHit = hit;
        var compression = reach - hit.Distance;
        var compressionSpeed = (compression - _lastCompression) / dt;
        _lastCompression = compression;
        Compression = compression;
        var load = MathF.Max((Spring * compression) + (Damper * compressionSpeed), 0f);
        SuspensionForce = load;

        var steer = Rotations.AngleAxis(SteerAngle, up);
        var forward = Vector3.Transform(car.Forward, steer);
        var right = Vector3.Cross(up, forward);
        var contact = hit.Point;
        var arm = contact - car.Position;
        var pointVelocity = body.Velocity + Vector3.Cross(body.AngularVelocity, arm);
        var sideSpeed = Vector3.Dot(pointVelocity, right);
        ForwardSpeed = Vector3.Dot(pointVelocity, forward);

        // The share of the car's mass this wheel stops within one step; the load caps it as friction does.
        var mass = _massShare > 0f ? _massShare : body.Mass;
        var maxFriction = Grip * load;
        // Half the sideways slip is taken out each step: pushed at the axle, the whole of it
        // also rolls the body, and the next step's correction overshot the other way for ever
        // (a parked car rocked on its springs and never fell asleep).
        var side = Math.Clamp(-sideSpeed * SideStopShare * mass / dt, -maxFriction, maxFriction);
        var along = DriveForce;
        if (BrakeForce > 0f)
        {
            var stop = -ForwardSpeed * mass / dt;
            along += Math.Clamp(stop, -BrakeForce, BrakeForce);
        }

        along = Math.Clamp(along, -maxFriction, maxFriction);
        var force = (up * load) + (right * side) + (forward * along);

        // Pushing at the axle height rather than the road keeps the car from rolling over in a turn.
        body.AddForceAtPosition(force, contact + (up * Radius));
        _spin += ForwardSpeed * dt / MathF.Max(Radius, 0.05f);
        PlaceVisual(hit.Distance - Radius);
    }

    private void PlaceVisual(float drop)
    {
        var visual = Visual;
        if (visual is null)
        {
            return;
        }

        visual.LocalPosition = new Vector3(0f, -drop, 0f);
        visual.LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)));
    }

    private RigidBody? FindBody()
    {
        _body = SceneObject.GetInParent<RigidBody>();
        if (_body is null)
        {
            return null;
        }

        // The wheels share the car's weight; they are the body's direct children.
        var wheels = 0;
        for (var t = 0; t < _body.Transform.ChildCount; t++)
        {
            if (_body.Transform.GetChild(t).SceneObject.Get<WheelCollider>() is not null)
            {
                wheels++;
            }
        }

        _massShare = wheels > 0 ? _body.Mass / wheels : _body.Mass;
        return _body;
    }
}
