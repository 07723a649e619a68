/*
 * Answers height, nearest-point and path queries on a fixed grid, from tables the constructor
 * builds in order: cells to regions, then portals between regions, then connected components. A
 * path query first snaps its start and picks a goal in the start's component, so the region search
 * has a route to find. That search writes the route as left and right portal ends into shared
 * arrays, and the funnel reads them back to place corners. The grid query shares the snapping step
 * but searches cell by cell. Both searches mark visited entries with a rising stamp instead of
 * clearing their arrays, so queries on one map must not overlap.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Navigation;

/// <summary>
/// The walkable map: a grid of walkable cells merged into rectangular regions joined by
/// portals (the stretches of edge two regions share). Paths are searched over the regions
/// and straightened through the portals. Queries reuse scratch arrays made with the map, so
/// they allocate nothing; they are for the main thread only.
/// </summary>
public sealed class NavMap : FortuneIsland.Platform.Rendering.IGroundHeight
{
    /// <summary>
    /// World position of the low corner of cell (0, 0). As in the other Vector2 values here, Y
    /// holds the world's z.
    /// </summary>
    private readonly Vector2 _origin;
    private readonly float _cell;
    private readonly int _width;
    private readonly int _depth;
    /// <summary>
    /// Region index for each cell, stored row by row as j * width + i; -1 marks a cell that cannot
    /// be walked.
    /// </summary>
    private readonly int[] _cellRegion;
    private readonly Rect[] _rects;
    /// <summary>
    /// Portals leaving region r sit in _portals from _portalStart[r] up to, but not including,
    /// _portalStart[r + 1], so there is one more entry than there are regions.
    /// </summary>
    private readonly int[] _portalStart;
    private readonly Portal[] _portals;
    /// <summary>
    /// Connected part of the map each region belongs to. Two regions have a route between them
    /// exactly when these numbers match, which spares a search for unreachable goals.
    /// </summary>
    private readonly int[] _component;
    private readonly int[] _componentStart;
    /// <summary>
    /// Regions grouped by component; _componentStart gives the range of each group.
    /// </summary>
    private readonly int[] _componentRegions;

    // Region search scratch.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _parentPortal;
    /// <summary>
    /// Point where the best route so far enters the region; the costs of leaving it are measured
    /// from here.
    /// </summary>
    private readonly Vector2[] _entry;
    /// <summary>
    /// Holds the stamp of the last search that gave the region a cost. _g, _parent, _parentPortal
    /// and _entry are meaningful only where this equals the current stamp.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly MinHeap _heap;
    private readonly int[] _route;
    /// <summary>
    /// Portal ends as seen when walking the route, in order from start to goal. SearchRegions fills
    /// these and Funnel adds one closing entry.
    /// </summary>
    private readonly Vector2[] _left;
    private readonly Vector2[] _right;
    private readonly float[] _legHeight;
    /// <summary>
    /// Goes up by one per region search, so marks from earlier searches no longer match. It is
    /// raised before use, so the zeros of new arrays never count as visited.
    /// </summary>
    private int _stamp;

    // Grid search scratch (the baseline), made on first use.
    private float[]? _cellG;
    private int[]? _cellParent;
    private int[]? _cellPath;
    private int[]? _cellSeen;
    private int[]? _cellClosed;
    private MinHeap? _cellHeap;
    private int _cellStamp;

    /// <summary>
    /// The rectangles must lie inside the width by depth grid, since their cells are written
    /// without a bounds check. The list is copied, so later changes to it do not reach the map.
    /// </summary>
    internal NavMap(NavMapSettings settings, Vector2 origin, int width, int depth, List<Rect> rects)
    {
        Settings = settings;
        _origin = origin;
        _cell = settings.CellSize;
        _width = width;
        _depth = depth;
        _rects = [.. rects];
        _cellRegion = new int[width * depth];
        // Cells no rectangle covers keep -1. This table must be complete before BuildPortals reads
        // it, and BuildComponents in turn needs the finished portals.
        Array.Fill(_cellRegion, -1);
        for (var r = 0; r < _rects.Length; r++)
        {
            var rect = _rects[r];
            for (var j = rect.J0; j < rect.J1; j++)
            {
                for (var i = rect.I0; i < rect.I1; i++)
                {
                    _cellRegion[(j * width) + i] = r;
                }
            }
        }

        (_portalStart, _portals) = BuildPortals();
        (_component, _componentStart, _componentRegions) = BuildComponents();

        var n = _rects.Length;
        _g = new float[n];
        _parent = new int[n];
        _parentPortal = new int[n];
        _entry = new Vector2[n];
        _seen = new int[n];
        _closed = new int[n];
        // A region is closed once per search and scans its portals once, so pushes cannot exceed
        // the portal count plus the start; the region search therefore never makes this heap grow.
        _heap = new MinHeap(_portals.Length + 1);
        _route = new int[n + 1];
        // A route crosses at most n - 1 portals, and the funnel writes one more entry for the end
        // point, so n + 2 leaves room.
        _left = new Vector2[n + 2];
        _right = new Vector2[n + 2];
        _legHeight = new float[n + 2];
    }

    public NavMapSettings Settings { get; }

    /// <summary>Number of convex regions the walkable cells were merged into.</summary>
    public int RegionCount => _rects.Length;

    /// <summary>Number of walkable grid cells.</summary>
    public int WalkableCellCount
    {
        // Adds up rectangle areas rather than scanning the grid, which gives the right count as
        // long as the rectangles do not overlap.
        get
        {
            var count = 0;
            foreach (var r in _rects)
            {
                count += (r.I1 - r.I0) * (r.J1 - r.J0);
            }

            return count;
        }
    }

    /// <summary>Whether the point stands on a walkable cell (height is not looked at).</summary>
    public bool IsWalkable(Vector3 point) => RegionAt(point.X, point.Z) >= 0;

    /// <summary>The height of the walkable surface under (x, z); false off the walkable cells.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        var r = RegionAt(x, z);
        // The height is 0 when the point is off the walkable cells, so callers must check the
        // result before using it.
        height = r >= 0 ? _rects[r].Height : 0f;
        return r >= 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (three-dimensional distance) within
    /// <paramref name="maxDistance"/>; false, with <paramref name="nearest"/> left at the point, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest) => Sample(point, maxDistance, -1, out nearest, out _);

    /// <summary>
    /// Computes the path from <paramref name="start"/> to <paramref name="end"/> into
    /// <paramref name="path"/>. A start off the map (beyond the snap distance) gives an invalid,
    /// empty path; an end that cannot be reached gives a partial path to the reachable point
    /// nearest to it. Returns whether a path (complete or partial) was found.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Endpoints(start, end, out var s, out var sr, out var t, out var tr, out var complete))
        {
            return false;
        }

        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Add(s);
        // Regions are rectangles, so within a single one the straight line stays walkable and the
        // two end points are the whole path.
        if (sr != tr)
        {
            var legs = SearchRegions(sr, tr, new Vector2(s.X, s.Z), new Vector2(t.X, t.Z));
            Funnel(s, t, legs, path);
        }

        path.Add(t);
        return true;
    }

    /// <summary>
    /// The baseline: the same query answered by A* over the grid cells (8 neighbours, no corner
    /// cutting), with corners where the cell path turns. For benchmarks and comparisons.
    /// </summary>
    public bool CalculateGridPath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Endpoints(start, end, out var s, out _, out var t, out _, out var complete))
        {
            return false;
        }

        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        var from = CellIndex(s.X, s.Z);
        var to = CellIndex(t.X, t.Z);
        if (!SearchCells(from, to))
        {
            path.Clear();
            return false;
        }

        // Walk back from the goal, then write forwards, keeping only the turns.
        var count = 0;
        // A cell appears at most once on the way back, so one slot per cell is enough.
        _cellPath ??= new int[_width * _depth];
        for (var c = to; c != from; c = _cellParent![c])
        {
            _cellPath[count++] = c;
        }

        _cellPath[count++] = from;

        path.Add(s);
        // Stands for no direction yet. It keeps the centre of the first cell out of the path,
        // because the snapped start is already there.
        var lastDir = int.MinValue;
        for (var k = count - 1; k > 0; k--)
        {
            var a = _cellPath[k];
            var b = _cellPath[k - 1];
            // The index difference names the step: 1 is one cell along x, the width is one row
            // along z. On a grid 10 wide, cells 0, 1, 2, 13 give 1, 1, 11, so the one corner falls
            // on cell 2.
            var dir = b - a;
            if (dir != lastDir && lastDir != int.MinValue)
            {
                path.Add(CellPoint(a));
            }

            lastDir = dir;
        }

        path.Add(t);
        return true;
    }

    // Endpoints.

    private bool Endpoints(Vector3 start, Vector3 end, out Vector3 s, out int sr, out Vector3 t, out int tr, out bool complete)
    {
        // Resolves both ends for the two path queries. It fails only when the start cannot be
        // snapped; otherwise the goal is placed in the start's component, and complete tells
        // whether that counts as reaching the end.
        t = end;
        tr = -1;
        complete = false;
        if (!Sample(start, Settings.StartSnapDistance, -1, out s, out sr))
        {
            return false;
        }

        tr = RegionAt(end.X, end.Z);
        // The end keeps its x and z and takes the region's height, so its own y has no effect on
        // this branch.
        if (tr >= 0 && _component[tr] == _component[sr])
        {
            t = new Vector3(end.X, _rects[tr].Height, end.Z);
            complete = true;
            return true;
        }

        // Not reachable: the nearest point of the start's part of the map. A target just
        // inside the margin kept from walls still counts as reached.
        t = NearestInComponent(end, _component[sr], out tr);
        var dx = t.X - end.X;
        var dz = t.Z - end.Z;
        // Measured flat, without height. With a radius of 0.4 and cells of 0.2 the tolerance is
        // 0.55, so an end 0.5 inside a blocked strip is complete. An end on a walkable cell of
        // another component stays partial however near it is.
        var tolerance = Settings.AgentRadius + (_cell * 0.75f);
        complete = tr >= 0 && RegionAt(end.X, end.Z) < 0 && ((dx * dx) + (dz * dz)) <= tolerance * tolerance;
        return true;
    }

    private Vector3 NearestInComponent(Vector3 p, int component, out int region)
    {
        // The ring search around the point is tried first because it touches few cells; a hit
        // within this reach is also the nearest in the whole component. Otherwise every region of
        // the component is measured.
        var reach = Settings.AgentRadius + (2f * _cell);
        if (Sample(p, reach, component, out var near, out region))
        {
            return near;
        }

        var best = float.PositiveInfinity;
        near = p;
        region = -1;
        for (var k = _componentStart[component]; k < _componentStart[component + 1]; k++)
        {
            var r = _componentRegions[k];
            var q = ClampTo(r, p);
            var d = Vector3.DistanceSquared(q, p);
            if (d < best)
            {
                best = d;
                near = q;
                region = r;
            }
        }

        return near;
    }

    /// <summary>Ring search over the cells around the point; each walkable cell's region gives its nearest point.</summary>
    private bool Sample(Vector3 p, float maxDistance, int component, out Vector3 nearest, out int region)
    {
        nearest = p;
        region = -1;
        // Written as a negated comparison so that NaN is refused along with negative distances.
        if (_rects.Length == 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        var ci = (int)MathF.Floor((p.X - _origin.X) / _cell);
        var cj = (int)MathF.Floor((p.Z - _origin.Y) / _cell);
        // The extra ring covers the point standing anywhere inside its own cell. A distance of 1
        // with cells of 0.5 gives rings 0 to 3.
        var rings = (int)MathF.Ceiling(maxDistance / _cell) + 1;
        // Starts at the limit and is compared with <=, so a point exactly at maxDistance is
        // accepted, and of two equally near regions the later one found wins.
        var best = maxDistance * maxDistance;
        var lastRegion = -1;
        for (var ring = 0; ring <= rings; ring++)
        {
            if (region >= 0)
            {
                // Cells of this ring are at least ring - 1 cells away. With cells of 0.5, ring 3
                // is at least 1 unit off, so a hit at 0.8 cannot be beaten and the search ends.
                // Before any hit the rings go on to the limit.
                var reach = (ring - 1) * _cell;
                if (reach > 0f && reach * reach > best)
                {
                    break;
                }
            }

            for (var j = cj - ring; j <= cj + ring; j++)
            {
                if (j < 0 || j >= _depth)
                {
                    continue;
                }

                // Whole rows at the top and bottom of the ring, only the two ends in between.
                var edgeRow = j == cj - ring || j == cj + ring;
                // Ring 0 is a single row and counts as an edge row, so the step is 1 there and
                // never 0, which would loop for ever.
                var step = edgeRow ? 1 : 2 * ring;
                for (var i = ci - ring; i <= ci + ring; i += step)
                {
                    if (i < 0 || i >= _width)
                    {
                        continue;
                    }

                    var r = _cellRegion[(j * _width) + i];
                    if (r < 0 || r == lastRegion || (component >= 0 && _component[r] != component))
                    {
                        continue;
                    }

                    // Skips only a region met twice in a row. Meeting it again later repeats the
                    // same measurement and changes nothing.
                    lastRegion = r;
                    var q = ClampTo(r, p);
                    var d = Vector3.DistanceSquared(q, p);
                    if (d <= best)
                    {
                        best = d;
                        nearest = q;
                        region = r;
                    }
                }
            }
        }

        return region >= 0;
    }

    /// <summary>
    /// Nearest point of the region's rectangle, edges included, at the region's height. A point
    /// inside keeps its x and z.
    /// </summary>
    private Vector3 ClampTo(int region, Vector3 p)
    {
        var r = _rects[region];
        var x = Math.Clamp(p.X, _origin.X + (r.I0 * _cell), _origin.X + (r.I1 * _cell));
        var z = Math.Clamp(p.Z, _origin.Y + (r.J0 * _cell), _origin.Y + (r.J1 * _cell));
        return new Vector3(x, r.Height, z);
    }

    private int RegionAt(float x, float z)
    {
        // Floor matters below the origin: -0.2 cells must become -1 and be refused, where a plain
        // cast would give 0. The far edge of the grid counts as outside.
        var i = (int)MathF.Floor((x - _origin.X) / _cell);
        var j = (int)MathF.Floor((z - _origin.Y) / _cell);
        if (i < 0 || j < 0 || i >= _width || j >= _depth)
        {
            return -1;
        }

        return _cellRegion[(j * _width) + i];
    }

    // The region search and the funnel.

    /// <summary>A* over the regions; fills the portal legs from start to goal and returns their number.</summary>
    private int SearchRegions(int from, int to, Vector2 start, Vector2 goal)
    {
        // Both regions must be in the same component, as Endpoints ensures. Costs follow the
        // nearest point of each portal in turn, so they are estimates that choose the route; the
        // funnel then finds the actual corners.
        var stamp = ++_stamp;
        _heap.Clear();
        _seen[from] = stamp;
        _g[from] = 0f;
        _entry[from] = start;
        _parent[from] = -1;
        _heap.Push(from, Vector2.Distance(start, goal));
        while (_heap.Count > 0)
        {
            var n = _heap.Pop();
            // A region is pushed again whenever a cheaper way in is found, so older entries for it
            // may surface after it is closed.
            if (_closed[n] == stamp)
            {
                continue;
            }

            _closed[n] = stamp;
            // The goal's key already includes the stretch from its entry point to the goal, so the
            // search can stop when it is popped rather than when it is first seen.
            if (n == to)
            {
                break;
            }

            var here = _entry[n];
            for (var k = _portalStart[n]; k < _portalStart[n + 1]; k++)
            {
                ref readonly var portal = ref _portals[k];
                var m = portal.To;
                if (_closed[m] == stamp)
                {
                    continue;
                }

                // From (0, 1), a portal from (2, 0) to (2, 4) is entered at (2, 1) for a cost of
                // 2.
                var p = ClosestOnSegment(portal.A, portal.B, here);
                var g = _g[n] + Vector2.Distance(here, p);
                if (_seen[m] != stamp || g < _g[m])
                {
                    _seen[m] = stamp;
                    _g[m] = g;
                    _entry[m] = p;
                    _parent[m] = n;
                    _parentPortal[m] = k;
                    _heap.Push(m, g + Vector2.Distance(p, goal));
                }
            }
        }

        // Same part of the map, so the goal was reached: collect the portals backwards.
        var count = 0;
        for (var r = to; r != from && _seen[r] == stamp; r = _parent[r])
        {
            _route[count++] = _parentPortal[r];
        }

        for (var k = 0; k < count; k++)
        {
            // The route was collected from the goal, so it is read from its far end to put the
            // portals in walking order.
            ref readonly var portal = ref _portals[_route[count - 1 - k]];
            var mid = (portal.A + portal.B) * 0.5f;
            // The funnel needs sides relative to the walking direction, while A and B follow the
            // grid axes. With normal (0, 1), A (2, 5) and B (4, 5), the cross product is 1, so A
            // is on the left.
            var leftIsA = Cross(portal.Normal, portal.A - mid) > 0f;
            _left[k] = leftIsA ? portal.A : portal.B;
            _right[k] = leftIsA ? portal.B : portal.A;
            // A corner on this portal takes the height of the region being left.
            _legHeight[k] = _rects[portal.From].Height;
        }

        return count;
    }

    /// <summary>The string-pulling funnel through the portals; adds the corners between start and end.</summary>
    private void Funnel(Vector3 start, Vector3 end, int legs, NavPath path)
    {
        // The end closes the funnel as a last portal of zero width.
        _left[legs] = new Vector2(end.X, end.Z);
        // Both sides meet at the end point, so any corner still needed before it is found by the
        // same tests.
        _right[legs] = _left[legs];
        _legHeight[legs] = end.Y;
        var apex = new Vector2(start.X, start.Z);
        var left = apex;
        var right = apex;
        var leftIndex = 0;
        var rightIndex = 0;
        for (var i = 0; i <= legs; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // Narrow the right side, unless it would cross the left: then the left is a corner.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                // While the apex and the right side coincide the funnel has no width yet, so the
                // new end is taken as it is.
                if (apex == right || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(new Vector3(left.X, _legHeight[leftIndex], left.Y));
                    apex = left;
                    right = apex;
                    // Restarts from the portal that held the corner; the loop's own increment
                    // moves on to the one after it. Portals already passed are examined again
                    // because they were judged from the old apex.
                    i = leftIndex;
                    rightIndex = leftIndex;
                    continue;
                }
            }

            if (Cross(left - apex, l - apex) <= 0f)
            {
                // Mirror of the right side: the left end may move inwards until it would cross the
                // right, and then the right end becomes the corner and the new apex.
                if (apex == left || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(new Vector3(right.X, _legHeight[rightIndex], right.Y));
                    apex = right;
                    left = apex;
                    i = rightIndex;
                    leftIndex = rightIndex;
                }
            }
        }
    }

    // The grid baseline.

    private bool SearchCells(int from, int to)
    {
        // Costs are in cells, not world units. Returns true once the goal cell is popped, leaving
        // the way back in _cellParent, and false when the open cells run out.
        var n = _width * _depth;
        _cellG ??= new float[n];
        _cellParent ??= new int[n];
        _cellSeen ??= new int[n];
        _cellClosed ??= new int[n];
        _cellHeap ??= new MinHeap(n * 2);
        var stamp = ++_cellStamp;
        var heap = _cellHeap;
        heap.Clear();
        _cellSeen[from] = stamp;
        _cellG[from] = 0f;
        _cellParent[from] = from;
        var tx = to % _width;
        var tz = to / _width;
        heap.Push(from, Octile(from % _width, from / _width, tx, tz));
        while (heap.Count > 0)
        {
            var c = heap.Pop();
            if (_cellClosed[c] == stamp)
            {
                continue;
            }

            _cellClosed[c] = stamp;
            if (c == to)
            {
                return true;
            }

            var cx = c % _width;
            var cz = c / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }

                    var x = cx + dx;
                    var z = cz + dz;
                    if (x < 0 || z < 0 || x >= _width || z >= _depth || _cellRegion[(z * _width) + x] < 0)
                    {
                        continue;
                    }

                    // A diagonal step needs both cells beside it to be walkable, so the path does
                    // not clip a blocked corner.
                    if (dx != 0 && dz != 0 && (_cellRegion[(cz * _width) + x] < 0 || _cellRegion[(z * _width) + cx] < 0))
                    {
                        continue;
                    }

                    var m = (z * _width) + x;
                    if (_cellClosed[m] == stamp)
                    {
                        continue;
                    }

                    var g = _cellG[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_cellSeen[m] != stamp || g < _cellG[m])
                    {
                        _cellSeen[m] = stamp;
                        _cellG[m] = g;
                        _cellParent[m] = c;
                        heap.Push(m, g + Octile(x, z, tx, tz));
                    }
                }
            }
        }

        return false;
    }

    private static float Octile(int x0, int z0, int x1, int z1)
    {
        // Length of the shortest 8-way walk with nothing in the way. For 5 cells across and 2 up
        // it is 5.83: two diagonals and three straight steps. It never exceeds the true cost, so
        // the cell search finds a shortest cell path.
        var dx = Math.Abs(x1 - x0);
        var dz = Math.Abs(z1 - z0);
        return Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz));
    }

    private int CellIndex(float x, float z)
    {
        // Clamped because a point snapped to the far edge of the grid would otherwise land one
        // cell outside: with 10 cells of size 1, x = 10 gives cell 9.
        var i = Math.Clamp((int)MathF.Floor((x - _origin.X) / _cell), 0, _width - 1);
        var j = Math.Clamp((int)MathF.Floor((z - _origin.Y) / _cell), 0, _depth - 1);
        return (j * _width) + i;
    }

    private Vector3 CellPoint(int c)
    {
        var r = _cellRegion[c];
        return new Vector3(_origin.X + ((c % _width) + 0.5f) * _cell, r >= 0 ? _rects[r].Height : 0f, _origin.Y + ((c / _width) + 0.5f) * _cell);
    }

    // Building the graph.

    private (int[] Start, Portal[] Portals) BuildPortals()
    {
        // Each region scans its own four sides, so a shared edge is stored twice, once in each
        // direction, and portals can be walked both ways.
        var start = new int[_rects.Length + 1];
        var list = new List<Portal>();
        for (var r = 0; r < _rects.Length; r++)
        {
            start[r] = list.Count;
            var rect = _rects[r];

            // The four sides: cells just outside, runs of one neighbour make one portal.
            AddSide(list, r, rect.I0, rect.I1, rect.J1, horizontal: true, outward: 1);
            AddSide(list, r, rect.I0, rect.I1, rect.J0 - 1, horizontal: true, outward: -1);
            AddSide(list, r, rect.J0, rect.J1, rect.I1, horizontal: false, outward: 1);
            AddSide(list, r, rect.J0, rect.J1, rect.I0 - 1, horizontal: false, outward: -1);
        }

        start[_rects.Length] = list.Count;
        return (start, [.. list]);
    }

    private void AddSide(List<Portal> list, int from, int lo, int hi, int fixedCell, bool horizontal, int outward)
    {
        // A side on the border of the grid has no cells beyond it and so no portals.
        if (fixedCell < 0 || fixedCell >= (horizontal ? _depth : _width))
        {
            return;
        }

        // The line the two regions share, in world units.
        var line = horizontal
            ? _origin.Y + ((outward > 0 ? fixedCell : fixedCell + 1) * _cell)
            : _origin.X + ((outward > 0 ? fixedCell : fixedCell + 1) * _cell);
        // Points out of the region, the way the portal is crossed; SearchRegions uses it to tell
        // left from right.
        var normal = horizontal ? new Vector2(0f, outward) : new Vector2(outward, 0f);
        var runStart = lo;
        var runRegion = -2;
        // Runs one step past the end, where the region reads as -2, to close the last run.
        // Neighbours 3, 3, -1, 5 give a portal over cells 0 to 2 into region 3 and one over cells
        // 3 to 4 into region 5.
        for (var k = lo; k <= hi; k++)
        {
            var region = k < hi ? (horizontal ? _cellRegion[(fixedCell * _width) + k] : _cellRegion[(k * _width) + fixedCell]) : -2;
            if (region == runRegion)
            {
                continue;
            }

            if (runRegion >= 0)
            {
                var a = horizontal ? _origin.X + (runStart * _cell) : _origin.Y + (runStart * _cell);
                var b = horizontal ? _origin.X + (k * _cell) : _origin.Y + (k * _cell);
                var pa = horizontal ? new Vector2(a, line) : new Vector2(line, a);
                var pb = horizontal ? new Vector2(b, line) : new Vector2(line, b);
                list.Add(new Portal(from, runRegion, pa, pb, normal));
            }

            runRegion = region;
            runStart = k;
        }
    }

    private (int[] Component, int[] Start, int[] Regions) BuildComponents()
    {
        // Spreads breadth first through the portals from each region not yet numbered. If regions
        // 0 and 2 touch and 1 stands alone, the components are 0, 1, 0, the starts 0, 2, 3 and the
        // order 0, 2, 1.
        var n = _rects.Length;
        var component = new int[n];
        Array.Fill(component, -1);
        var order = new int[n];
        var starts = new List<int>();
        var written = 0;
        var queue = new Queue<int>();
        var next = 0;
        for (var r = 0; r < n; r++)
        {
            if (component[r] >= 0)
            {
                continue;
            }

            starts.Add(written);
            component[r] = next;
            queue.Enqueue(r);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                order[written++] = c;
                for (var k = _portalStart[c]; k < _portalStart[c + 1]; k++)
                {
                    var m = _portals[k].To;
                    if (component[m] < 0)
                    {
                        component[m] = next;
                        queue.Enqueue(m);
                    }
                }
            }

            next++;
        }

        // The closing entry lets the last component be read as a range like the others.
        starts.Add(written);
        return (component, [.. starts], order);
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var l = ab.LengthSquared();
        // Avoids dividing by zero when the two ends coincide.
        if (l < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Positive when b lies counterclockwise of a, with x to the right and z up; zero when they are
    /// in line.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// Cell ranges are half open: I0 and J0 are inside, I1 and J1 are just past the end.
    /// </summary>
    internal readonly record struct Rect(int I0, int J0, int I1, int J1, float Height);

    /// <summary>
    /// A is the end with the lower coordinate along the shared edge, and the normal points from
    /// From into To.
    /// </summary>
    private readonly record struct Portal(int From, int To, Vector2 A, Vector2 B, Vector2 Normal);

    /// <summary>A binary heap of (node, key) with lowest key on top; duplicates are skipped by the caller.</summary>
    private sealed class MinHeap(int capacity)
    {
        /// <summary>
        /// The least size of 16 also makes doubling work when the asked capacity is zero.
        /// </summary>
        private int[] _nodes = new int[Math.Max(capacity, 16)];
        private float[] _keys = new float[Math.Max(capacity, 16)];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int node, float key)
        {
            if (Count == _nodes.Length)
            {
                Array.Resize(ref _nodes, _nodes.Length * 2);
                Array.Resize(ref _keys, _keys.Length * 2);
            }

            var i = Count++;
            // Moves larger parents down into the gap and writes the new entry once at the end,
            // instead of swapping at every level.
            while (i > 0)
            {
                var parent = (i - 1) >> 1;
                if (_keys[parent] <= key)
                {
                    break;
                }

                _nodes[i] = _nodes[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }

            _nodes[i] = node;
            _keys[i] = key;
        }

        public int Pop()
        {
            // The heap must not be empty; the searches check Count first.
            var top = _nodes[0];
            var last = --Count;
            if (last > 0)
            {
                var node = _nodes[last];
                var key = _keys[last];
                var i = 0;
                while (true)
                {
                    var child = (2 * i) + 1;
                    if (child >= last)
                    {
                        break;
                    }

                    // The smaller child moves up, which keeps the lowest key on top. Popping from
                    // keys 1, 3, 2, 5 takes out the last key 5, lifts 2 to the top and puts 5 in
                    // its place, leaving 2, 3, 5.
                    if (child + 1 < last && _keys[child + 1] < _keys[child])
                    {
                        child++;
                    }

                    if (_keys[child] >= key)
                    {
                        break;
                    }

                    _nodes[i] = _nodes[child];
                    _keys[i] = _keys[child];
                    i = child;
                }

                _nodes[i] = node;
                _keys[i] = key;
            }

            return top;
        }
    }
}
