using System.Globalization;
using System.Text;
using FortuneIsland.App;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

// The town as `sim` runs it allocates nothing in its steady frames: everything a frame does
// again and again (the clock, the walkers, the HUD, the raids, the wells' bottles) reuses what
// it made before. Allocation is a property of the code, not a timing, so it is a test.
[Collection(TownAllocation.Name)]
public sealed class TownSteadyFrameAllocationTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_town_allocates_nothing_in_a_minute_of_steady_frames()
    {
        var world = Simulator.CreateWorld(1);
        world.MakeCurrent();
        world.Log.Reserve();
        world.Scenes.Load("MainScene");

        // A minute to settle, as the sim's warm-up; then windows of ten seconds until one allocated
        // nothing (the runtime compiles hot code again a little later), at most ten of them.
        world.Step(Dt, 60 * 60);
        for (var window = 0; window < 10; window++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt, 600);
            if (GC.GetAllocatedBytesForCurrentThread() == start)
            {
                break;
            }
        }

        var frameBefore = world.Time.FrameCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(Dt, 60 * 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(frameBefore + 3600, world.Time.FrameCount);
        Assert.True(allocated == 0, $"{allocated} bytes in 3600 steady frames; {WhoAllocates(world)}");
    }

    // On failure: one more minute with the hooks measured, the allocating ones named.
    private static string WhoAllocates(World world)
    {
        var times = new FrameStepTimes { Hooks = new HookTimes() };
        world.StepTimes = times;
        world.Step(Dt, 60 * 60);
        world.StepTimes = null;
        var text = new StringBuilder("the next minute, by step: ");
        for (var i = 0; i < FrameStepTimes.StepNames.Length; i++)
        {
            if (times.MeanBytes(i) > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{FrameStepTimes.StepNames[i]} {times.MeanBytes(i):0.#} B/frame; ");
            }
        }

        text.Append("by hook: ");
        foreach (var line in times.Hooks.Lines().Where(l => l.Bytes > 0).OrderByDescending(l => l.Bytes))
        {
            text.Append(CultureInfo.InvariantCulture, $"{line.Behaviour}.{line.Hook} {line.Bytes} B in {line.Calls} calls; ");
        }

        return text.ToString();
    }
}

/// <summary>The town's allocation test runs alone, so nothing else's work is counted on its thread.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TownAllocation
{
    public const string Name = "Town allocation";
}
