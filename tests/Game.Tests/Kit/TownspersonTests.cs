/*
 * Checks a townsperson's gestures, its walk round an obstacle and its round of waypoints. Person
 * builds a fresh world with a character body and its animator, and each test takes from it what it
 * needs. The gesture tests set a trigger and read the animator's parts, while the walking tests
 * add a NavAgent or a Walker to the body's object and read its position. Frames or seconds are
 * then stepped by hand, so the expected places follow from speed times time.
 */
using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Game.Tests.Kit;

public class TownspersonTests
{
    /// <summary>
    /// The model parts are empty objects, enough for the animator to turn and the tests to read.
    /// The head and arm hang under the body part, so their LocalRotation shows their own movement
    /// apart from the body's.
    /// </summary>
    private static (KitWorld Kit, CharacterBody Body, CharacterAnimator Animator) Person(Vector3 at)
    {
        var kit = new KitWorld();
        var o = kit.World.CreateObject("Townsperson", at, Quaternion.Identity);
        var body = CharacterBody.Setup(o, "Townspeople");
        var animator = body.Animator!;
        animator.Body = kit.World.CreateObject("Model", o.Transform).Transform;
        animator.Head = kit.World.CreateObject("Head", animator.Body).Transform;
        animator.RightArm = kit.World.CreateObject("Right arm", animator.Body).Transform;
        return (kit, body, animator);
    }

    [Theory]
    [InlineData(CharacterAnimator.Talk, 2f)]
    [InlineData(CharacterAnimator.Wave, 1.5f)]
    [InlineData(CharacterAnimator.Turn, 1f)]
    public void A_named_trigger_moves_the_parts_for_its_time_then_lets_go(string trigger, float seconds)
    {
        var (kit, _, animator) = Person(Vector3.Zero);
        kit.Frames(1);
        Assert.True(animator.SetTrigger(trigger));
        // The two runs add up to 1.05 times the gesture's length: Talk is looked at after 0.6 s,
        // still playing, and after 2.1 s, just past its 2 s.
        kit.Run(seconds * 0.3f);
        Assert.Equal(trigger, animator.Playing);
        // A gesture need not use all the parts, so one turned part is enough.
        var moved = animator.Head!.LocalRotation != Quaternion.Identity
            || animator.RightArm!.LocalRotation != Quaternion.Identity
            || animator.Body!.LocalRotation != Quaternion.Identity;
        Assert.True(moved);

        kit.Run(seconds * 0.75f);
        Assert.Null(animator.Playing);
        Assert.True(Rotations.Angle(animator.Head.LocalRotation, Quaternion.Identity) < 0.01f);
        Assert.True(Rotations.Angle(animator.RightArm!.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void An_unknown_trigger_is_refused_with_a_warning()
    {
        var (kit, _, animator) = Person(Vector3.Zero);
        kit.Frames(1);
        Assert.False(animator.SetTrigger("Dance"));
        Assert.Null(animator.Playing);
        Assert.Contains("CharacterAnimator on 'Townsperson': no animation named 'Dance'", kit.World.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_agent_walks_it_round_a_building_and_the_animator_follows_its_speed()
    {
        var (kit, body, animator) = Person(new Vector3(0f, 0f, -8f));
        // The house covers x -4 to 4 and z -2 to 2, right across the straight line from the start
        // to the goal. It has to stand before the map is built for the path to bend round it.
        kit.Building("House", 0f, 0f, new Vector3(8f, 4f, 4f));
        var map = kit.World.CreateObject("Map").Add(new NavSurface());
        map.Build();
        var agent = body.SceneObject.Add(new NavAgent { Speed = 2f });
        kit.Frames(1);
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 8f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 6; i++)
        {
            kit.Frames(1);
            var p = body.Transform.Position;
            // Gives the gap to the house's footprint, with a value below 0 meaning inside it. At
            // (5, 0, 1) it is max(5 - 4, 1 - 2) = 1. Off a corner it reads less than the true
            // distance, so the check errs on the strict side.
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(p.X) - 4f, MathF.Abs(p.Z) - 2f));
            if (i == 60)
            {
                Assert.InRange(animator.Speed, 1.9f, 2.1f);
            }
        }

        Assert.True(closest > 0.3f, $"came within {closest} of the wall");
        // The way round is at least 18.4 m, over 9 s at 2 m/s, so the walk needs this time on top
        // of the loop to finish.
        kit.Run(8f);
        Assert.InRange(Vector3.Distance(body.Transform.Position, new Vector3(0f, 0f, 8f)), 0f, 0.05f);
        Assert.Equal(0f, animator.Speed);
        kit.AssertNoErrors();
    }

    [Fact]
    public void A_walker_goes_round_its_points_and_back_to_the_first()
    {
        var (kit, body, _) = Person(Vector3.Zero);
        var walker = body.SceneObject.Add(new Walker { Speed = 2f, Pause = 0.5f });
        walker.AddPoint(new Vector3(4f, 0f, 0f));
        walker.AddPoint(new Vector3(4f, 0f, 4f));
        walker.AddPoint(Vector3.Zero);
        // The first 4 m take 2 s at 2 m/s, so at 2.2 s the walker is in its half-second pause on
        // the first point, with Next already on the second.
        kit.Run(2.2f);
        Assert.InRange(Vector3.Distance(body.Transform.Position, new Vector3(4f, 0f, 0f)), 0f, 0.01f);
        Assert.Equal(1, walker.Next);
        // Waits to 2.5 s, 4 m to 4.5 s, waits to 5 s, 5.66 m to 7.83 s.
        kit.Run(8f - 2.2f);
        Assert.InRange(body.Transform.Position.Length(), 0f, 0.01f);
        // At 8 s it pauses on the last of its three points, and Next has wrapped round to 0.
        Assert.Equal(0, walker.Next);
    }
}
