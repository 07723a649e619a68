using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The frame hooks of 10,000 objects with one trivial hook each, dispatched as the frame does,
/// against a plain loop over 10,000 delegates bound to the same behaviours (the baseline; the
/// goal is at most 1.5×). A whole <see cref="World.Step"/> is a figure of its own. Two floors
/// tell the dispatch from the memory layout: delegates doing the same work on compact objects
/// of their own, and plain virtual calls on compact objects. A town keeps many behaviours
/// switched off between uses (pooled blasts, lights by day): a second world has 10,000 such
/// among its 10,000 running hooks, one after each, and its dispatch is measured too.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private World _mixed = null!;
    private Action _runMixedFrameHooks = null!;
    private Action[] _delegates = null!;
    private Action[] _behaviourDelegates = null!;
    private VirtualTicker[] _virtuals = null!;
    private Action _runFrameHooks = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _behaviourDelegates = new Action[Count];
        for (var i = 0; i < Count; i++)
        {
            _behaviourDelegates[i] = _world.CreateObject("ticker").Add<TickingBehaviour>().Tick;
        }

        // The first frame runs the start hooks and fills the frame hook list.
        _world.Step(Dt);

        // The frame's step 5 alone: the engine keeps it to itself, so it is reached by name.
        _runFrameHooks = typeof(World).GetMethod("RunFrameHooks", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(_world);

        _mixed = new World(seed: 1);
        for (var i = 0; i < Count; i++)
        {
            _mixed.CreateObject("ticker").Add<TickingBehaviour>();
            _mixed.CreateObject("resting").Add<TickingBehaviour>();
        }

        _mixed.Step(Dt);
        var resting = _mixed.FindAll<TickingBehaviour>();
        for (var i = 1; i < resting.Count; i += 2)
        {
            resting[i].SceneObject.SetActive(false);
        }

        _runMixedFrameHooks = typeof(World).GetMethod("RunFrameHooks", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(_mixed);

        _delegates = new Action[Count];
        _virtuals = new VirtualTicker[Count];
        for (var i = 0; i < Count; i++)
        {
            _delegates[i] = new PlainTicker().Tick;
            _virtuals[i] = new CountingVirtualTicker();
        }
    }

    [Benchmark(Description = "10,000 delegates on compact objects")]
    public void DelegateLoop()
    {
        var delegates = _delegates;
        for (var i = 0; i < delegates.Length; i++)
        {
            delegates[i]();
        }
    }

    [Benchmark(Description = "frame hook dispatch, 10,000 hooks")]
    public void HookDispatch() => _runFrameHooks();

    [Benchmark(Description = "frame hook dispatch, 10,000 hooks and 10,000 switched off")]
    public void HookDispatchAmongSwitchedOff() => _runMixedFrameHooks();

    [Benchmark(Description = "World.Step, 10,000 frame hooks")]
    public void WorldFrame() => _world.Step(Dt);

    [Benchmark(Baseline = true, Description = "10,000 delegates on the world's behaviours")]
    public void BehaviourDelegateLoop()
    {
        var delegates = _behaviourDelegates;
        for (var i = 0; i < delegates.Length; i++)
        {
            delegates[i]();
        }
    }

    [Benchmark(Description = "10,000 virtual calls in a loop")]
    public void VirtualLoop()
    {
        var tickers = _virtuals;
        for (var i = 0; i < tickers.Length; i++)
        {
            tickers[i].Tick();
        }
    }
}

public sealed class TickingBehaviour : Behaviour
{
    public int Frames { get; private set; }

    /// <summary>The frame hook's work, callable from outside for the delegate floor.</summary>
    public void Tick() => Frames++;

    protected override void OnFrame() => Frames++;
}

public sealed class PlainTicker
{
    public int Frames { get; private set; }

    public void Tick() => Frames++;
}

public abstract class VirtualTicker
{
    public abstract void Tick();
}

public sealed class CountingVirtualTicker : VirtualTicker
{
    public int Frames { get; private set; }

    public override void Tick() => Frames++;
}
