/*
 * Checks the player's movement on real physics: walking, sprinting, jumping, falling and being
 * stopped by solid things. A test builds a small world, usually lets the player settle on the
 * ground for a moment, then holds or taps keys and runs a fixed time. The distance covered is
 * compared with what speed, acceleration and gravity predict, with a small margin for the
 * stepping.
 */
using System.Numerics;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Tests.Kit;

public class PlayerCharacterTests
{
    /// <summary>
    /// The last columns are the expected direction and speed. With the camera at yaw 90 forward is
    /// +x, so D, to its right, leads to -z; at yaw 180 forward is -z and A, to its left, leads to
    /// +x.
    /// </summary>
    [Theory]
    [InlineData(0f, Key.W, false, 0f, 1f, 4f)]
    [InlineData(90f, Key.W, false, 1f, 0f, 4f)]
    [InlineData(90f, Key.D, false, 0f, -1f, 4f)]
    [InlineData(180f, Key.A, false, 1f, 0f, 4f)]
    [InlineData(0f, Key.W, true, 0f, 1f, 7.5f)]
    public void Walks_and_sprints_relative_to_the_camera_heading(float yaw, Key key, bool sprint, float dx, float dz, float speed)
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        kit.Camera(player.Transform, yaw);
        kit.Run(0.3f);
        var start = player.Transform.Position;

        kit.Input.Hold(key);
        if (sprint)
        {
            kit.Input.Hold(Key.LeftShift);
        }

        kit.Run(2f);
        var moved = player.Transform.Position - start;

        // Two seconds at full speed, less the short run-up (v² / 2a at 40 m/s²).
        var along = Vector3.Dot(moved, new Vector3(dx, 0f, dz));
        // At 4 m/s the run-up costs 0.2 m, so between 7.65 and 8 m are accepted; at 7.5 m/s it
        // costs about 0.7 m, giving 14.15 to 15 m.
        Assert.InRange(along, (2f * speed) - (speed * speed / 80f) - 0.15f, 2f * speed);
        // What remains after taking away the part along the expected direction is sideways or
        // vertical drift, and 5 cm of it are allowed.
        Assert.InRange((moved - (along * new Vector3(dx, 0f, dz))).Length(), 0f, 0.05f);
        Assert.True(player.IsGrounded);
        Assert.Equal(sprint, player.IsSprinting);

        // It faces where it walks.
        Assert.True(Vector3.Dot(player.Transform.Forward, new Vector3(dx, 0f, dz)) > 0.99f);
        kit.AssertNoErrors();
    }

    [Fact]
    public void Jumps_from_the_ground_to_the_height_of_its_jump_speed_and_not_again_in_the_air()
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        kit.Run(0.5f);
        Assert.True(player.IsGrounded);
        var floor = player.Transform.Position.Y;

        kit.Input.Tap(Key.Space);
        var top = floor;
        for (var i = 0; i < 90; i++)
        {
            // Frame 15 is 0.25 s into the jump. At 5 m/s the top comes after about 0.51 s, so the
            // second press falls while the player is still rising.
            if (i == 15)
            {
                kit.Input.Tap(Key.Space);
            }

            kit.Frames(1);
            top = MathF.Max(top, player.Transform.Position.Y);
        }

        // v² / 2g = 25 / 19.62 ≈ 1.27 m; a second press in the air gives nothing.
        Assert.InRange(top - floor, 1.1f, 1.4f);
        // The whole flight takes about 1.02 s, or 61 frames, so after 90 the player must be back
        // on the floor.
        Assert.InRange(player.Transform.Position.Y - floor, -0.05f, 0.05f);
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void Falls_under_gravity_when_there_is_no_ground()
    {
        var kit = new KitWorld(ground: false);
        var player = kit.Player(new Vector3(0f, 10f, 0f));
        kit.Input.Tap(Key.Space);
        kit.Run(1f);
        Assert.False(player.IsGrounded);
        // One second of free fall is 9.81 / 2, about 4.9 m. A jump in mid-air would leave the
        // player higher than the range permits.
        Assert.InRange(player.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stops_at_a_building_or_a_car_instead_of_passing_through(bool car)
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        kit.Camera(player.Transform, 0f);
        var wall = kit.Building("Wall", 0f, 5f, new Vector3(6f, 3f, 2f));
        if (car)
        {
            // A heavy body resting on the ground: the player leans on it but cannot walk into it.
            wall.Add(new RigidBody { Mass = 1200f });
        }

        kit.Run(0.3f);
        kit.Input.Hold(Key.W);
        // Four seconds of walking would cover nearly 16 m, far past the wall's back at z 6, so a
        // player who could get through would be well beyond it.
        kit.Run(4f);

        // The wall's near face is at z = 4; the capsule's radius is 0.35.
        Assert.InRange(player.Transform.Position.Z, 3.4f, 3.67f);
        // The same bounds serve both cases: the heavy body may give way by no more than 0.1 m
        // under the player's push.
        Assert.InRange(wall.Transform.Position.Z, 4.9f, 5.1f);
    }

    [Fact]
    public void Takes_no_input_while_its_controls_are_off()
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        kit.Camera(player.Transform, 0f);
        kit.Run(0.3f);
        player.ControlsEnabled = false;
        kit.Input.Hold(Key.W);
        kit.Input.Tap(Key.Space);
        kit.Run(1f);
        // The length takes in height as well as ground distance, so neither the held W nor the
        // tapped Space may have had an effect.
        Assert.InRange(player.Transform.Position.Length(), 0f, 0.05f);
    }
}
