/*
 * Tests how rigid bodies move: free fall, impulses and forces, drag, explosions, torque and
 * colliders on child objects. The scenes come from PhysicsScene's helpers, which create the world,
 * the ground and simple bodies; EventLog components record contacts. Expected values are worked
 * out from textbook formulas. Impulses and velocity changes show in the body's velocity as soon as
 * they are applied, while a continuous force needs a step, so some tests read results without
 * running the world at all.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using static FortuneIsland.Platform.Tests.Physics.PhysicsScene;

namespace FortuneIsland.Platform.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void A_body_dropped_from_50_units_touches_the_ground_after_the_free_fall_time_within_one_step()
    {
        var world = NewWorld(out _);
        var groundLog = Ground(world).SceneObject.Add<EventLog>();
        // The ball's radius is 0.5, so its underside starts exactly 50 units above the ground at y
        // = 0.
        var ball = Ball(world, "Ball", new Vector3(0f, 50.5f, 0f));
        var ballLog = ball.SceneObject.Add<EventLog>();

        world.Steps(200);

        // From h = g t² / 2: the square root of 100 / 9.81 is about 3.19 seconds. Contact is found
        // once per step, hence the tolerance of one fixed step either way.
        var expected = MathF.Sqrt(2f * 50f / 9.81f);
        Assert.Single(ballLog.ContactTimes);
        Assert.InRange(ballLog.ContactTimes[0], expected - Clock.FixedStep, expected + Clock.FixedStep);

        // Both sides hear of it once, each with the other collider and a normal facing itself.
        Assert.Equal(["contact:Ground"], ballLog.Lines);
        Assert.Equal(["contact:Ball"], groundLog.Lines);
        Assert.True(ballLog.Contacts[0].Normal.Y > 0.99f);
        Assert.True(groundLog.Contacts[0].Normal.Y < -0.99f);
        // The impact speed is about 9.81 * 3.19 = 31, and it must be reported as it was before the
        // contact stopped the ball. A value taken afterwards would be near zero.
        Assert.True(ballLog.Contacts[0].RelativeVelocity.Y < -25f, "the ball was falling fast when it hit");

        // The speculative contact stopped it at the surface: no tunnelling, no sinking.
        Assert.InRange(ball.Position.Y, 0.45f, 0.51f);
    }

    /// <summary>
    /// Gravity needs both conditions: the flag alone does not move a kinematic body, and a dynamic
    /// body without the flag stays where it is.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Only_a_dynamic_body_with_gravity_falls(bool kinematic, bool gravity, bool falls)
    {
        var world = NewWorld(out _);
        var body = Ball(world, "Bomb", new Vector3(0f, 20f, 0f));
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;

        world.Run(2f);

        if (falls)
        {
            // Two seconds of fall cover 0.5 * 9.81 * 4 = 19.62 units, so the body ends near y =
            // 0.38. There is no ground in this world to stop it.
            Assert.InRange(body.Position.Y, 20f - (0.5f * 9.81f * 4f) - 0.5f, 20f - (0.5f * 9.81f * 4f) + 0.5f);
        }
        else
        {
            // Exact equality, since a body that gets no acceleration must not drift at all.
            Assert.Equal(new Vector3(0f, 20f, 0f), body.Position);
            Assert.Equal(Vector3.Zero, body.Velocity);
        }
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_force_acts_over_the_step()
    {
        var world = NewWorld(out _);
        var body = Ball(world, "Ball", new Vector3(0f, 10f, 0f));
        // A mass other than 1 makes it visible which force modes divide by it.
        body.Mass = 2f;
        body.UseGravity = false;

        // An impulse of 10 on a mass of 2 gives 5 units per second immediately, with no step in
        // between.
        body.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(new Vector3(5f, 0f, 0f), body.Velocity);

        // The default mode is a continuous force: it is gathered now and turned into velocity by
        // the next step, as force / mass * step time.
        body.AddForce(new Vector3(0f, 0f, 10f));
        world.Steps(1);
        Assert.Equal(10f / 2f * Clock.FixedStep, body.Velocity.Z, 5);

        // The continuous force was used up by that step.
        world.Steps(1);
        Assert.Equal(10f / 2f * Clock.FixedStep, body.Velocity.Z, 5);

        // VelocityChange ignores the mass: 3 stays 3, where an impulse would have given 1.5.
        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Y, 5);
        // A mass of zero is refused when it is set, since forces are divided by the mass.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_kinematic_body_ignores_forces()
    {
        var world = NewWorld(out _);
        var free = Ball(world, "Free", new Vector3(0f, 10f, 0f));
        var dragged = Ball(world, "Dragged", new Vector3(5f, 10f, 0f));
        var kinematic = Ball(world, "Kinematic", new Vector3(10f, 10f, 0f));
        // Without gravity the only influences left are the pushes and the drag, and the bodies are
        // spaced 5 apart so that they do not meet.
        foreach (var b in new[] { free, dragged, kinematic })
        {
            b.UseGravity = false;
        }

        dragged.Drag = 2f;
        kinematic.IsKinematic = true;
        free.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        dragged.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        kinematic.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);

        world.Run(1f);

        Assert.Equal(1f, free.Velocity.X, 4);
        // Drag of 2 for one second leaves about e^-2 = 0.14 of the speed. The wide range allows
        // for integrating it in steps.
        Assert.InRange(dragged.Velocity.X, 0.05f, 0.3f);
        Assert.Equal(new Vector3(10f, 10f, 0f), kinematic.Position);
    }

    [Fact]
    public void An_explosion_pushes_away_from_the_centre_and_up_falling_off_linearly_to_nothing_at_the_radius()
    {
        var world = NewWorld(out _);
        var near = Ball(world, "Near", new Vector3(2f, 0f, 0f));
        var far = Ball(world, "Far", new Vector3(0f, 0f, -6f));
        // Its centre is half a unit beyond the radius of 10.
        var outside = Ball(world, "Outside", new Vector3(10.5f, 0f, 0f));
        var centre = Vector3.Zero;
        foreach (var b in new[] { near, far, outside })
        {
            // Impulse mode changes the velocities at once, so the checks below need no step.
            b.AddExplosionForce(100f, centre, radius: 10f, upwardsModifier: 2f, ForceMode.Impulse);
        }

        // Away from the centre...
        Assert.True(near.Velocity.X > 0f);
        Assert.True(far.Velocity.Z < 0f);

        // ...and tilted up by the lift, which moves the centre 2 units down.
        Assert.True(near.Velocity.Y > 0f);
        // With the centre moved down to (0, -2, 0), the direction to the ball at (2, 0, 0) is (2,
        // 2, 0), whose length is the square root of 8. Its y part after normalizing is 0.707.
        Assert.Equal(2f / MathF.Sqrt(8f), Vector3.Normalize(near.Velocity).Y, 4);

        // Linear falloff: 1 - 2/10 against 1 - 6/10.
        Assert.Equal(100f * 0.8f, near.Velocity.Length(), 3);
        Assert.Equal(100f * 0.4f, far.Velocity.Length(), 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void An_explosion_at_the_body_itself_throws_it_straight_up()
    {
        var world = NewWorld(out _);
        var car = Crate(world, "Car", new Vector3(3f, 1f, 3f), new Vector3(2f, 1f, 4f));
        car.Mass = 10f;
        // The distance is 0, so the full 1000 applies, and there is no direction away from the
        // centre. The lift alone supplies one, straight up, and 1000 / 10 gives a speed of 100.
        car.AddExplosionForce(1000f, car.Position, radius: 5f, upwardsModifier: 2f, ForceMode.Impulse);
        Assert.Equal(new Vector3(0f, 100f, 0f), car.Velocity);
    }

    [Fact]
    public void A_torque_impulse_spins_a_body_and_the_random_torque_follows_the_world_seed()
    {
        var world = NewWorld(out _);
        var body = Crate(world, "Box", new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);

        // A unit cube of 1 kg: I = 1/6, so a unit impulse gives 6 rad/s.
        Assert.Equal(6f, body.AngularVelocity.Y, 3);
        world.Run(0.5f);
        // The box turns about 3 radians in this half second. The absolute value is needed because
        // q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(body.Transform.Rotation, Quaternion.Identity)) < 0.99f, "it turned");

        // Builds a new world for each call, so that nothing but the seed can affect the random
        // torque.
        static Vector3 Spin(ulong seed)
        {
            var w = new World(seed);
            w.UsePhysics();
            var b = Crate(w, "Box", Vector3.Zero);
            b.AddRandomTorque(10f);
            return b.AngularVelocity;
        }

        Assert.Equal(Spin(3), Spin(3));
        Assert.NotEqual(Spin(3), Spin(4));
        // A torque of up to 10 on this cube, at 6 rad/s per unit, gives at most 60. The lower
        // bound rules out a torque of zero.
        Assert.InRange(Spin(3).Length(), 0.001f, 60f);
    }

    [Fact]
    public void A_child_collider_moves_with_the_parent_body_and_a_detached_child_keeps_its_world_place()
    {
        var world = NewWorld(out _);
        Ground(world);
        var car = Crate(world, "Car", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 4f));
        var door = world.CreateObject("Door", car.Transform);
        // The door is 0.2 thick and centred at 1.2, so it starts at 1.1, just clear of the car's
        // side at 1.0. It has no body of its own and is carried by the car's.
        door.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        door.Add(new BoxCollider { Size = new Vector3(0.2f, 1f, 1f) });

        world.Run(2f);
        Assert.InRange(car.Position.Y, 0.45f, 0.55f);
        var before = door.Transform.Position;

        // Clearing the parent must turn the local position into a world position; otherwise the
        // door would jump to (1.2, 0, 0).
        door.Transform.SetParent(null);
        Assert.Equal(before, door.Transform.Position);
        // The body is added after detaching, so the door's collider now moves by itself and no
        // longer with the car.
        var body = door.Add<RigidBody>();
        // The blast starts at the car's centre, so the door is pushed towards +x. At a distance of
        // about 1.2 out of 5 it gets roughly 0.76 of the impulse.
        body.AddExplosionForce(50f, car.Position, 5f, 1f, ForceMode.Impulse);
        world.Run(0.2f);
        Assert.True(door.Transform.Position.X > before.X + 0.5f, "the freed part flew off on its own");
    }
}
