/*
 * Compares two worlds built alike from one seed: in one the walker's mover may take over the
 * figure's frames and run them on credit, in the other a Keeper claims them first, so the figure
 * goes on stepping itself. Both worlds are put through the same actions, and Snapshot turns each
 * figure into text that must match exactly. Steps run without a presenter except for the single
 * drawn frame that ends a stretch. The scripted test carries one pair of worlds through all its
 * stretches, so each stretch starts from the state the earlier ones left.
 */
using System.Numerics;
using System.Text;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Town;

/// <summary>
/// In frames nothing draws, a walker counts its figure's (or a bird's wings') frames instead of
/// stepping them; the figure catches up the moment anything reads or changes what they advance.
/// Whatever happens meanwhile, the figure must show and tell, bit for bit, what one stepping
/// itself every frame does.
/// </summary>
public class UnseenCreditTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Takes the animator's (or wings') frames and never steps them, so the part keeps stepping itself every frame.</summary>
    private sealed class Keeper : Behaviour
    {
        protected override void OnStart()
        {
            // The cast gives both sides of the ?? a common type; an object carries either an
            // animator or wings, so whichever it has is claimed.
            var part = (MoverStepped?)SceneObject.Get<CharacterAnimator>() ?? SceneObject.Get<WingFlap>();
            // A refused claim has to fail here: the figure would then not be held to its own
            // steps, and the two worlds could agree without proving anything.
            Assert.True(part!.HandFramesTo(this));
            Enabled = false;
        }
    }

    /// <summary>
    /// Build fills exactly one of Animator and Wings: Wings for a Bird, Animator for the other
    /// kinds.
    /// </summary>
    private sealed record Scene(World World, SceneObject Walker, CharacterAnimator? Animator, WingFlap? Wings, Behaviour Mover);

    public enum Kind
    {
        Loop,
        Wanderer,
        Bird,
    }

    /// <summary>
    /// The twins may differ only in the Keeper, so seed, creation order and settings are the same
    /// for both.
    /// </summary>
    private static Scene Build(Kind kind, bool eager)
    {
        var world = new World(seed: 9);
        var points = new[] { new Vector3(14f, 0f, 0f), new Vector3(-12f, 0f, 5f), new Vector3(0f, 0f, 16f) }
            .Select(p => world.CreateObject("Waypoint", p + (kind == Kind.Bird ? new Vector3(0f, 20f, 0f) : Vector3.Zero), Quaternion.Identity).Transform)
            .ToArray();
        var o = world.CreateObject("Walker", new Vector3(1f, kind == Kind.Bird ? 20f : 0f, 2f), Quaternion.Identity);
        var animator = kind == Kind.Bird ? null : Figures.Walker(world, o, Figures.LookOf(3));
        var wings = kind == Kind.Bird ? Figures.FlyingBird(world, o, new Color(1f, 1f, 1f), 3) : null;
        // The keeper is added ahead of the mover so that it is the first to ask for the part's
        // frames.
        if (eager)
        {
            o.Add(new Keeper());
        }

        // Loop uses the other mover type; Wanderer and Bird share WaypointMaster, the bird with
        // faster settings and, like its waypoints, 20 units up.
        Behaviour mover = kind switch
        {
            Kind.Loop => o.Add(new NPCWaypoint { waypoints = points, speed = 1.4f }),
            Kind.Wanderer => o.Add(new WaypointMaster { waypoints = points, WaypointDetectDistance = 1.2f, accel = 0.15f, inertia = 0.85f, speedLimit = 1.4f, minSpeed = 0.25f, rotationDamping = 3f }),
            _ => o.Add(new WaypointMaster { waypoints = points, WaypointDetectDistance = 3f, accel = 0.3f, inertia = 0.97f, speedLimit = 9f, minSpeed = 6f, rotationDamping = 1.2f }),
        };
        return new Scene(world, o, animator, wings, mover);
    }

    /// <summary>What the figure shows and tells, bit for bit (reading it is what makes it catch up).</summary>
    private static string Snapshot(Scene s)
    {
        var text = new StringBuilder();
        static void Add(StringBuilder text, Transform t)
        {
            // Rotations are written as raw bits, so a difference in the last place, or between 0
            // and -0, shows up in the text.
            var r = t.LocalRotation;
            text.Append(t.LocalPosition.ToString()).Append(BitConverter.SingleToInt32Bits(r.X)).Append(',').Append(BitConverter.SingleToInt32Bits(r.Y))
                .Append(',').Append(BitConverter.SingleToInt32Bits(r.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(r.W)).Append(';');
            // Goes down through the children in order, so each joint below the walker is compared,
            // not just its root.
            for (var i = 0; i < t.ChildCount; i++)
            {
                Add(text, t.GetChild(i));
            }
        }

        // The part's own values are read before the transforms, so any catching up they cause is
        // done by the time the pose is written down.
        if (s.Animator is { } a)
        {
            text.Append(BitConverter.SingleToInt32Bits(a.Speed)).Append(' ').Append(a.InView).Append(a.Playing).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(a.Progress)).Append(' ');
        }

        if (s.Wings is { } w)
        {
            text.Append(BitConverter.SingleToInt32Bits(w.Phase)).Append(' ').Append(BitConverter.SingleToInt32Bits(w.Angle)).Append(' ').Append(w.InView).Append(' ');
        }

        Add(text, s.Walker.Transform);
        return text.ToString();
    }

    /// <summary>Frames nothing draws, then one drawn frame, which poses the figure from its walk (or beat) as it is then.</summary>
    private static void UnseenThenDrawn(Scene s, int frames)
    {
        // With no presenter set these frames go undrawn; the presenter is then there for one step
        // only and removed, so a call advances the world by frames + 1.
        s.World.Step(Dt, frames);
        s.World.Presenter = new DrawnFrames();
        s.World.Step(Dt);
        s.World.Presenter = null;
    }

    [Theory]
    [InlineData(Kind.Loop)]
    [InlineData(Kind.Wanderer)]
    [InlineData(Kind.Bird)]
    public void A_figure_stepped_on_credit_shows_what_one_stepping_itself_does_whatever_happens_meanwhile(Kind kind)
    {
        var credit = Build(kind, eager: false);
        var eager = Build(kind, eager: true);

        // Each a stretch of frames nothing draws, then something that reads or changes what they advance.
        var script = new List<(string What, Action<Scene> Act)>
        {
            ("a long stretch, then a drawn frame", s => UnseenThenDrawn(s, 400)),
            ("its speed changes", s =>
            {
                s.World.Step(Dt, 50);
                // The ?. assignments do nothing for the part a kind lacks, so walkers change Speed
                // here and birds change Rate.
                s.Animator?.Speed = 3.1f;
                s.Wings?.Rate = 3.3f;
                UnseenThenDrawn(s, 70);
            }),
            ("a trigger starts, is read mid-way and plays out", s =>
            {
                s.World.Step(Dt, 30);
                s.Animator?.SetTrigger(CharacterAnimator.Wave);
                s.World.Step(Dt, 40);
                // Read 40 frames into the wave and thrown away: the read itself is the test, as it
                // makes the figure catch up in the middle of a stretch.
                _ = s.Animator?.Progress;
                UnseenThenDrawn(s, 100);
            }),
            ("a trigger stopped", s =>
            {
                s.Animator?.SetTrigger(CharacterAnimator.Talk);
                s.World.Step(Dt, 30);
                // Stopped 30 frames after it began, so those 30 must be counted with the trigger
                // on and the following ones with it off.
                s.Animator?.ResetTrigger();
                UnseenThenDrawn(s, 20);
            }),
            ("the figure switched off and on", s =>
            {
                s.World.Step(Dt, 25);
                ((MoverStepped?)s.Animator ?? s.Wings)!.Enabled = false;
                s.World.Step(Dt, 25);
                ((MoverStepped?)s.Animator ?? s.Wings)!.Enabled = true;
                UnseenThenDrawn(s, 25);
            }),
            ("the walker switched off and on", s =>
            {
                s.World.Step(Dt, 25);
                s.Mover.Enabled = false;
                s.World.Step(Dt, 25);
                s.Mover.Enabled = true;
                UnseenThenDrawn(s, 25);
            }),
            ("the step changes", s =>
            {
                // These 60 frames last 0.333 + 0.667 + 0.167 = 1.167 s, while 60 frames of Dt last
                // 1 s, so credit kept as a bare frame count and paid at one step length would come
                // out wrong.
                s.World.Step(Dt, 20);
                s.World.Step(Dt * 2f, 20);
                s.World.Step(Dt * 0.5f, 20);
                UnseenThenDrawn(s, 20);
            }),
            ("its object switched off and on", s =>
            {
                s.World.Step(Dt, 25);
                s.Walker.SetActive(false);
                s.World.Step(Dt, 25);
                s.Walker.SetActive(true);
                UnseenThenDrawn(s, 25);
            }),
            ("the phase set", s =>
            {
                s.World.Step(Dt, 25);
                // Only birds have a phase to set; for walkers this stretch is simply 51 more
                // frames.
                s.Wings?.Phase = 0.9f;
                UnseenThenDrawn(s, 25);
            }),
        };
        // A few frames first, so that the behaviours have started and the frames are claimed
        // before the script interferes.
        credit.World.Step(Dt, 3);
        eager.World.Step(Dt, 3);
        foreach (var (what, act) in script)
        {
            act(credit);
            act(eager);
            var expected = Snapshot(eager);
            // Compared as a bool so that a failure names the stretch instead of printing two long
            // snapshots.
            Assert.True(expected == Snapshot(credit), what);
        }
    }

    [Theory]
    [InlineData(Kind.Loop)]
    [InlineData(Kind.Bird)]
    public void Twenty_minutes_of_frames_nothing_drew_are_caught_up_to_the_bit_in_one_drawn_frame(Kind kind)
    {
        var credit = Build(kind, eager: false);
        var eager = Build(kind, eager: true);
        foreach (var s in new[] { credit, eager })
        {
            s.World.Step(Dt, 3);
            s.Animator?.SetTrigger(CharacterAnimator.Talk);
            // 20 * 60 * 60 is 72,000 frames at 60 a second. Adding a float step that many times
            // rounds differently from one multiplication, so a shortcut that is merely close would
            // show here.
            UnseenThenDrawn(s, 20 * 60 * 60);
        }

        Assert.Equal(Snapshot(eager), Snapshot(credit));
    }
}
