using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

// Steady-state frames allocate nothing (DESIGN.md, Habits). Allocation is a property of the
// code, not a timing, so it is checked here; the speed figures live in bench/.
[Collection(AllocationMeasurement.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_busy_steady_frame_allocates_nothing()
    {
        var world = new World(seed: 7);
        var ticks = new List<Ticker>();
        for (var i = 0; i < 10_000; i++)
        {
            ticks.Add(world.CreateObject($"ticker {i}").Add<Ticker>());
        }

        var waiters = new List<Waiter>();
        for (var i = 0; i < 1_000; i++)
        {
            // A third each wait in seconds, for the next frame, and until a cached condition.
            waiters.Add(world.CreateObject($"waiter {i}").Add(new Waiter { Kind = i % 3 }));
        }

        var callers = new List<Caller>();
        for (var i = 0; i < 1_000; i++)
        {
            // Every caller holds one long call that stays pending; one in ten also repeats
            // often enough to fire during the measured frames, and one in ten (others) makes a
            // new one-shot call each time one fires, and another it cancels at once.
            callers.Add(world.CreateObject($"caller {i}").Add(new Caller { Repeats = i % 10 == 0, Rearms = i % 10 == 5 }));
        }

        // Warm up: start hooks, first resumes, list and queue capacities, JIT tiers. The runtime
        // compiles hot methods again a little later, so warm-up goes on until a whole window of
        // frames allocated nothing (or ten windows have passed); the measured window comes after.
        world.Step(Dt, 300);
        for (var window = 0; window < 10; window++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt, 100);
            if (GC.GetAllocatedBytesForCurrentThread() == start)
            {
                break;
            }
        }

        var resumesBefore = Sum(waiters, static w => w.Resumes);
        var firesBefore = Sum(callers, static c => c.Fires);
        var rearmsBefore = Sum(callers, static c => c.Rearmed);
        var framesBefore = ticks[0].Frames;

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(Dt, 300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The frames did the work they are meant to measure.
        Assert.All(ticks, t => Assert.Equal(framesBefore + 300, t.Frames));
        Assert.All(waiters, w => Assert.True(w.Resumes > 0));
        Assert.True(Sum(waiters, static w => w.Resumes) > resumesBefore);
        Assert.True(Sum(callers, static c => c.Fires) > firesBefore);
        Assert.True(Sum(callers, static c => c.Rearmed) > rearmsBefore);
        Assert.All(callers, c => Assert.True(c.IsScheduled(nameof(Caller.Never))));
        Assert.Equal(1_000, waiters.Count(w => w.Routine!.IsRunning));
        Assert.Empty(world.Log.Entries);
        Assert.Equal(0, allocated);
    }

    private static long Sum<T>(List<T> items, Func<T, long> value)
    {
        long sum = 0;
        foreach (var item in items)
        {
            sum += value(item);
        }

        return sum;
    }

    public sealed class Ticker : Behaviour
    {
        public long Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }

    public sealed class Waiter : Behaviour
    {
        private Func<bool>? _everyThirdFrame;

        public int Kind { get; init; }

        public long Resumes { get; private set; }

        public Routine? Routine { get; private set; }

        protected internal override void OnStart()
        {
            _everyThirdFrame = () => Time.FrameCount % 3 == 0;
            Routine = StartRoutine(Run());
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

    public sealed class Caller : Behaviour
    {
        public bool Repeats { get; init; }

        public bool Rearms { get; init; }

        public long Fires { get; private set; }

        public long Rearmed { get; private set; }

        protected internal override void OnStart()
        {
            Schedule(nameof(Never), 1_000_000f);
            if (Repeats)
            {
                ScheduleRepeating(nameof(Fire), 0.1f, 0.05f);
            }

            if (Rearms)
            {
                Schedule(nameof(Rearm), 0.05f);
            }
        }

        public void Rearm()
        {
            Rearmed++;
            Schedule(nameof(Rearm), 0.05f);
            Schedule(nameof(Fire), 0.5f);
            CancelSchedule(nameof(Fire));
        }

        public void Fire() => Fires++;

        public void Never() => Fires += 1_000_000;
    }
}

public sealed class FrameStepTimesTests
{
    [Fact]
    public void A_timed_world_counts_its_frames_and_puts_a_slow_frame_hook_under_frame_hooks()
    {
        var world = new World(seed: 7);
        world.CreateObject("Slow").Add<SlowHook>();
        var times = new FrameStepTimes();
        world.StepTimes = times;
        world.Step(1f / 60f, 5);
        world.StepTimes = null;
        world.Step(1f / 60f, 5);

        Assert.Equal(5, times.Frames);
        var hooks = Array.IndexOf(FrameStepTimes.StepNames, "frame hooks");
        Assert.True(times.MeanMicroseconds(hooks) >= 1_000, $"{times.MeanMicroseconds(hooks)} µs");
        times.Reset();
        Assert.Equal(0, times.Frames);
        Assert.Equal(0, times.MeanMicroseconds(hooks));
    }

    private sealed class SlowHook : Behaviour
    {
        protected internal override void OnFrame() => Thread.Sleep(2);
    }
}
