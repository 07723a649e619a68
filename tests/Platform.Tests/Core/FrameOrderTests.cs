/*
 * Pins the sequence of stages inside World.Step and the rules of the clock that drives it. The
 * large test loads a scene, runs one frame to start its actor, then installs fake physics and a
 * fake presenter that write to the same journal as the actor's hooks, so that a second frame shows
 * the stages interleaved. The other tests feed chosen frame times and time scales to a fresh
 * world, or straight to its clock, and check physics step counts, delta times and the limits on
 * accepted values.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Core;

/// <summary>Pins the order of one frame: every hook and event kind, in the order the world runs them.</summary>
public class FrameOrderTests
{
    private sealed class FakePhysics(World world, List<string> journal, SceneObject target, Collider other) : IPhysicsSimulation
    {
        public void Integrate(float step) => journal.Add("physics.Integrate");

        /// <summary>
        /// Sends the three events synchronously to the target, so the order of these calls is the
        /// order in which the actor's hooks appear after "physics.Events".
        /// </summary>
        public void DispatchEvents()
        {
            journal.Add("physics.Events");
            world.SendContact(target, new Contact(other, default, default, default));
            world.SendTriggerEnter(target, other);
            world.SendTriggerExit(target, other);
        }
    }

    private sealed class FakePresenter(World world, List<string> journal, SceneObject target) : IFramePresenter
    {
        /// <summary>
        /// The invisibility event is sent from within drawing, which places "t.OnBecameInvisible"
        /// between "presenter.DrawScene" and the overlay hook.
        /// </summary>
        public void DrawScene(World w)
        {
            journal.Add("presenter.DrawScene");
            world.SendBecameInvisible(target);
        }

        public void FinishFrame(World w) => journal.Add("presenter.FinishFrame");
    }

    private sealed class Timed(List<string> journal) : Recorder(journal, "t")
    {
        protected internal override void OnCreate()
        {
            // The base call records "t.OnCreate" first. StartRoutine then runs the routine up to
            // its first wait at once, which is why "t.routine:begin" comes before "t.OnEnabled".
            base.OnCreate();
            Schedule(nameof(Ping), 0.02f);
            StartRoutine(Waiting(Wait.NextFrame, "routine"));
        }

        protected internal override void OnStart()
        {
            base.OnStart();
            // An object added during the start stage has its own OnStart in the next frame, so
            // "newcomer.OnStart" is missing from the first journal and near the top of the second.
            World.CreateObject("Newcomer").Add(new StartMarker(Journal));
        }
    }

    private sealed class StartMarker(List<string> journal) : Behaviour
    {
        protected internal override void OnStart() => journal.Add("newcomer.OnStart");
    }

    [Fact]
    public void One_frame_runs_every_stage_in_its_fixed_order()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("Scene", w =>
        {
            journal.Add("scene.Build");
            var o = w.CreateObject("Actor");
            o.Add(new Timed(journal) { RecordPhysics = true });
            o.Add<TestCollider>();
        });
        // Load leaves the building to the next Step: the callback posted after it is still
        // recorded before "scene.Build".
        world.Scenes.Load("Scene");
        world.MainThread.Post(() => journal.Add("queue.Callback"));

        // The first frame loads the scene and starts what it made.
        world.Step(0.02f);
        Assert.Equal(["queue.Callback", "scene.Build", "t.OnCreate", "t.routine:begin", "t.OnEnabled", "t.OnStart", "t.OnPhysicsStep", "t.OnFrame", "t.OnLateFrame"], journal);

        var actor = world.FindByName("Actor")!;
        // The fakes need the actor and its collider, which exist once the scene has been built.
        // The first frame therefore has no physics or presenter entries.
        world.Physics = new FakePhysics(world, journal, actor, actor.Get<TestCollider>()!);
        world.Presenter = new FakePresenter(world, journal, actor);
        world.MainThread.Post(() => journal.Add("queue.Callback"));
        // The delay equals the length of the next frame, so the actor passes through each stage of
        // it and leaves at the end.
        world.Destroy(actor, 0.02f);
        journal.Clear();

        world.Step(0.02f);
        Assert.Equal(
        [
            "queue.Callback",          // 1 main-thread queue
                                       // 2 scene load (none pending)
            "newcomer.OnStart",        // 3 start hooks (of what was added during the last frame)
            "t.OnPhysicsStep",         // 4 physics: step hooks, integration, events
            "physics.Integrate",
            "physics.Events",
            "t.OnContact",
            "t.OnTriggerEnter",
            "t.OnTriggerExit",
            "t.OnFrame",               // 5 frame hooks
            "t.Ping",                  // 6 scheduled calls, then routines
            "t.routine:end",
            "t.OnLateFrame",           // 7 late-frame hooks
            "presenter.DrawScene",     // 8 drawing, then the overlay pass
            "t.OnBecameInvisible",
            "t.OnOverlay",
            "presenter.FinishFrame",
            "t.OnDisabled",            // 9 delayed destroys fall due, destroyed objects leave
            "t.OnDestroyed",
        ],
        journal);
        // The actor is gone, while the object that its OnStart created remains.
        Assert.Equal(["Newcomer"], world.Objects.Select(o => o.Name));
        WorldAssert.NoErrors(world);
    }

    [Fact]
    public void Physics_steps_follow_the_scaled_time_that_has_built_up()
    {
        var world = new World();
        var journal = new List<string>();
        world.CreateObject("A").Add(new Recorder(journal, "a") { RecordPhysics = true });
        int Steps() => journal.Count(l => l == "a.OnPhysicsStep");

        // A physics step takes 0.02 s of scaled time. 0.01 gives none, a second 0.01 completes
        // one, and a further 0.1 adds five, for six in total.
        world.Step(0.01f);
        Assert.Equal(0, Steps());
        world.Step(0.01f);
        Assert.Equal(1, Steps());
        world.Step(0.1f);
        Assert.Equal(6, Steps());

        // At scale 0 five frames add nothing, so the fixed time stays at 6 x 0.02 = 0.12.
        world.Time.TimeScale = 0f;
        world.Step(0.1f, 5);
        Assert.Equal(6, Steps());
        Assert.Equal(0.12, world.Time.FixedTime, 5);

        // Three frames of 1/60 s at scale 2 add 0.1 s of scaled time, hence five more steps: 6 + 5
        // = 11.
        world.Time.TimeScale = 2f;
        world.Step(1f / 60f, 3);
        Assert.Equal(11, Steps());
    }

    [Fact]
    public void The_clock_counts_scaled_and_real_time_separately()
    {
        var world = new World();
        world.Step(0.5f);
        world.Time.TimeScale = 0f;
        world.Step(0.5f);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(0.5f, world.Time.UnscaledDeltaTime);
        world.Time.TimeScale = 0.5f;
        world.Step(1f);
        Assert.Equal(0.5f, world.Time.DeltaTime);
        Assert.Equal(3, world.Time.FrameCount);
        // Scaled time is 0.5 + 0 + 1 x 0.5 = 1.0, while real time is 0.5 + 0.5 + 1 = 2.0.
        Assert.Equal(1.0, world.Time.Time, 6);
        Assert.Equal(2.0, world.Time.RealTime, 6);
    }

    private sealed class DeltaReader : Behaviour
    {
        public List<string> Read { get; } = [];

        /// <summary>
        /// Scale to set in the physics step before the delta is read; null leaves the scale alone.
        /// ScaleInFrame does the same for the frame hook.
        /// </summary>
        public float? ScaleInStep { get; set; }

        public float? ScaleInFrame { get; set; }

        protected internal override void OnPhysicsStep()
        {
            if (ScaleInStep is { } scale)
            {
                Time.TimeScale = scale;
            }

            Read.Add($"step {Time.DeltaTime}");
        }

        protected internal override void OnFrame()
        {
            if (ScaleInFrame is { } scale)
            {
                Time.TimeScale = scale;
            }

            Read.Add($"frame {Time.DeltaTime}");
        }

        protected internal override void OnLateFrame() => Read.Add($"late {Time.DeltaTime}");
    }

    // The time of a frame is fixed when it begins; inside a physics step it is the step (nothing
    // when the game stands still, from the moment the scale goes to 0).
    [Theory]
    [InlineData(null, null, "step 0.02 frame 0.025 late 0.025")]
    [InlineData(0f, null, "step 0 frame 0.025 late 0.025")]
    [InlineData(null, 0f, "step 0.02 frame 0.025 late 0.025")]
    [InlineData(null, 2f, "step 0.02 frame 0.025 late 0.025")]
    public void Delta_time_is_the_frame_s_or_the_step_s_whatever_the_scale_does_meanwhile(float? inStep, float? inFrame, string read)
    {
        var world = new World();
        var reader = world.CreateObject("r").Add(new DeltaReader());
        // Starts the reader without reaching a physics step. The 0.005 s left over plus the next
        // 0.025 make 0.03, enough for one step of 0.02, so the second frame reads exactly one
        // step, one frame and one late value.
        world.Step(0.005f);
        reader.Read.Clear();
        reader.ScaleInStep = inStep;
        reader.ScaleInFrame = inFrame;
        world.Step(0.025f);
        // The deltas are formatted with the current culture, which may use a decimal comma.
        Assert.Equal(read, string.Join(" ", reader.Read).Replace(',', '.'));
    }

    /// <summary>
    /// The frame count must stay 0: the refusal comes before the clock counts the frame.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_time_that_is_not_a_duration_is_refused(float dt)
    {
        var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(dt));
        Assert.Equal(0, world.Time.FrameCount);
    }

    /// <summary>
    /// Unlike Step, which throws on such input, ClampFrame turns negative and NaN times into 0 and
    /// cuts long ones to 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_window_loop_clamps_a_long_frame(float real, float passed) => Assert.Equal(passed, Clock.ClampFrame(real));

    /// <summary>
    /// Negative and NaN scales are stored as 0 without an exception; 2 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 2f)]
    public void The_time_scale_is_never_negative(float set, float read)
    {
        var clock = new World().Time;
        clock.TimeScale = set;
        Assert.Equal(read, clock.TimeScale);
    }
}
