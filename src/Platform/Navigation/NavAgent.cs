using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Navigation;

/// <summary>
/// Walks its object along a path on the walkable map at <see cref="Speed"/>, turning towards
/// where it goes at <see cref="AngularSpeed"/>. <see cref="SetDestination"/> may be called at
/// any time; the path is computed at once into a path object the agent keeps.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly NavPath _path = new();
    private int _next;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far short of the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The map to walk on; when not set, that of the first <see cref="NavSurface"/> in the world.</summary>
    public NavMap? Map { get; set; }

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public bool HasPath => _path.Status != NavPathStatus.Invalid && _next < _path.CornerCount;

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The current path (start first); reused by every new destination.</summary>
    public NavPath Path => _path;

    /// <summary>Along the path from the agent to its end.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.Corners;
            var total = Vector3.Distance(Transform.Position, corners[_next]);
            for (var i = _next + 1; i < corners.Length; i++)
            {
                total += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return total;
        }
    }

    /// <summary>Sends the agent to <paramref name="target"/>; false (and no path) when there is no map or the agent is off it.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var map = Map ?? NavSurface.Find(World);
        if (map is null || !map.CalculatePath(Transform.Position, target, _path))
        {
            ResetPath();
            return false;
        }

        // Corner 0 is where the agent stands (snapped onto the map).
        _next = _path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
    }

    /// <summary>Moves the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    protected internal override void OnFrame()
    {
        if (!HasPath || IsStopped)
        {
            return;
        }

        var position = Transform.Position;
        var budget = MathF.Max(Speed, 0f) * Time.DeltaTime;
        var heading = Vector3.Zero;
        var corners = _path.Corners;
        while (budget > 0f && _next < corners.Length)
        {
            if (StoppingDistance > 0f && RemainingFrom(position) <= StoppingDistance)
            {
                _next = corners.Length;
                break;
            }

            var leg = corners[_next] - position;
            var length = leg.Length();
            if (length > 1e-6f)
            {
                heading = leg;
            }

            if (length <= budget)
            {
                position = corners[_next];
                budget -= length;
                _next++;
            }
            else
            {
                position += leg * (budget / length);
                budget = 0f;
            }
        }

        Transform.Position = position;
        Turn(heading);
    }

    private float RemainingFrom(Vector3 position)
    {
        var corners = _path.Corners;
        var total = Vector3.Distance(position, corners[_next]);
        for (var i = _next + 1; i < corners.Length; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return total;
    }

    private void Turn(Vector3 heading)
    {
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-10f)
        {
            return;
        }

        var want = Rotations.LookRotation(heading, Vector3.UnitY);
        var have = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(have, want)), 1f);
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        var maxTurn = MathF.Max(AngularSpeed, 0f) * Time.DeltaTime;
        Transform.Rotation = angle <= maxTurn || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxTurn / angle);
    }
}
