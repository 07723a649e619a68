/*
 * Tests what happens when bodies touch: resting, stacking, momentum, bouncing, friction, kinematic
 * pushing and contact events. The scenes use PhysicsScene's helpers, and a test usually sets up
 * surfaces and velocities, runs the world for a while and compares the outcome with a simple
 * formula. Shapes are about one unit across, so a ball or crate at rest on the ground has its
 * centre at y = 0.5. The ranges leave room for the solver working in steps.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using static FortuneIsland.Platform.Tests.Physics.PhysicsScene;

namespace FortuneIsland.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The number is the height of the body's centre at rest: half the height of the shape as it
    /// lies. A standing pill is 2 high, a lying one only 1.
    /// </summary>
    public static TheoryData<string, float> Resting => new()
    {
        { "ball", 0.5f },
        { "crate", 0.5f },
        { "tilted crate", 0.5f },
        { "standing pill", 1f },
        { "lying pill", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void A_body_dropped_on_the_ground_comes_to_rest_on_its_surface_and_stays_there(string kind, float restHeight)
    {
        var world = NewWorld(out _);
        Ground(world);
        var start = new Vector3(1f, 3f, -2f);
        // The last arm catches "lying pill", turned 90 degrees about z so that its long axis is
        // horizontal. The tilted crate must fall flat to reach the same height as the straight
        // one.
        var body = kind switch
        {
            "ball" => Ball(world, kind, start),
            "crate" => Crate(world, kind, start),
            "tilted crate" => Crate(world, kind, start, rotation: Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f)),
            "standing pill" => Pill(world, kind, start, Quaternion.Identity),
            _ => Pill(world, kind, start, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
        };

        world.Run(4f);
        // After four seconds the body should have settled; this position is the reference for the
        // long run that follows.
        var settled = body.Position;
        Assert.InRange(settled.Y, restHeight - 0.02f, restHeight + 0.02f);

        world.Run(10f);
        // Catches slow sliding or jitter that a check of the height alone would miss: ten more
        // seconds may move the body by less than 0.005 in any direction.
        Assert.True(Vector3.Distance(settled, body.Position) < 0.005f, $"{kind} crept from {settled} to {body.Position}");
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_crate_stacked_on_a_crate_rests_and_wakes_when_its_support_is_destroyed()
    {
        var world = NewWorld(out _);
        // The table has no rigid body, so it stays in place. Its top is at y = 2, and a crate
        // resting on it has its centre at 2.5.
        var table = world.CreateObject("Table", new Vector3(0f, 1f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        Ground(world, top: -5f);
        var crate = Crate(world, "Crate", new Vector3(0f, 3f, 0f));

        world.Run(3f);
        Assert.InRange(crate.Position.Y, 2.48f, 2.52f);
        // The crate has to be asleep before its support goes, or the test would not show that
        // losing the support wakes it.
        Assert.True(crate.IsSleeping);

        world.Destroy(table.SceneObject);
        // The fall from 2.5 to -4.5 is 7 units and takes about 1.2 seconds, so the crate has
        // landed on the lower ground by then.
        world.Run(1.5f);
        Assert.InRange(crate.Position.Y, -4.52f, -4.48f);
    }

    [Fact]
    public void A_dynamic_body_lands_on_another_and_pushes_it_with_momentum_kept()
    {
        var world = NewWorld(out _);
        var a = Ball(world, "A", new Vector3(-2f, 0f, 0f));
        var b = Ball(world, "B", new Vector3(2f, 0f, 0f));
        a.UseGravity = false;
        b.UseGravity = false;
        // The centres are 4 apart and the balls 1 across, so the gap of 3 closes after 0.75
        // seconds.
        a.Velocity = new Vector3(4f, 0f, 0f);

        world.Run(2f);

        // Equal masses, no bounce: they move on together and momentum is kept.
        Assert.Equal(4f, a.Velocity.X + b.Velocity.X, 2);
        // Sharing a speed of 4 between equal masses gives 2 each; above 1.5 shows that the push
        // was really passed on.
        Assert.True(b.Velocity.X > 1.5f);
        Assert.True(b.Position.X - a.Position.X >= 0.99f, "they do not sink into each other");
    }

    /// <summary>
    /// A bounce returns to e² times the drop height. The ball's centre falls 4.5 units, from 5 to
    /// 0.5, so 0.8 gives 0.64 * 4.5 = 2.88 and 1 gives the full 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.8f, 0.64f * 4.5f * 0.8f, 0.64f * 4.5f * 1.1f)]
    [InlineData(1f, 4.5f * 0.85f, 4.5f * 1.05f)]
    public void Restitution_sets_how_high_a_ball_bounces(float bounciness, float minRise, float maxRise)
    {
        var world = NewWorld(out _);
        Ground(world);
        var ball = Ball(world, "Ball", new Vector3(0f, 5f, 0f));
        ball.SceneObject.Get<SphereCollider>()!.Bounciness = bounciness;

        var landed = false;
        var highest = 0f;
        for (var i = 0; i < 150; i++)
        {
            world.Steps(1);
            // Either sign of a landing will do: the ball may already be moving up at the end of a
            // step without having been seen close to the ground.
            landed |= ball.Velocity.Y > 0.5f || ball.Position.Y < 0.55f;
            if (landed)
            {
                // Counted only after landing, otherwise the starting height of 4.5 would be the
                // highest in every case.
                highest = MathF.Max(highest, ball.Position.Y - 0.5f);
            }
        }

        Assert.True(landed);
        Assert.InRange(highest, minRise, maxRise);
    }

    /// <summary>
    /// The distance is v² / (2 μ g): 25 / (2 * 0.6 * 9.81) = 2.12, and half the friction doubles it
    /// to 4.25.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2.12f)]
    [InlineData(0.3f, 4.25f)]
    public void Friction_stops_a_sliding_crate_after_v_squared_over_two_mu_g(float friction, float expected)
    {
        var world = NewWorld(out _);
        // The ground and the crate get the same value, which the expected distance takes as the
        // friction between the two.
        Ground(world).Friction = friction;
        var crate = Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        crate.SceneObject.Get<BoxCollider>()!.Friction = friction;
        // Lets the contact settle before the push, so that the crate slides from rest on the
        // ground.
        world.Run(0.5f);
        crate.Velocity = new Vector3(5f, 0f, 0f);

        // With a friction of 0.3 the crate needs 5 / (0.3 * 9.81) = 1.7 seconds to stop, so it
        // must be still by the end.
        world.Run(3f);

        Assert.InRange(crate.Position.X, expected * 0.85f, expected * 1.15f);
        Assert.True(crate.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Without_friction_a_crate_slides_on()
    {
        var world = NewWorld(out _);
        Ground(world).Friction = 0f;
        var crate = Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        crate.SceneObject.Get<BoxCollider>()!.Friction = 0f;
        world.Run(0.5f);
        crate.Velocity = new Vector3(5f, 0f, 0f);

        world.Run(1f);

        // One second at 5 units per second gives 5 units, so neither the contact nor any default
        // drag may slow the crate noticeably.
        Assert.InRange(crate.Position.X, 4.8f, 5.2f);
    }

    [Fact]
    public void A_disabled_collider_takes_no_part_and_the_body_falls_through()
    {
        var world = NewWorld(out _);
        var ground = Ground(world);
        ground.Enabled = false;
        var ball = Ball(world, "Ball", new Vector3(0f, 1f, 0f));

        world.Run(1f);

        // Free fall for one second covers about 4.9 units, to roughly y = -3.9. On an enabled
        // ground the ball would have stopped at 0.5.
        Assert.True(ball.Position.Y < -2f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed()
    {
        var world = NewWorld(out _);
        Ground(world);
        var pusher = Crate(world, "Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        // A kinematic body is moved by the velocity it is given, and the contact does not change
        // that velocity.
        pusher.Velocity = new Vector3(2f, 0f, 0f);
        var crate = Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));

        world.Run(2f);

        // From -2 at speed 2 for two seconds the pusher reaches exactly 2, as if the crate were
        // not there.
        Assert.Equal(2f, pusher.Position.X, 2);
        // Two crates 1 wide have centres at least 1 apart, so the pushed one must be at 3 or
        // beyond, less a small overlap.
        Assert.True(crate.Position.X >= 2.95f, $"pushed ahead to {crate.Position.X}");
    }

    [Fact]
    public void Contacts_are_reported_once_when_a_touch_begins_and_again_after_a_parting()
    {
        var world = NewWorld(out _);
        Ground(world);
        var ball = Ball(world, "Ball", new Vector3(0f, 2f, 0f));
        // The high bounciness makes the ball leave the ground clearly, so that touches and
        // partings alternate.
        ball.SceneObject.Get<SphereCollider>()!.Bounciness = 0.9f;
        var log = ball.SceneObject.Add<EventLog>();

        world.Run(1f);
        // The first landing comes after about 0.55 seconds and the next at about 1.55, so one
        // second covers exactly one touch.
        Assert.Single(log.Lines);
        world.Run(3f);
        // At 0.9 the later bounces come about 1.0, 0.9 and 0.8 seconds apart, which gives at least
        // three touches within the four seconds.
        Assert.True(log.Lines.Count >= 3, "each bounce is a new touch");
        Assert.All(log.Lines, l => Assert.Equal("contact:Ground", l));
    }
}
