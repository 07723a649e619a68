using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// A line through a list of world points (paths, wires). Disable it to hide the line. With
/// <see cref="Ground"/> set it is a flat band lying on the ground: each leg is cut every
/// <see cref="GroundStep"/> units and each cut raised to the ground under it, so the band
/// follows the terrain between the points.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[4];
    private int _count;
    private Vector3[] _band = new Vector3[16];

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The ground the line lies on; none draws it straight through the points.</summary>
    public IGroundHeight? Ground { get; set; }

    /// <summary>Height of the band above the ground, so it does not flicker into it.</summary>
    public float GroundLift { get; set; } = 0.06f;

    /// <summary>Distance between the cuts where the band takes the ground's height.</summary>
    public float GroundStep { get; set; } = 1f;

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

    /// <summary>
    /// The band on the ground as pairs of edge points (left, right) from the first point to the
    /// last: two entries per cut. Empty without <see cref="Ground"/> or with fewer than two points.
    /// Valid until the next call; allocates only when the band grows past its longest so far.
    /// </summary>
    public ReadOnlySpan<Vector3> BuildGroundBand()
    {
        if (Ground is null || _count < 2)
        {
            return [];
        }

        var step = GroundStep > 0.05f ? GroundStep : 0.05f;
        var half = Width * 0.5f;
        var used = 0;
        for (var i = 1; i < _count; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            var flat = new Vector2(b.X - a.X, b.Z - a.Z);
            var length = flat.Length();
            if (length < 1e-5f)
            {
                continue;
            }

            var side = new Vector3(flat.Y / length, 0f, -flat.X / length) * half;
            var cuts = Math.Min((int)MathF.Ceiling(length / step), 4096);

            // Each leg starts anew at its corner, turned to its own direction: the quad between the
            // last pair of one leg and the first of the next fills the outside of the bend.
            for (var c = 0; c <= cuts; c++)
            {
                var p = Vector3.Lerp(a, b, (float)c / cuts);
                p.Y = (Ground.TryGetHeight(p.X, p.Z, out var h) ? h : p.Y) + GroundLift;
                if (used + 2 > _band.Length)
                {
                    Array.Resize(ref _band, _band.Length * 2);
                }

                // Looking along the leg, +X side is the right (the game's axes).
                _band[used++] = p - side;
                _band[used++] = p + side;
            }
        }

        return _band.AsSpan(0, used);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points");
        }
    }
}
