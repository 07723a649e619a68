/*
 * Runs town walkers in small worlds to check that letting the mover step a figure's frames, and
 * resting its body when far off or undrawn, changes nothing the figure shows once it is seen.
 * Build makes the world, camera, waypoints and walker, and an eager build adds a Keeper that
 * claims the animator's frames before the mover can. One test steps an eager and a lazy world side
 * by side and compares their Snapshot text after each step. The other two count hook calls through
 * Calls, which needs StepTimes with Hooks set on the world beforehand.
 */
using System.Numerics;
using System.Text;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

/// <summary>
/// A walker steps its figure's frame itself, and far from the camera the figure's body rests;
/// the figure must look, measure and turn frame for frame exactly as one that steps itself.
/// </summary>
public class FarFigureTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Near = new(0f, 3f, -12f);
    private static readonly Vector3 Far = new(0f, 3f, -300f);

    /// <summary>Takes the animator's frames and never steps them, so it keeps stepping itself (the eager figure).</summary>
    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Asserts that the claim is granted. If the mover held the frames instead, both worlds
        /// would contain lazy figures and comparing them would prove nothing.
        /// </summary>
        protected override void OnStart()
        {
            Assert.True(SceneObject.Get<CharacterAnimator>()!.HandFramesTo(this));
            Enabled = false;
        }
    }

    private sealed record Scene(World World, SceneObject Person, CharacterAnimator Animator, CharacterBody Body, Behaviour Mover, Transform Camera);

    /// <summary>
    /// Both variants share the seed, the look and the waypoints, so a difference between two builds
    /// with the same mover can come only from the Keeper.
    /// </summary>
    private static Scene Build(bool wanderer, bool eager)
    {
        var world = DrawnFrames.On(new World(seed: 5));
        var camera = world.CreateObject("Camera", Near, Quaternion.Identity).Transform;
        var points = new[] { new Vector3(12f, 0f, 0f), new Vector3(-12f, 0f, 4f), new Vector3(0f, 0f, 14f) }
            .Select(p => world.CreateObject("Waypoint", p, Quaternion.Identity).Transform).ToArray();
        var person = world.CreateObject("Walker");
        var animator = Figures.Walker(world, person, Figures.LookOf(7), camera);
        // The Keeper goes on before the mover, because it has to be the one that is handed the
        // animator's frames.
        if (eager)
        {
            person.Add(new Keeper());
        }

        Behaviour mover = wanderer
            ? person.Add(new WaypointMaster { waypoints = points, WaypointDetectDistance = 1.2f, accel = 0.15f, inertia = 0.85f, speedLimit = 1.4f, minSpeed = 0.25f, rotationDamping = 3f })
            : person.Add(new NPCWaypoint { waypoints = points, speed = 1.4f });
        return new Scene(world, person, animator, person.Get<CharacterBody>()!, mover, camera);
    }

    /// <summary>Everything the figure shows or tells, bit for bit.</summary>
    private static string Snapshot(Scene s)
    {
        // Floats are written as their raw bits, so even a last-digit rounding difference or a zero
        // of the other sign makes the texts differ. The walk through the children is depth first,
        // which puts each limb at the same place in both texts.
        var text = new StringBuilder();
        static void Add(StringBuilder text, Transform t)
        {
            text.Append(t.LocalPosition.ToString()).Append(BitConverter.SingleToInt32Bits(t.LocalRotation.X)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(t.LocalRotation.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(t.LocalRotation.Z)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(t.LocalRotation.W)).Append(';');
            for (var i = 0; i < t.ChildCount; i++)
            {
                Add(text, t.GetChild(i));
            }
        }

        var a = s.Animator;
        text.Append(BitConverter.SingleToInt32Bits(a.Heading)).Append(' ').Append(BitConverter.SingleToInt32Bits(a.Speed)).Append(' ')
            .Append(a.InRange).Append(a.InView).Append(a.Playing).Append(BitConverter.SingleToInt32Bits(a.Progress)).Append(' ')
            .Append(BitConverter.SingleToInt32Bits(s.Body.Speed)).Append(' ');
        Add(text, s.Person.Transform);
        return text.ToString();
    }

    /// <summary>
    /// Adds up the calls of one hook on one behaviour type since the last Reset. A type or hook
    /// name that matches no line also gives 0, so a misspelt name would let the checks for zero
    /// pass unnoticed.
    /// </summary>
    private static long Calls(World world, string type, string hook)
    {
        var calls = 0L;
        foreach (var line in world.StepTimes!.Hooks!.Lines())
        {
            if (line.Behaviour == type && line.Hook == hook)
            {
                calls += line.Calls;
            }
        }

        return calls;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_far_walker_looks_and_turns_frame_for_frame_as_a_figure_stepping_itself(bool wanderer)
    {
        var lazy = Build(wanderer, eager: false);
        var eager = Build(wanderer, eager: true);
        lazy.World.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };

        // Near, far (a wave starts out there and plays out), near again mid-walk, far, then the walker is switched off.
        var script = new List<(int Frames, Action<Scene> Then)>
        {
            (90, s => s.Camera.Position = Far),
            (40, s => s.Animator.SetTrigger(CharacterAnimator.Wave)),
            (200, s => s.Camera.Position = Near),
            (120, s => s.Camera.Position = Far),
            (60, s => s.Mover.Enabled = false),
            (30, s => s.Camera.Position = Near),
            (30, _ => { }),
        };
        // An action runs after its frames, not before: the camera is near for 90 frames, moves
        // away, and the wave is triggered 40 frames later. Both worlds get the same action between
        // the same two steps, or their snapshots would part for reasons of timing.
        foreach (var (frames, then) in script)
        {
            for (var f = 0; f < frames; f++)
            {
                lazy.World.Step(Dt);
                eager.World.Step(Dt);
                Assert.Equal(Snapshot(eager), Snapshot(lazy));
            }

            then(lazy);
            then(eager);
        }

        // Guards against a hollow pass: the last 30 frames must have ended with the lazy figure in
        // view.
        Assert.True(lazy.Animator.InView);
    }

    [Fact]
    public void The_walker_steps_its_figure_and_far_from_the_camera_the_body_rests_till_it_comes()
    {
        var s = Build(wanderer: false, eager: false);
        s.World.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };
        // Ten frames near the camera let the figure start up and walk, and two more after the
        // camera leaves let it go to rest. Only then are the counts reset, so those calls are not
        // counted against the 60 far frames.
        s.World.Step(Dt, 10);
        s.Camera.Position = Far;
        s.World.Step(Dt, 2);
        s.World.StepTimes.Hooks!.Reset();
        s.World.Step(Dt, 60);
        Assert.Equal(0, Calls(s.World, nameof(CharacterAnimator), "OnFrame"));
        Assert.Equal(0, Calls(s.World, nameof(CharacterBody), "OnLateFrame"));
        // Resting is not done by switching the components off: both stay enabled although their
        // hooks are not called.
        Assert.True(s.Animator.Enabled);
        Assert.True(s.Body.Enabled);
        Assert.False(s.Animator.InRange);

        s.Camera.Position = Near;
        s.World.Step(Dt, 2);
        Assert.True(s.Animator.InView);
        Assert.Equal(0, Calls(s.World, nameof(CharacterAnimator), "OnFrame"));
        // The count was 0 before the camera came back, so 2 means one call for each of the two
        // steps, the first near frame included.
        Assert.Equal(2, Calls(s.World, nameof(CharacterBody), "OnLateFrame"));
        // The range brackets the mover's speed of 1.4, so the time spent resting must not distort
        // the speed measured on waking.
        Assert.InRange(s.Body.Speed, 1.3f, 1.5f);
    }

    [Fact]
    public void In_frames_nothing_draws_no_figure_is_measured_or_turned()
    {
        // The simulator's town: every figure's body rests, whether or not the camera is near.
        var s = Build(wanderer: true, eager: false);
        // Build attached a presenter, and taking it away makes the following steps undrawn ones
        // even though the camera stays near.
        s.World.Presenter = null;
        s.World.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };
        s.World.Step(Dt, 5);
        var heading = s.Animator.Heading;
        s.World.StepTimes.Hooks!.Reset();
        s.World.Step(Dt, 120);
        Assert.Equal(0, Calls(s.World, nameof(CharacterBody), "OnLateFrame"));
        Assert.False(s.Animator.InView);
        // Compared exactly: the wanderer goes on for 120 steps, two seconds, but its heading must
        // stay at the value read before them.
        Assert.Equal(heading, s.Animator.Heading);

        s.World.Presenter = new DrawnFrames();
        s.World.Step(Dt);
        Assert.True(s.Animator.InView);
        // One drawn step is enough to measure a speed, here within the wanderer's limits of 0.25
        // and 1.4 with a little slack.
        Assert.InRange(s.Body.Speed, 0.2f, 1.5f);
    }
}
