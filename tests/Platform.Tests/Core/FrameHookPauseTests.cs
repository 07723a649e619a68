/*
 * Checks how a World runs frame hooks when behaviours pause and resume theirs, both inside a
 * running frame and between frames. Most tests start from FiveInARow, which builds five behaviours
 * sharing one journal and runs a frame so that they have started. A test then advances the world
 * with Step and compares the output of Frames, the labels of the recorded OnFrame calls, with the
 * expected order. The journal keeps growing until it is cleared, so a comparison covers each frame
 * since the last Clear.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

/// <summary>
/// A paused frame hook leaves the frame's list and comes back to its own place. Pausing and
/// resuming from inside the frame must neither skip nor repeat anyone else's hook, and a hook
/// resumed by one that runs before it still runs in the same frame, as it would had it never paused.
/// </summary>
public class FrameHookPauseTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Opens the inherited PauseFrameHook and ResumeFrameHook to the tests, so that one behaviour's
    /// hook can pause or resume another's.
    /// </summary>
    private sealed class Pausable(List<string> journal, string label) : Recorder(journal, label)
    {
        public void Pause() => PauseFrameHook();

        public void Resume() => ResumeFrameHook();
    }

    private static (World World, List<string> Journal, Pausable[] Hooks) FiveInARow()
    {
        var world = new World();
        var journal = new List<string>();
        var hooks = new Pausable[5];
        for (var i = 0; i < hooks.Length; i++)
        {
            hooks[i] = world.CreateObject($"o{i}").Add(new Pausable(journal, $"h{i}"));
        }

        // Runs the start hooks and a first frame, then drops what they recorded; the caller's next
        // Step is an ordinary frame with five started hooks.
        world.Step(Dt);
        journal.Clear();
        return (world, journal, hooks);
    }

    private static string Frames(List<string> journal)
    {
        // The dot in the suffix is part of the match: "h1.OnFrame" becomes "h1", while
        // "h1.OnLateFrame" is left out.
        var frames = journal.Where(j => j.EndsWith(".OnFrame", StringComparison.Ordinal)).Select(j => j[..^".OnFrame".Length]);
        return string.Join(" ", frames);
    }

    // Each case: what h2 does in its frame hook of the first frame, then the frame hooks of two frames.
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "pauses itself", "h0 h1 h2 h3 h4", "h0 h1 h3 h4" },
        { "pauses the one before it", "h0 h1 h2 h3 h4", "h0 h2 h3 h4" },
        { "pauses the one after it", "h0 h1 h2 h4", "h0 h1 h2 h4" },
        { "pauses itself and the one after it", "h0 h1 h2 h4", "h0 h1 h4" },
        { "pauses the one after it, then resumes it", "h0 h1 h2 h3 h4", "h0 h1 h2 h3 h4" },
        { "resumes a paused one after it", "h0 h1 h2 h3 h4", "h0 h1 h2 h3 h4" },
        { "resumes a paused one before it", "h0 h2 h3 h4", "h0 h1 h2 h3 h4" },
    };

    /// <summary>
    /// Worked case, "pauses itself and the one after it": h2 is already running, so it is recorded,
    /// but h3 has not had its turn, giving "h0 h1 h2 h4". In the second frame both are missing: "h0
    /// h1 h4".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Pausing_and_resuming_inside_the_frame_skip_and_repeat_nothing(string what, string first, string second)
    {
        var (world, journal, h) = FiveInARow();
        switch (what)
        {
            case "resumes a paused one after it":
                h[3].Pause();
                h[2].OnFrameDo = _ => h[3].Resume();
                break;
            case "resumes a paused one before it":
                // h1 is paused before the frame and its turn has passed when h2 resumes it, so it
                // is absent from the first frame and back in the second.
                h[1].Pause();
                h[2].OnFrameDo = _ => h[1].Resume();
                break;
            default:
                h[2].OnFrameDo = _ =>
                {
                    // The remaining cases share this hook, and parts of the case name choose the
                    // steps. "pauses the one after it, then resumes it" matches the last two
                    // conditions, so h3 is paused and resumed within one call.
                    if (what.StartsWith("pauses itself", StringComparison.Ordinal))
                    {
                        h[2].Pause();
                    }

                    if (what == "pauses the one before it")
                    {
                        h[1].Pause();
                    }

                    if (what.Contains("the one after it", StringComparison.Ordinal))
                    {
                        h[3].Pause();
                    }

                    if (what.EndsWith("then resumes it", StringComparison.Ordinal))
                    {
                        h[3].Resume();
                    }
                };
                break;
        }

        world.Step(Dt);
        // Without this reset h2 would pause or resume again in the second frame, and that frame
        // would no longer show just the after-effects of the first.
        h[2].OnFrameDo = null;
        Assert.Equal(first, Frames(journal));
        journal.Clear();
        world.Step(Dt);
        Assert.Equal(second, Frames(journal));
    }

    [Fact]
    public void A_paused_hook_keeps_its_other_hooks_and_flags_and_comes_back_in_its_own_place()
    {
        var (world, journal, h) = FiveInARow();
        h[1].Pause();
        h[3].Pause();
        world.Step(Dt);
        Assert.Equal("h0 h2 h4", Frames(journal));
        // The pause covers the frame hook alone: the late-frame hook still runs, and the behaviour
        // still reports itself enabled and active.
        Assert.Contains("h1.OnLateFrame", journal);
        Assert.True(h[1].Enabled);
        Assert.True(h[1].IsActiveAndEnabled);

        // Resumed from outside a frame, in the other order: each goes back where it was.
        h[3].Resume();
        h[1].Resume();
        journal.Clear();
        world.Step(Dt);
        Assert.Equal("h0 h1 h2 h3 h4", Frames(journal));
    }

    [Fact]
    public void Paused_before_it_starts_it_never_joins_the_frame_until_resumed_and_paused_then_destroyed_it_is_gone()
    {
        var (world, journal, h) = FiveInARow();
        var late = world.CreateObject("late").Add(new Pausable(journal, "late"));
        // Paused between being added and being started. The next Step must still run its OnStart,
        // yet record no OnFrame for it.
        late.Pause();
        h[2].Pause();
        world.Step(Dt);
        Assert.Contains("late.OnStart", journal);
        Assert.Equal("h0 h1 h3 h4", Frames(journal));

        // h2 is destroyed while paused, so it must not come back, and its absence must not disturb
        // its neighbours or the newly resumed hook.
        world.Destroy(h[2].SceneObject);
        late.Resume();
        journal.Clear();
        // Two frames are run, so the expected string holds the same five labels twice; late comes
        // last because it started after the others.
        world.Step(Dt, 2);
        Assert.Equal("h0 h1 h3 h4 late h0 h1 h3 h4 late", Frames(journal));
    }

    [Fact]
    public void A_hook_that_pauses_itself_and_then_throws_is_named_in_the_error_and_the_next_one_still_runs()
    {
        var (world, journal, h) = FiveInARow();
        h[2].OnFrameDo = _ =>
        {
            h[2].Pause();
            throw new InvalidOperationException("broken");
        };

        world.Step(Dt);
        // h2 appears although its hook threw, since the call is recorded before the exception ends
        // it. The pause made before the throw still holds in the next frame.
        Assert.Equal("h0 h1 h2 h3 h4", Frames(journal));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Pausable on 'o2'", StringComparison.Ordinal));
        journal.Clear();
        world.Step(Dt);
        Assert.Equal("h0 h1 h3 h4", Frames(journal));
    }

    [Fact]
    public void A_running_hook_sees_which_hook_comes_next_as_pauses_and_resumes_change_it()
    {
        var (world, _, h) = FiveInARow();
        var seen = new List<string>();
        string Label(Behaviour? b) => b is Pausable p ? p.Label : "none";
        // With h3 paused, h1 sees h2 next. Pausing h2 moves the answer on to h4, and resuming h3
        // brings it back to h3.
        h[3].Pause();
        h[1].OnFrameDo = _ =>
        {
            seen.Add(Label(world.NextFrameHook));
            h[2].Pause();
            seen.Add(Label(world.NextFrameHook));
            h[3].Resume();
            seen.Add(Label(world.NextFrameHook));
        };
        h[4].OnFrameDo = _ => seen.Add(Label(world.NextFrameHook));
        world.Step(Dt);

        // Paused ones are not next; the last hook has none after it, and outside the frame hooks there is none.
        Assert.Equal(["h2", "h4", "h3", "none"], seen);
        Assert.Null(world.NextFrameHook);
    }

    [Fact]
    public void Hooks_run_before_others_by_execution_order_then_by_when_they_started()
    {
        var world = new World();
        var journal = new List<string>();
        var late = world.CreateObject("late").Add(new Pausable(journal, "late"));
        var first = world.CreateObject("first").Add(new Early(journal, "first"));
        // Being created first gives late no precedence over first, whose type has execution order
        // -10.
        Assert.False(World.RunsBefore(late, first));
        world.Step(Dt);
        var last = world.CreateObject("last").Add(new Pausable(journal, "last"));
        world.Step(Dt);

        Assert.True(World.RunsBefore(first, late));
        Assert.False(World.RunsBefore(late, first));
        Assert.True(World.RunsBefore(late, last));
        // The comparison is strict: a behaviour does not run before itself.
        Assert.False(World.RunsBefore(last, last));
        // The journal was not cleared, so this spans both frames: "first late", then "first late
        // last" once last has started.
        Assert.Equal("first late first late last", Frames(journal));
    }

    [ExecutionOrder(-10)]
    private sealed class Early(List<string> journal, string label) : Recorder(journal, label)
    {
    }
}
