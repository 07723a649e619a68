using System.Globalization;
using System.Text;
using FortuneIsland.App;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

// The town as `sim` runs it allocates nothing in its steady frames: everything a frame does
// again and again (the clock, the walkers, the cars, the HUD, the coins, the lights) reuses what
// it made before. Allocation is a property of the code, not a timing, so it is a test. The first
// holds the raids and air drops; the second has them on, with a drop day's bombs going round.
[Collection(TownAllocation.Name)]
public sealed class TownSteadyFrameAllocationTests
{
    private const float Dt = 1f / 60f;

    private static readonly string[] Hazards = ["BombDropper", "AirDropManager", "AirDropSwitch", "AirDropToggle", "AirDropTrigger"];

    [Fact]
    public void The_town_with_its_raids_and_air_drops_held_allocates_nothing_in_a_minute_of_steady_frames()
    {
        var world = Simulator.CreateWorld(1);
        world.MakeCurrent();
        world.Log.Reserve();
        world.Scenes.Load("MainScene");
        world.Step(Dt);
        var held = 0;
        foreach (var b in world.FindAll<Behaviour>(includeInactive: true))
        {
            if (Array.IndexOf(Hazards, b.GetType().Name) >= 0)
            {
                b.SceneObject.SetActive(false);
                b.CancelSchedule();
                held++;
            }
        }

        Assert.True(held >= 4, $"only {held} raid and air-drop behaviours found to hold");
        AssertSteadyMinuteAllocatesNothing(world);
    }

    [Fact]
    public void The_town_under_a_raid_and_a_drop_day_allocates_nothing_in_a_minute_of_steady_frames()
    {
        // The hazards' bombs and blasts are built when they start and go round from then on.
        var world = Simulator.CreateWorld(1);
        world.MakeCurrent();
        world.Log.Reserve();
        world.Scenes.Load("MainScene");
        world.Step(Dt);
        var clock = world.FindFirst<FortuneIsland.Game.Clock.DayNightCycleWithFogAndClock>()!;
        clock.currentDay = 3;
        AssertSteadyMinuteAllocatesNothing(world);
        Assert.Contains(world.Log.Entries, e => e.Text == "[AIRDROP] BOOOM! Ledakan terjadi!");
        Assert.Contains(world.Log.Entries, e => e.Text.StartsWith("[AIRDROP] Benda dijatuhkan kembali di (", StringComparison.Ordinal));
    }

    private static void AssertSteadyMinuteAllocatesNothing(World world)
    {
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

        // The measured minute runs with the hook figures on, so a failure can name what
        // allocated; what the figures take for themselves is left out.
        var frameBefore = world.Time.FrameCount;
        var times = new FrameStepTimes { Hooks = new HookTimes() };
        world.StepTimes = times;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(Dt, 60 * 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before - times.Hooks.OwnBytes;
        world.StepTimes = null;

        Assert.Equal(frameBefore + 3600, world.Time.FrameCount);
        Assert.True(allocated == 0, $"{allocated} bytes in 3600 steady frames; {WhoAllocates(times)}");
    }

    private static string WhoAllocates(FrameStepTimes times)
    {
        var text = new StringBuilder("by step: ");
        for (var i = 0; i < FrameStepTimes.StepNames.Length; i++)
        {
            if (times.MeanBytes(i) > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{FrameStepTimes.StepNames[i]} {times.MeanBytes(i):0.#} B/frame; ");
            }
        }

        text.Append("by hook: ");
        foreach (var line in times.Hooks!.Lines().Where(l => l.Bytes > 0).OrderByDescending(l => l.Bytes))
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
