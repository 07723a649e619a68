using System.Numerics;

namespace FortuneIsland.Platform.Physics;

// The queries' grid of standing colliders: solid, with no body, so they stay where they are
// until something moves them by hand. A ray or overlap looks only in the columns it crosses,
// plus the few colliders that move or are triggers. The grid is rebuilt when the world says
// anything standing changed (a standing collider's transform turning stale, a collider or a
// body switched, made, destroyed or set up anew).
public sealed partial class PhysicsWorld
{
    private const float ColumnSize = 8f;
    private const int MaxColumnsPerCollider = 64;
    private const int MaxColumnsPerQuery = 256;

    private readonly Dictionary<long, List<Collider>> _columns = [];
    private readonly List<List<Collider>> _spareColumns = [];
    private readonly List<Collider> _loose = [];
    private readonly List<Collider> _wide = [];
    private int _gridVersion = -1;
    private int _queryStamp;

    private static long ColumnKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    // Far beyond any scene: every column past it is this one, so loops over columns never wrap.
    private const float ColumnLimit = 1 << 28;

    private static int Column(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / ColumnSize), -ColumnLimit, ColumnLimit);

    private void EnsureStandingGrid()
    {
        if (_gridVersion == _world.StandingVersion)
        {
            return;
        }

        foreach (var list in _columns.Values)
        {
            list.Clear();
            _spareColumns.Add(list);
        }

        _columns.Clear();
        _loose.Clear();
        _wide.Clear();
        var generation = _world.StandingGeneration + 1;
        _world.StandingGeneration = generation;
        var all = _world.Registered<Collider>();
        for (var i = 0; all is not null && i < all.Count; i++)
        {
            var c = (Collider)all[i];
            if (c.IsDestroyed || !c.HasShape)
            {
                continue;
            }

            if (c.IsTrigger || !c.IsActiveAndEnabled || c.AttachedBody is not null)
            {
                // Walked at every query, as they are then (a switched-off one may come back).
                _loose.Add(c);
                continue;
            }

            c.CurrentShape(out var box);
            c.Transform.StandingGeneration = generation;
            int x0 = Column(box.Min.X), x1 = Column(box.Max.X), z0 = Column(box.Min.Z), z1 = Column(box.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerCollider)
            {
                _wide.Add(c);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = ColumnKey(x, z);
                    if (!_columns.TryGetValue(key, out var list))
                    {
                        list = _spareColumns.Count > 0 ? Pop(_spareColumns) : [];
                        _columns[key] = list;
                    }

                    list.Add(c);
                }
            }
        }

        // Read last: building the grid brought every standing transform up to date, so any
        // move from here on is a change the grid must see.
        _gridVersion = _world.StandingVersion;
    }

    private static List<Collider> Pop(List<List<Collider>> lists)
    {
        var last = lists[^1];
        lists.RemoveAt(lists.Count - 1);
        return last;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> once for every collider a query within <paramref name="bounds"/>
    /// may meet; false when the query is too wide for the grid and the caller should look at all.
    /// </summary>
    private bool ForCandidates<TVisitor>(in Aabb bounds, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        if (!float.IsFinite(bounds.Min.X + bounds.Min.Z + bounds.Max.X + bounds.Max.Z))
        {
            return false;
        }

        int x0 = Column(bounds.Min.X), x1 = Column(bounds.Max.X), z0 = Column(bounds.Min.Z), z1 = Column(bounds.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerQuery)
        {
            return false;
        }

        EnsureStandingGrid();
        var stamp = ++_queryStamp;
        for (var i = 0; i < _loose.Count; i++)
        {
            visitor.Visit(_loose[i]);
        }

        for (var i = 0; i < _wide.Count; i++)
        {
            visitor.Visit(_wide[i]);
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!_columns.TryGetValue(ColumnKey(x, z), out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp != stamp)
                    {
                        c.QueryStamp = stamp;
                        visitor.Visit(c);
                    }
                }
            }
        }

        return true;
    }

    private interface ICandidateVisitor
    {
        void Visit(Collider collider);
    }

    private static Aabb SegmentBounds(Vector3 origin, Vector3 end) => new(Vector3.Min(origin, end), Vector3.Max(origin, end));
}
