using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Content;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A headless frame of the town's life at its busiest: 500 walking townspeople (half walking
/// the pavements round blocks, half wandering between random waypoints), posed while within
/// range of the camera, and 200 enemies switched off by their distance culling, far from the
/// player, over a ground slab with physics. The goal: at 60 frames a second, a frame within
/// 1/200 of its 16.7 ms (83 µs), so the town still runs 200 times faster than real time, and 0
/// bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TownLifeBenchmarks
{
    public const int Walkers = 500;
    public const int Enemies = 200;

    private World _world = null!;

    [Params(Walkers)]
    public int WalkerCount { get; set; }

    [Params(Enemies)]
    public int EnemyCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _world.UsePhysics().CellSize = 16f;
        var ground = _world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Add(new BoxCollider { Size = new Vector3(500f, 2f, 500f) });
        var player = _world.CreateObject("Player", TownLayout.PlayerStart, Quaternion.Identity);
        player.Tag = "Player";
        var camera = _world.CreateObject("Camera", TownLayout.PlayerStart + new Vector3(0f, 3f, -6f), Quaternion.Identity).Transform;

        var park = Points(TownLayout.ParkWaypoints);
        var market = Points(TownLayout.MarketWaypoints);
        for (var i = 0; i < WalkerCount; i++)
        {
            var block = TownLayout.BusyBlocks[i % TownLayout.BusyBlocks.Length];
            if (i % 2 == 0)
            {
                var loop = Points(TownLayout.PavementLoop(block, clockwise: i % 4 == 0));
                var o = _world.CreateObject("Walker", loop[0].Position + new Vector3(0f, 0f, 0.4f * (i / 32)), Quaternion.Identity);
                Figures.Walker(_world, o, Figures.LookOf(i), camera);
                o.Add(new NPCWaypoint { waypoints = loop, speed = 1.4f, currentWaypointIndex = 1 });
            }
            else
            {
                var points = i % 4 == 1 ? park : market;
                var o = _world.CreateObject("Wanderer", points[i % points.Length].Position + new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
                Figures.Walker(_world, o, Figures.LookOf(i), camera);
                o.Add(new WaypointMaster { waypoints = points, WaypointDetectDistance = 1.2f, accel = 0.15f, inertia = 0.85f, speedLimit = 1.4f, minSpeed = 0.25f, rotationDamping = 3f });
            }
        }

        for (var i = 0; i < EnemyCount; i++)
        {
            var at = new Vector3(-190f + (i % 20 * 20f), 0f, 120f + (i / 20 * 12f));
            var o = _world.CreateObject("Criminal " + (i + 1), at, Quaternion.Identity);
            o.Tag = "Enemy";
            CharacterBody.Setup(o, "Enemy");
            Figures.Person(_world, o, Figures.LookOf(9000 + i));
            o.Add(new DistanceCulling());
        }

        // Start everything; the player passes by every enemy once (a culling acts only after
        // the player has been near), then goes back to the start and the far enemies switch off.
        _world.Step(1f / 60f, 2);
        for (var i = 0; i < EnemyCount; i += 20)
        {
            player.Transform.Position = new Vector3(0f, 0f, 120f + (i / 20 * 12f));
            _world.Step(1f / 60f);
            player.Transform.Position = new Vector3(-170f, 0f, 120f + (i / 20 * 12f));
            _world.Step(1f / 60f);
            player.Transform.Position = new Vector3(170f, 0f, 120f + (i / 20 * 12f));
            _world.Step(1f / 60f);
        }

        player.Transform.Position = TownLayout.PlayerStart;
        _world.Step(1f / 60f, 300);
    }

    [Benchmark(Description = "World.Step, 500 walkers and 200 culled enemies")]
    public void TownLifeFrame() => _world.Step(1f / 60f);

    private Transform[] Points(Vector3[] points)
    {
        var result = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = _world.CreateObject("Waypoint", points[i], Quaternion.Identity).Transform;
        }

        return result;
    }
}
