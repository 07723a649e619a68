/*
 * Checks that per-frame hooks follow a behaviour's Enabled flag, its object's active state and its
 * frame-hook pause, whichever of them changes and whenever it does. FiveInARow supplies five
 * started behaviours with a shared journal; a test switches them from inside a hook or between
 * frames, runs Step and compares the labels that Hooks extracts for one kind of hook. Clearing the
 * journal before a Step limits the comparison to what follows. Several tests also require that the
 * world logged no error.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

/// <summary>
/// A behaviour switched off leaves the hook lists and one switched on comes back to its own
/// place. Seen from the hooks nothing differs from a loop that finds it there and asks whether
/// it is on: switched off or on by a hook before its turn it follows the switch in that same
/// frame, after its turn from the next; nobody else's hook is skipped or run twice.
/// </summary>
public class HookListSwitchTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Makes the inherited pause and resume callable from the tests, so that a pause can be
    /// combined with switching off.
    /// </summary>
    private sealed class Switchable(List<string> journal, string label) : Recorder(journal, label)
    {
        public void Pause() => PauseFrameHook();

        public void Resume() => ResumeFrameHook();
    }

    private static (World World, List<string> Journal, Switchable[] Hooks) FiveInARow()
    {
        var world = new World();
        var journal = new List<string>();
        var hooks = new Switchable[5];
        for (var i = 0; i < hooks.Length; i++)
        {
            hooks[i] = world.CreateObject($"o{i}").Add(new Switchable(journal, $"h{i}"));
        }

        // The hooks must have started before a test begins; their start-up entries and first frame
        // are then discarded.
        world.Step(Dt);
        journal.Clear();
        return (world, journal, hooks);
    }

    private static string Hooks(List<string> journal, string hook)
    {
        // The dot keeps the kinds apart: ".OnFrame" does not match "h1.OnLateFrame". Cutting the
        // suffix leaves the bare label.
        var suffix = "." + hook;
        return string.Join(" ", journal.Where(j => j.EndsWith(suffix, StringComparison.Ordinal)).Select(j => j[..^suffix.Length]));
    }

    // Each case: what h2's frame hook does in the first frame, then the frame hooks of that
    // frame and of the next.
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "switches itself off", "h0 h1 h2 h3 h4", "h0 h1 h3 h4" },
        { "switches the one before it off", "h0 h1 h2 h3 h4", "h0 h2 h3 h4" },
        { "switches the one after it off", "h0 h1 h2 h4", "h0 h1 h2 h4" },
        { "switches the one after it off and on again", "h0 h1 h2 h3 h4", "h0 h1 h2 h3 h4" },
        { "switches on one after it", "h0 h1 h2 h3 h4", "h0 h1 h2 h3 h4" },
        { "switches on one before it", "h0 h2 h3 h4", "h0 h1 h2 h3 h4" },
        { "switches the object after it off", "h0 h1 h2 h4", "h0 h1 h2 h4" },
        { "switches itself and the two after it off", "h0 h1 h2", "h0 h1" },
        { "switches on one paused after it", "h0 h1 h2 h4", "h0 h1 h2 h4" },
        { "resumes one switched off after it", "h0 h1 h2 h4", "h0 h1 h2 h4" },
        { "resumes and switches on one after it", "h0 h1 h2 h3 h4", "h0 h1 h2 h3 h4" },
    };

    /// <summary>
    /// Worked case, "switches itself and the two after it off": h2 is already running and stays
    /// recorded, h3 and h4 lose their turn, giving "h0 h1 h2" and then "h0 h1".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Switching_inside_the_frame_skips_and_repeats_nothing(string what, string first, string second)
    {
        var (world, journal, h) = FiveInARow();
        switch (what)
        {
            case "switches on one after it":
                h[3].Enabled = false;
                h[2].OnFrameDo = _ => h[3].Enabled = true;
                break;
            case "switches on one before it":
                // h1 is off when its turn comes, before h2 switches it on, so the first frame
                // lacks it and the second has it back.
                h[1].Enabled = false;
                h[2].OnFrameDo = _ => h[1].Enabled = true;
                break;
            case "switches on one paused after it":
                // Pause and switch are separate conditions, and a frame hook needs both cleared.
                // Here h3 is switched on but stays paused, so it is missing from both frames.
                h[3].Pause();
                h[3].Enabled = false;
                h[2].OnFrameDo = _ => h[3].Enabled = true;
                break;
            case "resumes one switched off after it":
                h[3].Pause();
                h[3].Enabled = false;
                // The reverse: h3 is resumed but stays switched off, so it does not run either.
                h[2].OnFrameDo = _ => h[3].Resume();
                break;
            case "resumes and switches on one after it":
                h[3].Pause();
                h[3].Enabled = false;
                h[2].OnFrameDo = _ =>
                {
                    // With both conditions lifted before its turn, h3 runs in this same frame.
                    h[3].Resume();
                    h[3].Enabled = true;
                };
                break;
            case "switches the object after it off":
                // Switches off the scene object and leaves the behaviour's own Enabled flag alone;
                // the hook must drop out just the same.
                h[2].OnFrameDo = _ => h[3].SceneObject.SetActive(false);
                break;
            case "switches itself and the two after it off":
                h[2].OnFrameDo = _ =>
                {
                    h[2].Enabled = false;
                    h[3].Enabled = false;
                    h[4].SceneObject.SetActive(false);
                };
                break;
            default:
                h[2].OnFrameDo = _ =>
                {
                    if (what == "switches itself off")
                    {
                        h[2].Enabled = false;
                    }

                    if (what == "switches the one before it off")
                    {
                        h[1].Enabled = false;
                    }

                    // The prefix also matches "switches the one after it off and on again". That
                    // case then meets the last condition too, so h3 goes off and on within one
                    // call and still runs once.
                    if (what.StartsWith("switches the one after it off", StringComparison.Ordinal))
                    {
                        h[3].Enabled = false;
                    }

                    if (what.EndsWith("and on again", StringComparison.Ordinal))
                    {
                        h[3].Enabled = true;
                    }
                };
                break;
        }

        world.Step(Dt);
        // Stops h2 from switching anything in the second frame, which should show the lasting
        // result alone.
        h[2].OnFrameDo = null;
        Assert.Equal(first, Hooks(journal, "OnFrame"));
        journal.Clear();
        world.Step(Dt);
        Assert.Equal(second, Hooks(journal, "OnFrame"));
        WorldAssert.NoErrors(world);
    }

    [Fact]
    public void Every_per_frame_hook_follows_the_switch_and_one_switched_on_before_its_turn_runs_in_that_frame()
    {
        var (world, journal, h) = FiveInARow();
        // Two ways of being off, by flag and by object, are tested side by side; both must silence
        // the late hook as well.
        h[1].Enabled = false;
        h[3].SceneObject.SetActive(false);
        world.Step(Dt);
        Assert.Equal("h0 h2 h4", Hooks(journal, "OnLateFrame"));

        // Switched on by the first frame hook, both run their frame and late hooks in this frame, in their places.
        h[0].OnFrameDo = _ =>
        {
            // h3 is switched on before h1, against their order in the row, so the expected result
            // shows that places do not depend on the order of switching.
            h[3].SceneObject.SetActive(true);
            h[1].Enabled = true;
        };
        journal.Clear();
        world.Step(Dt);
        Assert.Equal("h0 h1 h2 h3 h4", Hooks(journal, "OnFrame"));
        Assert.Equal("h0 h1 h2 h3 h4", Hooks(journal, "OnLateFrame"));
        WorldAssert.NoErrors(world);
    }

    [Fact]
    public void Switched_off_long_enough_to_see_others_come_and_go_it_comes_back_in_its_own_place()
    {
        var (world, journal, h) = FiveInARow();
        h[1].Enabled = false;
        h[3].SceneObject.SetActive(false);
        // h2 stood next to h1 and leaves while h1 is off, and a new hook joins at the end. h1 must
        // still return between h0 and h4.
        world.Destroy(h[2].SceneObject);
        var later = world.CreateObject("later").Add(new Switchable(journal, "later"));
        world.Step(Dt);

        // One switched off is destroyed while off; the others still run and leave cleanly.
        world.Destroy(h[3].SceneObject);
        h[1].Enabled = true;
        journal.Clear();
        world.Step(Dt);
        Assert.Equal("h0 h1 h4 later", Hooks(journal, "OnFrame"));

        // A second round for h1, this time through its object and with a whole frame spent off.
        h[1].SceneObject.SetActive(false);
        world.Step(Dt);
        h[1].SceneObject.SetActive(true);
        // Off and on again with no frame between: later must keep its place at the end and run
        // once, not twice.
        later.Enabled = false;
        later.Enabled = true;
        journal.Clear();
        world.Step(Dt);
        Assert.Equal("h0 h1 h4 later", Hooks(journal, "OnFrame"));
        Assert.Equal("h0 h1 h4 later", Hooks(journal, "OnLateFrame"));
        WorldAssert.NoErrors(world);
    }

    [Fact]
    public void A_hook_that_switches_itself_off_and_then_throws_is_named_and_the_next_one_still_runs()
    {
        var (world, journal, h) = FiveInARow();
        h[2].OnFrameDo = _ =>
        {
            // The switch comes before the throw, so h2 is already off when the exception is
            // handled. The error must still name it, and h3 must still get its turn.
            h[2].Enabled = false;
            throw new InvalidOperationException("broken");
        };

        world.Step(Dt);
        Assert.Equal("h0 h1 h2 h3 h4", Hooks(journal, "OnFrame"));
        // The text combines the type name with the object's name, "o2", not the journal label
        // "h2".
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Switchable on 'o2'", StringComparison.Ordinal));
        journal.Clear();
        world.Step(Dt);
        // The switch made before the exception stands: h2 is absent from the next frame.
        Assert.Equal("h0 h1 h3 h4", Hooks(journal, "OnFrame"));
    }
}
