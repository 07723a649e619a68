/*
 * Checks what a World records about its hooks while StepTimes holds a FrameStepTimes with a
 * HookTimes: calls, time and allocated bytes, summed by behaviour type and hook name. Both tests
 * take one step before attaching the times, so that first frame stays out of the sums, and then
 * measure three frames of small behaviours whose cost is known beforehand. The totals are read
 * back through Lines and MeanBytes.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class HookTimesTests
{
    private sealed class Slow : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            Frames++;
            // Spinning gives the hook a cost that the clock can see, so Slow sorts ahead of Quick.
            Thread.SpinWait(20_000);
        }
    }

    private sealed class Quick : Behaviour
    {
        public int LateFrames { get; private set; }

        protected internal override void OnLateFrame() => LateFrames++;
    }

    private sealed class Allocating : Behaviour
    {
        public byte[]? Last { get; private set; }

        protected internal override void OnFrame() => Last = new byte[1000];

        public void Later() => Last = new byte[500];
    }

    [Fact]
    public void Timed_hooks_and_scheduled_calls_count_the_bytes_they_allocate_and_steps_count_them_by_step()
    {
        var world = new World();
        var allocating = world.CreateObject("A").Add(new Allocating());
        world.CreateObject("C").Add(new Quick());
        world.Step(0.02f);
        var times = new FrameStepTimes { Hooks = new HookTimes() };
        world.StepTimes = times;
        allocating.Schedule(nameof(Allocating.Later), 0f);
        world.Step(0.02f, 3);
        world.StepTimes = null;

        var lines = times.Hooks.Lines();
        var frame = Assert.Single(lines, l => l is { Behaviour: "Allocating", Hook: "OnFrame" });
        // Three frames each allocate 1000 bytes plus the array header, so the sum lies a little
        // above 3000.
        Assert.InRange(frame.Bytes, 3 * 1000, 3 * 1100);
        Assert.InRange(Assert.Single(lines, l => l.Hook == "Later").Bytes, 500, 600);
        Assert.Equal(0, Assert.Single(lines, l => l.Hook == "OnLateFrame").Bytes);
        // The mean is per frame, about 3000 / 3, and leaves out the array made by the scheduled
        // call.
        Assert.InRange(times.MeanBytes(Array.IndexOf(FrameStepTimes.StepNames, "frame hooks")), 1000, 1100);
        Assert.Equal(0, times.MeanBytes(Array.IndexOf(FrameStepTimes.StepNames, "late-frame hooks")));
    }

    [Fact]
    public void Timed_hooks_still_run_once_a_frame_and_are_summed_by_type_and_hook_costliest_first()
    {
        var world = new World();
        var slow = world.CreateObject("A").Add(new Slow());
        world.CreateObject("B").Add(new Slow());
        var quick = world.CreateObject("C").Add(new Quick());
        world.Step(0.02f);
        var times = new FrameStepTimes { Hooks = new HookTimes() };
        world.StepTimes = times;
        world.Step(0.02f, 3);

        Assert.Equal(4, slow.Frames);
        Assert.Equal(4, quick.LateFrames);
        var lines = times.Hooks.Lines();
        // Two Slow objects over three measured frames make 6 calls; each Frames counter reads 4
        // because the unmeasured step ran the hook as well.
        Assert.Equal(("Slow", "OnFrame", 6L), (lines[0].Behaviour, lines[0].Hook, lines[0].Calls));
        Assert.Contains(lines, l => l is { Behaviour: "Quick", Hook: "OnLateFrame", Calls: 3 });
        Assert.True(lines[0].Microseconds > 0);

        times.Reset();
        Assert.Empty(times.Hooks.Lines());
    }
}
