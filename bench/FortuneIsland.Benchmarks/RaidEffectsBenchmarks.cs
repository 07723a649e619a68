using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The visual effects of a bomb raid without the rest of the town: a blast shown every eighth
/// frame (7.5 a second, as a raid's waves land) from the world's pool, each with the raid's
/// fireball, core, smoke and debris, its flash and its lifetime, so that about 33 copies are
/// showing at once with about 53 particle effects running (about 1,260 particles). Each
/// iteration builds the world, runs it untimed for 10 s (the pool grown, the first copies gone
/// back), then times 3,000 frames.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 20)]
public class RaidEffectsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int TimedFrames = 3000;

    private World _world = null!;
    private Template _blast = null!;
    private int _frame;

    [IterationSetup]
    public void SetUp()
    {
        _world = new World(seed: 7);
        _blast = _world.Templates.Register("Blast", Blast);
        _world.Step(Dt);
        _frame = 0;
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark(OperationsPerInvoke = TimedFrames, Description = "Raid effects frame")]
    public void Frames()
    {
        for (var i = 0; i < TimedFrames; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        if (_frame++ % 8 == 0)
        {
            var spot = _frame * 37 % 400;
            EffectPlayer.Play(_world, _blast, new Vector3((spot % 20 * 9f) - 90f, 0f, (spot / 20 * 9f) - 90f));
        }

        _world.Step(Dt);
    }

    // The raid's blast, as the town builds it.
    private static SceneObject Blast(World w)
    {
        var root = w.CreateObject("Blast");
        var glow = w.CreateObject("Flash", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        glow.Add(new PointLight { Color = new Color(1f, 0.62f, 0.25f), Intensity = 6f, Range = 30f });
        glow.Add(new ExplosionLight { Seconds = 0.8f });
        Particles(w, root, new ParticleEffect
        {
            Burst = 40,
            EmissionRate = 0f,
            Duration = 0.1f,
            Lifetime = 1f,
            Speed = 7f,
            Spread = 180f,
            Gravity = -3f,
            StartSize = 1.5f,
            EndSize = 0.4f,
            DestroyWhenDone = true,
        });
        Particles(w, root, new ParticleEffect
        {
            Burst = 13,
            EmissionRate = 0f,
            Duration = 0.1f,
            Lifetime = 0.5f,
            Speed = 2.5f,
            Spread = 180f,
            Gravity = 0f,
            StartSize = 3f,
            EndSize = 1.2f,
            DestroyWhenDone = true,
        });
        Particles(w, root, new ParticleEffect
        {
            Burst = 9,
            EmissionRate = 18f,
            Duration = 1.2f,
            Lifetime = 3.2f,
            Speed = 2.2f,
            Spread = 55f,
            Gravity = -1.2f,
            StartSize = 0.9f,
            EndSize = 2.4f,
            DestroyWhenDone = true,
        });
        Particles(w, root, new ParticleEffect
        {
            Burst = 20,
            EmissionRate = 0f,
            Duration = 0.1f,
            Lifetime = 1.5f,
            Speed = 11f,
            Spread = 70f,
            Gravity = 9.81f,
            StartSize = 0.28f,
            EndSize = 0.18f,
            DestroyWhenDone = true,
        });
        root.Add(new EffectLifetime { Seconds = 6f });
        return root;
    }

    private static void Particles(World world, SceneObject root, ParticleEffect effect) =>
        world.CreateObject("Particles", root.Transform).Add(effect);
}
