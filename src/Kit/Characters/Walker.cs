using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// Walks its object round a loop of points in straight lines (for a street without a walkable
/// map), turning towards the next point, and waits a moment at each.
/// </summary>
public sealed class Walker : Behaviour
{
    private readonly List<Vector3> _points = [];
    private int _next;
    private float _waiting;

    public float Speed { get; set; } = 1.6f;

    public float TurnSpeed { get; set; } = 270f;

    /// <summary>Seconds spent at each point.</summary>
    public float Pause { get; set; } = 1f;

    public bool IsStopped { get; set; }

    public int PointCount => _points.Count;

    /// <summary>Index of the point walked to.</summary>
    public int Next => _next;

    public void AddPoint(Vector3 point) => _points.Add(point);

    public void ClearPoints()
    {
        _points.Clear();
        _next = 0;
    }

    protected override void OnFrame()
    {
        if (IsStopped || _points.Count == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (_waiting > 0f)
        {
            _waiting -= dt;
            return;
        }

        var position = Transform.Position;
        var target = _points[_next];
        var leg = target - position;
        leg.Y = 0f;
        var length = leg.Length();
        var step = Speed * dt;
        if (length <= step)
        {
            Transform.Position = target with { Y = position.Y };
            _next = (_next + 1) % _points.Count;
            _waiting = Pause;
            return;
        }

        Transform.Position = position + (leg * (step / length));
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(leg), TurnSpeed * dt);
    }
}
