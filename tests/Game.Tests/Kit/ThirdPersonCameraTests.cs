/*
 * Checks an orbiting follow camera by stepping a small simulated world and reading the rig's
 * angles and position back. Every test builds its own KitWorld, hangs the rig on a target with
 * kit.Camera and runs on from there, so nothing is shared between them. Input and scene changes
 * are made between frame steps and only show in the rig after the next step. The tests that
 * measure yaw run one frame before moving the pointer, so that the expected angle comes from the
 * later movement alone.
 */
using System.Numerics;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.Kit;

public class ThirdPersonCameraTests
{
    [Fact]
    public void The_mouse_and_the_right_stick_orbit_it_and_the_pitch_stays_in_its_limits()
    {
        var kit = new KitWorld();
        var target = kit.World.CreateObject("Target");
        var rig = kit.Camera(target.Transform, 0f, 10f);
        kit.Frames(1);

        kit.Input.MousePosition += new Vector2(100f, 0f);
        kit.Frames(1);
        Assert.Equal(100f * kit.World.Input.MouseSensitivity, rig.Yaw, 3);

        // Pushing the stick down for long pins the pitch at its top limit.
        kit.Input.SetSticks(Vector2.Zero, new Vector2(0f, -1f));
        // Two seconds of a fully pushed stick must end on MaxPitch itself. The equality is exact
        // because a clamped value is the limit, not something close to it.
        kit.Run(2f);
        Assert.Equal(rig.MaxPitch, rig.Pitch);
        kit.AssertNoErrors();
    }

    [Fact]
    public void With_an_orbit_button_only_a_drag_turns_the_view_not_the_jump_to_where_it_was_pressed()
    {
        var kit = new KitWorld();
        var target = kit.World.CreateObject("Target");
        var rig = kit.Camera(target.Transform, 0f, 10f);
        rig.MouseOrbitButton = MouseButton.Right;
        kit.Frames(1);

        // No button is held yet, so these 50 units of movement must leave the yaw at 0.
        kit.Input.MousePosition += new Vector2(50f, 0f);
        kit.Frames(1);
        Assert.Equal(0f, rig.Yaw, 3);

        // A right click far across the screen: the pointer jumps there as the button goes down.
        kit.Input.MousePosition += new Vector2(600f, 0f);
        kit.Input.Hold(MouseButton.Right);
        kit.Frames(1);
        Assert.Equal(0f, rig.Yaw, 3);

        // The button is still down from the frame before, so this is a drag. The pointer has
        // travelled 50 + 600 + 20 units by now, yet only the last 20 may count.
        kit.Input.MousePosition += new Vector2(20f, 0f);
        kit.Frames(1);
        Assert.Equal(20f * kit.World.Input.MouseSensitivity, rig.Yaw, 3);
    }

    [Fact]
    public void Follows_its_target_at_its_distance_looking_at_the_pivot()
    {
        var kit = new KitWorld();
        var target = kit.World.CreateObject("Target");
        var rig = kit.Camera(target.Transform, 30f, 20f);
        // The target moves after the rig was made, so a camera that kept its first place would
        // miss the distance check.
        target.Transform.Position = new Vector3(10f, 0f, -4f);
        kit.Frames(1);

        var pivot = target.Transform.Position + new Vector3(0f, rig.PivotHeight, 0f);
        Assert.Equal(rig.Distance, Vector3.Distance(rig.Transform.Position, pivot), 3);
        // A dot product above 0.9999 allows the view to be off the pivot by about 0.8 degrees.
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(pivot - rig.Transform.Position)) > 0.9999f);
        Assert.False(rig.IsBlocked);
    }

    [Fact]
    public void Pulls_in_in_front_of_a_building_behind_the_target()
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        kit.Building("House", 0f, -3f, new Vector3(6f, 6f, 2f));
        var rig = kit.Camera(player.Transform, 0f, 10f);
        kit.Frames(1);

        // The house's near face is at z = -2: the camera stays on the player's side of it.
        Assert.True(rig.IsBlocked);
        Assert.InRange(rig.Transform.Position.Z, -2f + 0.1f, 0f);
        // The ray goes from the pivot to the camera and is cut to exactly that distance, so a hit
        // would mean something stands between them. The player is ignored, or its own collider
        // could be that hit.
        Assert.False(kit.Physics.Raycast(player.Transform.Position + new Vector3(0f, rig.PivotHeight, 0f), rig.Transform.Position - (player.Transform.Position + new Vector3(0f, rig.PivotHeight, 0f)), out _, Vector3.Distance(rig.Transform.Position, player.Transform.Position + new Vector3(0f, rig.PivotHeight, 0f)), ignore: player.SceneObject));
    }

    [Fact]
    public void Aligned_behind_it_swings_round_to_the_target_heading_unless_the_player_turns_the_view()
    {
        var kit = new KitWorld();
        var car = kit.World.CreateObject("Car");
        car.Transform.Rotation = FortuneIsland.Platform.Core.Rotations.Euler(0f, 90f, 0f);
        var rig = kit.Camera(car.Transform, 0f);
        rig.AlignBehind = true;
        // There is no input here, so only the alignment can carry the yaw from 0 to the car's
        // heading of 90. The range leaves a degree either way for a turn that has not quite
        // finished.
        kit.Run(3f);
        Assert.InRange(rig.Yaw, 89f, 91f);
    }
}
