using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The visual effects of a bomb raid without the rest of the town: a blast shown every eighth
/// frame (7.5 a second, as a raid's waves land) from the world's pool, the town's own raid
/// blast (fireball, core, smoke and debris, its flash, shake and lifetime), so that about 33 copies are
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
        _blast = HazardBuilder.RaidBlast(_world);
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
}
