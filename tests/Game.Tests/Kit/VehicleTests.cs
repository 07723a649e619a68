/*
 * Checks how a sprung four-wheeled car stands, sleeps, wakes, drives, brakes and collides. Every
 * test makes its own KitWorld and car, and all but the control range test step the physics and
 * then read the wheels, the body or the transform. The car needs time to drop onto its springs
 * first, so the driving tests run about a second before touching the controls and the sleep tests
 * run four. The bounds are ranges where the physics settles roughly, and exact where a sleeping
 * body must not move at all.
 */
using System.Numerics;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Tests.Kit;

public class VehicleTests
{
    /// <summary>
    /// Heading in degrees from the forward vector's horizontal part: 0 along +Z, 90 along +X and
    /// -90 along -X. It jumps from 180 to -180 at a half turn, so it suits only turns smaller than
    /// that.
    /// </summary>
    private static float Yaw(Vehicle car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Stands_on_its_springs_with_the_body_clear_of_the_ground()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(3f);

        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        // 1.2 t on four 35 kN/m springs presses each in by m·g / 4k ≈ 0.084 m.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.06f, 0.11f));
        var (min, _) = car.SceneObject.Get<FortuneIsland.Platform.Physics.BoxCollider>()!.Bounds;
        // Bounds gives the collider's box in world space, so min.Y is the height of the body's
        // lowest point over the ground at 0.
        Assert.True(min.Y > 0.2f, $"the body's bottom is at {min.Y}");
        Assert.InRange(car.Body!.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(MathF.Abs(Yaw(car)), 0f, 0.5f);
        kit.AssertNoErrors();
    }

    [Fact]
    public void A_parked_car_falls_asleep_on_its_springs_and_the_throttle_wakes_it()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(4f);
        Assert.True(car.Body!.IsSleeping);
        var height = car.Transform.Position.Y;
        kit.Run(2f);

        // Asleep it stays where it stood, on grounded wheels.
        Assert.True(car.Body.IsSleeping);
        // Exact equality is meant: a body that is asleep but still creeping on its springs would
        // fail here.
        Assert.Equal(height, car.Transform.Position.Y);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        // Nothing else touches the car, so it can only move off if the throttle itself wakes the
        // body.
        car.Throttle = 1f;
        kit.Run(1f);
        Assert.False(car.Body.IsSleeping);
        Assert.True(car.ForwardSpeed > 2f, $"only {car.ForwardSpeed} m/s");
    }

    /// <summary>
    /// The flag chooses what is put under the wheel: a bare collider when true, a collider on a
    /// kinematic body when false. The sleeping car has to notice both kinds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_car_sleeps_through_bodies_coming_and_going_away_from_it_and_wakes_for_one_under_a_wheel(bool bodyStands)
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(4f);
        Assert.True(car.Body!.IsSleeping);
        var height = car.Transform.Position.Y;

        // Bombs made and hidden across the road: nothing under the car changes.
        for (var i = 0; i < 20; i++)
        {
            var far = kit.World.CreateObject("Far", new Vector3(30f, 0.5f, i), Quaternion.Identity);
            far.Add(new RigidBody { IsKinematic = true, UseGravity = false });
            far.Add(new SphereCollider { Radius = 0.4f });
            kit.Frames(2);
            far.SetActive(false);
            kit.Frames(2);
        }

        Assert.True(car.Body.IsSleeping);
        Assert.Equal(height, car.Transform.Position.Y);

        // A kerb-high block put under the front left wheel lifts that corner (the brake on, so
        // the car does not roll off it).
        car.Brake = 1f;
        var frontLeft = car.Wheels[0];
        // With its centre at 0.1 and a height of 0.2, the block rests on the ground and reaches up
        // into the wheel's place.
        var under = frontLeft.Transform.Position with { Y = 0.1f };
        var block = kit.World.CreateObject("Block", under, Quaternion.Identity);
        if (!bodyStands)
        {
            block.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        }

        block.Add(new BoxCollider { Size = new Vector3(0.6f, 0.2f, 0.6f) });
        var before = frontLeft.Compression;
        // One frame must be enough to wake the car. The three seconds after it are for the springs
        // to settle at their new lengths.
        kit.Frames(1);
        Assert.False(car.Body.IsSleeping);
        kit.Run(3f);
        Assert.True(frontLeft.IsGrounded);
        // Being grounded is not proof enough, since the road would do as well, so the hit itself
        // must be on the block.
        Assert.True(frontLeft.LastHit.Collider.SceneObject == block, $"the wheel stands on {frontLeft.LastHit.Collider.SceneObject.Name} at {frontLeft.LastHit.Point}, wheel {frontLeft.Transform.Position}, block {block.Transform.Position}, car {car.Transform.Position}");
        // Both wheel positions go through the car's transform, which turns the body's tilt into a
        // difference in height.
        var corner = car.Transform.TransformPoint(frontLeft.Transform.LocalPosition);
        var opposite = car.Transform.TransformPoint(car.Wheels[3].Transform.LocalPosition);
        Assert.True(corner.Y > opposite.Y + 0.05f, $"{corner.Y} against {opposite.Y} (compression was {before})");
    }

    /// <summary>
    /// Knocked sideways, the parked car rocks, settles and falls asleep again where it came to
    /// stand (its wheels' sideways grip once overcorrected every step and it rocked for ever).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void A_parked_car_knocked_sideways_settles_and_falls_asleep_again(float sideways, float roll)
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(4f);
        Assert.True(car.Body!.IsSleeping);
        // VelocityChange makes the numbers speeds instead of forces: 1 is a sideways knock to 1
        // m/s whatever the car weighs, and the torque likewise sets a roll rate.
        car.Body.AddForce(new Vector3(sideways, 0f, 0f), ForceMode.VelocityChange);
        car.Body.AddTorque(new Vector3(0f, 0f, roll), ForceMode.VelocityChange);
        kit.Frames(1);
        Assert.False(car.Body.IsSleeping);
        kit.Run(4f);

        Assert.True(car.Body.IsSleeping, $"still moving at {car.Body.Velocity} turning at {car.Body.AngularVelocity}");
        var stood = car.Transform.Position;
        kit.Run(1f);
        Assert.Equal(stood, car.Transform.Position);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // The knock may leave the car a few degrees off its old heading, but must not spin it
        // round.
        Assert.InRange(MathF.Abs(Yaw(car)), 0f, 5f);
    }

    [Fact]
    public void A_sleeping_car_hit_by_a_falling_crate_wakes_and_settles_on_its_springs_again()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(4f);
        Assert.True(car.Body!.IsSleeping);
        var crate = kit.World.CreateObject("Crate", new Vector3(0f, 4f, 0f), Quaternion.Identity);
        crate.Add(new RigidBody { Mass = 200f });
        crate.Add(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
        var woke = false;
        // The landing frame is not known beforehand, so the loop looks after each frame and stops
        // at the first one that finds the car awake. It gives up after 90.
        for (var i = 0; i < 90 && !woke; i++)
        {
            kit.Frames(1);
            woke = !car.Body.IsSleeping;
        }

        Assert.True(woke, "the crate's landing woke the car");
        kit.Run(5f);

        // The car carries the crate on springs pressed in a little deeper, clear of the ground.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // The crate's 200 kg add about 200·g / 4k = 0.014 m to each spring, from 0.084 to some
        // 0.098 m, and the range leaves room for an uneven load.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.08f, 0.2f));
        var (min, _) = car.SceneObject.Get<FortuneIsland.Platform.Physics.BoxCollider>()!.Bounds;
        Assert.True(min.Y > 0.15f, $"the body's bottom is at {min.Y}");
        // A crate lying on the ground would have its centre at 0.4, half its height, so above 1 it
        // is still on the car.
        Assert.True(crate.Transform.Position.Y > 1f, $"the crate lies at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Throttle_drives_it_straight_ahead_and_the_brake_stops_it()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(1f);
        car.Throttle = 1f;
        kit.Run(3f);
        // The upper bound lets the speed run slightly over TopSpeed, as the drive need not cut out
        // exactly there.
        Assert.InRange(car.ForwardSpeed, 10f, car.TopSpeed + 0.5f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.2f);
        Assert.True(car.Transform.Position.Z > 12f, $"only {car.Transform.Position.Z} m");

        car.Throttle = 0f;
        car.Brake = 1f;
        kit.Run(3f);
        Assert.InRange(MathF.Abs(car.ForwardSpeed), 0f, 0.1f);
    }

    [Fact]
    public void Throttle_back_from_a_stand_reverses_up_to_the_reverse_speed()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(1f);
        car.Throttle = -1f;
        kit.Run(4f);
        // Backward speed is negative, so the smaller bound is the faster one. With a ReverseSpeed
        // of 5 the range would be -5.5 to -4.
        Assert.InRange(car.ForwardSpeed, -car.ReverseSpeed - 0.5f, -car.ReverseSpeed + 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_it_to_that_side_without_sliding_off(float steer)
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(1f);
        car.Throttle = 0.5f;
        kit.Run(1.5f);
        car.Steer = steer;
        kit.Run(1f);
        // Multiplying by the steer folds both cases into one check: a heading of 25 steered by 1
        // and one of -25 steered by -1 both give 25.
        Assert.True(Yaw(car) * steer > 20f, $"heading {Yaw(car)}");

        // The tyres hold it: it moves where it points.
        var velocity = Vector3.Normalize(car.Body!.Velocity with { Y = 0f });
        Assert.True(Vector3.Dot(velocity, car.Transform.Forward) > 0.95f);
        Assert.True(car.Transform.Up.Y > 0.95f, "it stays on its wheels");
    }

    [Fact]
    public void A_disabled_wheel_gives_no_force_and_its_corner_sinks()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        kit.Run(2f);
        var frontLeft = car.Wheels[0];
        frontLeft.Enabled = false;
        kit.Run(2f);

        Assert.False(frontLeft.IsGrounded);
        Assert.Equal(0f, frontLeft.SuspensionForce);
        var corner = car.Transform.TransformPoint(frontLeft.Transform.LocalPosition);
        var opposite = car.Transform.TransformPoint(car.Wheels[3].Transform.LocalPosition);
        Assert.True(corner.Y < opposite.Y - 0.1f, $"{corner.Y} against {opposite.Y}");

        // With every wheel off the car rests on its body.
        foreach (var w in car.Wheels)
        {
            w.Enabled = false;
        }

        kit.Run(2f);
        var (min, _) = car.SceneObject.Get<FortuneIsland.Platform.Physics.BoxCollider>()!.Bounds;
        // The lowest point of the body is now at ground height, give or take 5 cm of contact
        // slack.
        Assert.InRange(min.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Drives_into_a_wall_and_stops_there()
    {
        var kit = new KitWorld();
        var car = kit.Car();
        // The wall is 1 m thick round z = 15. The throttle stays on throughout, so the car has to
        // be held there and not merely bounce off.
        kit.Building("Wall", 0f, 15f, new Vector3(10f, 3f, 1f));
        kit.Run(1f);
        car.Throttle = 1f;
        kit.Run(5f);

        // The wall's near face is at z = 14.5; the car's nose is 2 m ahead of its centre.
        Assert.InRange(car.Transform.Position.Z, 11.5f, 12.55f);
    }

    /// <summary>
    /// Values beyond the range are cut to 1 or -1, and NaN, which has no nearest end, becomes 0.
    /// The controls are read back with no frame run, so the limit applies as soon as they are set.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    public void Controls_are_held_to_their_range(float given, float kept)
    {
        var kit = new KitWorld();
        var car = kit.Car();
        car.Throttle = given;
        car.Steer = given;
        Assert.Equal(kept, car.Throttle);
        Assert.Equal(kept, car.Steer);
    }
}
