/*
 * Checks that an exception thrown in a behaviour's hook ends up in the world's log while the frame
 * carries on for the others. Faulty throws in the one hook whose name it is given, beside a
 * Recorder that counts the frames; Counter throws on each frame or not at all, and several are run
 * in a row.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class HookErrorTests
{
    private sealed class Faulty : Behaviour
    {
        public string? FailIn { get; set; }

        private void Fail(string hook)
        {
            // FailIn is set in the object initializer, before Add, so that even a fault in
            // OnCreate can be triggered.
            if (FailIn == hook)
            {
                throw new InvalidOperationException($"fault in {hook}");
            }
        }

        protected internal override void OnCreate() => Fail("OnCreate");

        protected internal override void OnEnabled() => Fail("OnEnabled");

        protected internal override void OnStart() => Fail("OnStart");

        protected internal override void OnFrame() => Fail("OnFrame");

        protected internal override void OnLateFrame() => Fail("OnLateFrame");

        protected internal override void OnPhysicsStep() => Fail("OnPhysicsStep");

        protected internal override void OnDisabled() => Fail("OnDisabled");

        protected internal override void OnDestroyed() => Fail("OnDestroyed");
    }

    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnEnabled")]
    [InlineData("OnStart")]
    [InlineData("OnFrame")]
    [InlineData("OnLateFrame")]
    [InlineData("OnPhysicsStep")]
    [InlineData("OnDisabled")]
    [InlineData("OnDestroyed")]
    public void A_hook_that_throws_writes_one_error_naming_object_and_behaviour_and_the_frame_goes_on(string hook)
    {
        var world = new World();
        var journal = new List<string>();
        var faulty = world.CreateObject("Crate").Add(new Faulty { FailIn = hook });
        world.CreateObject("Bystander").Add(new Recorder(journal, "b"));
        // 0.02 s is long enough for one physics step, so OnPhysicsStep also gets its turn here.
        world.Step(0.02f);
        // Brings on OnDisabled and OnDestroyed, and keeps the per-frame hooks from throwing again
        // in the second frame, so each case leaves a single error.
        world.Destroy(faulty.SceneObject);
        world.Step(0.02f);

        Assert.Equal([$"{hook} of Faulty on 'Crate' threw InvalidOperationException: fault in {hook}"], WorldAssert.Errors(world));
        Assert.Equal(2, journal.Count(l => l == "b.OnFrame"));
        Assert.Equal(2, journal.Count(l => l == "b.OnLateFrame"));
        Assert.IsType<InvalidOperationException>(world.Log.Entries.Single(e => e.Level == LogLevel.Error).Exception);
    }
}

public class HookErrorNeighbourTests
{
    private sealed class Counter(bool throws) : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            // Counted before the throw, so a throwing behaviour shows its frames too.
            Frames++;
            if (throws)
            {
                throw new InvalidOperationException("bad frame");
            }
        }
    }

    [Fact]
    public void Hooks_that_throw_side_by_side_and_at_either_end_do_not_stop_the_others()
    {
        var world = new World();
        // Throwers stand side by side at the front (C0, C1), between healthy ones (C3) and at the
        // end (C5).
        var pattern = new[] { true, true, false, true, false, true };
        // ToList creates the objects here, once; a lazy sequence would create them on enumeration,
        // after the steps.
        var counters = pattern.Select((t, i) => world.CreateObject($"C{i}").Add(new Counter(t))).ToList();
        world.Step(0.01f, 2);
        Assert.All(counters, c => Assert.Equal(2, c.Frames));
        // Four throwers over two frames give 8 errors. The first frame logs C0, C1, C3, C5, so
        // index 3 is C5.
        Assert.Equal(8, WorldAssert.Errors(world).Count);
        Assert.Equal("OnFrame of Counter on 'C5' threw InvalidOperationException: bad frame", WorldAssert.Errors(world)[3]);
    }
}
