using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using FortuneIsland.Content;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A headless frame of the town's walkers alone, as the town has them: 115 loop walkers on the
/// busy blocks' pavements, 22 shoppers and strollers wandering the market and the park, 12 birds
/// over the roofs, every one with its figure or wings, and another behaviour's hook between the
/// people and the birds (the town's spawners stand there), so the crowd steps in two runs. It is
/// what the walkers cost a frame (the town's frame has them at about a third); the game's own
/// compilation settings hold (no instrumented tier, no profile guidance), as in the simulator.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameCompilation))]
public class WalkerCrowdBenchmarks
{
    private const float Dt = 1f / 60f;

    private World _world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _world = new World(seed: 1);
        _world.Log.Reserve();
        var camera = _world.CreateObject("Camera", TownLayout.PlayerStart + new Vector3(0f, 3f, -6f), Quaternion.Identity).Transform;
        var looks = 0;
        for (var i = 0; i < 115; i++)
        {
            var block = TownLayout.BusyBlocks[i % TownLayout.BusyBlocks.Length];
            var loop = Points(TownLayout.PavementLoop(block, clockwise: i % 2 == 0));
            var o = _world.CreateObject("Walker", loop[0].Position + new Vector3(0f, 0f, 0.4f * (i / 34)), Quaternion.Identity);
            Figures.Walker(_world, o, Figures.LookOf(looks++), camera);
            o.Add(new NPCWaypoint { waypoints = loop, speed = 1.1f + (i % 5 * 0.1f), currentWaypointIndex = 1 });
        }

        Wanderers(TownLayout.MarketWaypoints, TownLifeBuilder.MarketShoppers, camera, ref looks);
        Wanderers(TownLayout.ParkWaypoints, TownLifeBuilder.ParkStrollers, camera, ref looks);
        _world.CreateObject("Between").Add(new Ticker());
        var sky = Points(TownLayout.SkyWaypoints);
        for (var i = 0; i < TownLifeBuilder.Birds; i++)
        {
            var bird = _world.CreateObject("Bird", TownLayout.SkyWaypoints[i % TownLayout.SkyWaypoints.Length], Rotations.Euler(0f, i * 30f, 0f));
            Figures.FlyingBird(_world, bird, new Color(0.95f, 0.95f, 0.95f), i, camera);
            bird.Add(new WaypointMaster { waypoints = sky, WaypointDetectDistance = 8f, accel = 0.3f, inertia = 0.97f, speedLimit = 9f + (i % 4), minSpeed = 6f, rotationDamping = 1.2f });
        }

        // A minute on: every walker and bird well on its way, every figure's frames handed over.
        _world.Step(Dt, 60 * 60);
    }

    [Benchmark(Description = "World.Step, the town's 149 walkers and birds with their figures")]
    public void CrowdFrame() => _world.Step(Dt);

    /// <summary>
    /// A minute of frames nothing draws, then one drawn frame: the walkers count their figures'
    /// and wings' unseen frames, and the drawn frame has every figure catch up on its minute
    /// (and pose): what a picture taken after a stretch of simulation costs.
    /// </summary>
    [Benchmark(Description = "a minute unseen (3,600 World.Steps), then one drawn frame")]
    public void UnseenMinuteThenDrawn()
    {
        _world.Step(Dt, 60 * 60);
        _world.Presenter = Drawn.Instance;
        _world.Step(Dt);
        _world.Presenter = null;
    }

    private void Wanderers(Vector3[] points, int count, Transform camera, ref int looks)
    {
        var waypoints = Points(points);
        for (var i = 0; i < count; i++)
        {
            var o = _world.CreateObject("Wanderer", points[i % points.Length] + new Vector3(0.5f, 0f, 0.5f), Rotations.Euler(0f, i * 37f, 0f));
            Figures.Walker(_world, o, Figures.LookOf(looks++), camera);
            o.Add(new WaypointMaster { waypoints = waypoints, WaypointDetectDistance = 1.2f, accel = 0.15f, inertia = 0.85f, speedLimit = 1f + (i % 3 * 0.2f), minSpeed = 0.25f, rotationDamping = 3f });
        }
    }

    private Transform[] Points(Vector3[] points)
    {
        var group = _world.CreateObject("Points").Transform;
        var result = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = _world.CreateObject("Point", points[i], Quaternion.Identity, group).Transform;
        }

        return result;
    }

    /// <summary>Draws nothing, but makes the frame a drawn one.</summary>
    private sealed class Drawn : IFramePresenter
    {
        public static readonly Drawn Instance = new();

        public void DrawScene(World world)
        {
        }

        public void FinishFrame(World world)
        {
        }
    }

    /// <summary>Another behaviour's frame hook, doing next to nothing.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }

    /// <summary>The game's compilation settings (see src/FortuneIsland): recompiled from what it met, after 100 calls, counted from the first.</summary>
    private sealed class GameCompilation : ManualConfig
    {
        public GameCompilation() => AddJob(Job.Default
            .WithEnvironmentVariable("DOTNET_TieredPGO", "1")
            .WithEnvironmentVariable("DOTNET_TC_CallCountThreshold", "100")
            .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"));
    }
}
