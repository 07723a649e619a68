using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A wanderer: steers towards a waypoint picked at random, speeding up as it goes; on arrival it
/// keeps its heading and coasts down to its lowest speed, then turns to the next random waypoint.
/// It moves its transform directly (no body, no walkable map).
/// </summary>
/// <remarks>
/// With an arrival distance of 0 or less the walker arrives on reaching or passing its waypoint
/// (else it would circle it for ever). The slowing steps run in the frame hook itself, so a
/// coasting walker starts no routine and allocates nothing.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class WaypointMaster : CrowdWalker
{
    /// <summary>Without an arrival distance, a walker whose step passed this close to its waypoint has reached it.</summary>
    public const float ReachDistance = 0.5f;

    public float WaypointDetectDistance;
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float stopTime = 1f;
    public float currentSpeed;
    public float functionState;
    public Transform? waypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public Transform?[] waypoints = [];
    public int WPindexPointer;

    private bool _idle;
    private Transform? _transform;

    protected override void StartWalking()
    {

        if (waypoints is null || waypoints.Length == 0)
        {
            Log.Warning($"{this}: no waypoints to walk to; it stands still");
            _idle = true;
            return;
        }

        WPindexPointer = World.Random.Range(0, waypoints.Length);
        functionState = 0f;
    }

    internal override void Walk(float dt)
    {
        if (_idle)
        {
            return;
        }

        // The walker's place is read once and written once a frame.
        var self = _transform ??= Transform;
        var before = self.Position;
        var now = before;
        if (functionState == 0f)
        {
            now = Accell(before, dt);
        }

        if (functionState == 1f)
        {
            now = Slow(now, dt);
        }

        if (now != before)
        {
            self.Position = now;
        }

        if ((uint)WPindexPointer >= (uint)waypoints.Length)
        {
            WPindexPointer = 0;
        }

        // The same waypoint as last frame is not stored again (a stored reference costs the collector's bookkeeping).
        var next = waypoints[WPindexPointer];
        if (!ReferenceEquals(next, waypoint))
        {
            waypoint = next;
        }

        if (!waypoint.IsAlive())
        {
            return;
        }

        if (Arrived(before, now, PlaceOf(waypoint)))
        {
            functionState = 1f;
            WPindexPointer = World.Random.Range(0, waypoints.Length);
        }
    }

    private bool Arrived(Vector3 before, Vector3 now, Vector3 target)
    {
        if (WaypointDetectDistance > 0f)
        {
            return Vector3.DistanceSquared(now, target) < WaypointDetectDistance * WaypointDetectDistance;
        }

        // Reached: the frame's step came within reach of the waypoint.
        var step = now - before;
        var length2 = step.LengthSquared();
        var along = length2 > 1e-12f ? Math.Clamp(Vector3.Dot(target - before, step) / length2, 0f, 1f) : 1f;
        if (Vector3.Distance(before + (step * along), target) <= ReachDistance)
        {
            return true;
        }

        // Passed: the waypoint was ahead of the step and is now behind it, close by.
        return length2 > 1e-12f
            && Vector3.Dot(target - before, step) > 0f
            && Vector3.Dot(target - now, step) <= 0f
            && Vector3.Distance(now, target) <= 4f * ReachDistance;
    }

    /// <summary>One accelerating step: turn towards the waypoint, speed up, move forward.</summary>
    private Vector3 Accell(Vector3 position, float dt)
    {
        var self = _transform!;
        var rotation = self.Rotation;
        if (waypoint.IsAlive() && smoothRotation)
        {
            var direction = PlaceOf(waypoint) - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                // Walkers on level ground turn about the vertical alone, fliers round and up or
                // down: the same turn, worked out shorter. One already looking that way (to a
                // millionth) would turn by nothing anyone could see, and is left as it is.
                var look = LevelTurn.Applies(direction, rotation) ? LevelTurn.LookRotation(direction)
                    : UprightTurn.Applies(direction) ? UprightTurn.LookRotation(direction)
                    : Rotations.LookRotation(direction, Vector3.UnitY);
                if (!Facing(rotation, look))
                {
                    rotation = UprightTurn.Slerp(rotation, look, MathF.Min(1f, dt * rotationDamping));
                    self.Rotation = rotation;
                }
            }
        }

        currentSpeed += accel * accel;
        position += Vector3.Transform(Vector3.UnitZ, rotation) * (dt * currentSpeed);
        if (currentSpeed >= speedLimit)
        {
            currentSpeed = speedLimit;
        }

        return position;
    }

    // Whether two unit rotations are the same to a millionth (either sign is the same rotation).
    private static bool Facing(Quaternion rotation, Quaternion look) =>
        MathF.Min((rotation - look).LengthSquared(), (rotation + look).LengthSquared()) < 1e-12f;

    /// <summary>One slowing step: lose speed, coast forward; at the lowest speed, accelerate again.</summary>
    private Vector3 Slow(Vector3 position, float dt)
    {
        currentSpeed *= inertia;
        position += _transform!.Forward * (dt * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = minSpeed;
            functionState = 0f;
        }

        return position;
    }
}
