using System.Numerics;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Which point lights reach each patch of ground round the camera: a square of
/// <see cref="Cells"/> × <see cref="Cells"/> cells, each listing up to
/// <see cref="PointLight.MaxPerPoint"/> lights whose range touches it, nearest first. The
/// renderer lights a point with the lights of its cell only, so its cost is the same with four
/// lamps or four hundred. Filled again every frame without allocating.
/// </summary>
public sealed class LightGrid
{
    private readonly float[] _distances;

    public LightGrid(int cells = 32, float cellSize = 16f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Cells = cells;
        CellSize = cellSize;
        Slots = new byte[cells * cells * PointLight.MaxPerPoint];
        _distances = new float[cells * cells * PointLight.MaxPerPoint];
    }

    public int Cells { get; }

    public float CellSize { get; }

    /// <summary>The world x and z of the grid's corner, on a whole cell so the grid does not swim as the camera moves.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Per cell, row after row along z, <see cref="PointLight.MaxPerPoint"/> bytes: a light's index + 1, or 0 for none.</summary>
    public byte[] Slots { get; }

    /// <summary>Centres the grid on <paramref name="centre"/> and empties it.</summary>
    public void Reset(Vector3 centre)
    {
        var half = Cells * CellSize * 0.5f;
        Origin = new Vector2(MathF.Floor((centre.X - half) / CellSize) * CellSize, MathF.Floor((centre.Z - half) / CellSize) * CellSize);
        Array.Clear(Slots);
    }

    /// <summary>Adds light <paramref name="index"/> (0 to 254) at <paramref name="position"/> to every cell its range touches.</summary>
    public void Add(int index, Vector3 position, float range)
    {
        if (index is < 0 or > 254 || !(range > 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor((position.X - range - Origin.X) / CellSize));
        var x1 = Math.Min(Cells - 1, (int)MathF.Floor((position.X + range - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((position.Z - range - Origin.Y) / CellSize));
        var z1 = Math.Min(Cells - 1, (int)MathF.Floor((position.Z + range - Origin.Y) / CellSize));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // The light's distance to the nearest point of the cell: 0 inside it.
                var minX = Origin.X + (x * CellSize);
                var minZ = Origin.Y + (z * CellSize);
                var dx = MathF.Max(0f, MathF.Max(minX - position.X, position.X - (minX + CellSize)));
                var dz = MathF.Max(0f, MathF.Max(minZ - position.Z, position.Z - (minZ + CellSize)));
                var d = (dx * dx) + (dz * dz);
                if (d >= range * range)
                {
                    continue;
                }

                Insert(((z * Cells) + x) * PointLight.MaxPerPoint, (byte)(index + 1), d);
            }
        }
    }

    /// <summary>The lights (their indices) of the cell holding <paramref name="point"/>, nearest first; empty outside the grid.</summary>
    public int LightsAt(Vector3 point, Span<int> into)
    {
        var x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        if (x < 0 || z < 0 || x >= Cells || z >= Cells)
        {
            return 0;
        }

        var n = 0;
        var at = ((z * Cells) + x) * PointLight.MaxPerPoint;
        for (var i = 0; i < PointLight.MaxPerPoint && n < into.Length && Slots[at + i] != 0; i++)
        {
            into[n++] = Slots[at + i] - 1;
        }

        return n;
    }

    // Keeps the cell's slots sorted by distance; a farther light than all four is left out.
    private void Insert(int at, byte light, float distance)
    {
        var slot = -1;
        for (var i = 0; i < PointLight.MaxPerPoint; i++)
        {
            if (Slots[at + i] == 0 || distance < _distances[at + i])
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            return;
        }

        for (var i = PointLight.MaxPerPoint - 1; i > slot; i--)
        {
            Slots[at + i] = Slots[at + i - 1];
            _distances[at + i] = _distances[at + i - 1];
        }

        Slots[at + slot] = light;
        _distances[at + slot] = distance;
    }
}
