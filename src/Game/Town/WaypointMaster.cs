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
public sealed class WaypointMaster : Behaviour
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
    private Platform.Core.Clock? _clock;
    private Turns? _turns;

    // This frame's turn, worked out ahead for the whole crowd (see Turns), and what it was worked out from.
    private long _turnFrame = -1;
    private Vector3 _turnFrom;
    private Vector3 _turnGoal;
    private Quaternion _turnStart;
    private float _turnT;
    private Quaternion _turned;
    private bool _turnedSet;

    protected override void OnStart()
    {
        if (waypoints is null || waypoints.Length == 0)
        {
            Log.Warning($"{this}: no waypoints to walk to; it stands still");
            _idle = true;
            return;
        }

        WPindexPointer = World.Random.Range(0, waypoints.Length);
        functionState = 0f;
        _transform = Transform;
        _clock = Time;
        Turns.For(World).Join(this);
    }

    protected override void OnFrame()
    {
        if (_idle)
        {
            return;
        }

        // The walker's place is read once and written once a frame.
        var self = _transform!;
        var before = self.Position;
        var now = before;
        if (functionState == 0f)
        {
            _turns?.Prepare(_clock!);
            now = Accell(before);
        }

        if (functionState == 1f)
        {
            now = Slow(now);
        }

        if (now != before)
        {
            self.Position = now;
        }

        if ((uint)WPindexPointer >= (uint)waypoints.Length)
        {
            WPindexPointer = 0;
        }

        waypoint = waypoints[WPindexPointer];
        if (!waypoint.IsAlive())
        {
            return;
        }

        if (Arrived(before, now, waypoint.Position))
        {
            functionState = 1f;
            WPindexPointer = World.Random.Range(0, waypoints.Length);
        }
    }

    private bool Arrived(Vector3 before, Vector3 now, Vector3 target)
    {
        if (WaypointDetectDistance > 0f)
        {
            return Vector3.Distance(now, target) < WaypointDetectDistance;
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
    private Vector3 Accell(Vector3 position)
    {
        var clock = _clock!;
        var dt = clock.DeltaTime;
        var self = _transform!;
        var rotation = self.Rotation;
        if (waypoint.IsAlive() && smoothRotation)
        {
            var goal = waypoint.Position;
            var t = MathF.Min(1f, dt * rotationDamping);
            if (_turnFrame == clock.FrameCount && Same(_turnFrom, position) && Same(_turnGoal, goal) && Same(_turnStart, rotation) && BitConverter.SingleToUInt32Bits(_turnT) == BitConverter.SingleToUInt32Bits(t))
            {
                // Worked out ahead from exactly these values: the same turn.
                if (_turnedSet)
                {
                    rotation = _turned;
                    self.Rotation = rotation;
                }
            }
            else if (Turn(position, goal, rotation, t, out var turned))
            {
                rotation = turned;
                self.Rotation = rotation;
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

    /// <summary>The turn of one accelerating step towards <paramref name="goal"/>; false when the walker stands on it.</summary>
    private static bool Turn(Vector3 position, Vector3 goal, Quaternion rotation, float t, out Quaternion turned)
    {
        var direction = goal - position;
        if (direction.LengthSquared() > 1e-10f)
        {
            var wanted = Rotations.LookRotation(direction, Vector3.UnitY);
            turned = Quaternion.Slerp(rotation, wanted, t);
            return true;
        }

        turned = rotation;
        return false;
    }

    /// <summary>
    /// Works out this frame's turn ahead, from the walker's place, facing and waypoint now. Its
    /// own step takes it only if none of those changed in between, so the result is the same.
    /// </summary>
    private void PrepareTurn(long frame, float dt)
    {
        _turnFrame = -1;
        if (_idle || functionState != 0f || !smoothRotation || !waypoint.IsAlive() || !IsActiveAndEnabled)
        {
            return;
        }

        var self = _transform!;
        _turnFrom = self.Position;
        _turnGoal = waypoint.Position;
        _turnStart = self.Rotation;
        _turnT = MathF.Min(1f, dt * rotationDamping);
        _turnedSet = Turn(_turnFrom, _turnGoal, _turnStart, _turnT, out _turned);
        _turnFrame = frame;
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
        && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
        && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z)
        && BitConverter.SingleToUInt32Bits(a.W) == BitConverter.SingleToUInt32Bits(b.W);

    /// <summary>One slowing step: lose speed, coast forward; at the lowest speed, accelerate again.</summary>
    private Vector3 Slow(Vector3 position)
    {
        currentSpeed *= inertia;
        position += _transform!.Forward * (_clock!.DeltaTime * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = minSpeed;
            functionState = 0f;
        }

        return position;
    }

    /// <summary>
    /// The wanderers of one world. The first to step in a frame works out every wanderer's turn
    /// in one pass: the turns are independent of each other, so the processor overlaps them,
    /// where one walker at a time waits on each square root and division in turn.
    /// </summary>
    private sealed class Turns
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Turns> Table = new();
        private readonly List<WaypointMaster> _walkers = [];
        private long _frame = -1;

        public static Turns For(World world) => Table.GetValue(world, static _ => new Turns());

        public void Join(WaypointMaster walker)
        {
            walker._turns = this;
            _walkers.Add(walker);
        }

        public void Prepare(Platform.Core.Clock clock)
        {
            var frame = clock.FrameCount;
            if (_frame == frame)
            {
                return;
            }

            _frame = frame;
            var dt = clock.DeltaTime;
            var kept = 0;
            for (var i = 0; i < _walkers.Count; i++)
            {
                var w = _walkers[i];
                if (w.IsDestroyed)
                {
                    continue;
                }

                _walkers[kept++] = w;
                w.PrepareTurn(frame, dt);
            }

            _walkers.RemoveRange(kept, _walkers.Count - kept);
        }
    }
}
