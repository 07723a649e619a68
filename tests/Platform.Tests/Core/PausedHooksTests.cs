/*
 * Checks HooksPaused, with which a behaviour stops its per-frame hooks without being disabled.
 * Dozer pauses itself from OnFrame after a set number of frames and journals each call it gets, so
 * the test can see which calls stop and which go on. The same steps run with and without hook
 * timing attached.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class PausedHooksTests
{
    /// <summary>Pauses its per-frame hooks from its own frame hook; something else resumes it.</summary>
    private sealed class Dozer : Behaviour
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// Counted down once per frame; the default is too large to reach zero in practice, so a
        /// Dozer does not pause unless told to.
        /// </summary>
        public int PauseAfter { get; set; } = int.MaxValue;

        public void Resume() => HooksPaused = false;

        public bool IsPaused => HooksPaused;

        public void Ping() => Journal.Add("scheduled");

        protected internal override void OnFrame()
        {
            Journal.Add("frame");
            if (--PauseAfter == 0)
            {
                HooksPaused = true;
            }
        }

        protected internal override void OnLateFrame() => Journal.Add("late");

        protected internal override void OnPhysicsStep() => Journal.Add("physics");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the measuring dispatch of the profiler skips it too
    public void A_behaviour_that_pauses_its_hooks_gets_none_until_resumed_yet_stays_enabled_and_keeps_its_scheduled_calls(bool timed)
    {
        var world = new World();
        if (timed)
        {
            world.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };
        }

        var dozer = world.CreateObject("Dozer").Add(new Dozer { PauseAfter = 1 });
        world.Step(1f / 60f);
        // Paused in its frame hook: the late-frame hook of the same frame is already skipped.
        Assert.Equal(["frame"], dozer.Journal.Where(e => e != "physics"));
        Assert.True(dozer.IsPaused);

        dozer.Journal.Clear();
        dozer.Schedule(nameof(Dozer.Ping), 0.01f);
        // The call is due after 0.01 s, less than one step of about 0.0167 s, and runs once in the
        // five frames; no frame, late-frame or physics entry joins it.
        world.Step(1f / 60f, 5);
        Assert.Equal(["scheduled"], dozer.Journal);
        Assert.True(dozer.Enabled);
        Assert.True(dozer.IsActiveAndEnabled);

        dozer.Journal.Clear();
        dozer.Resume();
        world.Step(1f / 60f);
        Assert.Contains("frame", dozer.Journal);
        Assert.Contains("late", dozer.Journal);
    }
}
