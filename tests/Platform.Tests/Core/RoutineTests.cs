/*
 * Steps a world by hand and checks in which frame a routine starts, resumes and ends. A test
 * starts the Steps iterator or one of its own on a behaviour, advances the world with fixed time
 * steps and compares the journal, where Steps writes entries of the form name@frame. xUnit builds
 * a new instance per test case, so the world begins at frame 0 with an empty journal.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class RoutineTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];
    private readonly Recorder _owner;

    /// <summary>
    /// The owner notes its hooks in a list of its own, so _journal holds routine entries alone.
    /// </summary>
    public RoutineTests() => _owner = _world.CreateObject("Owner").Add(new Recorder([], "owner"));

    /// <summary>
    /// An entry is written at the start and after each wait, so n waits give up to n + 1 entries:
    /// two waits from frame 0 give r@0, r@1, r@2 when each ends in the next frame.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, params Wait[] waits)
    {
        _journal.Add($"{name}@{_world.Time.FrameCount}");
        foreach (var wait in waits)
        {
            yield return wait;
            _journal.Add($"{name}@{_world.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_resumes_on_the_next_frame()
    {
        // A default Wait behaves like Wait.NextFrame, so the routine is over in frame 2 and the
        // third step adds nothing.
        var routine = _owner.StartRoutine(Steps("r", Wait.NextFrame, default));
        Assert.Equal(["r@0"], _journal);
        Assert.True(routine.IsRunning);
        _world.Step(0.1f, 3);
        Assert.Equal(["r@0", "r@1", "r@2"], _journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Scaled_seconds_are_held_by_a_time_scale_of_zero_and_real_seconds_are_not()
    {
        _owner.StartRoutine(Steps("scaled", Wait.Seconds(1f)));
        _owner.StartRoutine(Steps("real", Wait.RealSeconds(1f)));
        _world.Time.TimeScale = 0f;
        _world.Step(0.25f, 4);
        Assert.Equal(["scaled@0", "real@0", "real@4"], _journal);

        _world.Time.TimeScale = 1f;
        // Scaled time starts counting only now: three steps give 0.75 s at frame 7, and the fourth
        // reaches 1 s at frame 8. Steps of 0.25 are exact in binary, so no rounding blurs the
        // edge.
        _world.Step(0.25f, 3);
        Assert.DoesNotContain("scaled@7", _journal);
        _world.Step(0.25f);
        Assert.Contains("scaled@8", _journal);
    }

    [Theory]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.3f, 1f, 4)]
    public void A_wait_of_seconds_ends_in_the_first_frame_that_reaches_it(float dt, float seconds, int frame)
    {
        // Steps such as 0.1 are not exact in binary, so the wait has to end in frame 10 despite
        // rounding in the sum. With 0.3, three steps give 0.9 and the fourth passes 1.
        _owner.StartRoutine(Steps("r", Wait.Seconds(seconds)));
        _world.Step(dt, frame - 1);
        Assert.Single(_journal);
        _world.Step(dt);
        Assert.Equal($"r@{frame}", _journal[^1]);
    }

    [Fact]
    public void A_wait_of_zero_seconds_still_waits_for_the_next_frame()
    {
        // Two waits of no length must take two frames, not run through in one.
        _owner.StartRoutine(Steps("r", Wait.Seconds(0f), Wait.Seconds(0f)));
        _world.Step(0.1f, 2);
        Assert.Equal(["r@0", "r@1", "r@2"], _journal);
    }

    [Fact]
    public void Conditions_are_checked_once_a_frame()
    {
        var open = false;
        _owner.StartRoutine(Steps("until", Wait.Until(() => open)));
        _owner.StartRoutine(Steps("while", Wait.While(() => !open)));
        _world.Step(0.1f, 3);
        Assert.Equal(["until@0", "while@0"], _journal);
        open = true;
        _world.Step(0.1f);
        Assert.Equal(["until@0", "while@0", "until@4", "while@4"], _journal);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        IEnumerator<Wait> Outer()
        {
            _journal.Add("outer:start");
            // The inner routine starts while this expression is evaluated, so inner@0 follows
            // outer:start. It ends in frame 2 (2 × 0.25 s), and the outer one goes on in that same
            // frame.
            yield return Wait.For(_owner.StartRoutine(Steps("inner", Wait.Seconds(0.5f))));
            _journal.Add($"outer:end@{_world.Time.FrameCount}");
        }

        _owner.StartRoutine(Outer());
        _world.Step(0.25f, 3);
        Assert.Equal(["outer:start", "inner@0", "inner@2", "outer:end@2"], _journal);
    }

    [Fact]
    public void Stop_one_or_all()
    {
        var a = _owner.StartRoutine(Steps("a", Wait.NextFrame, Wait.NextFrame));
        _owner.StartRoutine(Steps("b", Wait.NextFrame, Wait.NextFrame));
        _owner.StartRoutine(Steps("c", Wait.NextFrame, Wait.NextFrame));
        _owner.StopRoutine(a);
        _world.Step(0.1f);
        Assert.Equal(["a@0", "b@0", "c@0", "b@1", "c@1"], _journal);
        _owner.StopAllRoutines();
        _world.Step(0.1f, 2);
        // The count is still the five entries from before, so neither b nor c resumed.
        Assert.Equal(5, _journal.Count);
    }

    [Fact]
    public void A_routine_goes_on_while_its_behaviour_is_disabled()
    {
        _owner.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame));
        _owner.Enabled = false;
        _world.Step(0.1f, 2);
        Assert.Equal(["r@0", "r@1", "r@2"], _journal);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_and_does_not_come_back()
    {
        var routine = _owner.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame));
        _owner.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);
        _owner.SceneObject.SetActive(true);
        _world.Step(0.1f, 2);
        Assert.Equal(["r@0"], _journal);
    }

    [Fact]
    public void A_routine_ends_when_a_parent_is_deactivated_or_the_object_destroyed()
    {
        var parent = _world.CreateObject("Parent");
        var child = _world.CreateObject("Child", parent.Transform).Add(new Recorder([], "child"));
        var first = child.StartRoutine(Steps("first", Wait.NextFrame));
        parent.SetActive(false);
        Assert.False(first.IsRunning);

        parent.SetActive(true);
        var second = child.StartRoutine(Steps("second", Wait.NextFrame));
        // Destroying the parent reaches the child, and the routine reads as ended before the world
        // steps.
        _world.Destroy(parent);
        Assert.False(second.IsRunning);
        _world.Step(0.1f);
        Assert.Equal(["first@0", "second@0"], _journal);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_warning()
    {
        _owner.SceneObject.SetActive(false);
        // A refused start still returns a routine object, and the body does not run even to its
        // first wait.
        var routine = _owner.StartRoutine(Steps("r", Wait.NextFrame));
        Assert.False(routine.IsRunning);
        Assert.Empty(_journal);
        Assert.Equal(["Routine of Recorder not started: 'Owner' is inactive or destroyed"], _world.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_routine_that_throws_ends_with_one_error_line_and_the_frame_goes_on()
    {
        IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }

        _owner.StartRoutine(Faulty());
        // Started after the faulty one, so its entry for frame 1 shows that the exception did not
        // cut the frame short.
        _owner.StartRoutine(Steps("healthy", Wait.NextFrame, Wait.NextFrame));
        _world.Step(0.1f, 3);
        Assert.Equal(["A routine of Recorder on 'Owner' threw InvalidOperationException: boom"], WorldAssert.Errors(_world));
        Assert.Equal(["healthy@0", "healthy@1", "healthy@2"], _journal);
    }

    [Fact]
    public void A_routine_started_by_a_resuming_routine_starts_at_once_and_resumes_next_frame()
    {
        IEnumerator<Wait> Parent()
        {
            yield return Wait.NextFrame;
            // Started in the middle of frame 1: its first part runs there, but its wait does not
            // end in the same frame.
            _owner.StartRoutine(Steps("child", Wait.NextFrame));
        }

        _owner.StartRoutine(Parent());
        _world.Step(0.1f);
        Assert.Equal(["child@1"], _journal);
        _world.Step(0.1f);
        Assert.Equal(["child@1", "child@2"], _journal);
    }

    [Fact]
    public void A_finally_block_runs_when_a_routine_is_stopped()
    {
        IEnumerator<Wait> Guarded()
        {
            try
            {
                yield return Wait.Seconds(10f);
            }
            finally
            {
                _journal.Add("cleaned up");
            }
        }

        _owner.StartRoutine(Guarded());
        // The ten-second wait is not over and no step follows, so the finally block has to run
        // inside this call. Disposing a suspended iterator runs its finally blocks.
        _world.Destroy(_owner.SceneObject);
        Assert.Equal(["cleaned up"], _journal);
    }

    [Fact]
    public void A_routine_started_again_in_an_ended_one_runs_as_a_new_one_would_once_the_world_has_let_it_go()
    {
        var first = _owner.StartRoutine(Steps("a", Wait.NextFrame));
        _world.Step(0.1f);
        Assert.False(first.IsRunning);

        // Over and let go of: the same object runs the new body, after one started earlier, like a new one.
        _owner.StartRoutine(Steps("b", Wait.NextFrame, Wait.NextFrame));
        // c resumes behind b although its routine object is the older one: the order follows the
        // start, not the object.
        var again = _owner.StartRoutine(Steps("c", Wait.NextFrame), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        _world.Step(0.1f, 2);
        Assert.Equal(["a@0", "a@1", "b@1", "c@1", "b@2", "c@2", "b@3"], _journal);

        // Running, stopped in this frame (the world still holds it), or another's: a new one instead.
        var running = _owner.StartRoutine(Steps("d", Wait.Seconds(5f)));
        Assert.NotSame(running, _owner.StartRoutine(Steps("e"), running));
        running.Stop();
        // Stopping alone does not free a routine for reuse; the same object is accepted for h only
        // after the world has stepped.
        Assert.NotSame(running, _owner.StartRoutine(Steps("f"), running));
        var other = _world.CreateObject("Other").Add(new Recorder([], "other"));
        // first is over by now, but it belongs to _owner, so another behaviour gets a new routine.
        Assert.NotSame(first, other.StartRoutine(Steps("g", Wait.NextFrame), first));
        _world.Step(0.1f);
        Assert.Same(running, _owner.StartRoutine(Steps("h", Wait.NextFrame), running));
        Assert.True(running.IsRunning);
    }

    [Fact]
    public void A_reserved_routine_does_nothing_until_a_start_runs_in_it_and_is_its_owners_only()
    {
        var reserved = _owner.ReserveRoutine();
        Assert.False(reserved.IsRunning);
        _world.Step(0.1f);
        Assert.Empty(_journal);

        var other = _world.CreateObject("Other").Add(new Recorder([], "other"));
        Assert.NotSame(reserved, other.StartRoutine(Steps("x", Wait.NextFrame), reserved));
        var started = _owner.StartRoutine(Steps("r", Wait.NextFrame), reserved);
        Assert.Same(reserved, started);
        _world.Step(0.1f);
        // x was started first and so comes first, although r's routine object was reserved
        // earlier.
        Assert.Equal(["x@1", "r@1", "x@2", "r@2"], _journal);
        Assert.False(reserved.IsRunning);
    }
}
