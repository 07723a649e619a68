/*
 * Checks how a physics world treats bodies that have gone to sleep: what wakes them, what leaves
 * them asleep, and whether triggers and rays still find them. A test builds its own world through
 * PhysicsScene, lays the ground and runs a fixed number of steps so a body can settle or be put to
 * sleep by hand. It then changes a transform, applies a push or switches the object off and on,
 * and looks again after more steps or with none between. Sleep is usually asserted before the
 * disturbance, because a body still awake would prove nothing about waking.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>
/// Sleeping bodies cost the step nothing, so whatever should wake or move them has to reach
/// them some other way: a hand on their transform (or a parent's), a push, a body switched
/// off and on again somewhere else.
/// </summary>
public class SleepingBodyTests
{
    /// <summary>
    /// Ways the theory below disturbs the sleeping crate. The switch there turns a value into
    /// transform calls, and SwitchedOffRaisedAndOn is served by its default branch, so a value
    /// added here without its own case would run that branch too.
    /// </summary>
    public enum Hand
    {
        Raised,
        RaisedByItsParent,
        Turned,
        PutWhereItIs,
        SwitchedOffRaisedAndOn,
    }

    [Theory]
    [InlineData(Hand.Raised, true)]
    [InlineData(Hand.RaisedByItsParent, true)]
    [InlineData(Hand.Turned, true)]
    [InlineData(Hand.PutWhereItIs, false)]
    [InlineData(Hand.SwitchedOffRaisedAndOn, true)]
    public void A_sleeping_crate_moved_by_hand_wakes_and_falls_back_to_the_ground(Hand hand, bool wakes)
    {
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var holder = world.CreateObject("Holder", new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(2f, 0.5f, 0f));
        // The crate rests at y 0.5 over a holder at y 0, so lifting the holder to 2.5 carries the
        // crate to about 3 without its own transform being written.
        crate.Transform.SetParent(holder.Transform);
        world.Steps(120);
        Assert.True(crate.IsSleeping);

        var t = crate.Transform;
        switch (hand)
        {
            case Hand.Raised:
                t.Position = new Vector3(2f, 3f, 0f);
                break;
            case Hand.RaisedByItsParent:
                holder.Transform.Position = new Vector3(2f, 2.5f, 0f);
                break;
            case Hand.Turned:
                t.SetPositionAndRotation(new Vector3(2f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
                break;
            case Hand.PutWhereItIs:
                // Writes back the value just read: a transform that is set but not changed must
                // leave the crate asleep.
                t.Position = t.Position;
                break;
            default:
                // The move happens while the crate is inactive, with steps run before and after
                // it, so the new place has to be noticed when the object comes back and not at the
                // moment it is written.
                crate.SceneObject.SetActive(false);
                world.Steps(3);
                t.Position = new Vector3(2f, 3f, 0f);
                world.Steps(3);
                crate.SceneObject.SetActive(true);
                break;
        }

        // One step is enough for the move to be noticed, yet too short for a woken crate to fall
        // far, which is why the height read next still shows where the hand put it.
        world.Steps(1);
        Assert.Equal(wakes, !crate.IsSleeping);
        var start = crate.Position.Y;
        world.Steps(150);
        Assert.True(crate.IsSleeping, "settles and sleeps again");
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        if (wakes)
        {
            Assert.True(start > 1f, $"it was put at {start}, not back on the ground at once");
        }
    }

    [Fact]
    public void A_body_a_hand_keeps_moving_never_falls_asleep()
    {
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        world.Steps(10);
        for (var i = 0; i < 120; i++)
        {
            // Slid along a hair a step, slower than a body at rest may creep.
            var p = crate.Transform.Position;
            // Only x is changed; y and z are passed back as read, so the hand does not fight the
            // contact with the ground. Over 120 steps the crate travels just 0.06 units.
            crate.Transform.Position = new Vector3(p.X + 0.0005f, p.Y, p.Z);
            world.Steps(1);
            Assert.False(crate.IsSleeping, $"asleep at step {i}");
        }
    }

    [Fact]
    public void A_collider_below_a_sleeping_body_moved_on_its_own_is_met_where_it_now_is()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        var arm = world.CreateObject("Arm", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        // The arm has a collider but no body of its own, so it depends on the crate's body, and at
        // first it lies wholly inside the crate.
        var armCollider = arm.Add(new SphereCollider { Radius = 0.2f });
        arm.Transform.SetParent(crate.Transform);
        var volume = world.CreateObject("Volume", new Vector3(4f, 0.5f, 0f), Quaternion.Identity);
        var log = volume.Add<EventLog>();
        var trigger = volume.Add(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        world.Steps(120);
        Assert.True(crate.IsSleeping);

        // Puts the arm at x 4, the centre of the volume, while the crate stays at x 0 with its
        // edge at 0.5, well short of the volume's near side at 3.5. Only the arm can cause the
        // enter.
        arm.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        world.Steps(2);
        Assert.Contains("enter:Arm", log.Lines);
        Assert.True(physics.AreTouching(armCollider, trigger));

        arm.Transform.LocalPosition = Vector3.Zero;
        world.Steps(2);
        Assert.Contains("exit:Arm", log.Lines);
    }

    [Fact]
    public void Rays_meet_a_sleeping_body_and_its_parts_where_a_hand_put_them_with_or_without_a_step_between()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        var arm = world.CreateObject("Arm", new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        arm.Add(new BoxCollider { Size = new Vector3(0.4f) });
        arm.Transform.SetParent(crate.Transform);
        world.Steps(120);
        Assert.True(crate.IsSleeping);

        // Casts straight down from y 10 and compares the name of what is met. The 20 units reach
        // below the ground, so a miss of the named collider normally ends on something else and
        // still gives false.
        bool Hits(float x, string name) =>
            physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f) && hit.Collider.Name == name;

        Assert.True(Hits(0f, "Arm"));
        // The arm is 0.4 wide and ends at x 0.2, while the crate reaches 0.5, so a ray at 0.45
        // passes the arm and lands on the crate.
        Assert.True(Hits(0.45f, "Crate"));

        // Moved, then a step the body sleeps through, then looked for; and moved and looked for at once.
        for (var x = 1f; x <= 3f; x += 1f)
        {
            arm.Transform.LocalPosition = new Vector3(x, 1f, 0f);
            world.Steps(1);
            Assert.True(crate.IsSleeping);
            Assert.True(Hits(x, "Arm"));
            // The place left behind has to be empty as well: at x 2 the ray at 1 must no longer
            // find the arm.
            Assert.False(Hits(x - 1f, "Arm"));
        }

        // No step runs from here to the end, so the rays themselves have to pick up the changed
        // transforms. The move along z takes the arm off the line that Hits looks along, hence the
        // separate cast.
        arm.Transform.LocalPosition = new Vector3(3f, 2f, 2f);
        Assert.True(physics.Raycast(new Vector3(3f, 10f, 2f), -Vector3.UnitY, out var top, 20f));
        Assert.Equal("Arm", top.Collider.Name);
        arm.Transform.LocalPosition = new Vector3(3f, 1f, 0f);

        Assert.True(Hits(0f, "Crate"));
        crate.Transform.Position = new Vector3(6f, 0.5f, 0f);
        // The crate alone was moved, to x 6; its arm, 3 units along in local space, has to be met
        // at 9.
        Assert.True(Hits(9f, "Arm"));
        Assert.True(Hits(6f, "Crate"));
        Assert.False(Hits(0f, "Crate"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rays_meet_a_falling_body_where_the_step_or_a_hand_after_it_put_it(bool onAChild)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        // In the child case the body's own sphere is a tenth of the part's radius and sits inside
        // it, so the ray meets the part first and Sideways can insist on that object.
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 20f, 0f), radius: onAChild ? 0.05f : 0.5f);
        var part = ball.SceneObject;
        if (onAChild)
        {
            part = world.CreateObject("Part", new Vector3(0f, 20f, 0f), Quaternion.Identity);
            part.Add(new SphereCollider { Radius = 0.5f });
            part.Transform.SetParent(ball.Transform);
        }

        bool Sideways(float x, float y) =>
            physics.Raycast(new Vector3(x, y, -5f), Vector3.UnitZ, out var hit, 10f) && hit.Collider.SceneObject == part;

        for (var i = 0; i < 30; i++)
        {
            world.Steps(1);
            var at = part.Transform.Position;
            Assert.True(Sideways(at.X, at.Y), $"step {i}: at {at}");
            // A ray 1.2 above the centre clears the 0.5 radius, so a collider left behind too high
            // on the way down would be caught.
            Assert.False(Sideways(at.X, at.Y + 1.2f));
        }

        // Carried off by hand between steps: met where it was put, not where the step left it.
        var y = part.Transform.Position.Y;
        if (onAChild)
        {
            part.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        }
        else
        {
            ball.Transform.Position = new Vector3(6f, y, 0f);
        }

        Assert.True(Sideways(6f, y));
        Assert.False(Sideways(0f, y));
    }

    [Fact]
    public void A_body_put_to_sleep_in_the_air_hangs_there_until_pushed_then_falls()
    {
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 5f, 0f));
        world.Steps(10);
        ball.Sleep();
        var height = ball.Position.Y;
        world.Steps(60);
        Assert.True(ball.IsSleeping);
        // Compared without a tolerance: sixty steps of sleep may not change the height at all.
        Assert.Equal(height, ball.Position.Y);

        // The impulse is sideways, so the fall that follows comes from gravity acting again once
        // the ball is awake, and the drift along z shows that the push itself was not lost.
        ball.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        world.Steps(120);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.True(ball.Position.Z > 0.1f, $"pushed along z, at {ball.Position.Z}");
    }

    [Fact]
    public void A_body_asleep_in_the_air_hidden_and_shown_somewhere_else_wakes_there()
    {
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 5f, 0f));
        world.Steps(2);
        ball.Sleep();
        world.Steps(5);
        ball.SceneObject.SetActive(false);
        world.Steps(5);
        // Moved while hidden, so the ball must neither hang asleep at the new place nor return to
        // the old one: it has to land near x 10.
        ball.Transform.Position = new Vector3(10f, 4f, 0f);
        ball.SceneObject.SetActive(true);
        world.Steps(120);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Position.X, 9.95f, 10.05f);
    }

    [Fact]
    public void Bodies_hidden_and_shown_again_while_others_sleep_fall_land_and_rest_each_time()
    {
        // As pooled bombs do: hidden where they landed, shown high up again, over and over,
        // beside a row of crates that sleep through it all.
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var sleepers = new List<RigidBody>();
        for (var i = 0; i < 5; i++)
        {
            sleepers.Add(PhysicsScene.Crate(world, $"Crate{i}", new Vector3(i * 2f, 0.5f, 5f)));
        }

        var balls = new List<RigidBody>();
        for (var i = 0; i < 3; i++)
        {
            balls.Add(PhysicsScene.Ball(world, $"Ball{i}", new Vector3(i * 3f, 4f, 0f)));
        }

        world.Steps(150);
        for (var round = 0; round < 4; round++)
        {
            foreach (var ball in balls)
            {
                // Checks the landing of the round before, or of the first drop; the loop after the
                // rounds does it for the last one.
                Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
                ball.SceneObject.SetActive(false);
            }

            world.Steps(5);
            for (var i = 0; i < balls.Count; i++)
            {
                // The column shifts by one unit a round, so a ball shown at its former place would
                // give itself away. After round 3 the balls stand at x 3, 6 and 9.
                balls[i].Transform.Position = new Vector3((i * 3f) + round, 6f, 0f);
                balls[i].SceneObject.SetActive(true);
            }

            world.Steps(150);
            Assert.All(sleepers, s => Assert.True(s.IsSleeping));
        }

        for (var i = 0; i < balls.Count; i++)
        {
            Assert.InRange(balls[i].Position.Y, 0.45f, 0.55f);
            Assert.InRange(balls[i].Position.X, (i * 3f) + 3f - 0.05f, (i * 3f) + 3f + 0.05f);
        }
    }
}
