/*
 * Tests calls scheduled by method name on a Behaviour: when they fire, in what order, and what
 * cancels them. The first class shares one world and an owner Recorder that writes lines such as
 * "o.Ping" to _journal; tests schedule, advance time with World.Step and then count or compare
 * lines. Time moves only in Step, so results depend on the step sizes chosen. The second class
 * watches World.QueuedCalls to see that dead calls do not pile up in the queue.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class ScheduledCallTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];
    private readonly Recorder _owner;

    public ScheduledCallTests() => _owner = _world.CreateObject("Owner").Add(new Recorder(_journal, "o"));

    /// <summary>
    /// Matches the whole line, so pings of recorders with another label, such as "a.Ping", are not
    /// counted.
    /// </summary>
    private int Pings => _journal.Count(l => l == "o.Ping");

    /// <summary>
    /// A Recorder also journals its lifecycle hooks. This strips everything but Ping and Hidden
    /// lines, so a test can compare the exact list of scheduled calls.
    /// </summary>
    private void Settle() => _journal.RemoveAll(l => !l.EndsWith("Ping", StringComparison.Ordinal) && !l.EndsWith("Hidden", StringComparison.Ordinal));

    [Fact]
    public void Once_after_a_delay()
    {
        _owner.Schedule(nameof(Recorder.Ping), 1f);
        Assert.True(_owner.IsScheduled(nameof(Recorder.Ping)));
        // Three steps reach 0.75 s, short of the delay; the next four pass 1 s and end at 1.75 s,
        // which leaves room for a wrong second call to show. Quarters are exact in binary, so
        // rounding plays no part.
        _world.Step(0.25f, 3);
        Assert.Equal(0, Pings);
        _world.Step(0.25f, 4);
        Assert.Equal(1, Pings);
        Assert.False(_owner.IsScheduled(nameof(Recorder.Ping)));
        Assert.False(_owner.IsScheduled());
    }

    [Fact]
    public void Repeating_calls_first_after_the_delay_then_every_interval()
    {
        _owner.ScheduleRepeating(nameof(Recorder.Ping), 1f, 0.5f);
        var seen = new List<long>();
        for (var i = 0; i < 20; i++)
        {
            var before = Pings;
            _world.Step(0.25f);
            if (Pings > before)
            {
                seen.Add(_world.Time.FrameCount);
            }
        }

        // At 0.25 s a frame, the 1 s delay ends in frame 4, and the 0.5 s interval then spans two
        // frames.
        Assert.Equal([4, 6, 8, 10, 12, 14, 16, 18, 20], seen);
        Assert.True(_owner.IsScheduled(nameof(Recorder.Ping)));
    }

    [Fact]
    public void A_frame_longer_than_the_interval_makes_up_the_calls_it_spans()
    {
        _owner.ScheduleRepeating(nameof(Recorder.Ping), 0f, 0.1f);
        _world.Step(1f);
        // Calls fall due at 0, 0.1 and so on up to 1.0, both ends included, which makes 11 in the
        // single frame.
        Assert.Equal(11, Pings);
    }

    [Fact]
    public void Cancel_one_name_or_all()
    {
        _owner.Schedule(nameof(Recorder.Ping), 0.5f);
        _owner.Schedule("Hidden", 0.5f);
        _owner.CancelSchedule(nameof(Recorder.Ping));
        Assert.False(_owner.IsScheduled(nameof(Recorder.Ping)));
        Assert.True(_owner.IsScheduled("Hidden"));
        _world.Step(1f);
        Settle();
        Assert.Equal(["o.Hidden"], _journal);

        _owner.ScheduleRepeating(nameof(Recorder.Ping), 0.5f, 0.5f);
        _owner.Schedule("Hidden", 0.5f);
        // Without a name, both calls go. The journal still holds the Hidden line from the first
        // half, so the expected list is unchanged.
        _owner.CancelSchedule();
        Assert.False(_owner.IsScheduled());
        _world.Step(1f, 3);
        Settle();
        Assert.Equal(["o.Hidden"], _journal);
    }

    [Fact]
    public void Calls_go_on_while_the_behaviour_is_disabled_or_the_object_inactive()
    {
        _owner.ScheduleRepeating(nameof(Recorder.Ping), 0.5f, 0.5f);
        // The first ping comes with the behaviour disabled, the second with the object inactive as
        // well; neither state pauses the schedule.
        _owner.Enabled = false;
        _world.Step(0.5f);
        _owner.SceneObject.SetActive(false);
        _world.Step(0.5f);
        Assert.Equal(2, Pings);
    }

    [Fact]
    public void Calls_end_when_the_object_is_destroyed()
    {
        _owner.ScheduleRepeating(nameof(Recorder.Ping), 0.5f, 0.5f);
        _world.Step(0.5f);
        _world.Destroy(_owner.SceneObject);
        // The schedule is gone as soon as Destroy returns, before any further step.
        Assert.False(_owner.IsScheduled());
        _world.Step(0.5f, 4);
        Assert.Equal(1, Pings);
    }

    [Fact]
    public void The_time_scale_holds_scheduled_calls()
    {
        _owner.Schedule(nameof(Recorder.Ping), 0.5f);
        _world.Time.TimeScale = 0f;
        // Five one-second steps at scale 0 add no game time, so the full 0.5 s delay is still to
        // run when the scale returns to 1.
        _world.Step(1f, 5);
        Assert.Equal(0, Pings);
        _world.Time.TimeScale = 1f;
        _world.Step(0.5f);
        Assert.Equal(1, Pings);
    }

    [Fact]
    public void Private_methods_are_found_too()
    {
        _owner.Schedule("Hidden", 0f);
        _world.Step(0.1f);
        Assert.Contains("o.Hidden", _journal);
        WorldAssert.NoErrors(_world);
    }

    /// <summary>
    /// "ping" differs from Ping only in case, so the lookup is case-sensitive. Schedule and
    /// ScheduleRepeating each log their own error, hence the same message twice.
    /// </summary>
    [Theory]
    [InlineData("Pong")]
    [InlineData("ping")]
    [InlineData("Answer")]
    [InlineData("WithArgument")]
    public void A_name_that_matches_no_parameterless_void_method_writes_one_error_and_schedules_nothing(string name)
    {
        _owner.Schedule(name, 0.1f);
        _owner.ScheduleRepeating(name, 0.1f, 1f);
        Assert.False(_owner.IsScheduled());
        _world.Step(1f);
        Assert.Equal(
            [$"Scheduled call '{name}' not found: Recorder has no parameterless method of that name", $"Scheduled call '{name}' not found: Recorder has no parameterless method of that name"],
            WorldAssert.Errors(_world));
    }

    /// <summary>
    /// NaN is the awkward case: it compares false with everything, so a test for "zero or less"
    /// would let it through. Only an interval known to be above zero may be accepted.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_repeat_interval_that_is_not_above_zero_is_refused(float interval)
    {
        _owner.ScheduleRepeating(nameof(Recorder.Ping), 0f, interval);
        Assert.False(_owner.IsScheduled());
        Assert.Single(WorldAssert.Errors(_world));
        _world.Step(0.1f);
        Assert.Equal(0, Pings);
    }

    private sealed class SelfScheduler(List<string> journal) : Behaviour
    {
        public void Again()
        {
            journal.Add($"again@{World.Time.FrameCount}");
            // A call due at once, made while calls are running, has to wait for the next frame;
            // run in the same pass, it would loop without end.
            Schedule(nameof(Again), 0f);
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_once_a_frame()
    {
        var journal = new List<string>();
        var s = _world.CreateObject("Loop").Add(new SelfScheduler(journal));
        s.Schedule(nameof(SelfScheduler.Again), 0f);
        _world.Step(0.1f, 3);
        Assert.Equal(["again@1", "again@2", "again@3"], journal);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_order_of_due_time_then_of_scheduling()
    {
        var a = _world.CreateObject("A").Add(new Recorder(_journal, "a"));
        var b = _world.CreateObject("B").Add(new Recorder(_journal, "b"));
        // Two calls tie at 0.3 s. B's was scheduled first and so runs first, although A was
        // created earlier; A's Ping was scheduled before its Hidden but is due last.
        b.Schedule(nameof(Recorder.Ping), 0.3f);
        a.Schedule(nameof(Recorder.Ping), 0.5f);
        a.Schedule("Hidden", 0.3f);
        _journal.Clear();
        _world.Step(1f);
        Settle();
        Assert.Equal(["b.Ping", "a.Hidden", "a.Ping"], _journal);
    }

    [Fact]
    public void A_call_that_throws_writes_one_error_and_a_repeating_one_goes_on()
    {
        var thrower = _world.CreateObject("Thrower").Add(new Thrower());
        thrower.ScheduleRepeating(nameof(Thrower.Fail), 0.5f, 0.5f);
        _world.Step(0.5f, 2);
        // One error for each of the two due times, 0.5 s and 1 s: the exception is caught and
        // logged, and the repeat stays scheduled.
        Assert.Equal(["Fail of Thrower on 'Thrower' threw InvalidOperationException: no", "Fail of Thrower on 'Thrower' threw InvalidOperationException: no"], WorldAssert.Errors(_world));
        Assert.True(thrower.IsScheduled());
    }

    private sealed class Thrower : Behaviour
    {
        public void Fail() => throw new InvalidOperationException("no");
    }

    /// <summary>
    /// First schedules, cancels and schedules again while the queue is being run, which is when a
    /// cancelled entry could be mixed up with a new one.
    /// </summary>
    private sealed class SecondThoughts(List<string> journal) : Behaviour
    {
        public void First()
        {
            journal.Add($"first@{World.Time.FrameCount}");
            Schedule(nameof(Second), 0f);
            CancelSchedule(nameof(Second));
            Schedule(nameof(Third), 0f);
        }

        public void Second() => journal.Add($"second@{World.Time.FrameCount}");

        public void Third() => journal.Add($"third@{World.Time.FrameCount}");
    }

    [Fact]
    public void A_call_made_and_cancelled_while_the_calls_run_never_runs_and_leaves_the_queue_empty()
    {
        // Done calls are kept and filled in again: the cancelled one must not come back as another.
        var journal = new List<string>();
        var s = _world.CreateObject("Doubter").Add(new SecondThoughts(journal));
        s.Schedule(nameof(SecondThoughts.First), 0f);
        _world.Step(0.1f, 4);
        // A new call made after the queue has gone idle: it must run as Ping, once, and bring back
        // neither Second nor Third.
        _owner.Schedule(nameof(Recorder.Ping), 0f);
        _world.Step(0.1f, 2);
        Assert.Equal(["first@1", "third@2"], journal);
        Assert.Equal(1, Pings);
        Assert.Equal(0, _world.QueuedCalls);
        Assert.False(s.IsScheduled());
    }
}

public class ScheduledCallQueueTests
{
    private sealed class Timeout : Behaviour
    {
        public void Expire()
        {
        }

        /// <summary>
        /// Replaces the pending Expire with one a full hour away, so each use leaves behind a
        /// cancelled call whose due time is far off.
        /// </summary>
        public void PushBack()
        {
            CancelSchedule(nameof(Expire));
            Schedule(nameof(Expire), 3600f);
        }
    }

    [Fact]
    public void A_destroyed_behaviour_leaves_no_call_waiting_in_the_queue()
    {
        var world = new World();
        var timeout = world.CreateObject("Panel").Add<Timeout>();
        timeout.Schedule(nameof(Timeout.Expire), 3600f);
        world.Destroy(timeout.SceneObject);
        // The call was due in an hour, so an empty queue after one short step means it was removed
        // and not left to wait for its time.
        world.Step(0.1f);
        Assert.Equal(0, world.QueuedCalls);
    }

    [Fact]
    public void A_timeout_pushed_back_every_frame_keeps_the_queue_small_and_still_fires_once()
    {
        var world = new World();
        var timeout = world.CreateObject("Panel").Add<Timeout>();
        var other = world.CreateObject("Other").Add(new Recorder([], "other"));
        other.ScheduleRepeating(nameof(Recorder.Ping), 0.5f, 0.5f);
        for (var i = 0; i < 600; i++)
        {
            timeout.PushBack();
            world.Step(0.1f);
            // Two calls are live here, Expire and the repeating Ping, so the limit leaves room for
            // only two others, though a call is cancelled nearly every frame.
            Assert.InRange(world.QueuedCalls, 1, 4);
        }

        Assert.True(timeout.IsScheduled(nameof(Timeout.Expire)));
        Assert.True(other.IsScheduled(nameof(Recorder.Ping)));
        // 600 frames of 0.1 s make 60 s, and one ping per 0.5 s gives 120; trimming the queue must
        // not lose or repeat a live call. Expire's hour is never reached, so it is only checked as
        // still scheduled.
        Assert.Equal(120, other.Journal.Count(l => l == "other.Ping"));
    }
}
