using System.Diagnostics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App;

/// <summary>What one headless run measured.</summary>
internal sealed record SimulationResult(
    string Scene,
    double SimulatedSeconds,
    double RealSeconds,
    long Frames,
    double AllocatedBytesPerFrame,
    int Errors,
    double WarmUpSeconds = 0,
    double SteadyRealSeconds = 0)
{
    public double RealTimeRatio => RealSeconds > 0 ? SimulatedSeconds / RealSeconds : double.PositiveInfinity;

    /// <summary>Game time over real time after the warm-up (the scene built, the code compiled).</summary>
    public double SteadyRealTimeRatio => SteadyRealSeconds > 0 ? (SimulatedSeconds - WarmUpSeconds) / SteadyRealSeconds : double.PositiveInfinity;
}

/// <summary>Runs a registered scene headless, frame after frame of a fixed dt, as fast as it goes.</summary>
internal static class Simulator
{
    /// <summary>Builds a world with the game's content, ready to load a scene.</summary>
    public static World CreateWorld(ulong seed)
    {
        var world = new World(seed);
        ContentCatalog.RegisterAll(world);

        // Headless runs hold every ad load, so a run plays the same every time and no ad stops
        // its clock; a script turns them on with "ads on", the window with play.
        if (world.Ads is OfflineAdNetwork ads)
        {
            ads.Serving = false;
        }

        return world;
    }

    public static SimulationResult Run(World world, string scene, double seconds, float dt, Action<World, long>? afterFrame = null, FrameStepTimes? profile = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.CanLoad(scene))
        {
            throw new ArgumentException($"unknown scene '{scene}'", nameof(scene));
        }

        world.Log.Reserve();
        world.Scenes.Load(scene);
        var frames = Math.Max(1L, (long)Math.Ceiling((seconds / dt) - 1e-6));

        // The first frames load the scene, start everything and compile the code; the steady
        // speed and the allocation are measured after them (a tenth of the run, 2 s at least).
        var warmUp = Math.Min(frames / 2, Math.Max(120, frames / 10));
        var clock = Stopwatch.StartNew();
        long allocatedAtWarmUp = 0;
        var realAtWarmUp = TimeSpan.Zero;
        for (long f = 0; f < frames; f++)
        {
            if (f == warmUp)
            {
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                realAtWarmUp = clock.Elapsed;
                world.StepTimes = profile;
            }

            world.Step(dt);
            afterFrame?.Invoke(world, f);

            // The game asked to quit (a Quit button): the run ends there, as the window would close.
            if (world.Application is HeadlessApplication { QuitRequested: true })
            {
                frames = f + 1;
                break;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
        clock.Stop();
        world.StepTimes = null;
        var measured = frames - warmUp;
        // Counted as written: a long run's in-memory log lets go of its oldest lines.
        var errors = (int)Math.Min(int.MaxValue, world.Log.WrittenCount(LogLevel.Error));

        return new SimulationResult(scene, frames * (double)dt, clock.Elapsed.TotalSeconds, frames, measured > 0 ? allocated / (double)measured : 0, errors, warmUp * (double)dt, (clock.Elapsed - realAtWarmUp).TotalSeconds);
    }
}
