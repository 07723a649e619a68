using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The broadphase: every box is entered in the grid cells it covers, hashed into a table
/// rebuilt each step; boxes sharing a cell are paired once (in the cell holding the low corner
/// of their overlap). Boxes that cover too many cells, such as the ground, are kept aside and
/// tested against all others. Reuses its arrays, so a steady step allocates nothing.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerBox = 64;

    private Entry[] _entries = new Entry[256];
    private Entry[] _sorted = new Entry[256];
    private int[] _bucketStart = new int[513];
    private int[] _large = new int[16];
    private int _entryCount;
    private int _largeCount;
    private int _mask;
    private float _cellSize = 4f;
    private float _inverse = 0.25f;

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell is a positive number of units wide.");
            }

            _cellSize = value;
            _inverse = 1f / value;
        }
    }

    /// <summary>Adds to <paramref name="pairs"/> each pair (i &lt; j) of overlapping boxes not both inert.</summary>
    public void FindPairs(ReadOnlySpan<Aabb> boxes, ReadOnlySpan<bool> inert, List<(int A, int B)> pairs)
    {
        _entryCount = 0;
        _largeCount = 0;
        Reserve(boxes.Length);
        for (var i = 0; i < boxes.Length; i++)
        {
            var lo = Cell(boxes[i].Min);
            var hi = Cell(boxes[i].Max);
            var cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (cells > MaxCellsPerBox)
            {
                Push(ref _large, ref _largeCount, i);
                continue;
            }

            for (var x = lo.X; x <= hi.X; x++)
            {
                for (var y = lo.Y; y <= hi.Y; y++)
                {
                    for (var z = lo.Z; z <= hi.Z; z++)
                    {
                        if (_entryCount == _entries.Length)
                        {
                            Array.Resize(ref _entries, _entries.Length * 2);
                        }

                        _entries[_entryCount++] = new Entry(x, y, z, i);
                    }
                }
            }
        }

        SortIntoBuckets();
        for (var b = 0; b <= _mask; b++)
        {
            var start = _bucketStart[b];
            var end = _bucketStart[b + 1];
            for (var p = start; p < end; p++)
            {
                ref readonly var e = ref _sorted[p];
                for (var q = p + 1; q < end; q++)
                {
                    ref readonly var f = ref _sorted[q];
                    if (e.X != f.X || e.Y != f.Y || e.Z != f.Z || (inert[e.Index] && inert[f.Index]))
                    {
                        continue;
                    }

                    ref readonly var ba = ref boxes[e.Index];
                    ref readonly var bb = ref boxes[f.Index];
                    if (!ba.Overlaps(bb))
                    {
                        continue;
                    }

                    var owner = Cell(Vector3.Max(ba.Min, bb.Min));
                    if (owner.X == e.X && owner.Y == e.Y && owner.Z == e.Z)
                    {
                        pairs.Add(e.Index < f.Index ? (e.Index, f.Index) : (f.Index, e.Index));
                    }
                }
            }
        }

        for (var l = 0; l < _largeCount; l++)
        {
            var i = _large[l];
            for (var j = 0; j < boxes.Length; j++)
            {
                if (j == i || (inert[i] && inert[j]) || !boxes[i].Overlaps(boxes[j]))
                {
                    continue;
                }

                // Two large boxes meet once, from the lower index.
                if (IsLarge(j) && j < i)
                {
                    continue;
                }

                pairs.Add(i < j ? (i, j) : (j, i));
            }
        }
    }

    /// <summary>The reference: every pair tested.</summary>
    public static void FindPairsAll(ReadOnlySpan<Aabb> boxes, ReadOnlySpan<bool> inert, List<(int A, int B)> pairs)
    {
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                if (!(inert[i] && inert[j]) && boxes[i].Overlaps(boxes[j]))
                {
                    pairs.Add((i, j));
                }
            }
        }
    }

    /// <summary>Room for eight cells a box (the usual worst case), taken once per growth of the scene.</summary>
    private void Reserve(int boxCount)
    {
        var entries = boxCount * 8;
        if (_entries.Length >= entries)
        {
            return;
        }

        Array.Resize(ref _entries, entries);
        _sorted = new Entry[entries];
        var size = 16;
        while (size < entries * 2)
        {
            size <<= 1;
        }

        _bucketStart = new int[size + 1];
    }

    private bool IsLarge(int index)
    {
        for (var l = 0; l < _largeCount; l++)
        {
            if (_large[l] == index)
            {
                return true;
            }
        }

        return false;
    }

    private void SortIntoBuckets()
    {
        var size = 16;
        while (size < _entryCount * 2)
        {
            size <<= 1;
        }

        _mask = size - 1;
        if (_bucketStart.Length < size + 1)
        {
            _bucketStart = new int[size + 1];
        }

        if (_sorted.Length < _entryCount)
        {
            _sorted = new Entry[_entries.Length];
        }

        Array.Clear(_bucketStart, 0, size + 1);
        for (var i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            e.Bucket = Hash(e.X, e.Y, e.Z) & _mask;
            _bucketStart[e.Bucket + 1]++;
        }

        for (var b = 0; b < size; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
        }

        // Scatter with a running cursor per bucket, kept in the start array shifted by one.
        for (var i = 0; i < _entryCount; i++)
        {
            ref readonly var e = ref _entries[i];
            _sorted[_bucketStart[e.Bucket]++] = e;
        }

        for (var b = size; b > 0; b--)
        {
            _bucketStart[b] = _bucketStart[b - 1];
        }

        _bucketStart[0] = 0;
    }

    private (int X, int Y, int Z) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X * _inverse), (int)MathF.Floor(p.Y * _inverse), (int)MathF.Floor(p.Z * _inverse));

    private static int Hash(int x, int y, int z) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u));

    private static void Push(ref int[] array, ref int count, int value)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, array.Length * 2);
        }

        array[count++] = value;
    }

    private struct Entry
    {
        public int X;
        public int Y;
        public int Z;
        public int Index;
        public int Bucket;

        public Entry(int x, int y, int z, int index)
        {
            X = x;
            Y = y;
            Z = z;
            Index = index;
            Bucket = 0;
        }
    }
}
