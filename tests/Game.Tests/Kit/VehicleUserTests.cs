/*
 * Checks how a player gets into a car, drives it and gets out again, and which car is offered.
 * Scene builds the shared setting for each test: a car, a player beside it with a VehicleUser, and
 * a camera on the player. The tests then tap F or change the cars, step frames and read the state
 * back from all sides: the user, the car's Driver, the player's body and model, and the camera's
 * target. Those have to change together, so getting in and getting out are each checked as a
 * whole.
 */
using System.Numerics;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Kit;

public class VehicleUserTests
{
    /// <summary>
    /// The player stands to the left of the car, within reach unless another playerX is given. The
    /// closing second lets the car settle on its springs and gives the user time to find it, so
    /// tests can look at Nearby straight away.
    /// </summary>
    private static (KitWorld Kit, PlayerCharacter Player, VehicleUser User, Vehicle Car, ThirdPersonCamera Camera) Scene(float playerX = -2.2f)
    {
        var kit = new KitWorld();
        var car = kit.Car();
        var player = kit.Player(new Vector3(playerX, 0f, 0f));
        var model = kit.World.CreateObject("Model", player.Transform);
        var user = player.SceneObject.Add(new VehicleUser { Model = model });
        var camera = kit.Camera(player.Transform);
        kit.Run(1f);
        return (kit, player, user, car, camera);
    }

    [Fact]
    public void Near_a_car_the_key_is_shown_and_gets_in_and_the_camera_follows_the_car()
    {
        var (kit, player, user, car, camera) = Scene();
        Assert.Same(car, user.Nearby);
        Assert.Equal("[F] Enter car", user.Prompt);
        // Prompt is only the text, so a step is run and the drawn commands are searched to see
        // that it reaches the screen.
        kit.World.Step(KitWorld.Dt);
        Assert.Contains(kit.Drawn.Commands, c => c.Kind == OverlayKind.Label && c.Text == "[F] Enter car");

        kit.Input.Tap(Key.F);
        kit.Frames(2);
        Assert.Same(car, user.Current);
        Assert.Same(player.SceneObject, car.Driver);
        Assert.Equal("[F] Leave car", user.Prompt);
        // The player's object lives on as the driver, with just its capsule and its model switched
        // off.
        Assert.False(player.Capsule!.Enabled);
        Assert.False(user.Model!.ActiveSelf);
        Assert.Same(car.Transform, camera.Target);
        Assert.Equal(user.DrivingCameraDistance, camera.Distance);

        // The walking keys drive; the player rides in the seat.
        kit.Input.Hold(Key.W);
        kit.Run(2f);
        Assert.True(car.ForwardSpeed > 5f, $"{car.ForwardSpeed}");
        // SeatOffset is in the car's own space, so it goes through the car's transform. The half
        // metre allows for the player trailing a moving car a little.
        Assert.InRange(Vector3.Distance(player.Transform.Position, car.Transform.TransformPoint(car.SeatOffset)), 0f, 0.5f);
        kit.AssertNoErrors();
    }

    [Fact]
    public void The_same_key_gets_out_beside_the_car_and_gives_back_the_body_and_the_camera()
    {
        var (kit, player, user, car, camera) = Scene();
        kit.Input.Tap(Key.F);
        kit.Frames(2);
        // Driving first takes the car away from its starting place, so the way out has to be
        // worked out from where it is now.
        kit.Input.Hold(Key.W);
        kit.Run(1f);
        kit.Input.Release(Key.W);
        kit.Input.Hold(Key.S);
        kit.Run(1f);
        kit.Input.Release(Key.S);

        kit.Input.Tap(Key.F);
        kit.Frames(2);
        Assert.Null(user.Current);
        Assert.Null(car.Driver);
        Assert.True(player.Capsule!.Enabled);
        Assert.True(player.ControlsEnabled);
        Assert.False(player.Body!.IsKinematic);
        Assert.True(user.Model!.ActiveSelf);
        Assert.Same(player.Transform, camera.Target);

        // Out of the left door, on the ground, and free to walk away.
        var local = car.Transform.InverseTransformPoint(player.Transform.Position);
        Assert.InRange(local.X, -2.2f, -1.2f);
        kit.Run(1f);
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.1f);
        Assert.True(player.IsGrounded);

        // The car, left alone, comes to a stop.
        kit.Run(3f);
        Assert.InRange(MathF.Abs(car.ForwardSpeed), 0f, 0.2f);
    }

    [Fact]
    public void Out_of_reach_there_is_no_prompt_and_the_key_does_nothing()
    {
        var (kit, _, user, car, _) = Scene(playerX: -6f);
        Assert.Null(user.Nearby);
        Assert.Equal(string.Empty, user.Prompt);
        kit.Input.Tap(Key.F);
        kit.Frames(2);
        Assert.False(user.IsDriving);
        Assert.Null(car.Driver);
    }

    [Fact]
    public void With_a_wall_at_the_left_door_it_gets_out_of_the_right_one()
    {
        var (kit, player, user, car, _) = Scene();
        kit.Input.Tap(Key.F);
        kit.Frames(2);
        // The wall goes up only once the player is inside. It fills x -1.9 to -1.3 along the car's
        // left side, where the player would otherwise step out.
        kit.Building("Wall", -1.6f, 0f, new Vector3(0.6f, 3f, 8f));
        kit.Input.Tap(Key.F);
        kit.Frames(2);
        Assert.False(user.IsDriving);
        Assert.True(car.Transform.InverseTransformPoint(player.Transform.Position).X > 1.2f);
    }

    [Fact]
    public void A_car_someone_else_drives_is_not_offered()
    {
        var (kit, _, user, car, _) = Scene();
        car.Driver = kit.World.CreateObject("Someone");
        kit.Frames(1);
        Assert.Null(user.Nearby);
        // Enter is called directly, past the search for a nearby car, so it has to refuse a taken
        // car by itself.
        Assert.False(user.Enter(car));
    }
    [Fact]
    public void The_car_offered_follows_cars_that_come_go_and_change_while_the_player_stands()
    {
        var (kit, _, user, car, _) = Scene(playerX: -30f);
        Assert.Null(user.Nearby);

        // A car parked beside the player later is offered from the next frame on.
        var late = kit.Car(x: -28f);
        kit.Frames(1);
        Assert.Same(late, user.Nearby);

        // From here the car is switched off in one way at a time and then restored. The check
        // after each restore matters: it shows that the next loss comes from the next change and
        // not from the last one.
        late.SceneObject.SetActive(false);
        kit.Frames(1);
        Assert.Null(user.Nearby);
        late.SceneObject.SetActive(true);
        kit.Frames(1);
        Assert.Same(late, user.Nearby);

        late.SceneObject.Tag = "Untagged";
        kit.Frames(1);
        Assert.Null(user.Nearby);
        late.SceneObject.Tag = FortuneIsland.Kit.Vehicles.Vehicle.VehicleTag;
        kit.Frames(1);
        Assert.Same(late, user.Nearby);

        late.Enabled = false;
        kit.Frames(1);
        Assert.Null(user.Nearby);
        late.Enabled = true;
        kit.Frames(1);
        Assert.Same(late, user.Nearby);

        // Only the vehicle component goes here. Its object still stands beside the player, which
        // must not be enough for an offer.
        kit.World.Destroy(late);
        kit.Frames(1);
        Assert.Null(user.Nearby);
        kit.World.Destroy(late.SceneObject);
        // The first car is moved by its transform with its height kept, so it arrives standing on
        // its wheels.
        car.Transform.Position = new Vector3(-28f, car.Transform.Position.Y, 0f);
        kit.Frames(1);
        Assert.Same(car, user.Nearby);
        kit.AssertNoErrors();
    }
}
