using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// 200 seeded start/goal pairs 250 to 350 units apart on a town-sized map (400 × 400 units,
/// half-unit cells, blocks of buildings, a lake and trees). A full query: the nearest walkable
/// point to the start and to the goal, the path, its corners. The baseline answers the same
/// pairs with plain A* over the grid cells. The global setup also times each pair on its own
/// and prints the median and 99th percentile of a query.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class NavigationQueryBenchmarks
{
    private const int PairCount = 200;
    private const float SampleDistance = 2f;

    private readonly NavPath _path = new();
    private NavMap _map = null!;
    private (Vector3 Start, Vector3 Goal)[] _pairs = [];

    [GlobalSetup]
    public void SetUp()
    {
        _map = BuildTown();
        _pairs = MakePairs(_map);
        Report("region path + funnel", RegionQuery);
        Report("grid A* baseline", GridQuery);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PairCount)]
    public int GridAStar()
    {
        var corners = 0;
        for (var i = 0; i < _pairs.Length; i++)
        {
            corners += GridQuery(i);
        }

        return corners;
    }

    [Benchmark(OperationsPerInvoke = PairCount)]
    public int RegionPath()
    {
        var corners = 0;
        for (var i = 0; i < _pairs.Length; i++)
        {
            corners += RegionQuery(i);
        }

        return corners;
    }

    /// <summary>The town: 16 × 16 blocks of 25 units with 8-unit streets, 1 to 4 buildings a block, a lake, trees.</summary>
    public static NavMap BuildTown()
    {
        var rng = new RandomSource(2024);
        var builder = new NavMapBuilder(new NavMapSettings { CellSize = 0.5f, AgentRadius = 0.4f })
            .AddGround(new Vector2(-200f, -200f), new Vector2(200f, 200f));
        for (var bx = 0; bx < 16; bx++)
        {
            for (var bz = 0; bz < 16; bz++)
            {
                var x0 = -200f + (bx * 25f) + 4f;
                var z0 = -200f + (bz * 25f) + 4f;
                if (bx is >= 6 and <= 8 && bz is >= 6 and <= 8)
                {
                    continue;
                }

                var count = rng.Range(1, 5);
                for (var k = 0; k < count; k++)
                {
                    var half = new Vector2(rng.Range(2f, 4.5f), rng.Range(2f, 4.5f));
                    var centre = new Vector2(x0 + half.X + rng.Range(0f, 17f - (2f * half.X)), z0 + half.Y + rng.Range(0f, 17f - (2f * half.Y)));
                    builder.AddObstacle(centre, half, rng.Value < 0.2f ? rng.Range(0f, 1.5f) : 0f);
                }
            }
        }

        // The lake in the middle of the town and trees along some streets.
        builder.AddObstacleCircle(new Vector2(12f, 12f), 26f);
        for (var t = 0; t < 150; t++)
        {
            builder.AddObstacleCircle(new Vector2(rng.Range(-195f, 195f), rng.Range(-195f, 195f)), rng.Range(0.3f, 0.8f));
        }

        return builder.Build();
    }

    public static (Vector3 Start, Vector3 Goal)[] MakePairs(NavMap map)
    {
        var rng = new RandomSource(7);
        var pairs = new (Vector3, Vector3)[PairCount];
        var made = 0;
        while (made < PairCount)
        {
            var a = new Vector3(rng.Range(-195f, 195f), 0f, rng.Range(-195f, 195f));
            var angle = rng.Range(0f, MathF.Tau);
            var d = rng.Range(250f, 350f);
            var b = a + new Vector3(MathF.Cos(angle) * d, 0f, MathF.Sin(angle) * d);
            if (map.IsWalkable(a) && map.IsWalkable(b))
            {
                pairs[made++] = (a, b);
            }
        }

        return pairs;
    }

    private int RegionQuery(int i)
    {
        var (start, goal) = _pairs[i];
        _map.SamplePosition(start, SampleDistance, out var s);
        _map.SamplePosition(goal, SampleDistance, out var g);
        _map.CalculatePath(s, g, _path);
        return _path.CornerCount;
    }

    private int GridQuery(int i)
    {
        var (start, goal) = _pairs[i];
        _map.SamplePosition(start, SampleDistance, out var s);
        _map.SamplePosition(goal, SampleDistance, out var g);
        _map.CalculateGridPath(s, g, _path);
        return _path.CornerCount;
    }

    /// <summary>Times every pair on its own (best of 5 after a warm-up) and prints the median and p99 over the pairs.</summary>
    private void Report(string name, Func<int, int> query)
    {
        var times = new double[_pairs.Length];
        var complete = 0;
        for (var i = 0; i < _pairs.Length; i++)
        {
            query(i);
            complete += _path.Status == NavPathStatus.Complete ? 1 : 0;
            var best = double.MaxValue;
            for (var r = 0; r < 5; r++)
            {
                var t0 = Stopwatch.GetTimestamp();
                query(i);
                best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }

            times[i] = best;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < _pairs.Length; i++)
        {
            query(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"// {name}: {_map.RegionCount} regions, {_map.WalkableCellCount} walkable cells, {complete}/{_pairs.Length} complete; " +
            $"median {times[times.Length / 2]:F1} µs, p99 {times[(int)(times.Length * 0.99)]:F1} µs, max {times[^1]:F1} µs, {allocated} bytes over {_pairs.Length} queries");
    }
}
