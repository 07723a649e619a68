using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The game's own town, headless, after a minute of play has settled it: a whole frame, one
/// physics step on its own, the UI's input pass, and the frame broken down by its steps
/// (physics, frame hooks (navigation and the behaviours), calls and routines, UI, drawing),
/// printed at the end of the run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class TownStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int FramesPerInvoke = 60;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly FrameStepTimes _times = new();

    [GlobalSetup]
    public void SetUp()
    {
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.Scenes.Load("MainScene");
        _world.Step(Dt, 3600);
        _physics = _world.UsePhysics();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke, Description = "town frame (World.Step)")]
    public void TownFrame() => _world.Step(Dt, FramesPerInvoke);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "town frame, timed by step")]
    public void TownFrameByStep()
    {
        _world.StepTimes = _times;
        _world.Step(Dt, FramesPerInvoke);
        _world.StepTimes = null;
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "one physics step of the town")]
    public void PhysicsStep()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            _physics.Integrate(Clock.FixedStep);
            _physics.DispatchEvents();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "the UI's pass (order, pointer, focus)")]
    public void Interface()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            _world.Canvas.Update();
        }
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_times.Frames == 0)
        {
            return;
        }

        Console.WriteLine($"// town frame by step, mean of {_times.Frames} frames:");
        for (var i = 0; i < FrameStepTimes.StepNames.Length; i++)
        {
            Console.WriteLine($"//   {FrameStepTimes.StepNames[i],-40} {_times.MeanMicroseconds(i),8:0.00} µs");
        }
    }
}
