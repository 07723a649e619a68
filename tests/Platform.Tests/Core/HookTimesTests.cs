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
            Thread.SpinWait(20_000);
        }
    }

    private sealed class Quick : Behaviour
    {
        public int LateFrames { get; private set; }

        protected internal override void OnLateFrame() => LateFrames++;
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
        Assert.Equal(("Slow", "OnFrame", 6L), (lines[0].Behaviour, lines[0].Hook, lines[0].Calls));
        Assert.Contains(lines, l => l is { Behaviour: "Quick", Hook: "OnLateFrame", Calls: 3 });
        Assert.True(lines[0].Microseconds > 0);

        times.Reset();
        Assert.Empty(times.Hooks.Lines());
    }
}
