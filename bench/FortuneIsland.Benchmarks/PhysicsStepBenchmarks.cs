/*
 * Compares two broadphases on scenes built alike. Before each iteration, the setup whose Target
 * names the benchmark puts a fresh scene from BuildScene into _physics, and the benchmark steps it
 * through Run. Run moves the bodies as it goes, so without a fresh scene the next iteration would
 * start 600 steps further on and time a different load. OperationsPerInvoke divides the measured
 * time by those steps, which makes the reported figure the cost of one step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// 1,000 dynamic balls and crates falling onto 200 static boxes standing on a ground slab:
/// each iteration builds the scene, runs 60 untimed steps, then times 600 steps. The same
/// scene and seed with the all-pairs broadphase is the baseline.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class PhysicsStepBenchmarks
{
    private const int WarmUpSteps = 60;
    private const int TimedSteps = 600;

    private PhysicsWorld _physics = null!;

    [IterationSetup(Target = nameof(AllPairs))]
    public void SetUpAllPairs() => _physics = BuildScene(BroadphaseMode.AllPairs);

    [IterationSetup(Target = nameof(SpatialHash))]
    public void SetUpSpatialHash() => _physics = BuildScene(BroadphaseMode.SpatialHash);

    [Benchmark(Baseline = true, OperationsPerInvoke = TimedSteps)]
    public void AllPairs() => Run();

    [Benchmark(OperationsPerInvoke = TimedSteps)]
    public void SpatialHash() => Run();

    /// <summary>The scene, with the given broadphase, after its warm-up steps.</summary>
    public static PhysicsWorld BuildScene(BroadphaseMode mode)
    {
        var world = new World(seed: 42);
        var physics = world.UsePhysics();
        physics.Broadphase = mode;
        var rng = new RandomSource(42);

        // Centred at y = -1 and 2 high, so its top is at y = 0; it reaches 60 units out, 10 past
        // the furthest spawn point.
        world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(120f, 2f, 120f) });
        for (var i = 0; i < 200; i++)
        {
            var size = new Vector3(rng.Range(1f, 4f), rng.Range(1f, 3f), rng.Range(1f, 4f));
            // Half its height up, a box stands on the ground: one 3 high is centred at 1.5 and its
            // base is at 0.
            var p = new Vector3(rng.Range(-50f, 50f), size.Y / 2f, rng.Range(-50f, 50f));
            world.CreateObject($"Block{i}", p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 3f))).Add(new BoxCollider { Size = size });
        }

        for (var i = 0; i < 1000; i++)
        {
            var p = new Vector3(rng.Range(-50f, 50f), rng.Range(4f, 30f), rng.Range(-50f, 50f));
            var o = world.CreateObject($"Body{i}", p, rng.Rotation);
            // Even bodies are balls, odd ones crates, 500 of each. A ball takes one size draw and
            // a crate three, but the choice depends on i alone, so both broadphases get the same
            // sequence of draws.
            if (i % 2 == 0)
            {
                o.Add(new SphereCollider { Radius = rng.Range(0.3f, 0.8f) });
            }
            else
            {
                o.Add(new BoxCollider { Size = new Vector3(rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f), rng.Range(0.5f, 1.5f)) });
            }

            o.Add<RigidBody>();
        }

        for (var i = 0; i < WarmUpSteps; i++)
        {
            physics.Integrate(Clock.FixedStep);
            physics.DispatchEvents();
        }

        return physics;
    }

    private void Run()
    {
        for (var i = 0; i < TimedSteps; i++)
        {
            _physics.Integrate(Clock.FixedStep);
            _physics.DispatchEvents();
        }
    }
}
