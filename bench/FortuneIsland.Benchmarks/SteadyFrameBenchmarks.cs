/*
 * Builds one world full of small behaviours in Setup, then measures single steps of it. The
 * ticking, waiting and scheduling objects load different parts of the step: frame hooks, routine
 * resumption and the scheduled call list. The counters Resumes and Fires only grow, so the load
 * stays the same from frame to frame.
 */
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A steady-state frame: 10,000 behaviours with a frame hook, 1,000 waiting routines (scaled
/// seconds, next frame, a cached condition) and 1,000 pending scheduled calls, a tenth of
/// which repeat and fire. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        for (var i = 0; i < 10_000; i++)
        {
            _world.CreateObject("ticker").Add<TickingBehaviour>();
        }

        for (var i = 0; i < 1_000; i++)
        {
            _world.CreateObject("waiter").Add(new WaitingBehaviour { Kind = i % 3 });
        }

        for (var i = 0; i < 1_000; i++)
        {
            _world.CreateObject("caller").Add(new SchedulingBehaviour { Repeats = i % 10 == 0 });
        }

        // 120 steps of 1/60 s are two game seconds, so every OnStart and the first waits fall
        // before the measured frames.
        _world.Step(1f / 60f, 120);
    }

    [Benchmark(Description = "World.Step, steady frame")]
    public void SteadyFrame() => _world.Step(1f / 60f);
}

public sealed class WaitingBehaviour : Behaviour
{
    private Func<bool>? _everyThirdFrame;

    public int Kind { get; init; }

    public long Resumes { get; private set; }

    protected override void OnStart()
    {
        // Made once and kept, because a lambda that captures this would allocate a new delegate on
        // each pass of Run; it must be set before the routine first reads it.
        _everyThirdFrame = () => Time.FrameCount % 3 == 0;
        StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Kind switch
            {
                0 => Wait.Seconds(0.05f),
                1 => Wait.NextFrame,
                _ => Wait.Until(_everyThirdFrame!),
            };
            Resumes++;
        }
    }
}

public sealed class SchedulingBehaviour : Behaviour
{
    public bool Repeats { get; init; }

    public long Fires { get; private set; }

    protected override void OnStart()
    {
        // A million seconds is 60 million frames at this step, so the call stays pending
        // throughout.
        Schedule(nameof(Never), 1_000_000f);
        if (Repeats)
        {
            ScheduleRepeating(nameof(Fire), 0.1f, 0.05f);
        }
    }

    public void Fire() => Fires++;

    public void Never() => Fires += 1_000_000;
}
