using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The physics of a bomb raid without the rest of the town: bombs fall from 10 to 100 m over a
/// block of 300 buildings, as many at once as a raid keeps in the air (about 30), and a camera
/// ray and two ground probes are cast each step. A bomb that reaches the ground is put away and
/// dropped again from the sky, as the raid's pooled bombs are; one that comes to rest on a roof
/// lies there for its lifetime first. Each iteration builds the scene, runs it untimed until the
/// roofs hold their share of bombs, then times 5,000 steps.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
public class RaidSkyBenchmarks
{
    private const int TimedSteps = 5000;

    private RaidSky _sky = null!;

    [IterationSetup(Target = nameof(Step))]
    public void SetUp() => _sky = RaidSky.Build(seed: 7);

    [IterationSetup(Target = nameof(StepEveryPass))]
    public void SetUpEveryPass()
    {
        _sky = RaidSky.Build(seed: 7);

        // The same steps (to the bit) without leaving out what changes nothing: every solver
        // pass run, every rotation set again.
        SetStopsWhenSettled(_sky.Physics, false);
        SetKeepsGivenRotation(_sky.Physics, false);
    }

    // The engine's switches for comparing, kept out of its public surface.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_StopsWhenSettled")]
    private static extern void SetStopsWhenSettled(PhysicsWorld physics, bool value);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_KeepsGivenRotation")]
    private static extern void SetKeepsGivenRotation(PhysicsWorld physics, bool value);

    [Benchmark(OperationsPerInvoke = TimedSteps, Description = "Raid physics step, with its rays")]
    public void Step() => Run();

    [Benchmark(Baseline = true, OperationsPerInvoke = TimedSteps, Description = "The same, every solver pass run")]
    public void StepEveryPass() => Run();

    private void Run()
    {
        for (var i = 0; i < TimedSteps; i++)
        {
            _sky.Step();
        }
    }
}

/// <summary>
/// The same sky once the raid is over: the bombs that came to rest on the roofs lie there, asleep
/// (their lifetime outlasts the timed steps), while a car drives about below so the world never
/// goes quiet, with the same rays each step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
public class RaidAftermathBenchmarks
{
    private const int TimedSteps = 5000;

    private RaidSky _sky = null!;

    [IterationSetup]
    public void SetUp() => _sky = RaidSky.BuildAftermath(seed: 7);

    [Benchmark(OperationsPerInvoke = TimedSteps, Description = "Physics step with bombs lying on the roofs")]
    public void Step()
    {
        for (var i = 0; i < TimedSteps; i++)
        {
            _sky.Step();
        }
    }
}

/// <summary>The raid's sky as a bare physics scene (see <see cref="RaidSkyBenchmarks"/>).</summary>
public sealed class RaidSky
{
    private const int Bombs = 45;
    private const float BombRadius = 0.32f;
    private const int LyingSteps = 20 * 50;

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly RandomSource _random;
    private readonly SceneObject[] _bombs = new SceneObject[Bombs];
    private readonly RigidBody[] _bodies = new RigidBody[Bombs];
    private readonly bool[] _out = new bool[Bombs];
    private readonly int[] _lying = new int[Bombs];
    private readonly int[] _dueBack = new int[Bombs];
    private int _step;
    private bool _over;
    private RigidBody? _car;

    private RaidSky(int seed)
    {
        _world = new World((ulong)seed);
        _physics = _world.UsePhysics();
        _random = new RandomSource((ulong)seed);
        _world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(400f, 2f, 400f) });
        for (var i = 0; i < 300; i++)
        {
            var size = new Vector3(_random.Range(4f, 9f), _random.Range(3f, 14f), _random.Range(4f, 9f));
            var at = new Vector3(((i % 20) - 10) * 10f, size.Y / 2f, ((i / 20) - 7.5f) * 12f);
            _world.CreateObject($"Building{i}", at, Quaternion.Identity).Add(new BoxCollider { Size = size });
        }

        for (var i = 0; i < Bombs; i++)
        {
            var bomb = _world.CreateObject($"Bomb{i}", Vector3.Zero, Quaternion.Identity);
            bomb.Add(new SphereCollider { Radius = BombRadius });
            _bodies[i] = bomb.Add(new RigidBody { Mass = 30f, Drag = 0.02f, AngularDrag = 2f });
            _bombs[i] = bomb;
            Drop(i);
        }
    }

    /// <summary>The scene after the warm-up that brings bombs onto the roofs.</summary>
    public static RaidSky Build(int seed)
    {
        var sky = new RaidSky(seed);
        for (var i = 0; i < 50 * 40; i++)
        {
            sky.Step();
        }

        return sky;
    }

    /// <summary>
    /// The scene after a raid: bombs stop falling (those in the air land or are put away), the
    /// ones on roofs stay there, and a car keeps driving on the ground.
    /// </summary>
    public static RaidSky BuildAftermath(int seed)
    {
        var sky = Build(seed);
        sky._over = true;
        var car = sky._world.CreateObject("Car", new Vector3(0f, 0.6f, -110f), Quaternion.Identity);
        car.Add(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4f) });
        sky._car = car.Add(new RigidBody { Mass = 1200f, FreezeRotation = true });
        for (var i = 0; i < 50 * 10; i++)
        {
            sky.Step();
        }

        return sky;
    }

    public PhysicsWorld Physics => _physics;

    /// <summary>One fixed step: the rays of the camera and of a player's feet, the physics, and the bombs' coming and going.</summary>
    public void Step()
    {
        _step++;
        if (_car is not null)
        {
            // Back and forth along the road in front of the buildings.
            _car.Velocity = new Vector3(MathF.Sin(_step * 0.005f) * 12f, _car.Velocity.Y, 0f);
        }

        var eye = new Vector3(MathF.Sin(_step * 0.01f) * 30f, 6f, 20f);
        _physics.Raycast(eye, Vector3.Normalize(new Vector3(0f, -0.3f, -1f)), out _, 12f);
        _physics.Raycast(eye + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out _, 8f);
        _physics.Raycast(eye + new Vector3(0.5f, 0.2f, 0f), -Vector3.UnitY, out _, 8f);
        _physics.Integrate(Clock.FixedStep);
        _physics.DispatchEvents();
        for (var i = 0; i < Bombs; i++)
        {
            if (_out[i])
            {
                if (!_over && _step >= _dueBack[i])
                {
                    Drop(i);
                }

                continue;
            }

            var body = _bodies[i];
            var y = _bombs[i].Transform.Position.Y;
            if (y < BombRadius + 0.05f)
            {
                // On the ground: it goes off and is put away until a wave drops it again.
                PutAway(i);
            }
            else if (!_over && body.IsSleeping && ++_lying[i] >= LyingSteps)
            {
                // On a roof for its whole lifetime.
                PutAway(i);
            }
        }
    }

    private void PutAway(int i)
    {
        _bombs[i].SetActive(false);
        _out[i] = true;
        _dueBack[i] = _step + 5 + (int)_random.Range(0f, 50f);
    }

    private void Drop(int i)
    {
        var bomb = _bombs[i];
        bomb.Transform.Position = new Vector3(_random.Range(-100f, 100f), _random.Range(10f, 100f), _random.Range(-90f, 90f));
        bomb.SetActive(true);
        _bodies[i].Velocity = Vector3.Zero;
        _bodies[i].WakeUp();
        _out[i] = false;
        _lying[i] = 0;
    }
}
