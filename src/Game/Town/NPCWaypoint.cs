using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A simple walker: glides at a constant speed straight to each waypoint in turn and loops from
/// the last back to the first. It never turns its object (a figure on it turns its own body).
/// </summary>
/// <remarks>A step never carries the walker past its waypoint, so a fast walker on a short leg still arrives.</remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NPCWaypoint : CrowdWalker
{
    /// <summary>How close counts as having reached a waypoint.</summary>
    public const float ArrivalDistance = 0.1f;

    public Transform?[] waypoints = [];
    public float speed = 2f;
    public int currentWaypointIndex;

    private bool _warned;
    private Transform? _transform;

    internal override void Walk(float dt)
    {
        if (waypoints is null || waypoints.Length == 0)
        {
            return;
        }

        if ((uint)currentWaypointIndex >= (uint)waypoints.Length)
        {
            currentWaypointIndex = 0;
        }

        var target = waypoints[currentWaypointIndex];
        if (!target.IsAlive())
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{this}: waypoint {currentWaypointIndex} is missing; it is skipped");
            }

            currentWaypointIndex = (currentWaypointIndex + 1) % waypoints.Length;
            return;
        }

        var self = _transform ??= Transform;
        var position = self.Position;
        var goal = PlaceOf(target);
        var to = goal - position;
        var distance = to.Length();
        var left = distance;
        if (distance > 0.00001f)
        {
            // Straight at the waypoint: what is left of the leg is what was left less the step.
            var step = MathF.Min(speed * dt, distance);
            self.Position = position + (to * (step / distance));
            left = distance - step;
        }

        if (left < ArrivalDistance)
        {
            currentWaypointIndex = (currentWaypointIndex + 1) % waypoints.Length;
        }
    }
}
