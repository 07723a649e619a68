/*
 * Drives scene changes through World.Scenes: a builder is registered under a name, a load is
 * requested, and the next World.Step carries it out. The constructor registers Town and Menu,
 * whose builders and Ticker behaviours write to the shared _journal, so tests can read the order
 * of teardown, build and ticks from it. Staged scenes are built over several steps by an iterator
 * that yields its progress. xUnit makes a new instance of the class for each test case, so the
 * world and journal start fresh.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class SceneTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Runs a repeating call and an endless routine side by side, so a test can tell whether both
    /// kinds of work stop when the object's scene goes.
    /// </summary>
    private sealed class Ticker(List<string> journal) : Behaviour
    {
        protected internal override void OnStart()
        {
            ScheduleRepeating(nameof(Tick), 0.1f, 0.1f);
            StartRoutine(Loop());
        }

        protected internal override void OnDestroyed() => journal.Add($"{Name} destroyed");

        private void Tick() => journal.Add($"{Name} tick");

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                journal.Add($"{Name} loop");
            }
        }
    }

    public SceneTests()
    {
        _world.Scenes.Register("Town", w => w.CreateObject("Town object").Add(new Ticker(_journal)));
        _world.Scenes.Register("Menu", w =>
        {
            // Records at build time whether the old scene's object can still be found. Inactive
            // objects are included, so one that was merely switched off would count as alive.
            _journal.Add($"menu built, town alive: {w.FindByName("Town object", includeInactive: true) is not null}");
            w.CreateObject("Menu object").Add(new Ticker(_journal));
        });
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_next_frame_and_ends_the_old_routines_and_calls()
    {
        _world.Scenes.Load("Town");
        // Load only queues the change; ActiveScene stays null until a step has run.
        Assert.Null(_world.Scenes.ActiveScene);
        _world.Step(0.1f);
        Assert.Equal("Town", _world.Scenes.ActiveScene);
        _world.Step(0.1f, 2);
        Assert.Contains("Town object tick", _journal);
        Assert.Contains("Town object loop", _journal);

        var load = _world.Scenes.Load("Menu")!;
        Assert.False(load.IsDone);
        Assert.NotNull(_world.FindByName("Town object"));
        // Cleared so that the journal holds only what the frame of the change writes.
        _journal.Clear();
        _world.Step(0.1f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Menu", _world.Scenes.ActiveScene);
        // The exact list fixes the order: old objects are destroyed before the new builder runs,
        // and neither scene's Ticker ticks in that frame.
        Assert.Equal(["Town object destroyed", "menu built, town alive: False"], _journal);

        _world.Step(0.1f, 5);
        // The destroyed line is the one Town entry allowed; a later tick or loop line would mean a
        // call or routine outlived its object.
        Assert.DoesNotContain(_journal, l => l.StartsWith("Town object", StringComparison.Ordinal) && !l.EndsWith("destroyed", StringComparison.Ordinal));
        Assert.Contains("Menu object tick", _journal);
        Assert.Equal(["Menu object"], _world.Objects.Select(o => o.Name));
    }

    [Fact]
    public void Objects_made_outside_any_scene_belong_to_the_world_and_go_with_a_load()
    {
        // Neither object comes from a scene builder, and no scene is active yet, but the first
        // load still destroys both parent and child.
        var loose = _world.CreateObject("Loose");
        var child = _world.CreateObject("Child", loose.Transform);
        _world.Scenes.Load("Town");
        _world.Step(0.1f);
        Assert.False(loose.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Reload_builds_the_active_scene_again()
    {
        // With no active scene, Reload returns null and logs an error. The log is then cleared so
        // that NoErrors at the end judges only the real reload.
        Assert.Null(_world.Scenes.Reload());
        Assert.Equal(["Cannot reload: no scene is loaded"], WorldAssert.Errors(_world));
        _world.Log.Clear();

        _world.Scenes.Load("Town");
        _world.Step(0.1f);
        var before = _world.FindByName("Town object");
        _world.Scenes.Reload();
        _world.Step(0.1f);
        var after = _world.FindByName("Town object");
        // Both lookups use the same name, so the dead first reference is what shows that the
        // object was rebuilt and not kept.
        Assert.False(before.IsAlive());
        Assert.True(after.IsAlive());
        Assert.Equal("Town", _world.Scenes.ActiveScene);
        WorldAssert.NoErrors(_world);
    }

    /// <summary>
    /// Matching is by exact case, and a null or empty name gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Town", true)]
    [InlineData("town", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Can_load_names_only_registered_scenes_exactly(string? name, bool expected) => Assert.Equal(expected, _world.Scenes.CanLoad(name));

    [Fact]
    public void An_unknown_scene_writes_an_error_and_changes_nothing()
    {
        _world.Scenes.Load("Town");
        _world.Step(0.1f);
        // A refused load returns null, not a handle, and the step after it must leave Town's
        // object alive.
        Assert.Null(_world.Scenes.Load("Atlantis"));
        _world.Step(0.1f);
        Assert.Equal("Town", _world.Scenes.ActiveScene);
        Assert.True(_world.FindByName("Town object").IsAlive());
        Assert.Equal(["Scene 'Atlantis' cannot be loaded: no scene of that name is registered"], WorldAssert.Errors(_world));
    }

    [Fact]
    public void A_background_load_builds_over_several_frames_reporting_progress_while_the_old_scene_runs()
    {
        _world.Scenes.RegisterStaged("Big", Staged);
        _world.Scenes.Load("Town");
        _world.Step(0.1f);

        var load = _world.Scenes.LoadInBackground("Big")!;
        var progress = new List<float>();
        while (!load.IsDone)
        {
            _world.Step(0.1f);
            // One reading per frame: the four stages yield 0.25, 0.5, 0.75 and 1, the last shown
            // as 0.99, and a fifth frame puts the scene in place and reads 1.
            progress.Add(load.Progress);
            if (!load.IsDone)
            {
                // The old scene goes on and the new one is not visible yet.
                Assert.True(_world.FindByName("Town object").IsAlive());
                Assert.Null(_world.FindByName("Part 0"));
            }

            // Bounds the loop, so a load that never finishes fails the test instead of hanging it.
            Assert.True(progress.Count < 10, "the load never completed");
        }

        // The last stage reads just under 1 until the scene is in place.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.99f, 1f], progress);
        Assert.Equal("Big", _world.Scenes.ActiveScene);
        Assert.Null(_world.FindByName("Town object"));
        Assert.Equal(["Part 0", "Part 1", "Part 2", "Part 3"], _world.Objects.Select(o => o.Name));
        // Four parts, four lines: OnCreate ran exactly once for each.
        Assert.Equal(4, _journal.Count(l => l.EndsWith("created", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Journals its creation hook, which shows whether a staged object ever came to life or was
    /// dropped before that.
    /// </summary>
    private sealed class Part(List<string> journal) : Behaviour
    {
        protected internal override void OnCreate() => journal.Add($"{Name} created");
    }

    private IEnumerable<float> Staged(World world)
    {
        for (var i = 0; i < 4; i++)
        {
            world.CreateObject($"Part {i}").Add(new Part(_journal));
            _journal.Add($"stage {i}");
            // With i from 0 to 3 this yields 0.25, 0.5, 0.75 and 1; each yield ends one frame's
            // share of the build.
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_later_load_replaces_a_pending_background_load_and_its_half_built_scene_is_dropped()
    {
        _world.Scenes.RegisterStaged("Big", Staged);
        var first = _world.Scenes.LoadInBackground("Big")!;
        _world.Step(0.1f);
        // One stage of Big is built by now. The plain load takes over, and the first handle ends
        // as Cancelled, never as IsDone.
        var second = _world.Scenes.Load("Menu")!;
        _world.Step(0.1f);
        Assert.True(first.Cancelled);
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("Menu", _world.Scenes.ActiveScene);
        // Part 0 had been built with its behaviour, yet its OnCreate must not have run, because
        // hooks wait until the scene is put in place.
        Assert.DoesNotContain(_journal, l => l.EndsWith("created", StringComparison.Ordinal));
        Assert.Equal(["Menu object"], _world.Objects.Select(o => o.Name));
    }

    /// <summary>
    /// A throwing builder is not rolled back: the scene becomes active with the objects made before
    /// the exception. A template spawn behaves differently and removes them.
    /// </summary>
    [Fact]
    public void A_scene_build_that_throws_writes_an_error_and_keeps_what_it_built()
    {
        _world.Scenes.Register("Broken", w =>
        {
            w.CreateObject("Built before the fault");
            throw new InvalidOperationException("bad wiring");
        });
        _world.Scenes.Load("Broken");
        _world.Step(0.1f);
        Assert.Equal(["Building scene 'Broken' threw InvalidOperationException: bad wiring"], WorldAssert.Errors(_world));
        Assert.Equal("Broken", _world.Scenes.ActiveScene);
        Assert.NotNull(_world.FindByName("Built before the fault"));
    }

    [Fact]
    public void Every_scene_starts_at_normal_speed_however_the_last_one_was_left()
    {
        _world.Scenes.Load("Town");
        _world.Step(0.02f);
        // At scale 0 game time stands still, yet the queued load must still go through on the next
        // step and set the scale back to 1.
        _world.Time.TimeScale = 0f;
        _world.Scenes.Load("Town");
        _world.Step(0.02f);
        Assert.Equal(1f, _world.Time.TimeScale);
        Assert.Contains(_world.Log.Entries, e => e.Text == "Scene 'Town' loaded");

        // A refused name leaves the scene and its speed as they are.
        _world.Time.TimeScale = 0.5f;
        Assert.Null(_world.Scenes.Load("Nowhere"));
        _world.Step(0.02f);
        Assert.Equal(0.5f, _world.Time.TimeScale);
        Assert.Equal("Town", _world.Scenes.ActiveScene);
    }
}
