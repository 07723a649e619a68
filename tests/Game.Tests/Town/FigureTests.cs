/*
 * Checks how town figures and birds are posed, depending on whether a frame is drawn, how far away
 * the camera is and where it looks. Walking builds a world in which one walker heads for a
 * waypoint at x = 10 and then one at x = -10; the tests step it and read limb rotations, speed and
 * heading from the animator. An unposed leg stays at the identity rotation, which is how several
 * tests tell posed from unposed. The later tests do the same for a bird's wings and check that
 * looks are repeatable.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Town;

public class FigureTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With drawn false no presenter is attached, so the world's steps count as undrawn until a
    /// test sets one. Waypoint A comes first, so the walk begins towards +x, which the heading
    /// checks rely on.
    /// </summary>
    private static (World World, SceneObject Person, CharacterAnimator Animator, Transform Camera) Walking(Vector3 cameraAt, bool drawn = true)
    {
        var world = drawn ? DrawnFrames.On(new World()) : new World();
        var camera = world.CreateObject("Camera", cameraAt, Quaternion.Identity).Transform;
        var a = world.CreateObject("A", new Vector3(10f, 0f, 0f), Quaternion.Identity).Transform;
        var b = world.CreateObject("B", new Vector3(-10f, 0f, 0f), Quaternion.Identity).Transform;
        var person = world.CreateObject("Walker");
        var animator = Figures.Walker(world, person, Figures.LookOf(3), camera);
        person.Add(new NPCWaypoint { waypoints = [a, b], speed = 2f });
        return (world, person, animator, camera);
    }

    [Fact]
    public void Frames_nothing_draws_leave_the_figure_as_posed_and_the_next_drawn_frame_poses_it_mid_stride_the_way_it_goes()
    {
        var drawn = Walking(new Vector3(0f, 2f, -5f));
        var unseen = Walking(new Vector3(0f, 2f, -5f), drawn: false);
        // Joins the positions and the exact rotation bits of six body parts, so that equal text
        // means the pose has not changed at all.
        static string Parts(CharacterAnimator a) => string.Join(";", new[] { a.Body!, a.Head!, a.LeftArm!, a.RightArm!, a.LeftLeg!, a.RightLeg! }
            .Select(t => $"{t.LocalPosition}{BitConverter.SingleToInt32Bits(t.LocalRotation.X)},{BitConverter.SingleToInt32Bits(t.LocalRotation.Y)},{BitConverter.SingleToInt32Bits(t.LocalRotation.Z)},{BitConverter.SingleToInt32Bits(t.LocalRotation.W)}"));
        drawn.World.Step(Dt, 2);
        unseen.World.Step(Dt, 2);
        // Taken after two steps, so that start-up is over and later changes could come only from
        // posing.
        var still = Parts(unseen.Animator);

        // Walking, turning at the far waypoint and waving, all unseen.
        for (var i = 0; i < 400; i++)
        {
            if (i == 250)
            {
                drawn.Animator.SetTrigger(CharacterAnimator.Wave);
                unseen.Animator.SetTrigger(CharacterAnimator.Wave);
            }

            drawn.World.Step(Dt);
            unseen.World.Step(Dt);
            Assert.Equal(still, Parts(unseen.Animator));
        }

        // Nothing was measured or turned unseen; the first drawn frame measures the walk since,
        // faces the way it went and poses it, and from the next the figure walks as one drawn
        // all along.
        unseen.World.Presenter = new DrawnFrames();
        // Both worlds take this step, which keeps their step counts equal and the two walkers
        // comparable.
        drawn.World.Step(Dt);
        unseen.World.Step(Dt);
        Assert.NotEqual(still, Parts(unseen.Animator));
        Assert.True(Rotations.Angle(unseen.Animator.LeftLeg!.LocalRotation, Quaternion.Identity) > 1f);
        // The first drawn frame may be slightly off: 0.999 allows about 2.6 degrees between the
        // two bodies. After one more frame the limit tightens to 0.99999, about a quarter of a
        // degree, and the speeds must match exactly.
        Assert.True(Vector3.Dot(unseen.Animator.Body!.Forward, drawn.Animator.Body!.Forward) > 0.999f);
        drawn.World.Step(Dt);
        unseen.World.Step(Dt);
        Assert.Equal(drawn.Animator.Speed, unseen.Animator.Speed);
        Assert.True(Vector3.Dot(unseen.Animator.Body.Forward, drawn.Animator.Body.Forward) > 0.99999f);
        // Positions match exactly, because the walk itself must not depend on whether frames are
        // drawn.
        Assert.Equal(drawn.Person.Transform.Position, unseen.Person.Transform.Position);
    }

    [Fact]
    public void A_walking_figure_near_the_camera_swings_its_legs_against_each_other_and_faces_the_way_it_goes()
    {
        var (world, person, animator, _) = Walking(new Vector3(0f, 2f, -5f));
        world.Step(Dt, 40);
        Assert.True(animator.InView);
        var left = animator.LeftLeg!.LocalRotation;
        var right = animator.RightLeg!.LocalRotation;
        Assert.True(Rotations.Angle(left, Quaternion.Identity) > 5f);
        // The conjugate of a unit quaternion is the opposite rotation, so this says the right leg
        // swings as far back as the left swings forward. The check before it rules out two legs
        // that merely hang still.
        Assert.True(Rotations.Angle(left, Quaternion.Conjugate(right)) < 0.01f);

        // The object never turns; its body does, to +x where it walks.
        Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
        Assert.True(Vector3.Dot(animator.Body!.Forward, Vector3.UnitX) > 0.95f);
        Assert.InRange(animator.Speed, 1.9f, 2.1f);
    }

    [Fact]
    public void A_figure_far_from_the_camera_is_not_posed_but_takes_up_its_walk_when_the_camera_comes()
    {
        var (world, _, animator, camera) = Walking(new Vector3(0f, 2f, -500f));
        world.Step(Dt, 40);
        Assert.False(animator.InView);
        // The walker has been moving for 40 steps, so a leg still at identity shows that the pose
        // was skipped, not that there was no walk to show.
        Assert.Equal(Quaternion.Identity, animator.LeftLeg!.LocalRotation);

        camera.Position = new Vector3(0f, 2f, -5f);
        world.Step(Dt, 20);
        Assert.True(animator.InView);
        Assert.True(Rotations.Angle(animator.LeftLeg.LocalRotation, Quaternion.Identity) > 1f);
    }

    [Theory]
    [InlineData(0f, 30f, false)] // in range, but behind the camera (which looks along +z from z = 30)
    [InlineData(30f, 25f, false)] // in range, off to the side and behind, far outside its sight
    [InlineData(4f, 2f, true)] // just beside the camera: within the margin, its shadow and a quick turn
    [InlineData(0f, -20f, true)] // ahead of it
    public void A_figure_in_range_is_posed_only_in_or_near_the_cameras_sight_but_still_turns_the_way_it_goes(float cameraX, float cameraZ, bool posed)
    {
        var (world, person, animator, camera) = Walking(new Vector3(cameraX, 2f, cameraZ));
        world.Step(Dt, 40);
        // In range holds for all four cameras, so the differing results below come from where the
        // camera looks and not from distance.
        Assert.True(animator.InRange);
        Assert.Equal(posed, animator.InView);
        Assert.Equal(posed, Rotations.Angle(animator.LeftLeg!.LocalRotation, Quaternion.Identity) > 1f);

        // Seen or not till now, its speed and heading follow the walk the moment it is seen.
        camera.LookAt(person.Transform.Position);
        world.Step(Dt);
        Assert.True(animator.InView);
        Assert.InRange(animator.Speed, 1.9f, 2.1f);
        Assert.InRange(animator.Heading, 89f, 91f);
    }

    [Fact]
    public void Turning_the_camera_round_poses_a_figure_behind_it_mid_stride()
    {
        var (world, _, animator, camera) = Walking(new Vector3(0f, 2f, 30f));
        world.Step(Dt, 40);
        Assert.False(animator.InView);
        Assert.Equal(Quaternion.Identity, animator.LeftLeg!.LocalRotation);

        // The first frame it is seen: mid-stride and facing the way it walks, not a frame later.
        camera.Rotation = Rotations.Euler(0f, 180f, 0f);
        world.Step(Dt);
        Assert.True(animator.InView);
        Assert.True(Rotations.Angle(animator.LeftLeg.LocalRotation, Quaternion.Identity) > 1f);
        Assert.True(Vector3.Dot(animator.Body!.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void A_walker_that_stops_comes_to_rest_and_picks_up_its_walk_when_it_moves_again()
    {
        var (world, person, animator, _) = Walking(new Vector3(0f, 2f, -5f));
        var walk = person.Get<NPCWaypoint>()!;
        world.Step(Dt, 30);
        // Disabling the mover stops the walk. The animator's speed must be exactly 0 after three
        // steps, while the body's speed and the legs are checked only after ten more, which leaves
        // the pose time to settle.
        walk.Enabled = false;
        world.Step(Dt, 3);
        Assert.Equal(0f, animator.Speed);
        world.Step(Dt, 10);
        Assert.Equal(0f, person.Get<CharacterBody>()!.Speed);
        Assert.True(Rotations.Angle(animator.LeftLeg!.LocalRotation, Quaternion.Identity) < 0.01f);

        walk.Enabled = true;
        world.Step(Dt, 3);
        // The measured speed must be back near 2 within three steps, with no lasting trace of the
        // pause. The legs get ten more steps to leave their rest pose.
        Assert.InRange(animator.Speed, 1.9f, 2.1f);
        world.Step(Dt, 10);
        Assert.True(Rotations.Angle(animator.LeftLeg.LocalRotation, Quaternion.Identity) > 1f);
    }

    [Fact]
    public void A_flying_bird_beats_both_wings_up_and_down_together_while_the_camera_is_near()
    {
        var world = DrawnFrames.On(new World());
        var camera = world.CreateObject("Camera", new Vector3(0f, 2f, -30f), Quaternion.Identity).Transform;
        var bird = world.CreateObject("Bird", new Vector3(0f, 30f, 0f), Quaternion.Identity);
        var flap = Figures.FlyingBird(world, bird, Color.White, 0, camera);
        var left = flap.LeftWing!;
        var right = flap.RightWing!;
        // Starting from the opposite extremes makes the first frame set both bounds. After 60
        // steps, one second, their difference is how far the tip travelled.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Dt);
            Assert.True(flap.InView);

            // Mirror images: the tips are always at the same height.
            var leftTip = left.TransformPoint(new Vector3(-0.6f, 0f, 0f));
            var rightTip = right.TransformPoint(new Vector3(0.6f, 0f, 0f));
            Assert.Equal(leftTip.Y, rightTip.Y, 3);
            // World x can be compared with its sign flipped because the bird stands at x = 0 and
            // is not turned; elsewhere the mirror plane would have to be taken into account.
            Assert.Equal(-leftTip.X, rightTip.X, 3);
            lowest = MathF.Min(lowest, rightTip.Y);
            highest = MathF.Max(highest, rightTip.Y);
        }

        Assert.True(highest - lowest > 0.5f, $"the wing tips moved {highest - lowest} m");

        // Far away the wings are left as they are; the beat goes on.
        camera.Position = new Vector3(0f, 2f, -500f);
        // One step lets the flap notice that the camera has gone before the wing and the angle are
        // recorded.
        world.Step(Dt);
        var held = right.LocalRotation;
        var angle = flap.Angle;
        world.Step(Dt, 7);
        Assert.False(flap.InView);
        Assert.Equal(held, right.LocalRotation);
        // The angle must still advance while the wing is held; otherwise the beat would resume
        // from a stale position when the camera returns.
        Assert.NotEqual(angle, flap.Angle);
    }

    [Fact]
    public void Frames_nothing_draws_leave_the_wings_and_the_next_drawn_one_poses_the_beat_as_it_is_then()
    {
        // Returns the wing's rotation after 48 steps, of which the first 47 are drawn or not and
        // the last is always drawn. Equal results mean the pose follows from the beat alone and
        // not from the poses before it.
        Quaternion Wing(bool drawnThroughout)
        {
            var world = new World();
            if (drawnThroughout)
            {
                DrawnFrames.On(world);
            }

            var camera = world.CreateObject("Camera", new Vector3(0f, 2f, -30f), Quaternion.Identity).Transform;
            var flap = Figures.FlyingBird(world, world.CreateObject("Bird", new Vector3(0f, 30f, 0f), Quaternion.Identity), Color.White, 3, camera);
            world.Step(Dt, 47);
            Assert.Equal(drawnThroughout, flap.InView);
            DrawnFrames.On(world);
            world.Step(Dt);
            Assert.True(flap.InView);
            return flap.RightWing!.LocalRotation;
        }

        Assert.Equal(Wing(drawnThroughout: true), Wing(drawnThroughout: false));
    }

    [Fact]
    public void Looks_vary_and_the_same_number_always_dresses_the_same()
    {
        var looks = Enumerable.Range(0, 40).Select(Figures.LookOf).ToList();
        // Calls LookOf afresh for the same 40 numbers and compares element by element, so a look
        // drawn from shared random state would fail here.
        Assert.Equal(looks, Enumerable.Range(0, 40).Select(Figures.LookOf));
        Assert.True(looks.Select(l => l.Shirt).Distinct().Count() >= 5);
        Assert.Contains(looks, l => l.Cap);
        Assert.Contains(looks, l => !l.Cap);
    }
}
