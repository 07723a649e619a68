using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>A line through a list of world points (paths, wires). Disable it to hide the line.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[4];
    private int _count;

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length)
            {
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            }

            _count = value;
        }
    }

    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    public void SetPosition(int index, Vector3 point)
    {
        CheckIndex(index);
        _points[index] = point;
    }

    /// <summary>Replaces the points (no allocation once the buffer is large enough).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points");
        }
    }
}
