using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Content;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A headless frame of the town's life at its busiest: the town ("MainScene", the player at
/// the start, the town's camera) with 500 walking townspeople in all (its own, and more on the
/// same pavement loops, market and park waypoints, half walking loops and half wandering) and
/// 200 enemies switched off by their distance culling far from the player. The goal: at 60
/// frames a second, a frame within 1/200 of its 16.7 ms (83 µs), so the town still runs 200
/// times faster than real time, and 0 bytes allocated per frame. The second case is the same
/// crowd over a bare ground slab: what the people cost without the rest of the town.
/// </summary>
/// <remarks>
/// The town's own frame swings with its air drops and raids (bombs and their blasts come and
/// go, and allocate), so the town case wants the default job, not the short one, to settle.
/// The set-up checks its scenario and throws when it does not hold: 500 walkers, every enemy's
/// culling switched off (a culling acts only after the player has been near, so the player is
/// taken past each enemy once first). It then runs the town a minute, so the first raid and
/// drop day, which make what every later one reuses, come before the measured frames.
/// </remarks>
[MemoryDiagnoser]
public class TownLifeBenchmarks
{
    public const int Walkers = 500;
    public const int Enemies = 200;
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private readonly List<DistanceCulling> _cullings = [];

    [GlobalSetup(Target = nameof(TownLifeFrame))]
    public void SetUpTown()
    {
        _world = new World(seed: 1);

        // As the game's runs do: the log takes its room before the scene loads.
        _world.Log.Reserve();
        ContentCatalog.RegisterAll(_world);
        if (_world.Ads is OfflineAdNetwork ads)
        {
            ads.Serving = false;
        }

        _world.Scenes.Load(TownScene.Name);
        _world.Step(Dt, 3);
        var player = _world.FindWithTag(DistanceCulling.PlayerTag) ?? throw new InvalidOperationException("the town has no player");
        var camera = _world.FindWithTag(Camera.MainTag)?.Transform ?? throw new InvalidOperationException("the town has no camera");
        var own = TownWalkers(_world);
        Populate(Walkers - own, camera);
        if (TownWalkers(_world) != Walkers)
        {
            throw new InvalidOperationException($"{TownWalkers(_world)} walkers in the town, not {Walkers}");
        }

        AddEnemies(player.Transform);
        Cull(player.Transform, TownLayout.PlayerStart);

        // A minute of game time, as the simulator's warm-up: the town's first raid and drop day
        // make their routines, pools and sounds once, and what is measured is the steady frame.
        _world.Step(Dt, 60 * 60);
    }

    [GlobalSetup(Target = nameof(BareTownLifeFrame))]
    public void SetUpBare()
    {
        _world = new World(seed: 1);
        _world.Log.Reserve();
        _world.UsePhysics().CellSize = 16f;
        var ground = _world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Add(new BoxCollider { Size = new Vector3(500f, 2f, 500f) });
        var player = _world.CreateObject("Player", TownLayout.PlayerStart, Quaternion.Identity);
        player.Tag = DistanceCulling.PlayerTag;
        var camera = _world.CreateObject("Camera", TownLayout.PlayerStart + new Vector3(0f, 3f, -6f), Quaternion.Identity).Transform;
        Populate(Walkers, camera);
        AddEnemies(player.Transform);
        _world.Step(Dt, 2);
        Cull(player.Transform, TownLayout.PlayerStart);
    }

    [Benchmark(Baseline = true, Description = "World.Step, the town with 500 walkers and 200 culled enemies")]
    public void TownLifeFrame() => _world.Step(Dt);

    [Benchmark(Description = "World.Step, 500 walkers and 200 culled enemies on a bare slab")]
    public void BareTownLifeFrame() => _world.Step(Dt);

    /// <summary>Walking townspeople: people on a loop or wandering between waypoints.</summary>
    private static int TownWalkers(World world)
    {
        var count = 0;
        foreach (var o in world.FindAllWithTag(TownLifeBuilder.TownspersonTag))
        {
            if (o.Get<NPCWaypoint>() is not null || o.Get<WaypointMaster>() is not null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Walkers as the town makes them: half on the busy blocks' pavement loops, half wandering the park and the market.</summary>
    private void Populate(int count, Transform camera)
    {
        var park = Points(TownLayout.ParkWaypoints);
        var market = Points(TownLayout.MarketWaypoints);
        for (var i = 0; i < count; i++)
        {
            var block = TownLayout.BusyBlocks[i % TownLayout.BusyBlocks.Length];
            if (i % 2 == 0)
            {
                var loop = Points(TownLayout.PavementLoop(block, clockwise: i % 4 == 0));
                var o = _world.CreateObject("Walker", loop[0].Position + new Vector3(0f, 0f, 0.4f * (i / 32)), Quaternion.Identity);
                o.Tag = TownLifeBuilder.TownspersonTag;
                Figures.Walker(_world, o, Figures.LookOf(i), camera);
                o.Add(new NPCWaypoint { waypoints = loop, speed = 1.4f, currentWaypointIndex = 1 });
            }
            else
            {
                var points = i % 4 == 1 ? park : market;
                var o = _world.CreateObject("Wanderer", points[i % points.Length].Position + new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
                o.Tag = TownLifeBuilder.TownspersonTag;
                Figures.Walker(_world, o, Figures.LookOf(i), camera);
                o.Add(new WaypointMaster { waypoints = points, WaypointDetectDistance = 1.2f, accel = 0.15f, inertia = 0.85f, speedLimit = 1.4f, minSpeed = 0.25f, rotationDamping = 3f });
            }
        }
    }

    /// <summary>Criminals in rows north of the centre, each with its culling (which finds the player by tag).</summary>
    private void AddEnemies(Transform player)
    {
        for (var i = 0; i < Enemies; i++)
        {
            var at = new Vector3(-190f + (i % 20 * 20f), 0f, 120f + (i / 20 * 12f));
            var o = _world.CreateObject("Criminal " + (i + 1), at, Quaternion.Identity);
            CharacterBody.Setup(o, "Enemy");
            Figures.Person(_world, o, Figures.LookOf(9000 + i));
            _cullings.Add(o.Add(new DistanceCulling { player = player }));
        }
    }

    /// <summary>Takes the player past every enemy once, then home, and checks each enemy's culling switched it off.</summary>
    private void Cull(Transform player, Vector3 home)
    {
        _world.Step(Dt);
        foreach (var culling in _cullings)
        {
            Teleport(player, culling.Transform.Position);
            _world.Step(Dt);
        }

        Teleport(player, home);
        _world.Step(Dt, 300);
        foreach (var culling in _cullings)
        {
            if (culling.isActive || culling.renderers.Length == 0 || culling.renderers[0].Enabled || culling.SceneObject.Get<CharacterAnimator>()!.Enabled)
            {
                throw new InvalidOperationException($"'{culling.Name}' is not culled");
            }
        }
    }

    private static void Teleport(Transform player, Vector3 at)
    {
        player.Position = at;
        if (player.SceneObject.Get<RigidBody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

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
