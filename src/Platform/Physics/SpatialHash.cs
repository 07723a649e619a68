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
    private int[] _moving = new int[16];
    private int _movingCount;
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

    /// <summary>
    /// Adds to <paramref name="pairs"/> each pair (i &lt; j) of overlapping boxes not both inert,
    /// in ascending order. Only the boxes that can move are entered in the grid; an inert box
    /// (most of a town: walls, kerbs, buildings) looks itself up in it, so a step costs what
    /// moves, not what stands.
    /// </summary>
    public void FindPairs(ReadOnlySpan<Aabb> boxes, ReadOnlySpan<bool> inert, List<(int A, int B)> pairs)
    {
        _entryCount = 0;
        _largeCount = 0;
        _movingCount = 0;
        Reserve(boxes.Length);
        for (var i = 0; i < boxes.Length; i++)
        {
            if (inert[i])
            {
                continue;
            }

            var lo = Cell(boxes[i].Min);
            var hi = Cell(boxes[i].Max);
            var cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (cells > MaxCellsPerBox)
            {
                Push(ref _large, ref _largeCount, i);
                continue;
            }

            Push(ref _moving, ref _movingCount, i);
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

        // Moving boxes sharing a cell.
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
                    if (e.X == f.X && e.Y == f.Y && e.Z == f.Z)
                    {
                        AddIfOwned(boxes, e.Index, f.Index, e.X, e.Y, e.Z, pairs);
                    }
                }
            }
        }

        // Inert boxes against the moving boxes in the cells they cover.
        for (var i = 0; i < boxes.Length; i++)
        {
            if (!inert[i])
            {
                continue;
            }

            var lo = Cell(boxes[i].Min);
            var hi = Cell(boxes[i].Max);
            var cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (cells > MaxCellsPerBox || cells > _movingCount)
            {
                // Wider than the moving part of the scene: test it against each moving box.
                for (var m = 0; m < _movingCount; m++)
                {
                    var j = _moving[m];
                    if (boxes[i].Overlaps(boxes[j]))
                    {
                        pairs.Add(i < j ? (i, j) : (j, i));
                    }
                }

                continue;
            }

            for (var x = lo.X; x <= hi.X; x++)
            {
                for (var y = lo.Y; y <= hi.Y; y++)
                {
                    for (var z = lo.Z; z <= hi.Z; z++)
                    {
                        var bucket = Hash(x, y, z) & _mask;
                        for (var p = _bucketStart[bucket]; p < _bucketStart[bucket + 1]; p++)
                        {
                            ref readonly var e = ref _sorted[p];
                            if (e.X == x && e.Y == y && e.Z == z)
                            {
                                AddIfOwned(boxes, i, e.Index, x, y, z, pairs);
                            }
                        }
                    }
                }
            }
        }

        // Large moving boxes against every other box.
        for (var l = 0; l < _largeCount; l++)
        {
            var i = _large[l];
            for (var j = 0; j < boxes.Length; j++)
            {
                if (j == i || !boxes[i].Overlaps(boxes[j]))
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

        // A fixed order, the same as testing every pair, so the solver's result never depends
        // on how the grid happened to hash.
        pairs.Sort();
    }

    // Two boxes may share several cells; the pair is taken in the cell that holds the low
    // corner of their overlap only.
    private void AddIfOwned(ReadOnlySpan<Aabb> boxes, int a, int b, int x, int y, int z, List<(int A, int B)> pairs)
    {
        ref readonly var ba = ref boxes[a];
        ref readonly var bb = ref boxes[b];
        if (!ba.Overlaps(bb))
        {
            return;
        }

        var owner = Cell(Vector3.Max(ba.Min, bb.Min));
        if (owner.X == x && owner.Y == y && owner.Z == z)
        {
            pairs.Add(a < b ? (a, b) : (b, a));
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

    private (int X, int Y, int Z) Cell(Vector3 p) => (Index(p.X * _inverse), Index(p.Y * _inverse), Index(p.Z * _inverse));

    // Far coordinates share the last cell, so the loops over cells never wrap round.
    private static int Index(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v), -(float)(1 << 28), 1 << 28);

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
